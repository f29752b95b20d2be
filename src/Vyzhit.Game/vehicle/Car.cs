using System.Numerics;
using Vyzhit.Engine;

namespace Vyzhit.Game;

/// <summary>
/// The drivable car: a body on wheel colliders, the front wheels steering, the back wheels driving and braking. While the
/// player sits in it with the engine running, the car joystick (or the movement keys and stick through it) drives it;
/// the engine burns 0.05 fuel a second, zombie blows wear its health down by 5, and an empty tank or a wrecked car stops
/// the engine and freezes the body. The visible wheels follow their colliders, the look follows the health, the engine
/// sound rises with speed and the crush volume is live while the car moves faster than 1.
/// </summary>
public partial class Car : IFixedStep, ITriggerEnter
{
    public const float Burn = 0.05f;
    public const int FullHealth = 2000;
    public const int BlowDamage = 5;
    /// <summary>Below this speed the motor pushes, above it the back wheels brake: the car's top speed.</summary>
    public const float TopSpeed = 5f;
    /// <summary>The crush volume is live above this speed (and off below it).</summary>
    public const float CrushSpeed = 1f;

    /// <summary>One wheel: its visible transform, its collider, where it sat when set up and its spin angle.</summary>
    public sealed class WheelData
    {
        public Transform? wheelTransform;
        public WheelCollider? col;
        public Vector3 wheelStartPos;
        public float rotation;
    }

    public WheelCollider?[] WColForward = [];
    public WheelCollider?[] WColBack = [];
    public float runspeed = 1f;
    public float speedSteer = 1f;
    public Transform?[] wheelsF = [];
    public Transform?[] wheelsB = [];
    public AndroControl? AC;
    /// <summary>The driving controls, shown while the player drives.</summary>
    public GameObject? Andro;
    public float wheelOffset = 0.1f;
    public float wheelRadius = 0.13f;
    [RuntimeState] public AudioSource? aud;
    public float maxSteer = 30f;
    public float maxAccel = 25f;
    public float maxBrake = 50f;
    [RuntimeState] public float mag;
    /// <summary>The crush volume (tagged "CarDavilka").</summary>
    public GameObject? Davilka;
    public Transform? COM;
    public Rigidbody? rigidbody;
    public UiLabel? textCarHp, textFuel;
    public int CarHealth;
    /// <summary>The looks by health: whole, damaged, badly damaged, wrecked.</summary>
    public GameObject?[] CarSost = new GameObject?[4];
    [RuntimeState] public WheelData[] wheels = [];

    protected override void Alive()
    {
        Andro?.SetActive(false);
        CarHealth = FullHealth;
        Save.Load(Keys.CarHealth, ref CarHealth);
        Fuel = StartFuel;
        Save.Load(Keys.FuelCar, ref Fuel);
        FuelKnown = true;

        rigidbody ??= GetComponent<Rigidbody>();
        if (rigidbody != null && COM != null) rigidbody.centerOfMass = COM.LocalPosition;
        Davilka?.SetActive(false);

        wheels = new WheelData[WColForward.Length + WColBack.Length];
        for (var i = 0; i < WColForward.Length; i++)
            wheels[i] = SetupWheels(i < wheelsF.Length ? wheelsF[i] : null, WColForward[i]);
        for (var i = 0; i < WColBack.Length; i++)
            wheels[WColForward.Length + i] = SetupWheels(i < wheelsB.Length ? wheelsB[i] : null, WColBack[i]);

        aud = GetComponent<AudioSource>();
    }

    public WheelData SetupWheels(Transform? wheel, WheelCollider? col) => new()
    {
        wheelTransform = wheel,
        col = col,
        wheelStartPos = wheel?.LocalPosition ?? Vector3.Zero,
        rotation = 0f,
    };

    public void FixedStep()
    {
        var dt = Time.DeltaTime;

        // 1. The look by health; at a threshold exactly the look stays.
        if (CarHealth > 1500) Look(0);
        else if (CarHealth > 1000 && CarHealth < 1500) Look(1);
        else if (CarHealth > 500 && CarHealth < 1000) Look(2);
        else if (CarHealth < 500) Look(3);

        // 2. Labels.
        textCarHp?.SetNumber(CarHealth);
        textFuel?.SetNumber(Fuel);

        var driving = PlayerOrCar.PlOrCar == 1;
        // 3. Driven: the controls, the fuel burning, a live body.
        if (driving && engnstart == 1)
        {
            Andro?.SetActive(true);
            if (Fuel > -1f)
            {
                if (aud != null) aud.volume = 1f;
                Fuel -= Burn * dt;
            }
            if (rigidbody != null)
            {
                rigidbody.isKinematic = false;
                rigidbody.drag = 0f;
            }
        }

        // 4. Dry or wrecked: the engine stops and the car freezes.
        if (Fuel <= 0f || CarHealth <= 0)
        {
            if (aud != null)
            {
                aud.volume = 0f;
                aud.Stop();
            }
            engnstart = 0;
            if (rigidbody != null)
            {
                rigidbody.drag = 10f;
                if (!rigidbody.isKinematic) rigidbody.Velocity = Vector3.Zero;
                rigidbody.isKinematic = true;
            }
        }

        // 5. Nobody driving: the controls go.
        if (!driving && engnstart == 0) Andro?.SetActive(false);

        // 6. Nothing moves a car without fuel.
        if (!(Fuel > 0f)) return;

        // 7. Input.
        float accel = 0f, steer = 0f;
        if (driving && engnstart == 1 && AC != null)
        {
            accel = AC.Vertical() * runspeed;
            steer = AC.Horizontal() * speedSteer;
        }

        // 8. Wheels.
        CarMove(accel, steer);
        UpdateWheels();

        // 9. Speed, the engine's pitch and the crush volume.
        mag = rigidbody != null ? rigidbody.Velocity.Length() : 0f;
        if (aud != null) aud.pitch = Math.Clamp(mag / 1.5f, 1f, 2f);
        if (mag > CrushSpeed) Davilka?.SetActive(true);
        if (mag < CrushSpeed) Davilka?.SetActive(false);
    }

    private void Look(int shown)
    {
        for (var i = 0; i < CarSost.Length; i++) CarSost[i]?.SetActive(i == shown);
    }

    /// <summary>Steers the front wheels; drives the back wheels below the top speed and brakes them above it or with no input.</summary>
    public void CarMove(float accel, float steer)
    {
        foreach (var c in WColForward)
            if (c != null) c.steerAngle = maxSteer * steer;
        foreach (var c in WColBack)
        {
            if (c == null) continue;
            if (accel == 0f)
            {
                c.brakeTorque = maxBrake;
                continue;
            }
            c.brakeTorque = 0f;
            if (mag < TopSpeed) c.motorTorque = maxAccel * accel;
            if (mag > TopSpeed) c.brakeTorque = maxBrake;
        }
    }

    /// <summary>Puts each visible wheel where its collider meets the ground (or hanging below its set-up place) and spins it.</summary>
    public void UpdateWheels()
    {
        var fdt = Time.FixedDeltaTime;
        var up = transform.Up;
        foreach (var w in wheels)
        {
            var t = w.wheelTransform;
            var col = w.col;
            if (t == null || col == null) continue;
            var p = t.LocalPosition;
            var y = col.GetGroundHit(out var hit)
                ? p.Y - (Vector3.Dot(t.Position - hit.point, up) - wheelRadius)
                : w.wheelStartPos.Y - wheelOffset;
            t.LocalPosition = new Vector3(p.X, y, p.Z);
            w.rotation = (w.rotation + fdt * col.rpm * 360f / 60f) % 360f;
            if (w.rotation < 0f) w.rotation += 360f;
            t.LocalRotation = EulerMath.FromEuler(w.rotation, col.steerAngle, 90f);
        }
    }

    /// <summary>A zombie's blow reaching the car.</summary>
    public void TriggerEnter(GameObject other)
    {
        if (!other.CompareTag(Tags.EnemyHit)) return;
        CarHealth -= BlowDamage;
        Save.Set(Keys.CarHealth, CarHealth);
        Save.Flush();
    }
}

/// <summary>The engine key: a tap starts the engine (with its sound) or stops it.</summary>
public class EngnStartStp : Component, ITapped
{
    public AudioSource? Audd;

    protected override void Alive() => Car.engnstart = 0;

    public void Tapped()
    {
        Car.engnstart += 1;
        if (Car.engnstart > 1) Car.engnstart = 0;
        if (Car.engnstart == 1) Audd?.Play();
    }
}

/// <summary>The headlight switch: a tap switches the headlights on or off, with a click.</summary>
public class Farion : Component, ITapped
{
    public AudioSource? Auddd;

    protected override void Alive() => PlayerOrCar.FaryON = 0;

    public void Tapped()
    {
        Auddd?.Play();
        PlayerOrCar.FaryON += 1;
        if (PlayerOrCar.FaryON == 2) PlayerOrCar.FaryON = 0;
    }
}
