using System.Numerics;
using Vyzhit.Engine;

namespace Vyzhit.Game;

/// <summary>
/// Getting in and out of the car. Within 2 of a complete car the get-in control shows; getting in pins the player's
/// whole character to the driver's seat and the following companions to theirs, getting out stops the engine and puts
/// everybody at their exit points. It also shows the missing-parts objects until the car is complete, the headlights
/// while they are switched on, and swaps the key objects and the engine sound with the engine.
/// </summary>
public partial class PlayerOrCar : IFixedStep
{
    public const float Reach = 2f;
    /// <summary>The heading everybody faces on getting out, degrees.</summary>
    public const float OutYaw = 200f;

    public Transform? Carr;
    public GameObject? RealPlayerSelf;
    [RuntimeState] public float distZ;
    [RuntimeState] public Transform? PlaYer;
    public Transform? Egor, EVA;
    public GameObject? GEgor, GEVA;
    /// <summary>The get-in and get-out controls.</summary>
    public GameObject? Zalezt, ViZalezt;
    public Transform? Carforw;
    public GameObject? Plseet, PLout;
    /// <summary>Entries 0 and 1 show while the engine is off, 2 and 3 while it runs.</summary>
    public GameObject?[] Keys = new GameObject?[4];
    public GameObject? EGout, EVAOut;
    public AudioSource? aud;
    /// <summary>The headlights.</summary>
    public GameObject?[] engfar = new GameObject?[2];
    /// <summary>Shown while the car is not complete.</summary>
    public GameObject?[] Carparts = new GameObject?[2];

    protected override void Alive()
    {
        Zalezt?.SetActive(false);
        ViZalezt?.SetActive(false);
        aud?.Stop();
        PlOrCar = 0;
        PlaYer = Runtime.FindWithTag(Tags.Player)?.Transform;
        CarDostup = 0;
        Save.Load(Game.Keys.DostupCar1, ref CarDostup);
        // The followers ride on this car's seats.
        var egor = GEgor?.GetComponent<FrendlyEgor>();
        if (egor != null) egor.PlayerOrCar ??= this;
        var eva = GEVA?.GetComponent<NPSGirlEVA>();
        if (eva != null) eva.PlayerOrCar ??= this;
    }

    public void FixedStep()
    {
        foreach (var o in Carparts) o?.SetActive(CarDostup == 0);
        foreach (var o in engfar) o?.SetActive(FaryON == 1);

        var running = Car.engnstart == 1;
        if (aud != null) aud.volume = running ? 1f : 0f;
        for (var i = 0; i < Keys.Length; i++) Keys[i]?.SetActive(i < 2 ? !running : running);

        if (PlaYer == null) return;
        distZ = Vector3.Distance(PlaYer.Position, transform.Position);
        // The driver is always this close: on foot get in is offered, in the seat get out.
        if (distZ < Reach && CarDostup == 1)
        {
            Zalezt?.SetActive(PlOrCar == 0);
            ViZalezt?.SetActive(PlOrCar == 1);
        }
        if (distZ > Reach)
        {
            Zalezt?.SetActive(false);
            ViZalezt?.SetActive(false);
        }
    }

    /// <summary>Get in: the player to the driver's seat, the following companions to theirs.</summary>
    public void namashinke()
    {
        PlOrCar = 1;
        if (aud != null)
        {
            aud.volume = 0f;
            aud.Play();
        }
        if (RealPlayerSelf != null && PlaYer != null) Seat(RealPlayerSelf, PlaYer, Plseet);
        foreach (var o in engfar) o?.SetActive(true);
        if (FrendlyEgor.IsFollowing && GEgor != null && Egor != null) Seat(GEgor, Egor, EGseet);
        if (NPSGirlEVA.IsFollowing && GEVA != null && EVA != null) Seat(GEVA, EVA, EVASeet);
    }

    /// <summary>Get out: the engine stops, everybody to their exit points.</summary>
    public void nozhki()
    {
        Car.engnstart = 0;
        foreach (var o in engfar) o?.SetActive(false);
        PlOrCar = 0;
        if (RealPlayerSelf != null && PlaYer != null) SetDown(RealPlayerSelf, PlaYer, PLout);
        if (FrendlyEgor.IsFollowing && GEgor != null && Egor != null) SetDown(GEgor, Egor, EGout);
        if (NPSGirlEVA.IsFollowing && GEVA != null && EVA != null) SetDown(GEVA, EVA, EVAOut);
    }

    private void Seat(GameObject whole, Transform who, GameObject? seat)
    {
        if (Carr != null) whole.Transform.SetParent(Carr, true);
        if (seat != null) who.Position = seat.Transform.Position;
        var ahead = Carforw != null ? Carforw.Position - who.Position : transform.Forward;
        var yaw = EulerMath.YawOf(new Vector3(ahead.X, 0f, ahead.Z));
        who.Rotation = Quaternion.Slerp(transform.Rotation, EulerMath.FromEuler(0f, yaw, 0f), 0.1f);
    }

    private static void SetDown(GameObject whole, Transform who, GameObject? exit)
    {
        who.Rotation = EulerMath.FromEuler(0f, OutYaw, 0f);
        whole.Transform.SetParent(null, true);
        if (exit != null) who.Position = exit.Transform.Position;
    }
}
