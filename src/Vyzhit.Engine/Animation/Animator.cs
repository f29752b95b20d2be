using System.Numerics;

namespace Vyzhit.Engine;

/// <summary>
/// Animation controller of one object: named flags, real parameters and triggers, and a state machine over an
/// <see cref="AnimationSet"/> whose procedural clips move the object's named child parts.
/// Advanced by <see cref="AnimationSystem"/> once per frame with the scaled frame time, so it stands still while paused.
/// Parts are found by name anywhere below the object (inactive ones included), except below a child that has an animator of its own.
/// Lookups by name go through a dictionary and never allocate; ids from <see cref="ParameterId"/> skip even the hashing.
/// </summary>
public sealed class Animator : Component
{
    /// <summary>The states and clips (shared content).</summary>
    public AnimationSet? Set;
    /// <summary>Playback speed factor for every state.</summary>
    public float speed = 1f;

    private readonly Dictionary<string, int> _paramIds = new(StringComparer.Ordinal);
    private float[] _values = new float[8];

    private AnimationSet? _boundSet;
    private bool _bound;
    private StateBinding[] _states = [];
    // Each state's condition parameter and priority side by side, for the choice made every frame.
    private int[] _conditions = [];
    private int[] _priorities = [];
    private int _default = -1;

    private Transform?[] _parts = [];
    private Quaternion[] _restRot = [];
    private Vector3[] _restPos = [];
    private Vector3[] _curRot = [], _curPos = [], _fromRot = [], _fromPos = [], _tgtRot = [], _tgtPos = [];
    // What Pose last wrote to each part, and from which angles: a part whose angles did not change, and which nothing
    // else has turned since, is left alone (most parts of a clip hold still, and each write re-dirties the part's children).
    private Vector3[] _writtenEuler = [];
    private Quaternion[] _writtenRot = [];

    private GameObject?[] _blows = [];
    private Vector3[] _blowRest = [];
    private bool[] _blowOn = [];

    private int _current = -1;
    private int _played = -1;
    private bool _restart;
    private float _restartAt;
    private string? _pendingPlay;
    private float _pendingPlayAt;
    private float _time;
    private bool _finished;
    private float _blendTime;
    private float _blendLength;
    private bool _poseDirty;
    private int _stateVersion;
    private int _systemSlot = -1;

    private sealed class StateBinding
    {
        public AnimationState State = null!;
        public int Condition = -1;
        public int SpeedParameter = -1;
        public int[] TrackSlots = [];
        public Action?[] Events = [];
        public int[] BlowSlots = [];
    }

    internal int SystemSlot { get => _systemSlot; set => _systemSlot = value; }

    // ---------------------------------------------------------------- parameters

    /// <summary>The id of a parameter, registering the name on first use (the only allocation, once per name).</summary>
    public int ParameterId(string name)
    {
        if (_paramIds.TryGetValue(name, out var id)) return id;
        id = _paramIds.Count;
        if (id == _values.Length) Array.Resize(ref _values, id * 2);
        _paramIds.Add(name, id);
        return id;
    }

    public bool HasParameter(string name) => _paramIds.ContainsKey(name);

    public void SetBool(string name, bool value) => _values[ParameterId(name)] = value ? 1f : 0f;
    public void SetBool(int id, bool value) => _values[id] = value ? 1f : 0f;
    public bool GetBool(string name) => _paramIds.TryGetValue(name, out var id) && _values[id] != 0f;
    public bool GetBool(int id) => _values[id] != 0f;

    public void SetFloat(string name, float value) => _values[ParameterId(name)] = value;
    public void SetFloat(int id, float value) => _values[id] = value;
    public float GetFloat(string name) => _paramIds.TryGetValue(name, out var id) ? _values[id] : 0f;
    public float GetFloat(int id) => _values[id];

    /// <summary>Sets a trigger: the state it selects is entered once and the trigger is used up.</summary>
    public void SetTrigger(string name)
    {
        _values[ParameterId(name)] = 1f;
    }

    public void ResetTrigger(string name)
    {
        if (_paramIds.TryGetValue(name, out var id)) _values[id] = 0f;
    }

    // ---------------------------------------------------------------- states

    /// <summary>The name of the state playing now ("" before the first frame or without a set).</summary>
    public string CurrentState => _current >= 0 ? _states[_current].State.Name : "";

    public bool IsInState(string name) => _current >= 0 && string.Equals(_states[_current].State.Name, name, StringComparison.Ordinal);

    /// <summary>Seconds of the current pass, in clip time.</summary>
    public float StateTime => _time;

    /// <summary>Fraction of the current pass, 0 to 1.</summary>
    public float NormalizedTime => _current >= 0 ? _time / _states[_current].State.Clip.Length : 0f;

    /// <summary>True once a state played once has reached its end (it then holds its last pose).</summary>
    public bool IsFinished => _finished;

    /// <summary>True while blending from the previous pose into the current state.</summary>
    public bool IsBlending => _blendTime < _blendLength;

    /// <summary>
    /// Plays a state by name from the next advance on; it runs instead of the flag-chosen states until it ends (states
    /// played once) or another is played. Asking for the state already running does not restart it, unless it has ended.
    /// An unknown name does nothing.
    /// </summary>
    public void Play(string stateName)
    {
        if (!_bound) { _pendingPlay = stateName; _pendingPlayAt = -1f; return; }
        var i = IndexOf(stateName);
        if (i < 0) return;
        _played = i;
        if (i == _current && !_finished) return;
        _restart = true;
        _restartAt = 0f;
    }

    /// <summary>Plays a state by name from a fraction (0 to 1) of its pass, restarting it if it is already running.</summary>
    public void Play(string stateName, float normalizedTime)
    {
        if (!_bound) { _pendingPlay = stateName; _pendingPlayAt = normalizedTime; return; }
        var i = IndexOf(stateName);
        if (i < 0) return;
        _played = i;
        _restart = true;
        _restartAt = Math.Clamp(normalizedTime, 0f, 1f);
    }

    private int IndexOf(string name)
    {
        for (var i = 0; i < _states.Length; i++)
            if (string.Equals(_states[i].State.Name, name, StringComparison.Ordinal)) return i;
        return -1;
    }

    // ---------------------------------------------------------------- binding

    /// <summary>Looks the parts, blow volumes and event receivers up again (after the hierarchy or components changed).</summary>
    public void Rebind() => Bind();

    private void Bind()
    {
        _boundSet = Set;
        _bound = true;
        _current = -1;
        _played = -1;
        _restart = false;
        _finished = false;
        _stateVersion++;
        var set = Set;
        if (set == null || set.States.Count == 0)
        {
            _states = [];
            _conditions = [];
            _priorities = [];
            _default = -1;
            return;
        }

        var partNames = new List<string>();
        var blowNames = new List<string>();
        _states = new StateBinding[set.States.Count];
        _conditions = new int[set.States.Count];
        _priorities = new int[set.States.Count];
        for (var s = 0; s < set.States.Count; s++)
        {
            var st = set.States[s];
            var b = new StateBinding
            {
                State = st,
                Condition = st.Condition.Length > 0 ? ParameterId(st.Condition) : -1,
                SpeedParameter = st.SpeedParameter.Length > 0 ? ParameterId(st.SpeedParameter) : -1,
                TrackSlots = new int[st.Clip.Tracks.Count],
                Events = new Action?[st.Clip.Events.Count],
                BlowSlots = new int[st.Clip.Blows.Count],
            };
            for (var t = 0; t < st.Clip.Tracks.Count; t++) b.TrackSlots[t] = SlotOf(partNames, st.Clip.Tracks[t].Part);
            for (var k = 0; k < st.Clip.Blows.Count; k++) b.BlowSlots[k] = SlotOf(blowNames, st.Clip.Blows[k].Part);
            for (var e = 0; e < st.Clip.Events.Count; e++) b.Events[e] = ResolveEvent(st.Clip.Events[e]);
            _states[s] = b;
            _conditions[s] = b.Condition;
            _priorities[s] = st.Priority;
        }
        _default = set.DefaultIndex();

        var n = partNames.Count;
        _parts = new Transform?[n];
        _restRot = new Quaternion[n];
        _restPos = new Vector3[n];
        _curRot = new Vector3[n]; _curPos = new Vector3[n];
        _writtenEuler = new Vector3[n]; _writtenRot = new Quaternion[n];
        _fromRot = new Vector3[n]; _fromPos = new Vector3[n];
        _tgtRot = new Vector3[n]; _tgtPos = new Vector3[n];
        for (var i = 0; i < n; i++)
        {
            var t = FindPart(transform, partNames[i]);
            _parts[i] = t;
            _restRot[i] = t?.LocalRotation ?? Quaternion.Identity;
            _restPos[i] = t?.LocalPosition ?? Vector3.Zero;
        }
        PosedForPlay = false;
        for (var i = 0; i < n && !PosedForPlay; i++) PosedForPlay = _parts[i] is { } p && CarriesPlay(p);

        _blows = new GameObject?[blowNames.Count];
        _blowRest = new Vector3[blowNames.Count];
        _blowOn = new bool[blowNames.Count];
        for (var i = 0; i < blowNames.Count; i++)
        {
            var t = FindPart(transform, blowNames[i]);
            _blows[i] = t?.GameObject;
            _blowRest[i] = t?.LocalPosition ?? Vector3.Zero;
            t?.GameObject.SetActive(false); // a blow exists only during its strike window
        }

        if (_pendingPlay != null)
        {
            var name = _pendingPlay;
            _pendingPlay = null;
            if (_pendingPlayAt >= 0f) Play(name, _pendingPlayAt); else Play(name);
        }
    }

    private static int SlotOf(List<string> names, string name)
    {
        if (name.Length == 0) return -1;
        var i = names.IndexOf(name);
        if (i >= 0) return i;
        names.Add(name);
        return names.Count - 1;
    }

    private static Transform? FindPart(Transform root, string name)
    {
        for (var i = 0; i < root.ChildCount; i++)
        {
            var c = root.GetChild(i);
            if (c.GameObject.Name == name) return c;
        }
        for (var i = 0; i < root.ChildCount; i++)
        {
            var c = root.GetChild(i);
            if (c.GameObject.GetComponent<Animator>() != null) continue;
            var found = FindPart(c, name);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>
    /// Some part carries more than looks (a collider, a blow volume, a component aiming along an arm): where the parts
    /// stand is play, and they are posed whether or not anyone sees them.
    /// </summary>
    internal bool PosedForPlay { get; private set; }

    private static bool CarriesPlay(Transform t)
    {
        var list = t.GameObject.ComponentList;
        for (var i = 0; i < list.Count; i++)
            if (list[i] is not (Visual or Light)) return true;
        for (var i = 0; i < t.ChildCount; i++)
            if (CarriesPlay(t.GetChild(i))) return true;
        return false;
    }

    private Action? ResolveEvent(ClipEvent e)
    {
        if (e.Call != null)
        {
            var call = new ComponentCall(e.Call.Target ?? gameObject, e.Call.Component, e.Call.Method, e.Call.Args);
            return () => call.Invoke();
        }
        if (e.Method.Length == 0) return null;
        Action? all = null;
        foreach (var c in gameObject.Components)
        {
            var m = ComponentCall.FindMethod(c.GetType(), e.Method, 0);
            if (m == null || m.ReturnType != typeof(void)) continue;
            all += (Action)Delegate.CreateDelegate(typeof(Action), c, m);
        }
        return all;
    }

    // ---------------------------------------------------------------- playback

    protected internal override void Shown() => Runtime.GetSystem<AnimationSystem>().Register(this);
    protected internal override void Hidden() => Runtime.FindSystem<AnimationSystem>()?.Unregister(this);

    /// <summary>Advances by <paramref name="dt"/> seconds of game time: picks the state, moves time, fires events, poses the parts.</summary>
    /// <param name="pose">False where nobody can see the parts: they keep their last pose (blows and events go on).</param>
    public void Advance(float dt, bool pose = true)
    {
        if (!_bound || !ReferenceEquals(Set, _boundSet)) Bind();
        if (_states.Length == 0) return;
        if (dt < 0f || float.IsNaN(dt)) dt = 0f;

        var next = Select();
        if (next != _current || _restart) Enter(next, _restart ? _restartAt : 0f);

        var st = _states[_current];
        var rate = speed * st.State.Clip.Length / st.State.PassLength;
        if (st.SpeedParameter >= 0) rate *= _values[st.SpeedParameter];
        if (rate > 0f && dt > 0f && !_finished)
        {
            Step(dt * rate);
            if (!gameObject.Exists() || _states.Length == 0) return;
        }

        if (dt <= 0f && !_poseDirty) return;
        _blendTime += dt;
        if (pose)
        {
            Pose();
            _poseDirty = false;
        }
        else _poseDirty = true; // posed as soon as it is seen again, paused or not
        Blows();
    }

    private int Select()
    {
        var best = -1;
        var bestPriority = int.MinValue;
        var conditions = _conditions;
        for (var i = 0; i < conditions.Length; i++)
        {
            var c = conditions[i];
            if (c < 0 || _values[c] == 0f) continue;
            var p = _priorities[i];
            if (p > bestPriority) { best = i; bestPriority = p; }
        }
        if (_played >= 0)
        {
            if (best >= 0 && best != _played && _states[best].State.Interrupts) { _played = -1; return best; }
            return _played;
        }
        if (best >= 0 && _states[best].State.Kind == ConditionKind.Trigger)
        {
            _values[_states[best].Condition] = 0f;
            _played = best;
            _restart = true;
            _restartAt = 0f;
        }
        return best >= 0 ? best : _default;
    }

    private void Enter(int index, float normalizedTime)
    {
        var first = _current < 0;
        _current = index;
        _restart = false;
        _finished = false;
        _stateVersion++;
        var st = _states[index].State;
        _time = normalizedTime * st.Clip.Length;
        Array.Copy(_curRot, _fromRot, _curRot.Length);
        Array.Copy(_curPos, _fromPos, _curPos.Length);
        _blendTime = 0f;
        _blendLength = first ? 0f : MathF.Max(0f, st.BlendIn);
        _poseDirty = true;
    }

    private void Step(float delta)
    {
        var b = _states[_current];
        var len = b.State.Clip.Length;
        var version = _stateVersion;
        var t0 = _time;
        var wraps = 0;
        while (delta > 0f)
        {
            var t1 = t0 + delta;
            if (t1 < len)
            {
                _time = t1;
                Fire(b, t0, t1, false, version);
                return;
            }
            if (!b.State.Loop)
            {
                _time = len;
                _finished = true;
                if (_played == _current) _played = -1; // back to the flag-chosen states next frame
                Fire(b, t0, len, true, version);
                return;
            }
            _time = 0f;
            Fire(b, t0, len, false, version);
            if (version != _stateVersion) return;
            delta = t1 - len;
            t0 = 0f;
            // A frame that spans many passes (a stall) plays at most a few of them; the rest is dropped.
            if (++wraps >= 4) delta %= len;
        }
    }

    private void Fire(StateBinding b, float from, float to, bool includeEnd, int version)
    {
        var events = b.State.Clip.Events;
        for (var i = 0; i < events.Count; i++)
        {
            var t = events[i].Time;
            if (t < from || t > to || (t == to && !includeEnd)) continue;
            var action = b.Events[i];
            if (action == null) continue;
            try
            {
                action();
            }
            catch (Exception e) when (!Runtime.RethrowComponentErrors)
            {
                Runtime.Log($"animation event '{events[i].Method}{events[i].Call?.Method}' of {gameObject.Path} failed: {e.GetType().Name}: {e.Message}");
            }
            if (version != _stateVersion || !gameObject.Exists()) return;
        }
    }

    private void Pose()
    {
        var b = _states[_current];
        var clip = b.State.Clip;
        Array.Clear(_tgtRot);
        Array.Clear(_tgtPos);
        for (var i = 0; i < clip.Tracks.Count; i++)
        {
            var slot = b.TrackSlots[i];
            if (slot < 0) continue;
            var tr = clip.Tracks[i];
            var v = tr.Sample(_time, clip.Length);
            if (tr.Channel == TrackChannel.Rotation) _tgtRot[slot] += v; else _tgtPos[slot] += v;
        }

        var w = _blendLength > 0f ? Math.Clamp(_blendTime / _blendLength, 0f, 1f) : 1f;
        w = w * w * (3f - 2f * w);
        for (var i = 0; i < _parts.Length; i++)
        {
            _curRot[i] = w >= 1f ? _tgtRot[i] : Vector3.Lerp(_fromRot[i], _tgtRot[i], w);
            _curPos[i] = w >= 1f ? _tgtPos[i] : Vector3.Lerp(_fromPos[i], _tgtPos[i], w);
            var t = _parts[i];
            if (t == null || t.GameObject.IsDestroyed) continue;
            if (_curRot[i] != _writtenEuler[i] || t.LocalRotation != _writtenRot[i])
            {
                t.LocalRotation = _restRot[i] * EulerMath.FromEuler(_curRot[i]);
                _writtenEuler[i] = _curRot[i];
                _writtenRot[i] = t.LocalRotation;
            }
            var pos = _restPos[i] + _curPos[i];
            if (t.LocalPosition != pos) t.LocalPosition = pos;
        }
    }

    private void Blows()
    {
        if (_blows.Length == 0) return;
        var b = _states[_current];
        var clip = b.State.Clip;
        for (var i = 0; i < _blows.Length; i++)
        {
            var wanted = false;
            var pos = _blowRest[i];
            for (var k = 0; k < clip.Blows.Count; k++)
            {
                if (b.BlowSlots[k] != i) continue;
                var sweep = clip.Blows[k];
                if (_time < sweep.Start || _time >= sweep.End) continue;
                wanted = true;
                var u = (_time - sweep.Start) / (sweep.End - sweep.Start);
                pos = _blowRest[i] + Vector3.Lerp(sweep.From, sweep.To, u);
                break;
            }
            var o = _blows[i];
            if (o == null || o.IsDestroyed) continue;
            if (wanted) o.Transform.LocalPosition = pos;
            if (wanted != _blowOn[i])
            {
                _blowOn[i] = wanted;
                if (!wanted) o.Transform.LocalPosition = _blowRest[i];
                o.SetActive(wanted);
            }
        }
    }
}
