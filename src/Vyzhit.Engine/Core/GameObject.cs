using System.Numerics;

namespace Vyzhit.Engine;

/// <summary>
/// A scene object: name, tag, layer, active flag, a transform in a hierarchy, and components.
/// Templates are objects kept out of the world (never active) that are cloned at run time.
/// </summary>
public sealed class GameObject
{
    private readonly List<Component> _components = new();
    private string _tag = "";
    private bool _activeSelf = true;

    // Handler caches, rebuilt when components are added or removed, so event dispatch never searches.
    // The event handlers among the components, collected when first asked for after a change, so that adding
    // many components (a loader building a big object) costs each one once rather than a pass over all of them.
    private ITriggerEnter[] _triggerEnter = [];
    private ITriggerStay[] _triggerStay = [];
    private ITriggerExit[] _triggerExit = [];
    private IContactStay[] _contactStay = [];
    private IContactExit[] _contactExit = [];
    private ITapped[] _tap = [];
    private bool _handlersStale;

    internal ITriggerEnter[] TriggerEnterHandlers { get { CatchUpHandlers(); return _triggerEnter; } }
    internal ITriggerStay[] TriggerStayHandlers { get { CatchUpHandlers(); return _triggerStay; } }
    internal ITriggerExit[] TriggerExitHandlers { get { CatchUpHandlers(); return _triggerExit; } }
    internal IContactStay[] ContactStayHandlers { get { CatchUpHandlers(); return _contactStay; } }
    internal IContactExit[] ContactExitHandlers { get { CatchUpHandlers(); return _contactExit; } }
    internal ITapped[] TapHandlers { get { CatchUpHandlers(); return _tap; } }

    internal GameObject(Runtime runtime, string name, Scene? scene)
    {
        Runtime = runtime;
        Name = name;
        Scene = scene;
        Transform = new Transform(this);
    }

    public Runtime Runtime { get; }
    public string Name { get; set; }
    public Transform Transform { get; }
    public Scene? Scene { get; internal set; }
    public int Layer
    {
        get => _layer;
        set
        {
            if (_layer == value) return;
            _layer = value;
            HandlerEpoch++;
        }
    }

    private int _layer;

    /// <summary>True once the object has been destroyed or its scene unloaded: treat the reference as no object.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>A template is kept out of the world and only cloned.</summary>
    public bool IsTemplate { get; internal set; }

    /// <summary>For the root of a copy: the object it was cloned from, and how many copies deep its line of
    /// cloners goes (a copy made by a component of a copy is one deeper).</summary>
    internal GameObject? ClonedFrom;
    internal int CloneGeneration;

    /// <summary>True while the object is being built by a loader or a clone: nothing is called yet.</summary>
    internal bool UnderConstruction;

    /// <summary>Listed in the runtime's object registry.</summary>
    internal bool Registered;

    public string Tag
    {
        get => _tag;
        set
        {
            value ??= "";
            if (_tag == value) return;
            Runtime.Objects.RetagObject(this, _tag, value);
            _tag = value;
        }
    }

    public bool CompareTag(string tag) => _tag == tag;

    public bool ActiveSelf => _activeSelf;

    internal void SetActiveRaw(bool active) => _activeSelf = active;

    public bool ActiveInHierarchy
    {
        get
        {
            if (IsDestroyed || IsTemplate || UnderConstruction) return false;
            for (var t = Transform; t != null; t = t.Parent)
                if (!t.GameObject._activeSelf || t.GameObject.IsTemplate) return false;
            return true;
        }
    }

    public GameObject? Parent => Transform.Parent?.GameObject;
    public IReadOnlyList<Component> Components => _components;

    public void SetActive(bool active)
    {
        if (_activeSelf == active || IsDestroyed) return;
        _activeSelf = active;
        Runtime.RefreshSubtree(this);
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.Name} is not a component type.");
        return AddComponent((Component)Activator.CreateInstance(type)!);
    }

    public Component AddComponent(Component component)
    {
        if (component.gameObject != null) throw new InvalidOperationException("The component already belongs to an object.");
        component.gameObject = this;
        _components.Add(component);
        RebuildHandlerCaches();
        if (!UnderConstruction) Runtime.RefreshLive(component);
        return component;
    }

    /// <summary>Removes a component from its object (its <see cref="Component.Hidden"/> and <see cref="Component.Removed"/> are called).</summary>
    public void RemoveComponent(Component component)
    {
        if (component.gameObject != this || !_components.Contains(component)) return;
        Runtime.RetireComponent(component);
        _components.Remove(component);
        RebuildHandlerCaches();
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in _components)
            if (type.IsInstanceOfType(c)) return c;
        return null;
    }

    public void GetComponents<T>(List<T> into) where T : class
    {
        foreach (var c in _components)
            if (c is T t) into.Add(t);
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in Transform.Children)
        {
            var found = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> into, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        GetComponents(into);
        // By index: an enumerator over the read-only list is a new object at every level.
        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++) children[i].GameObject.GetComponentsInChildren(into, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var c = t.GameObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>The path of names from the scene root, e.g. "/Player/Camera".</summary>
    public string Path
    {
        get
        {
            var parent = Parent;
            return parent == null ? "/" + Name : parent.Path + "/" + Name;
        }
    }

    public override string ToString() => Path;

    internal void ParentChanged() => Runtime.RefreshSubtree(this);

    /// <summary>Bumped whenever any object's event handlers or layer change: the physics step looks at them again only then.</summary>
    internal static int HandlerEpoch;

    private void RebuildHandlerCaches()
    {
        _handlersStale = true;
        HandlerEpoch++;
    }

    private void CatchUpHandlers()
    {
        if (!_handlersStale) return;
        _handlersStale = false;
        _triggerEnter = Collect<ITriggerEnter>();
        _triggerStay = Collect<ITriggerStay>();
        _triggerExit = Collect<ITriggerExit>();
        _contactStay = Collect<IContactStay>();
        _contactExit = Collect<IContactExit>();
        _tap = Collect<ITapped>();
    }

    private T[] Collect<T>() where T : class
    {
        var n = 0;
        foreach (var c in _components) if (c is T) n++;
        if (n == 0) return [];
        var arr = new T[n];
        n = 0;
        foreach (var c in _components) if (c is T t) arr[n++] = t;
        return arr;
    }

    // Events, delivered by the physics layer and the tap path to the live components of this object.
    public void SendTriggerEnter(GameObject other) { foreach (var h in TriggerEnterHandlers) if (((Component)h).IsLive) Runtime.Guard(h, other, static (x, o) => x.TriggerEnter(o)); }
    public void SendTriggerStay(GameObject other) { foreach (var h in TriggerStayHandlers) if (((Component)h).IsLive) Runtime.Guard(h, other, static (x, o) => x.TriggerStay(o)); }
    public void SendTriggerExit(GameObject other) { foreach (var h in TriggerExitHandlers) if (((Component)h).IsLive) Runtime.Guard(h, other, static (x, o) => x.TriggerExit(o)); }
    public void SendContactStay(GameObject other) { foreach (var h in ContactStayHandlers) if (((Component)h).IsLive) Runtime.Guard(h, other, static (x, o) => x.ContactStay(o)); }
    public void SendContactExit(GameObject other) { foreach (var h in ContactExitHandlers) if (((Component)h).IsLive) Runtime.Guard(h, other, static (x, o) => x.ContactExit(o)); }

    /// <summary>Delivers a tap to this object's tap handlers; false when it has none that is live.</summary>
    internal bool SendTap()
    {
        var any = false;
        foreach (var h in TapHandlers)
        {
            if (!((Component)h).IsLive) continue;
            any = true;
            Runtime.Guard(h, this, static (x, _) => x.Tapped());
        }
        return any;
    }

    public bool HasLiveTapHandler
    {
        get
        {
            foreach (var h in TapHandlers) if (((Component)h).IsLive) return true;
            return false;
        }
    }

    internal List<Component> ComponentList => _components;
}

public static class GameObjectExtensions
{
    /// <summary>True when the reference points to an object that still exists (not null, not destroyed).</summary>
    public static bool Exists(this GameObject? o) => o != null && !o.IsDestroyed;

    public static bool Exists(this Component? c) => c != null && !c.IsRemoved && !c.gameObject.IsDestroyed;

    public static Vector3 Pos(this GameObject o) => o.Transform.Position;
}
