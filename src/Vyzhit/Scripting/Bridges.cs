using System.Numerics;
using Vyzhit.Engine;

namespace Vyzhit.Scripting;

/// <summary>
/// How a script's tap reaches an object: the way a player's tap goes once the physics ray has chosen a collider —
/// to the first object from the chosen one upwards that has a live tap handler (a handle's collider taps its door).
/// </summary>
internal static class TapPath
{
    /// <summary>Delivers a tap from <paramref name="target"/>; false when nothing on it or above it answers taps.</summary>
    public static bool Tap(GameObject target)
    {
        for (var t = target.Transform; t != null; t = t.Parent)
            if (t.GameObject.HasLiveTapHandler) return t.GameObject.SendTap();
        return false;
    }
}

/// <summary>A script's press, release, click and drag on a screen control, through the screen-controls layer.</summary>
internal static class ScreenControls
{
    public static void Send(Runtime rt, string action, GameObject control, Vector2 delta)
    {
        var ui = rt.GetSystem<UiSystem>();
        var done = action switch
        {
            "press" => ui.Press(control),
            "release" => ui.Release(control),
            "click" => ui.Click(control),
            _ => ui.Drag(control, delta),
        };
        if (done) return;
        if (action == "release") throw new ScriptException($"{control.Path} is not held: press or drag it first");
        throw new ScriptException($"{control.Path} is not a shown, usable screen control");
    }
}
