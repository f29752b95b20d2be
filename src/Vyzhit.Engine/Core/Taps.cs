using System.Numerics;

namespace Vyzhit.Engine;

/// <summary>
/// The one tap path. Every way the player taps — the interact key and the crosshair along the view, a click or a
/// finger under the pointer, a script's <c>tap</c>, a test — asks the same two questions here:
/// <list type="number">
/// <item>which object would the tap reach (<see cref="Along"/>, <see cref="AlongView"/> for a ray, <see cref="Receiver"/>
/// for a chosen object), and</item>
/// <item>would that object take it now (<see cref="IsUsable"/>: a live tap handler on it whose
/// <see cref="ITapped.AcceptsTap"/> holds — a supply item out of reach or a full pocket says no).</item>
/// </list>
/// Each caller passes the reach it needs (the interact key and the crosshair share the player's reach, so the crosshair
/// shows exactly when the key would work). A tap is delivered with <see cref="Tap"/> at once, from the host's input
/// reading before the frame or from a script line; nothing is queued. Nothing here allocates.
/// <code>
/// var target = Taps.AlongView(rt, reach, mask);   // what E would tap
/// if (Taps.IsUsable(target)) ShowPrompt(target);  // exactly when E would do something
/// Taps.Tap(target);                               // E
/// </code>
/// </summary>
public static class Taps
{
    /// <summary>
    /// The object a tap on <paramref name="o"/> goes to: <paramref name="o"/> itself or the nearest object above it with
    /// a live tap handler (a handle's collider taps its door). Null when <paramref name="o"/> is missing, destroyed or
    /// hidden, or nothing on it or above it hears taps.
    /// </summary>
    public static GameObject? Receiver(GameObject? o)
    {
        if (!o.Exists() || !o!.ActiveInHierarchy) return null;
        for (var t = o.Transform; t != null; t = t.Parent)
            if (t.GameObject.HasLiveTapHandler) return t.GameObject;
        return null;
    }

    /// <summary>
    /// What a tap along this ray would reach within <paramref name="reach"/>: the nearest trigger volume with a
    /// <see cref="Receiver"/>, or else the nearest solid collider, then its receiver. Null when the ray meets nothing
    /// that hears taps, or the scene has no physics. Only colliders on the layers of <paramref name="layerMask"/> count
    /// (leave out the layer of a body the ray starts in, or the ray meets that at distance 0).
    /// </summary>
    public static GameObject? Along(Runtime rt, Vector3 origin, Vector3 direction, float reach, int layerMask = ~0) =>
        rt.FindSystem<PhysicsWorld>()?.TapTargetFromRay(origin, direction, reach, layerMask);

    /// <summary><see cref="Along"/> the main camera's view (where the crosshair is); null without a camera.</summary>
    /// <remarks>The crosshair, the prompt and the interact key ask this several times in a frame; the answer of the
    /// last ray is given again while nothing it depends on can have changed: the same frame and fixed step, the same
    /// camera standing where it stood, no component shown or hidden, no handler or layer changed, nothing re-parented
    /// (between steps the physics world changes only through those). During a fixed step every ask casts its ray.</remarks>
    public static GameObject? AlongView(Runtime rt, float reach, int layerMask = ~0)
    {
        var cam = rt.FindSystem<RenderWorld>()?.MainCamera;
        if (cam == null || !cam.IsActiveAndEnabled) return null;
        var memo = rt.ViewTap;
        var time = rt.Time;
        if (time.InFixedStep) return Along(rt, cam.transform.Position, cam.transform.Forward, reach, layerMask);
        var t = cam.transform;
        if (memo.Valid && memo.Camera == cam && memo.CameraVersion == t.Version && memo.Reach == reach && memo.Mask == layerMask
            && memo.Frame == time.FrameCount && memo.Step == time.FixedStepCount && memo.LiveEpoch == rt.LiveEpoch
            && memo.HandlerEpoch == GameObject.HandlerEpoch && memo.HierarchyEpoch == Transform.HierarchyEpoch
            && (memo.Target == null || memo.Target.Exists()))
            return memo.Target;
        var target = Along(rt, t.Position, t.Forward, reach, layerMask);
        memo.Valid = true;
        memo.Camera = cam;
        memo.CameraVersion = t.Version;
        memo.Reach = reach;
        memo.Mask = layerMask;
        memo.Frame = time.FrameCount;
        memo.Step = time.FixedStepCount;
        memo.LiveEpoch = rt.LiveEpoch;
        memo.HandlerEpoch = GameObject.HandlerEpoch;
        memo.HierarchyEpoch = Transform.HierarchyEpoch;
        memo.Target = target;
        return target;
    }

    /// <summary>The last answer of <see cref="AlongView"/> and what it was asked under (one per runtime).</summary>
    internal sealed class ViewMemo
    {
        public bool Valid;
        public CameraView? Camera;
        public int CameraVersion, Mask, LiveEpoch, HandlerEpoch, HierarchyEpoch;
        public float Reach;
        public long Frame, Step;
        public GameObject? Target;
    }

    /// <summary>True when a tap on <paramref name="receiver"/> would do something now: one of its live tap handlers accepts it.</summary>
    public static bool IsUsable(GameObject? receiver)
    {
        if (!receiver.Exists() || !receiver!.ActiveInHierarchy) return false;
        foreach (var h in receiver.TapHandlers)
            if (((Component)h).IsLive && h.AcceptsTap) return true;
        return false;
    }

    /// <summary>
    /// Delivers a tap to the <see cref="Receiver"/> of <paramref name="o"/> now; returns the receiver, or null when
    /// nothing heard it. The handlers decide what the tap does (one that does not accept it ignores it).
    /// </summary>
    public static GameObject? Tap(GameObject? o)
    {
        var receiver = Receiver(o);
        if (receiver == null) return null;
        return receiver.SendTap() ? receiver : null;
    }
}
