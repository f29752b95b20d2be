/*
 * Routes a script's action word to the matching `UiSystem` call and turns a refusal into a
 * `ScriptException` worded for that action.
 */
using System.Numerics;
using Vyzhit.Engine;

namespace Vyzhit.Scripting;

/// <summary>A script's press, release, click and drag on a screen control, through the screen-controls layer.</summary>
internal static class ScreenControls
{
    public static void Send(Runtime rt, string action, GameObject control, Vector2 delta)
    {
        var ui = rt.GetSystem<UiSystem>();
        // Any word other than the three named here is played as a drag, the one case that uses
        // `delta`.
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
