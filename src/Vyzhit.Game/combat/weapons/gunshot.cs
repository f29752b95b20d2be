using Vyzhit.Engine;

namespace Vyzhit.Game;

/// <summary>
/// The pump shotgun: one projectile per press while a shell is chambered; a pump moves the next shell from the tube
/// into the chamber. The tube count shows on a label and as six shell markers.
/// </summary>
public partial class gunshot : IFrame
{
    /// <summary>1 from a shot until the next successful pump.</summary>
    public int shoot;
    /// <summary>The muzzle: projectiles and sounds are created here.</summary>
    public Transform? gun;
    public GameObject? bullet, shootsound, reloadsound;
    /// <summary>The gun's animation controller: flags "shoot", "reload", "move", "Stay".</summary>
    public Animator? animshoot;
    /// <summary>The six shell markers on screen, in order.</summary>
    public GameObject?[] bulletG = new GameObject?[6];
    public UiLabel? ShotGunText;

    protected override void Alive()
    {
        shoot = 0;
        ammo = 5;
        loadammo = 1;
        Save.Load(Keys.ammo, ref ammo);
        Save.Load(Keys.loadammo, ref loadammo);
        Loaded = true;
    }

    /// <summary>Fires the chambered shell (the shoot buttons).</summary>
    public void shooting()
    {
        if (!(loadammo == 1 && ammo >= 0)) return;
        Spawn(bullet);
        Spawn(shootsound);
        Player.shootOrreload = true;
        Flags(shootOn: true, reloadOn: false);
        // The values before the shot: the store keeps the chambered shell until the next pump or load writes it.
        Save.Set(Keys.ammo, ammo);
        Save.Flush();
        Save.Set(Keys.loadammo, loadammo);
        Save.Flush();
        shoot = 1;
        loadammo = 0;
    }

    /// <summary>Pumps: the next shell from the tube into the empty chamber (the reload button).</summary>
    public void reloading()
    {
        if (loadammo != 0 || ammo <= 0) return;
        Player.shootOrreload = true;
        Flags(shootOn: false, reloadOn: true);
        Spawn(reloadsound);
        shoot = 0;
        loadammo = 1;
        ammo -= 1;
        Save.Set(Keys.ammo, ammo);
        Save.Flush();
        Save.Set(Keys.loadammo, loadammo);
        Save.Flush();
    }

    public void Frame()
    {
        ShotGunText?.SetNumber(ammo);
        var shown = ammo >= 6 ? 6 : ammo < 0 ? 0 : ammo;
        for (var i = 0; i < bulletG.Length; i++) bulletG[i]?.SetActive(i < shown);
    }

    private void Flags(bool shootOn, bool reloadOn)
    {
        if (animshoot == null) return;
        animshoot.SetBool("shoot", shootOn);
        animshoot.SetBool("reload", reloadOn);
        animshoot.SetBool("move", false);
        animshoot.SetBool("Stay", false);
    }

    private void Spawn(GameObject? template)
    {
        if (template == null) return;
        var at = gun ?? transform;
        Runtime.Clone(template, at.Position, at.Rotation);
    }
}

/// <summary>
/// The assault rifle: while its shoot control is held it fires one projectile every 0.15 s of fixed steps until the
/// magazine is empty. The reload button opens the magazine to carried rounds until the next press.
/// </summary>
public partial class AKGUN : IFixedStep
{
    public const float Interval = 0.15f;

    /// <summary>1 while firing.</summary>
    public int AKshoot;
    /// <summary>Seconds until the next shot while firing.</summary>
    public float skorostrelnosttimer;
    /// <summary>The muzzle.</summary>
    public Transform? AKgun;
    public GameObject? AKbullet, AKshootsound;
    /// <summary>Played by name: "idle", "AKShoot", "AKreload".</summary>
    public Animator? AKanimshoot;
    public UiLabel? AKAmmoText;

    protected override void Alive()
    {
        ReloadMag = 1;
        AKammo = 90;
        AKloadammo = 30;
        skorostrelnosttimer = Interval;
        AKshoot = 0;
        AKanimshoot?.Play("idle");
        Save.Load(Keys.AKammo, ref AKammo);
        Save.Load(Keys.AKloadammo, ref AKloadammo);
        Loaded = true;
    }

    /// <summary>The shoot control went down: ends reload mode and starts automatic fire if the magazine has rounds.</summary>
    public void AKshooting()
    {
        ReloadMag = 1;
        skorostrelnosttimer = Interval;
        if (AKloadammo <= 0) return;
        AKshoot = 1;
        AKanimshoot?.Play("AKShoot");
        Write();
    }

    /// <summary>The shoot control went up.</summary>
    public void AKshootingStop()
    {
        AKshoot = 0;
        AKanimshoot?.Play("idle");
        Write();
    }

    /// <summary>Reload mode: carried rounds may be loaded until the next press of the shoot control.</summary>
    public void AKreload()
    {
        ReloadMag = 0;
        AKanimshoot?.Play("AKreload");
        Write();
    }

    public void FixedStep()
    {
        AKAmmoText?.SetNumber(AKloadammo);
        if (AKshoot == 1)
        {
            skorostrelnosttimer -= Time.DeltaTime;
            if (skorostrelnosttimer <= 0f)
            {
                var at = AKgun ?? transform;
                if (AKbullet != null) Runtime.Clone(AKbullet, at.Position, at.Rotation);
                if (AKshootsound != null) Runtime.Clone(AKshootsound, at.Position, at.Rotation);
                skorostrelnosttimer = Interval;
                AKloadammo -= 1;
            }
        }
        if (AKloadammo <= 0) AKshoot = 0;
    }

    private static void Write()
    {
        Save.Set(Keys.AKammo, AKammo);
        Save.Flush();
        Save.Set(Keys.AKloadammo, AKloadammo);
        Save.Flush();
    }
}

/// <summary>The rifle's shoot control: fire while held.</summary>
public class AKshootbatton : Component, IPointerDown, IPointerUp
{
    public AKGUN? AKGUN;
    [RuntimeState] public bool buttonPressed;

    public void PointerDown(PointerEvent e)
    {
        buttonPressed = true;
        AKGUN?.AKshooting();
    }

    public void PointerUp(PointerEvent e)
    {
        buttonPressed = false;
        AKGUN?.AKshootingStop();
    }
}
