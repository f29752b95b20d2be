namespace Vyzhit.Engine;

/// <summary>
/// Base of every behaviour attached to a scene object. Life cycle, in order:
/// <list type="number">
/// <item><see cref="Created"/> once, when the object is first active in the hierarchy;</item>
/// <item><see cref="Shown"/> each time the component becomes live (object active in hierarchy and component enabled);</item>
/// <item><see cref="Alive"/> once, before the component's first frame or fixed step (a component whose object starts inactive comes alive when first shown);</item>
/// <item>per-frame and per-step hooks through the opt-in interfaces (<see cref="IFrame"/>, <see cref="IFixedStep"/>, trigger, contact and tap handlers);</item>
/// <item><see cref="Hidden"/> each time it stops being live, and <see cref="Removed"/> once when its object is destroyed or its scene ends.</item>
/// </list>
/// Inactive objects and disabled components get no calls.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;

    internal bool WasCreated;
    internal bool IsLive;
    internal bool StartPending;
    internal bool HasStarted;
    internal bool IsRemoved;
    internal int FrameSlot = -1;
    internal int FixedSlot = -1;
    internal int LateSlot = -1;

    internal void SetEnabledRaw(bool value) => _enabled = value;

    public GameObject gameObject { get; internal set; } = null!;
    public Transform transform => gameObject.Transform;
    public Runtime Runtime => gameObject.Runtime;
    public GameTime Time => gameObject.Runtime.Time;
    public GameRandom Random => gameObject.Runtime.Random;
    public InputState Input => gameObject.Runtime.Input;
    public string Tag => gameObject.Tag;
    public bool HasBegun => HasStarted;

    /// <summary>A disabled component keeps its object but receives no calls.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            gameObject.Runtime.RefreshLive(this);
        }
    }

    /// <summary>True while the component receives calls: its object is active in the hierarchy and it is enabled.</summary>
    public bool IsActiveAndEnabled => IsLive;

    protected internal virtual void Created() { }
    protected internal virtual void Shown() { }
    protected internal virtual void Alive() { }
    protected internal virtual void Hidden() { }
    protected internal virtual void Removed() { }

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => gameObject.GetComponentInParent<T>();
}

/// <summary>Called once per frame with <see cref="GameTime.DeltaTime"/> as the (scaled) frame length.</summary>
public interface IFrame { void Frame(); }

/// <summary>Called every fixed step, before the physics step; <see cref="GameTime.DeltaTime"/> is the fixed step there.</summary>
public interface IFixedStep { void FixedStep(); }

/// <summary>Called every frame after all <see cref="IFrame"/> hooks (cameras following moved objects).</summary>
public interface ILateFrame { void LateFrame(); }

public interface ITriggerEnter { void TriggerEnter(GameObject other); }
public interface ITriggerStay { void TriggerStay(GameObject other); }
public interface ITriggerExit { void TriggerExit(GameObject other); }
public interface IContactStay { void ContactStay(GameObject other); }
public interface IContactExit { void ContactExit(GameObject other); }

/// <summary>The player tapped (clicked, or pressed the interact key on) this object. See <see cref="Taps"/>.</summary>
public interface ITapped
{
    void Tapped();

    /// <summary>Whether a tap now would do something (the crosshair and prompts show it); a handler whose tap can be
    /// refused (out of reach, hands full) says so here, with the same test its <see cref="Tapped"/> makes.</summary>
    bool AcceptsTap => true;
}

/// <summary>Marks a non-public field as set from scene data and copied when the object is cloned (public fields always are).</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class FieldAttribute : Attribute { }

/// <summary>Marks a public field as run-time state: not settable from scene data and not copied when cloning.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class RuntimeStateAttribute : Attribute { }

/// <summary>
/// Lets one object carry several components of this class (colliders made of several boxes, several sounds). Without
/// it a scene that puts a second one on an object is refused, since a doubled component runs its work twice.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class AllowSeveralAttribute : Attribute { }
