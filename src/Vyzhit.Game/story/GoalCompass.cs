using System.Numerics;
using Vyzhit.Engine;

namespace Vyzhit.Game;

/// <summary>
/// The compass strip at the top of the HUD: ticks for the directions round the player's view, and a marker with the
/// distance in metres for the goal of the current leg of the journey (one goal per stage of the main quest, or of the
/// opening errand; the last one serves every later stage). The marker hides once the player is within <see cref="hideWithin"/> of the goal, and
/// sits at the strip's edge while the goal is behind.
/// </summary>
public class GoalCompass : Component, IFrame
{
    /// <summary>Which stage picks the goal: 0 the journey's (main quest), 1 the opening errand's.</summary>
    public int quest;
    /// <summary>The goal of each stage, by stage; stages past the end use the last.</summary>
    public GameObject?[] targets = [];
    /// <summary>What the marker calls each goal.</summary>
    public string[] captions = [];
    public float hideWithin = 8f;
    /// <summary>Degrees of the view the strip spans, centred on where the player looks.</summary>
    public float span = 180f;
    public UiRect? strip;
    public UiRect? marker;
    public UiLabel? distance;
    public UiLabel? caption;
    /// <summary>Tick marks and the bearing each stands for, in degrees of yaw (0 is north, +Z).</summary>
    public UiRect?[] ticks = [];
    public float[] tickBearings = [];
    /// <summary>The view the strip follows; the player's object when not set.</summary>
    public Transform? view;

    /// <summary>Goal of the current stage, or null when there is none (read by tests and the marker).</summary>
    public GameObject? Goal { get; private set; }

    protected override void Alive()
    {
        if (view == null) view = Runtime.FindWithTag("Player")?.Transform;
    }

    public void Frame()
    {
        if (view == null || strip == null) return;
        var fwd = Flat(view.Forward);
        var right = Flat(view.Right);
        if (fwd == Vector3.Zero) return;
        var half = strip.sizeDelta.X * 0.5f;

        for (var i = 0; i < ticks.Length && i < tickBearings.Length; i++)
        {
            var tick = ticks[i];
            if (tick == null) continue;
            var b = tickBearings[i] * (MathF.PI / 180f);
            var dir = new Vector3(-MathF.Sin(b), 0f, MathF.Cos(b));
            var rel = Relative(dir, fwd, right);
            var shown = MathF.Abs(rel) <= span * 0.5f;
            tick.gameObject.SetActive(shown);
            if (shown) tick.anchoredPosition = new Vector2(rel / (span * 0.5f) * half, tick.anchoredPosition.Y);
        }

        Goal = CurrentGoal();
        if (marker == null) return;
        if (Goal == null)
        {
            marker.gameObject.SetActive(false);
            return;
        }
        var to = Goal.Transform.Position - view.Position;
        var d = new Vector2(to.X, to.Z).Length();
        if (d < hideWithin)
        {
            marker.gameObject.SetActive(false);
            return;
        }
        marker.gameObject.SetActive(true);
        var angle = Relative(Flat(to), fwd, right);
        var x = Math.Clamp(angle / (span * 0.5f), -1f, 1f) * half;
        marker.anchoredPosition = new Vector2(x, marker.anchoredPosition.Y);
        distance?.SetNumber(MathF.Round(d), "0 m");
        var index = Array.IndexOf(targets, Goal);
        if (caption != null && index >= 0 && index < captions.Length) caption.SetText(captions[index]);
    }

    /// <summary>The stage's goal; when it is gone (taken, hidden), the next goal still there.</summary>
    private GameObject? CurrentGoal()
    {
        for (var i = StageIndex(); i < targets.Length; i++)
            if (targets[i] is { ActiveInHierarchy: true } goal) return goal;
        return null;
    }

    private int StageIndex() =>
        Math.Clamp(quest == 1 ? KvestController.KvestAllController : BloknotController.progressZadaniy, 0, Math.Max(0, targets.Length - 1));

    private static Vector3 Flat(Vector3 v)
    {
        v.Y = 0f;
        var l = v.Length();
        return l < 1e-5f ? Vector3.Zero : v / l;
    }

    /// <summary>Signed angle in degrees from the view's forward to <paramref name="dir"/>, positive to the right.</summary>
    private static float Relative(Vector3 dir, Vector3 fwd, Vector3 right) =>
        MathF.Atan2(Vector3.Dot(dir, right), Vector3.Dot(dir, fwd)) * (180f / MathF.PI);
}
