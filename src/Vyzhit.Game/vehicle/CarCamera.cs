using System.Numerics;
using Vyzhit.Engine;

namespace Vyzhit.Game;

/// <summary>
/// The driving view: while the player sits in the car, a camera behind and above it looks at the car from the way the
/// driver looks (the mouse or the right stick turns the driver in the seat, so the view swings round the car); on foot
/// the camera is hidden and the eyes see again.
/// </summary>
public class CarCamera : Component, ILateFrame
{
    /// <summary>The camera's object (a scene root, so it does not ride the car's tilt).</summary>
    public GameObject? view;
    public Transform? car;
    public Player? driver;
    public float distance = 6.5f;
    public float height = 2.4f;
    /// <summary>Where on the car the camera looks, above its origin.</summary>
    public float lookHeight = 1f;

    public void LateFrame()
    {
        var driving = PlayerOrCar.PlOrCar == 1 && car != null && driver != null;
        if (view == null) return;
        if (view.ActiveSelf != driving) view.SetActive(driving);
        if (!driving) return;

        // The driver's heading and the head's pitch (looking down raises the camera, looking up lowers it).
        var forward = driver!.transform.Forward;
        var flat = new Vector3(forward.X, 0f, forward.Z);
        flat = flat.LengthSquared() > 1e-6f ? Vector3.Normalize(flat) : Vector3.UnitZ;
        var pitch = Math.Clamp(driver.angle, -30f, 45f) * MathF.PI / 180f;
        var back = -flat * (distance * MathF.Cos(pitch));
        var up = height + distance * MathF.Sin(pitch);
        var target = car!.Position + new Vector3(0f, lookHeight, 0f);
        var at = target + back + new Vector3(0f, up, 0f);
        view.Transform.Position = at;
        view.Transform.LookAt(target);
    }
}
