using System.Numerics;

namespace Vyzhit.Engine;

/// <summary>
/// Advances every live <see cref="Animator"/> once per frame by the scaled frame time (nothing moves while the time scale is 0).
/// Time, events and blow volumes run for every one of them (what they do is play); parts that carry only looks are
/// posed only where the main camera can see them, within the far clip (and a character's reach) of it, and only while
/// something draws the world (<see cref="RenderWorld.Drawn"/>).
/// Animators join when shown and leave when hidden; one that leaves during the pass (an event hid its object) leaves a hole
/// that is squeezed out after the pass, so nothing allocates in steady state.
/// </summary>
public sealed class AnimationSystem : IEngineSystem
{
    private Animator?[] _items = new Animator?[32];
    private int _count;
    private int _holes;
    private bool _iterating;

    public AnimationSystem(Runtime runtime) => Runtime = runtime;

    public Runtime Runtime { get; }
    public int Order => 200;

    /// <summary>Animators currently advanced.</summary>
    public int Count => _count - _holes;

    internal void Register(Animator a)
    {
        if (a.SystemSlot >= 0) return;
        if (_count == _items.Length) Array.Resize(ref _items, _count * 2);
        _items[_count] = a;
        a.SystemSlot = _count++;
    }

    internal void Unregister(Animator a)
    {
        var slot = a.SystemSlot;
        if (slot < 0 || slot >= _count || _items[slot] != a) return;
        _items[slot] = null;
        a.SystemSlot = -1;
        _holes++;
        if (!_iterating) Compact();
    }

    public void FixedStep(float dt) { }

    /// <summary>How far a character's parts reach from its object: one this much beyond the far clip cannot be seen.</summary>
    public const float PartReach = 10f;

    public void Frame(float dt)
    {
        // Without a camera (a world nobody looks at through one) everything is posed; in a world nothing draws, only
        // what carries play.
        var render = Runtime.FindSystem<RenderWorld>();
        var drawn = render is not { Drawn: false };
        var camera = render?.MainCamera;
        var eye = camera is { IsActiveAndEnabled: true } ? camera.transform.Position : (Vector3?)null;
        var reach = Runtime.Settings.FarClip + PartReach;
        var reachSq = reach * reach;
        _iterating = true;
        try
        {
            for (var i = 0; i < _count; i++)
            {
                var a = _items[i];
                if (a == null) continue;
                try
                {
                    a.Advance(dt, a.PosedForPlay || (drawn && (eye is not { } e || Vector3.DistanceSquared(a.transform.Position, e) <= reachSq)));
                }
                catch (Exception e) when (!Runtime.RethrowComponentErrors)
                {
                    Runtime.Log($"Animator on {a.gameObject.Path} failed and was switched off: {e.GetType().Name}: {e.Message}");
                    a.Enabled = false;
                }
            }
        }
        finally
        {
            _iterating = false;
            if (_holes > 0) Compact();
        }
    }

    public void SceneEnded()
    {
        for (var i = 0; i < _count; i++)
            if (_items[i] != null) _items[i]!.SystemSlot = -1;
        Array.Clear(_items, 0, _count);
        _count = 0;
        _holes = 0;
    }

    private void Compact()
    {
        var w = 0;
        for (var r = 0; r < _count; r++)
        {
            var a = _items[r];
            if (a == null) continue;
            _items[w] = a;
            a.SystemSlot = w++;
        }
        Array.Clear(_items, w, _count - w);
        _count = w;
        _holes = 0;
    }
}
