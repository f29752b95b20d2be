using System.Numerics;
using Vyzhit.Engine;
using Store = Vyzhit.Game.Save;

namespace Vyzhit.Game;

/// <summary>
/// The base's fence of 34 segments and its watchtowers, both built from the panel chest's boards (20 each), the fence
/// repaired for 10 boards all at once; whether each stands and every segment's health are saved (health every 30 s).
/// When the set of standing walls changes, the walkable grid is sampled again, so zombies meet the fence that stands.
/// </summary>
public class ZaborController : Component, IFrame
{
    public const int Segments = 34;
    public const float FullHealth = 200f;
    public const int BuildCost = 20, TowerCost = 20, RepairCost = 10;
    public const float SaveEvery = 30f;
    /// <summary>Shortest time between two samplings of the walkable grid for the fence's sake.</summary>
    public const float RebakeEvery = 2f;
    /// <summary>How long after a change the grid is sampled.</summary>
    public const float RebakeDelay = 0.1f;

    public float saveTimer;
    public int StroykaZabora;
    public GameObject? KnopkaStroyka;
    public GameObject? KnopkaRemont;
    public Wall?[] zaborina = new Wall?[Segments];
    public GameObject? zabor;
    public BaseNewChest? chest;
    public GameObject? Vishki;
    public int vishkiStroika;
    public GameObject? KnopkaVishki;
    /// <summary>The doors in the fence: whether each stands closed is part of what the walkable grid depends on.</summary>
    public DoorEnab?[] doors = [];

    /// <summary>The ground the fence and towers stand on (with a margin): what is sampled again when they change.</summary>
    private Vector3 _areaMin, _areaMax;
    private const float AreaMargin = 8f;

    [RuntimeState] public ulong standing;
    [RuntimeState] public float rebakeLeft;
    [RuntimeState] public bool rebakeDue;

    protected override void Alive()
    {
        vishkiStroika = 0;
        saveTimer = SaveEvery;
        StroykaZabora = 0;
        Store.Load(Keys.ZaborStoit, ref StroykaZabora);
        Store.Load(Keys.vishkiStroika, ref vishkiStroika);
        Load();
        Apply();
        Area();
        standing = Standing();
        rebakeDue = false;
    }

    private void Area()
    {
        _areaMin = new Vector3(float.MaxValue);
        _areaMax = new Vector3(float.MinValue);
        foreach (var w in zaborina)
        {
            if (w == null) continue;
            _areaMin = Vector3.Min(_areaMin, w.transform.Position);
            _areaMax = Vector3.Max(_areaMax, w.transform.Position);
        }
        _areaMin -= new Vector3(AreaMargin);
        _areaMax += new Vector3(AreaMargin);
    }

    /// <summary>Every segment back to full health, then to its stored value where there is one.</summary>
    public void Load()
    {
        if (StroykaZabora != 1) return;
        for (var i = 0; i < Segments; i++)
        {
            var w = zaborina[i];
            if (w == null) continue;
            w.WallHp = FullHealth;
            Store.Load(Keys.Hp(i + 1), ref w.WallHp);
            w.ShowLook();
        }
    }

    /// <summary>Writes every segment's health in one batch.</summary>
    public void Save()
    {
        if (StroykaZabora != 1) return;
        for (var i = 0; i < Segments; i++)
        {
            var w = zaborina[i];
            if (w != null) Store.Set(Keys.Hp(i + 1), w.WallHp);
        }
        Store.Flush();
    }

    public void Frame()
    {
        Apply();
        if (StroykaZabora == 1)
        {
            saveTimer -= Time.DeltaTime;
            if (saveTimer <= 0f)
            {
                Save();
                saveTimer = SaveEvery;
            }
        }

        rebakeLeft -= Time.DeltaTime;
        var now = Standing();
        if (now != standing)
        {
            standing = now;
            rebakeDue = true;
            // The physics world takes the shown and hidden walls in at its next step: sample after it.
            rebakeLeft = MathF.Max(rebakeLeft, RebakeDelay);
        }
        if (rebakeDue && rebakeLeft <= 0f)
        {
            rebakeDue = false;
            rebakeLeft = RebakeEvery;
            var nav = Runtime.FindSystem<NavigationSystem>();
            if (nav is { IsBaked: true }) nav.Rebake(_areaMin, _areaMax);
        }
    }

    private void Apply()
    {
        var towers = vishkiStroika == 1;
        Vishki?.SetActive(towers);
        KnopkaVishki?.SetActive(!towers);
        var built = StroykaZabora == 1;
        zabor?.SetActive(built);
        KnopkaStroyka?.SetActive(!built);
        KnopkaRemont?.SetActive(built);
    }

    /// <summary>One bit per standing wall and closed door (and one for the towers): what the walkable grid depends on.</summary>
    private ulong Standing()
    {
        if (StroykaZabora != 1) return vishkiStroika == 1 ? 1UL << 63 : 0UL;
        ulong bits = vishkiStroika == 1 ? 1UL << 63 : 0UL;
        for (var i = 0; i < Segments; i++)
            if (zaborina[i] is { WallHp: > 0f }) bits |= 1UL << i;
        for (var k = 0; k < doors.Length && k < 8; k++)
            if (doors[k] is { } d && d.gameObject.ActiveInHierarchy && d.doorclose is { ActiveSelf: true }) bits |= 1UL << (40 + k);
        return bits | 1UL << 62;
    }

    public void ZaborStroyka()
    {
        if (chest == null || !chest.Spend(ChestKinds.Boards, BuildCost)) return;
        StroykaZabora = 1;
        Store.Set(Keys.ZaborStoit, 1);
        Store.Flush();
        Apply();
    }

    public void VishkiStroyka()
    {
        if (chest == null || !chest.Spend(ChestKinds.Boards, TowerCost)) return;
        vishkiStroika = 1;
        Store.Set(Keys.vishkiStroika, 1);
        Store.Flush();
        Apply();
    }

    public void ZaborRemont()
    {
        if (chest == null || StroykaZabora != 1 || chest.cheststroyka < RepairCost) return;
        chest.Spend(ChestKinds.Boards, RepairCost);
        Store.Flush();
        for (var i = 1; i <= Segments; i++) Store.Set(Keys.Hp(i), FullHealth);
        Store.Flush();
        Load();
    }
}

/// <summary>
/// One fence segment: each zombie blow (an "EnemyHit" volume entering) takes 10; its look follows its health
/// (whole above 150, damaged above 80, nearly destroyed above 0, open at 0 or less, the previous look kept exactly
/// at 150 and 80).
/// </summary>
public class Wall : Component, IFixedStep, ITriggerEnter
{
    public const float Blow = 10f;

    public GameObject? Wall100;
    public GameObject? Wall60;
    public GameObject? Wall20;
    public float WallHp = ZaborController.FullHealth;

    /// <summary>The tag the segment has while it stands (zombies strike what holds them); an open one holds none.</summary>
    [RuntimeState] public string standingTag = "";

    protected override void Alive()
    {
        if (standingTag.Length == 0) standingTag = Tag;
    }

    /// <summary>Played where the segment stands at each blow (a template that sounds where it is cloned; may be empty).</summary>
    public GameObject? WallSound;

    public void TriggerEnter(GameObject other)
    {
        if (!other.CompareTag(Tags.EnemyHit)) return;
        WallHp -= Blow;
        if (WallSound != null && WallHp > -Blow) Runtime.Clone(WallSound, transform.Position, transform.Rotation);
    }

    public void FixedStep() => ShowLook();

    /// <summary>Switches the three looks by health.</summary>
    public void ShowLook()
    {
        var hp = WallHp;
        if (hp > 150f) Looks(true, false, false);
        else if (hp > 80f && hp < 150f) Looks(false, true, false);
        else if (hp > 0f && hp < 80f) Looks(false, false, true);
        else if (hp <= 0f) Looks(false, false, false);
    }

    private void Looks(bool whole, bool damaged, bool broken)
    {
        if (standingTag.Length == 0 && Tag.Length > 0) standingTag = Tag;
        gameObject.Tag = whole || damaged || broken ? standingTag : "";
        Wall100?.SetActive(whole);
        Wall60?.SetActive(damaged);
        Wall20?.SetActive(broken);
    }
}

/// <summary>The control that builds the fence.</summary>
public class PostroitZabor : Component, ITapped
{
    public ZaborController? ZC;
    public bool AcceptsTap => ZC is { chest.cheststroyka: >= ZaborController.BuildCost };
    public void Tapped() => ZC?.ZaborStroyka();
}

/// <summary>The control that builds the watchtowers.</summary>
public class vishkiStknopk : Component, ITapped
{
    public ZaborController? ZC;
    public bool AcceptsTap => ZC is { chest.cheststroyka: >= ZaborController.TowerCost };
    public void Tapped() => ZC?.VishkiStroyka();
}

/// <summary>The control that repairs the whole fence.</summary>
public class NachatRemont : Component, ITapped
{
    public ZaborController? ZC;
    public bool AcceptsTap => ZC is { StroykaZabora: 1, chest.cheststroyka: >= ZaborController.RepairCost };
    public void Tapped() => ZC?.ZaborRemont();
}

/// <summary>A barrier that stands until the player's <see cref="playerlife.FlashJam"/> counter reaches its threshold.</summary>
public class zabor : Component, IFrame
{
    public int flashcoll;

    public void Frame()
    {
        if (playerlife.FlashJam >= flashcoll) gameObject.SetActive(false);
    }
}

/// <summary>
/// A door with its own health: zombie blows take 10 each, with a knock while it is strong and a splintering sound once
/// it is weak; at 0 it breaks (the broken door and its sound are left in its place). Within 1 the player can work it.
/// Its health is not saved: it is whole again at every load.
/// </summary>
public class Door : Component, IFrame, ITriggerEnter
{
    public const float Reach = 1f;
    public const float StartHealth = 200f;

    [RuntimeState] public Transform? pla;
    [RuntimeState] public GameObject? PlaYer;
    public float fdist;
    public int playerOndoor;
    public float DoorHp;
    public GameObject? BrokenDoor;
    public GameObject? Indi;
    public GameObject? DoorSound1;
    public GameObject? DoorSound2;
    public GameObject? DoorSound3;

    protected override void Alive()
    {
        DoorHp = StartHealth;
        PlaYer = Runtime.FindWithTag(Tags.Player);
        pla = PlaYer?.Transform;
        playerOndoor = 0;
    }

    public void TriggerEnter(GameObject other)
    {
        if (!other.CompareTag(Tags.EnemyHit)) return;
        DoorHp -= 10f;
        if (DoorHp > 70f) Play(DoorSound1);
        if (DoorHp < 70f) Play(DoorSound2);
    }

    public void Frame()
    {
        if (DoorHp <= 0f && gameObject.ActiveSelf)
        {
            Play(BrokenDoor);
            Play(DoorSound3);
            Indi?.SetActive(false);
            gameObject.SetActive(false);
            return;
        }
        if (pla == null) return;
        var d = Vector3.Distance(pla.Position, transform.Position);
        fdist = d;
        if (d < Reach) { playerOndoor = 1; Indi?.SetActive(true); }
        if (d > Reach) { playerOndoor = 0; Indi?.SetActive(false); }
    }

    private void Play(GameObject? template)
    {
        if (template != null) Runtime.Clone(template, transform.Position, transform.Rotation);
    }
}

/// <summary>The door's control: tapped while the player is at the door, it opens or closes it.</summary>
public class DoorEnab : Component, ITapped
{
    public GameObject? doorclose;
    public GameObject? dooropen;
    public Door? Door;
    public int oc = 1;
    /// <summary>Played as the door opens and as it closes (scene data; may be empty).</summary>
    public AudioSource? aud;
    public AudioClip? openSound;
    public AudioClip? closeSound;

    public bool AcceptsTap => Door is { playerOndoor: 1 };

    public void Tapped()
    {
        if (Door is not { playerOndoor: 1 }) return;
        oc = oc == 1 ? 0 : 1;
        if (oc == 0)
        {
            doorclose?.SetActive(false);
            dooropen?.SetActive(true);
            aud?.PlayOneShot(openSound);
        }
        else
        {
            doorclose?.SetActive(true);
            dooropen?.SetActive(false);
            aud?.PlayOneShot(closeSound);
        }
    }
}
