using System.Globalization;
using System.Numerics;
using Vyzhit.Engine;
using Vyzhit.Game;

namespace Vyzhit.Bot;

/// <summary>
/// Drives the car with the player's keys only: W held, A and D to steer towards the next point of the way, S to back
/// out when something stops the car. It reads the car as a driver sees it: where it stands and faces, and how fast it
/// goes. One tick is five fixed steps (a tenth of a second of game time).
/// </summary>
public sealed class CarDriver
{
    /// <summary>How far off the way ahead (in degrees) the car may point before the wheel is turned.</summary>
    private const float Slack = 4f;

    private readonly PlayerDriver _d;
    private readonly Transform _car;
    private readonly Func<bool> _watch;

    /// <param name="watch">Called after every tick (the driver's health); true when it took the controls.</param>
    public CarDriver(PlayerDriver driver, Transform car, Func<bool> watch)
    {
        _d = driver;
        _car = car;
        _watch = watch;
    }

    /// <summary>Told each time the car had to back out of something (for the progress lines).</summary>
    public Action<string>? BackedOut { get; set; }

    /// <summary>Units driven so far (across the ground).</summary>
    public float Driven { get; private set; }

    public float Speed => _car.GameObject.GetComponent<Car>()?.mag ?? 0f;

    /// <summary>Drives through the points in order, each reached within <paramref name="arrive"/>, then lets go of W
    /// and brakes to a stop.</summary>
    public void Drive(IReadOnlyList<Vector2> way, float arrive, float maxSeconds)
    {
        var until = _d.Seconds + maxSeconds;
        var stuckFor = 0f;
        var backOuts = 0;
        var last = Flat(_car.Position);
        foreach (var point in way)
        {
            while (true)
            {
                var at = Flat(_car.Position);
                var to = point - at;
                if (to.Length() < arrive) break;
                if (_d.Seconds > until)
                    throw new BotStuckException($"driving to ({point.X:0.#}, {point.Y:0.#}) for {maxSeconds:0} s did not get there; the car is at {Where()}");
                if (Car.engnstart != 1)
                    throw new BotStuckException($"the engine stopped on the way at {Where()} (fuel {Car.Fuel:0.#}, car health {_car.GameObject.GetComponent<Car>()?.CarHealth})");
                var bearing = PlayerDriver.Bearing(_car, new Vector3(to.X, 0f, to.Y));
                var steer = bearing > Slack ? "D" : bearing < -Slack ? "A" : null;
                // A sharp turn close by is taken slowly: off the pedal until the nose comes round.
                var pedal = MathF.Abs(bearing) < 50f || Speed < 2.5f || to.Length() > 12f;
                Tick(pedal ? "W" : null, steer);
                var now = Flat(_car.Position);
                Driven += (now - last).Length();
                last = now;
                if (_watch()) continue;
                stuckFor = pedal && Speed < 0.4f ? stuckFor + 0.1f : 0f;
                if (stuckFor < 2f) continue;
                // Held up (a wall, a wreck, a tree): back out turning the other way, then on again.
                stuckFor = 0f;
                if (++backOuts > 12) throw new BotStuckException($"the car is stuck at {Where()} on the way to ({point.X:0.#}, {point.Y:0.#}); backing out did not free it");
                BackedOut?.Invoke($"backing out at {Where()}");
                var away = bearing > 0f ? "A" : "D";
                for (var i = 0; i < 15; i++) Tick("S", away);
            }
        }
        Stop();
    }

    /// <summary>Off the pedal until the car stands.</summary>
    public void Stop()
    {
        for (var i = 0; i < 60 && Speed > 0.2f; i++) Tick(null, null);
        _d.Do("key up W", "key up S", "key up A", "key up D");
    }

    private void Tick(string? pedal, string? steer)
    {
        _d.Do(pedal == "W" ? "key down W" : "key up W", pedal == "S" ? "key down S" : "key up S",
            steer == "A" ? "key down A" : "key up A", steer == "D" ? "key down D" : "key up D");
        _d.Hold(5);
    }

    private string Where()
    {
        var p = _car.Position;
        return string.Create(CultureInfo.InvariantCulture, $"({p.X:0.#}, {p.Z:0.#}; height {p.Y:0.#})");
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);
}
