using Vyzhit.Engine;

namespace Vyzhit.Game;

/// <summary>
/// What the two projectile kinds share: a physics body pushed along its forward direction every fixed step, a muzzle
/// flash where it is born, blood and removal at the first enemy, removal after 3 seconds otherwise.
/// The damage belongs to the target, by the projectile's tag.
/// </summary>
public static class Projectile
{
    public const float Lifetime = 3f;

    public static Rigidbody? Born(Component self, GameObject? fireblow)
    {
        var rb = self.GetComponent<Rigidbody>();
        self.Runtime.Destroy(self.gameObject, Lifetime);
        if (fireblow != null) self.Runtime.Clone(fireblow, self.transform.Position, self.transform.Rotation);
        return rb;
    }

    public static void Push(Component self, Rigidbody? rb, float speed) =>
        rb?.AddForce(self.transform.Forward * speed);

    public static void Entered(Component self, GameObject other, GameObject? bloods)
    {
        // A fallen zombie keeps its tag and volume until it is removed: a round passes over it to whatever stands behind.
        if (!other.CompareTag(Tags.Enemy) || self.gameObject.IsDestroyed || FollowerCore.IsDown(other)) return;
        if (bloods != null) self.Runtime.Clone(bloods, self.transform.Position, self.transform.Rotation);
        self.Runtime.DestroyNow(self.gameObject);
    }
}

/// <summary>The shotgun's projectile (tagged "bullet" by the scene).</summary>
public class bullet : Component, IFixedStep, ITriggerEnter
{
    [RuntimeState] public Rigidbody? rb;
    /// <summary>The force applied each fixed step along the forward direction.</summary>
    public float Speed;
    public GameObject? fireblow, bloods;

    protected override void Alive() => rb = Projectile.Born(this, fireblow);
    public void FixedStep() => Projectile.Push(this, rb, Speed);
    public void TriggerEnter(GameObject other) => Projectile.Entered(this, other, bloods);
}

/// <summary>The rifle's projectile (tagged "AKbullet" by the scene).</summary>
public class AKbullet : Component, IFixedStep, ITriggerEnter
{
    [RuntimeState] public Rigidbody? rb;
    public float Speed;
    public GameObject? fireblow, bloods;

    protected override void Alive() => rb = Projectile.Born(this, fireblow);
    public void FixedStep() => Projectile.Push(this, rb, Speed);
    public void TriggerEnter(GameObject other) => Projectile.Entered(this, other, bloods);
}

/// <summary>A window pane: breaks at the first projectile or axe blow, and sounds at every one.</summary>
public class BrokenGlass : Component, ITriggerEnter
{
    public GameObject? NewGlass, BrokenGlases, GlassSound;

    protected override void Alive()
    {
        NewGlass?.SetActive(true);
        BrokenGlases?.SetActive(false);
    }

    public void TriggerEnter(GameObject other)
    {
        if (!(other.CompareTag(Tags.AKbullet) || other.CompareTag(Tags.bullet) || other.CompareTag(Tags.Axe))) return;
        NewGlass?.SetActive(false);
        BrokenGlases?.SetActive(true);
        if (GlassSound != null) Runtime.Clone(GlassSound, transform.Position, transform.Rotation);
    }
}

/// <summary>The axe's strike control: plays the swing, whose blade volume does the rest.</summary>
public class AxeHit : Component
{
    public Animator? AXEanim;

    public void axehit() => AXEanim?.Play("AxeHit");
}

/// <summary>The axe blade (its object tagged "Axe"): blood and a cut sound in an enemy, a thud in the ground.</summary>
public class axecoll : Component, ITriggerEnter
{
    public GameObject? bloodaxe;
    public AudioSource? aud;
    public AudioClip? rez, stuck;

    public void TriggerEnter(GameObject other)
    {
        if (other.CompareTag(Tags.Enemy))
        {
            if (bloodaxe != null) Runtime.Clone(bloodaxe, transform.Position, transform.Rotation);
            Play(rez);
        }
        if (other.CompareTag(Tags.Ground)) Play(stuck);
    }

    private void Play(AudioClip? clip)
    {
        if (aud == null) return;
        aud.clip = clip;
        aud.Play();
    }
}

/// <summary>The basic zombie's head: any projectile or axe blow here costs the zombie 200.</summary>
public class ZombHeadShot : Component, ITriggerEnter
{
    public const float Damage = 200f;

    public enemy? ZombBodey;

    public void TriggerEnter(GameObject other)
    {
        if (ZombBodey == null || ZombBodey.Deathorno != 0) return; // a corpse takes no hits
        if (other.CompareTag(Tags.bullet) || other.CompareTag(Tags.Axe) || other.CompareTag(Tags.AKbullet))
            ZombBodey.enemy1Health -= Damage;
    }
}
