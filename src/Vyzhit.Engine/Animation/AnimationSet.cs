namespace Vyzhit.Engine;

/// <summary>How a state's condition is read.</summary>
public enum ConditionKind
{
    /// <summary>Selected while the named flag is on.</summary>
    Flag,
    /// <summary>Entered once when the named trigger is set; the trigger is used up and the state then runs like a played one.</summary>
    Trigger,
}

/// <summary>One state of an animation set: a clip played in a loop or once, chosen by a flag (or trigger) or by name.</summary>
public sealed class AnimationState
{
    public string Name = "";
    /// <summary>The flag (or trigger) that selects this state; empty: only reached by name or as the default.</summary>
    public string Condition = "";
    public ConditionKind Kind = ConditionKind.Flag;
    /// <summary>Among states whose condition holds, the highest priority wins.</summary>
    public int Priority;
    public ProceduralClip Clip = null!;
    public bool Loop = true;
    /// <summary>Seconds one pass takes; 0 means the clip's own length.</summary>
    public float Length;
    /// <summary>A real parameter that multiplies the playback speed (e.g. a walking pace); empty for none.</summary>
    public string SpeedParameter = "";
    /// <summary>When its flag comes on, this state cuts off a state started by name (deaths).</summary>
    public bool Interrupts;
    /// <summary>Seconds to blend into this state from the previous pose.</summary>
    public float BlendIn = AnimationSet.DefaultBlend;

    public float PassLength => Length > 0f ? Length : Clip.Length;
}

/// <summary>
/// The states of one kind of animated object (content data, shared by all its instances).
/// Each frame the animator picks, from the states whose flag is on, the one of highest priority;
/// a state started by name (<see cref="Animator.Play(string)"/>) runs instead until it ends (once) or another is played.
/// With nothing selected the <see cref="DefaultState"/> plays.
/// </summary>
public sealed class AnimationSet
{
    public const float DefaultBlend = 0.15f;

    public AnimationSet(string name) => Name = name;

    public string Name { get; }
    public List<AnimationState> States { get; } = new();

    /// <summary>The state shown when no condition holds; empty: the first state without a condition (else the first state).</summary>
    public string DefaultState = "";

    public AnimationSet Add(AnimationState state)
    {
        if (string.IsNullOrEmpty(state.Name)) throw new ArgumentException($"Set '{Name}': a state needs a name.");
        if (state.Clip == null) throw new ArgumentException($"Set '{Name}': state '{state.Name}' has no clip.");
        if (IndexOf(state.Name) >= 0) throw new ArgumentException($"Set '{Name}' already has a state '{state.Name}'.");
        States.Add(state);
        return this;
    }

    /// <summary>Adds a state selected by a flag.</summary>
    public AnimationSet Flag(string name, string flag, int priority, ProceduralClip clip, bool loop = true, float length = 0f, bool interrupts = false) =>
        Add(new AnimationState { Name = name, Condition = flag, Priority = priority, Clip = clip, Loop = loop, Length = length, Interrupts = interrupts });

    /// <summary>Adds a state reached only by name (or as the default).</summary>
    public AnimationSet Named(string name, ProceduralClip clip, bool loop = true, float length = 0f) =>
        Add(new AnimationState { Name = name, Clip = clip, Loop = loop, Length = length });

    public AnimationState? this[string name] { get { var i = IndexOf(name); return i < 0 ? null : States[i]; } }

    public int IndexOf(string name)
    {
        for (var i = 0; i < States.Count; i++)
            if (string.Equals(States[i].Name, name, StringComparison.Ordinal)) return i;
        return -1;
    }

    public int DefaultIndex()
    {
        if (States.Count == 0) return -1;
        if (DefaultState.Length > 0)
        {
            var i = IndexOf(DefaultState);
            if (i >= 0) return i;
        }
        for (var i = 0; i < States.Count; i++)
            if (States[i].Condition.Length == 0) return i;
        return 0;
    }
}
