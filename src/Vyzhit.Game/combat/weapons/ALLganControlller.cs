using System.Numerics;
using Vyzhit.Engine;

namespace Vyzhit.Game;

/// <summary>
/// The weapon in the player's hands: every frame shows that weapon's model and controls and hides the others'.
/// The saved unlock level decides, when the controller comes alive, which weapon-choice buttons the screen offers.
/// </summary>
public partial class ALLganControlller : IFrame
{
    // Shotgun in hand.
    public GameObject? ShotGun, ShotGunShootButton, ShotGunShootButton2, ShotGunReloadButton, ShotGunammotext;
    // Rifle in hand.
    public GameObject? AKGun, AKGunShootButton, AKGunShootButton2, AKGunReloadButton, AKGunammotext;
    // Axe in hand.
    public GameObject? Axe, AxeHit, AxeHit2;
    // Weapon-choice buttons.
    public GameObject? AXEactbutton, Shotactbutton, AKactbutton;
    // Weapons lying in the world.
    public GameObject? AXETOPORACT, SGEACT;

    protected override void Alive()
    {
        AXETOPORACT?.SetActive(true);
        ChuseGun = 0;
        buttonWeaponChoise = 0;
        Save.Load(Keys.ButtonWeapon, ref buttonWeaponChoise);

        switch (buttonWeaponChoise)
        {
            case 0: Choice(false, false, false); AXETOPORACT?.SetActive(true); break;
            case 1: Choice(true, false, false); AXETOPORACT?.SetActive(false); break;
            case 2: Choice(true, true, false); AXETOPORACT?.SetActive(false); SGEACT?.SetActive(false); break;
            case 3: Choice(true, true, true); AXETOPORACT?.SetActive(false); SGEACT?.SetActive(false); break;
        }
    }

    private void Choice(bool axe, bool shotgun, bool rifle)
    {
        AXEactbutton?.SetActive(axe);
        Shotactbutton?.SetActive(shotgun);
        AKactbutton?.SetActive(rifle);
    }

    public void Frame()
    {
        switch (ChuseGun)
        {
            case 0: Groups(false, false, false); break;
            case 1: Groups(true, false, false); break;
            case 2: Groups(false, true, false); break;
            case 3: Groups(false, false, true); break;
        }
    }

    private void Groups(bool shotgun, bool rifle, bool axe)
    {
        ShotGun?.SetActive(shotgun);
        ShotGunShootButton?.SetActive(shotgun);
        ShotGunShootButton2?.SetActive(shotgun);
        ShotGunReloadButton?.SetActive(shotgun);
        ShotGunammotext?.SetActive(shotgun);
        AKGun?.SetActive(rifle);
        AKGunShootButton?.SetActive(rifle);
        AKGunShootButton2?.SetActive(rifle);
        AKGunReloadButton?.SetActive(rifle);
        AKGunammotext?.SetActive(rifle);
        Axe?.SetActive(axe);
        AxeHit?.SetActive(axe);
        AxeHit2?.SetActive(axe);
    }

    // Bound to the weapon-choice buttons; the buttons, not these, follow the unlock level.
    public void hand() => ChuseGun = 0;
    public void shotguN() => ChuseGun = 1;
    public void rifle() => ChuseGun = 2;
    public void axe() => ChuseGun = 3;

    /// <summary>Shows the axe button (the axe pickup calls it).</summary>
    public void axebutact() => AXEactbutton?.SetActive(true);

    /// <summary>Shows the shotgun button (the shotgun pickup calls it).</summary>
    public void SGbutact() => Shotactbutton?.SetActive(true);
}

/// <summary>The axe lying in the world: tapped within 1.5 it unlocks the axe and puts it in hand.</summary>
public class WeaponClickHand : Component, IFrame, ITapped
{
    public const float Reach = 1.5f;

    [RuntimeState] public Transform? pla;
    [RuntimeState] public GameObject? PlaYer;
    public float dist;
    public int playerOn;
    public ALLganControlller? AGK;

    protected override void Alive()
    {
        playerOn = 0;
        PlaYer = Runtime.FindWithTag(Tags.Player);
        pla = PlaYer?.Transform;
    }

    public void Frame()
    {
        if (pla == null) return;
        dist = Vector3.Distance(pla.Position, transform.Position);
        if (dist < Reach) playerOn = 1;
        if (dist > Reach) playerOn = 0;
    }

    public bool AcceptsTap => playerOn == 1;

    public void Tapped()
    {
        if (!AcceptsTap)
        {
            messages.Post(SupplyItem.TooFarText);
            return;
        }
        messages.Post("Axe taken");
        if (KvestController.KvestAllController == 0) KvestController.SetStage(1);
        ALLganControlller.buttonWeaponChoise = 1;
        Save.Set(Keys.ButtonWeapon, 1);
        Save.Flush();
        if (AGK != null)
        {
            AGK.axebutact();
            AGK.ChuseGun = 3;
        }
        gameObject.SetActive(false);
    }
}

/// <summary>The shotgun lying in the world: a tap unlocks it (the weapon in hand stays).</summary>
public class Shotganpickup : Component, ITapped
{
    public ALLganControlller? AGK;

    public void Tapped()
    {
        messages.Post("Shotgun taken");
        if (KvestController.KvestAllController == 4) KvestController.SetStage(5);
        ALLganControlller.buttonWeaponChoise = 2;
        Save.Set(Keys.ButtonWeapon, 2);
        Save.Flush();
        AGK?.SGbutact();
        gameObject.SetActive(false);
    }
}

/// <summary>The note lying with the shotgun: a tap moves the opening quest on and shows what it unlocked.</summary>
public class RshotgunAct : Component, ITapped
{
    [Live] public static int WeaponZapiska;
    /// <summary>Compared with 1 when the note is tapped; nothing in the game sets it.</summary>
    [Live] public static int Numberofzapiska;

    public GameObject? CANZapiska;

    protected override void Alive()
    {
        WeaponZapiska = 0;
        Save.Load(Keys.WeaponZapiska, ref WeaponZapiska);
    }

    public void Tapped()
    {
        messages.Post("Note read");
        KvestController.SetStage(2);
        CANZapiska?.SetActive(true);
        if (Numberofzapiska == 1) WeaponZapiska = 1;
        Save.Set(Keys.WeaponZapiska, WeaponZapiska);
        Save.Flush();
        Runtime.Destroy(gameObject);
        Enabled = false;
    }
}

/// <summary>Hides its own object; bound to a control or an animation event by the scene.</summary>
public class RShotgunZ : Component
{
    public void RshotgunZ() => gameObject.SetActive(false);
}
