using System.Numerics;
using Vyzhit.Engine;
using Vyzhit.Game;

namespace Vyzhit.Game.Tests.Scenarios;

/// <summary>
/// The crosshair, the interact key, a click on the world and a script's <c>tap</c> agree on what is usable, in the real
/// open world: each case sets a scene up, aims the player's view at a thing, and every way in either uses it or not.
/// </summary>
public class TapAgreementTests
{
    /// <param name="Setup">Script lines after the scene has loaded and the player stands where the case begins.</param>
    /// <param name="Target">The selector of the thing looked at (and tapped by the script).</param>
    /// <param name="Used">A query that holds once the thing was used, and does not before.</param>
    /// <param name="Look">Where to look instead of the target's middle, from the player's feet (the ground case).</param>
    private sealed record Case(string Stand, string[] Setup, string Target, string Used, bool Usable, Vector3? Look = null);

    // Open ground away from the houses.
    private const string Open = "place /Player 60 -1.5 -60 0";

    private static readonly Dictionary<string, Case> Cases = new()
    {
        ["a can at arm's length"] = new(Open, ["clone Can at /Player 0 0 1"], "@foodcliceron", "live inventory.foodcall == 1", true),
        ["a can past its own reach, within the ray"] = new(Open, ["clone Can at /Player 0 0 2.3"], "@foodcliceron", "live inventory.foodcall == 1", false),
        ["a can past the ray"] = new(Open, ["clone Can at /Player 0 0 5"], "@foodcliceron", "live inventory.foodcall == 1", false),
        ["a can with ten carried"] = new(Open, ["clone Can at /Player 0 0 1", "live inventory.foodcall 10"], "@foodcliceron", "live inventory.foodcall == 11", false),
        ["a bottle of water at arm's length"] = new(Open, ["clone WaterBottle at /Player 0.3 0 1"], "@watercliceron", "live inventory.watercall == 1", true),
        ["the axe lying at the feet"] = new("place /Player at @WeaponClickHand 0 0.95 -1.1", [], "@WeaponClickHand", "live ALLganControlller.buttonWeaponChoise == 1", true),
        ["the axe two paces off"] = new("place /Player at @WeaponClickHand 0 0.95 -2.2", [], "@WeaponClickHand", "live ALLganControlller.buttonWeaponChoise == 1", false),
        ["the bare ground"] = new(Open, [], "/Terrain", "live inventory.foodcall == 1", false, new Vector3(0f, 0f, 1.5f)),
    };

    public static TheoryData<string> Names()
    {
        var data = new TheoryData<string>();
        foreach (var name in Cases.Keys) data.Add(name);
        return data;
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void The_crosshair_the_interact_key_a_click_and_a_scripts_tap_agree_on_what_is_usable(string name)
    {
        var c = Cases[name];
        var seen = new Dictionary<string, bool>();

        // The crosshair, then the interact key on the same view.
        var (s, _) = Begin(c);
        seen["crosshair"] = point.imch == 1;
        seen["E"] = After(s, c, "key press E", "step 2");

        // A left click with the cursor freed by Alt (headless, the pointer is at the centre of the view).
        (s, _) = Begin(c);
        seen["click"] = After(s, c, "key down LeftAlt", "step 1", "key press MouseLeft", "step 2", "key up LeftAlt");

        // The script's tap on the thing itself: refused outright when nothing on it answers taps.
        (s, var looked) = Begin(c);
        var tapped = s.Runner.Execute("tap " + looked);
        seen["tap"] = tapped.Status == Scripting.ScriptStatus.Ok && After(s, c, "step 2");
        if (tapped.Status != Scripting.ScriptStatus.Ok) Assert.Contains("nothing on it or above it", tapped.Message);

        foreach (var (way, used) in seen) Assert.True(used == c.Usable, $"{name}: {way} says {(used ? "usable" : "not usable")}");
    }

    /// <summary>Loads the open world, stands the player, sets the case up and aims the view at the target; returns the
    /// session and a selector of the target looked at.</summary>
    private static (ScenarioSession, string) Begin(Case c)
    {
        var s = new ScenarioSession();
        s.Run("profile clear", "scene load openworld", "step 1", c.Stand, "step 40");
        s.Run(c.Setup);
        s.Run("step 1");
        var player = s.Find("/Player").Transform;
        var target = s.Runtime.Find(c.Target) ?? Nearest(s, c.Target, player.Position);
        var at = c.Look is { } look ? player.Position + look - new Vector3(0f, 0.95f, 0f) : Middle(target);
        Aim(s, at);
        return (s, target.Path);
    }

    /// <summary>The object nearest to <paramref name="from"/> with the component of an <c>@Type</c> selector, renamed so the
    /// script can pick it out from the supply items the spawners may have put elsewhere.</summary>
    private static GameObject Nearest(ScenarioSession s, string selector, Vector3 from)
    {
        var type = selector.TrimStart('@');
        GameObject? best = null;
        foreach (var o in s.Runtime.Objects.All)
            foreach (var comp in o.Components)
                if (comp.GetType().Name == type && (best == null || Vector3.Distance(o.Transform.Position, from) < Vector3.Distance(best.Transform.Position, from)))
                    best = o;
        if (best == null) throw new InvalidOperationException("nothing matches " + selector);
        best.Name = "LookedAt";
        return best;
    }

    /// <summary>Turns the body and pitches the head so the main camera looks at the middle of the target's collider.</summary>
    private static void Aim(ScenarioSession s, Vector3 point)
    {
        var player = s.Find("/Player").Transform;
        var flat = point - player.Position;
        // Forward at yaw θ is (-sin θ, 0, cos θ) in this engine.
        var yaw = MathF.Atan2(-flat.X, flat.Z) * 180f / MathF.PI;
        s.Run(FormattableString.Invariant($"place /Player {player.Position.X} {player.Position.Y} {player.Position.Z} {yaw}"), "step 1");
        for (var i = 0; i < 3; i++)
        {
            // The eye sits in front of the body's axis: aim again from where it ends up.
            var eye = RenderWorld.Of(s.Runtime).MainCamera!.transform.Position;
            var d = point - eye;
            var pitch = MathF.Atan2(-d.Y, new Vector2(d.X, d.Z).Length()) * 180f / MathF.PI;
            s.Run(FormattableString.Invariant($"set /Player Player.angle {pitch}"), "step 1");
        }
        var view = RenderWorld.Of(s.Runtime).MainCamera!.transform;
        var to = point - view.Position;
        var miss = (to - view.Forward * Vector3.Dot(to, view.Forward)).Length();
        Assert.True(miss < 0.05f, $"the view passes {miss} m from {point} (eye {view.Position}, forward {view.Forward}, yaw {yaw})");
    }

    private static Vector3 Middle(GameObject o)
    {
        if (o.GetComponent<BoxCollider>() is { } box) return o.Transform.TransformPoint(box.center);
        if (o.GetComponent<SphereCollider>() is { } sphere) return o.Transform.TransformPoint(sphere.center);
        return o.Transform.Position;
    }

    /// <summary>Runs the lines, then tells whether the case's "used" query holds.</summary>
    private static bool After(ScenarioSession s, Case c, params string[] lines)
    {
        s.Run(lines);
        return s.Runner.Execute("expect " + c.Used).Status == Scripting.ScriptStatus.Ok;
    }
}
