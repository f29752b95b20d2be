/*
 * Pins the per-kind zombie records to literal tables, then holds the zombie classes and the open
 * world's templates against the same records. The class name of a kind is the key throughout: it
 * finds the record through ZombieKinds.Of, the component class and the template. The runtime comes
 * from a fixture that the cases share, and the tests only read from it.
 */
using Vyzhit.Content.Combat;
using Vyzhit.Engine;
using Vyzhit.Game.Tests.Content;

namespace Vyzhit.Game.Tests.combat;

/// <summary>The per-kind records of the zombies, and the open world's templates as built from them.</summary>
public class ZombieKindTests : IClassFixture<OpenWorldScene>
{
    /// <summary>
    /// xUnit makes a new test object for each case but builds the fixture once for the class, so a
    /// case that changed a template would change it for later cases too.
    /// </summary>
    private readonly Runtime _rt;

    public ZombieKindTests(OpenWorldScene scene) => _rt = scene.Runtime;

    /// <summary>
    /// Empty and null are told apart: EnemyNorm must have empty flag names, but null for the walk
    /// flag and the locator.
    /// </summary>
    public static TheoryData<string, string, string, string, string, string?, string?> Flags => new()
    {
        // kind, run, attack, hit, death, walk, locator
        { nameof(enemy), "RunG", "AttackG", "HitG", "DeathG", null, nameof(enemi1Lokator) },
        { nameof(Enemy3), "Z4run", "Z4attack", "Z4hitpl", "Z4death", null, nameof(ZombieLokator) },
        { nameof(MutantEnemy), "MRun", "MAttack", "MHit", "MDeath", null, nameof(mutantLokator) },
        { nameof(DrovosekEnemy), "Run", "Attack", "Hit", "Death", "Walk", nameof(DrovoLokator) },
        { nameof(HZMZombEnemy), "HZMRun", "HZMAttack", "HZMHit", "HZMDeath", null, nameof(hospmanLokator) },
        { nameof(NoorseEnemy), "GZWalk", "GZAttack", "GZPLHit", "GZDeath", null, nameof(NoorseLokator) },
        { nameof(EnemyNorm), "", "", "", "", null, null },
    };

    [Theory]
    [MemberData(nameof(Flags))]
    public void Each_kind_record_names_its_flags_and_locator(string kind, string run, string attack, string hit, string death, string? walk, string? locator)
    {
        var k = ZombieKinds.Of(kind);
        Assert.Equal((kind, run, attack, hit, death, walk, locator), (k.Name, k.Run, k.Attack, k.Hit, k.Death, k.Walk, k.Locator));
    }

    /// <summary>
    /// A 0 covers both a tag that HitBy refuses and a hit of amount 0, because Cost returns 0 for
    /// either.
    /// </summary>
    public static TheoryData<string, float, float, float, float, bool> Hits => new()
    {
        // kind, shell, axe blade, car's ram, rifle round, the blade and the rounds break off its strike
        { nameof(enemy), 60f, 20f, 200f, 30f, false },
        { nameof(Enemy3), 60f, 20f, 200f, 30f, false },
        { nameof(MutantEnemy), 60f, 20f, 200f, 30f, false },
        { nameof(DrovosekEnemy), 60f, 20f, 200f, 30f, true },
        { nameof(HZMZombEnemy), 60f, 20f, 200f, 30f, false },
        { nameof(NoorseEnemy), 60f, 20f, 200f, 30f, false },
        { nameof(EnemyNorm), 0f, 0f, 0f, 0f, false },
    };

    [Theory]
    [MemberData(nameof(Hits))]
    public void Each_kind_record_gives_what_each_tag_costs_it_and_other_tags_nothing(string kind, float shell, float axe, float ram, float round, bool broken)
    {
        var k = ZombieKinds.Of(kind);
        Assert.Equal(shell, Cost(k, "bullet"));
        Assert.Equal(axe, Cost(k, "Axe"));
        Assert.Equal(ram, Cost(k, "CarDavilka"));
        Assert.Equal(round, Cost(k, "AKbullet"));
        // The upper-case tag shows that matching depends on case; the tag doubles as the failure
        // message.
        foreach (var other in new[] { "EnemyHit", "Enemy", "Player", "", "BULLET" }) Assert.False(k.HitBy(other, out _), other);
        if (shell > 0f)
        {
            foreach (var tag in new[] { "bullet", "Axe", "AKbullet" }) { k.HitBy(tag, out var h); Assert.Equal(broken, h.ClearsAttack); }
            // The ram is checked apart because it does not break off the strike even of
            // DrovosekEnemy, whose strike the other three tags do break off.
            k.HitBy("CarDavilka", out var car);
            Assert.False(car.ClearsAttack);
        }
    }

    /// <summary>
    /// Compares the exact class name because the kind arrives as a string, so a subclass does not
    /// match; children are not searched.
    /// </summary>
    private static Component? Find(GameObject o, string type)
    {
        foreach (var c in o.Components) if (c.GetType().Name == type) return c;
        return null;
    }

    private static float Cost(ZombieKind k, string tag) => k.HitBy(tag, out var h) ? h.Amount : 0f;

    [Fact]
    public void An_unknown_kind_name_is_refused()
    {
        Assert.Throws<ArgumentException>(() => ZombieKinds.Of("Enemy4"));
        // Equal lengths plus a lookup of each content name catch a kind that exists on one side
        // only, as long as no name repeats.
        Assert.Equal(CombatContent.ZombieKinds.Length, ZombieKinds.All.Length);
        foreach (var name in CombatContent.ZombieKinds) Assert.Equal(name, ZombieKinds.Of(name).Name);
    }

    public static TheoryData<string, Type> Classes => new()
    {
        { nameof(enemy), typeof(enemy) }, { nameof(Enemy3), typeof(Enemy3) }, { nameof(MutantEnemy), typeof(MutantEnemy) },
        { nameof(DrovosekEnemy), typeof(DrovosekEnemy) }, { nameof(HZMZombEnemy), typeof(HZMZombEnemy) }, { nameof(NoorseEnemy), typeof(NoorseEnemy) },
    };

    /// <summary>The record's model and the class's own fields must agree: a wanderer without a body field would never be moved.</summary>
    [Theory]
    [MemberData(nameof(Classes))]
    public void The_kind_class_has_the_fields_its_record_asks_for(string kind, Type type)
    {
        var k = ZombieKinds.Of(kind);
        var z = (ZombieBase)Activator.CreateInstance(type)!;
        // The very same record instance is required, and it must be available on a bare object
        // that no GameObject holds.
        Assert.Same(k, z.Kind);
        Assert.Equal(k.Wanders, z is WanderingZombie);
        Assert.Equal(k.LeavesLoot, z is LootingZombie);
        if (k.HeldByDoor) Assert.IsAssignableFrom<DoorZombie>(z);
        // This works both ways: a Woodcutter model needs a DoorZombie class even when HeldByDoor
        // is false, and a kind that is neither must not derive from it.
        Assert.Equal(k.Model == ZombieModel.Woodcutter || k.HeldByDoor, z is DoorZombie);
    }

    public static TheoryData<string, float, float, float, bool> Builds => new()
    {
        // kind, scale, agent speed, voice pitch, physics body
        { nameof(enemy), 1f, 1.8f, 1f, true },
        { nameof(Enemy3), 1f, 1.8f, 1f, true },
        { nameof(MutantEnemy), 1.35f, 2.2f, 0.7f, true },
        { nameof(DrovosekEnemy), 1f, 1.8f, 1f, true },
        { nameof(HZMZombEnemy), 1f, 1.8f, 1f, false },
        { nameof(NoorseEnemy), 1f, 1.8f, 1.25f, false },
        { nameof(EnemyNorm), 1f, 1.8f, 1f, false },
    };

    /// <summary>The template of each kind in the open world carries the size, speed, voice, body and locator of its record.</summary>
    [Theory]
    [MemberData(nameof(Builds))]
    public void The_open_world_template_of_each_kind_is_built_from_its_record(string kind, float scale, float speed, float pitch, bool body)
    {
        var k = ZombieKinds.Of(kind);
        Assert.Equal((scale, speed, pitch, body), (k.Scale, k.Speed, k.VoicePitch, k.HasBody));

        var t = _rt.ActiveScene!.Templates[CombatContent.ZombieTemplate(kind)];
        var solid = t.GetComponent<CapsuleCollider>()!;
        // The collider grows with the scale: 0.32 * 1.35 = 0.432 for MutantEnemy.
        Assert.Equal(0.32f * scale, solid.radius, 4);
        Assert.Equal(speed, t.GetComponent<NavAgent>()!.speed);
        Assert.Equal(pitch, t.GetComponent<AudioSource>()!.pitch);
        Assert.Equal(body, t.GetComponent<Rigidbody>() != null);
        var own = Find(t, kind);
        Assert.NotNull(own);
        var all = new List<Component>();
        t.GetComponentsInChildren(all, includeInactive: true);
        // With a null Locator no class name matches, so both sides of the next check are false.
        var locator = all.Find(c => c.GetType().Name == k.Locator);
        Assert.Equal(k.Locator != null, locator != null);
        // Reflection reads the field because the locator's class varies by kind; it must point at
        // the zombie on this same template.
        if (locator != null) Assert.Same(own, locator.GetType().GetField("Zomb")!.GetValue(locator));
    }
}
