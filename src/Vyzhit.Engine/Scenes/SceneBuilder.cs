using System.Collections;
using System.Numerics;

namespace Vyzhit.Engine;

/// <summary>
/// Writes a <see cref="SceneDescription"/> from code, for scenes built into the game. It produces the same description a
/// scene file does, so a built-in scene goes through the same checks and the same loader.
/// <code>
/// var b = new SceneBuilder("openworld");
/// var can = b.Template("Can").Tag(Tags.foodkonserv).With&lt;foodcliceron&gt;();
/// var player = b.Object("Player").Tag(Tags.Player).At(0, 1, 0).Euler(0, 90, 0)
///     .With&lt;playerlife&gt;(p =&gt; p.reslvl = "menu")          // prototype: the fields that differ from a fresh component
///     .With&lt;inventory&gt;();
/// b.Object("Point").At(10, 0, 4).Add&lt;foodSpawner&gt;().Set(nameof(foodSpawner.foood), can);   // by name: references, calls
/// b.Object("UI").Child("EatButton").With&lt;UiRect&gt;().Add&lt;UiButton&gt;()
///     .Set(nameof(UiButton.onPress), new[] { SceneBuilder.Call(player, "inventory.foodact") });
/// player.Get&lt;playerlife&gt;().Set(nameof(playerlife.fanarik), player.Child("Torch"));   // Get: a component added earlier
/// SceneDescription scene = b.Build();
/// </code>
/// Field values come either from a prototype (a fresh component that the callback changes; fields that differ from a
/// fresh component's are written) or by name through <see cref="ComponentBuilder.Set"/>, which also takes references:
/// an <see cref="ObjectBuilder"/>, <see cref="ObjectBuilder.Ref{T}"/> for a component, or <see cref="Call"/>.
/// </summary>
public sealed class SceneBuilder
{
    private readonly SceneDescription _scene;

    public SceneBuilder(string name) => _scene = new SceneDescription { Name = name, Source = name + " (built in)" };

    /// <summary>A new root object.</summary>
    public ObjectBuilder Object(string name)
    {
        var d = new ObjectDescription { Name = name };
        _scene.Objects.Add(d);
        return new ObjectBuilder(d, "/" + name);
    }

    /// <summary>A new root kept after every other root, however many are added later: screen controls under it draw
    /// over every other screen (a full-screen advert).</summary>
    public ObjectBuilder Overlay(string name)
    {
        var o = Object(name);
        _overlays.Add(o.Description);
        return o;
    }

    private readonly List<ObjectDescription> _overlays = new();

    /// <summary>A new template (kept out of the world, cloned at run time); references to it are "template:Name".</summary>
    public ObjectBuilder Template(string name)
    {
        var d = new ObjectDescription { Name = name };
        _scene.Templates.Add(d);
        return new ObjectBuilder(d, "template:" + name);
    }

    /// <summary>A wiring to an operation of a component on <paramref name="target"/>: <paramref name="call"/> is "Type.Method".</summary>
    public static CallValue Call(ObjectBuilder target, string call, params object?[] args)
    {
        var a = new SceneValue[args.Length];
        for (var i = 0; i < args.Length; i++) a[i] = ToValue(args[i]);
        return new CallValue(target.Path, call, a);
    }

    public SceneDescription Build()
    {
        foreach (var o in _overlays)
        {
            _scene.Objects.Remove(o);
            _scene.Objects.Add(o);
        }
        return _scene;
    }

    public string ToJson() => SceneJson.Write(_scene);

    /// <summary>A C# value as scene data: numbers, flags, texts, enums, vectors, colours, lists, builder handles and calls.</summary>
    public static SceneValue ToValue(object? value)
    {
        switch (value)
        {
            case null: return SceneValue.Null;
            case SceneValue v: return v;
            case bool b: return SceneValue.Of(b);
            case int or long or short or byte or sbyte or ushort or uint: return SceneValue.Of(Convert.ToDouble(value, System.Globalization.CultureInfo.InvariantCulture));
            case float f: return SceneValue.Of(f);
            case double d: return SceneValue.Of(d);
            case string s: return SceneValue.Of(s);
            case Enum e:
                var name = e.ToString();
                if (name.Length > 0 && (char.IsDigit(name[0]) || name[0] == '-'))
                    throw new ArgumentException($"{value.GetType().Name} has no member with the value {name}.");
                return SceneValue.Of(name);
            case Vector2 v2: return SceneValue.List(SceneValue.Of(v2.X), SceneValue.Of(v2.Y));
            case Vector3 v3: return SceneValue.List(SceneValue.Of(v3.X), SceneValue.Of(v3.Y), SceneValue.Of(v3.Z));
            case Vector4 v4: return SceneValue.List(SceneValue.Of(v4.X), SceneValue.Of(v4.Y), SceneValue.Of(v4.Z), SceneValue.Of(v4.W));
            case Quaternion q: return SceneValue.List(SceneValue.Of(q.X), SceneValue.Of(q.Y), SceneValue.Of(q.Z), SceneValue.Of(q.W));
            case Color c: return SceneValue.List(SceneValue.Of(c.R), SceneValue.Of(c.G), SceneValue.Of(c.B), SceneValue.Of(c.A));
            case ObjectBuilder o: return SceneValue.Of(o.Path);
            case SceneRef r: return SceneValue.Of(r.Path);
            case CallValue call: return SceneValue.Of(call);
            case GameObject or Transform or Component or ComponentCall:
                throw new ArgumentException($"A {value.GetType().Name} cannot be written into a scene; refer to objects through the builder's handles (Set(\"field\", handle)).");
            case IEnumerable list:
                var items = new List<SceneValue>();
                foreach (var item in list) items.Add(ToValue(item));
                return SceneValue.List(items);
            default:
                throw new ArgumentException($"A {value.GetType().Name} cannot be written into a scene.");
        }
    }
}

/// <summary>A reference written into a scene: "/Path", "template:Name", or either with "@ComponentType".</summary>
public readonly record struct SceneRef(string Path)
{
    public override string ToString() => Path;
}

/// <summary>One object of a scene being built; chain calls to describe it.</summary>
public sealed class ObjectBuilder
{
    internal ObjectBuilder(ObjectDescription description, string path)
    {
        Description = description;
        Path = path;
    }

    public ObjectDescription Description { get; }

    /// <summary>The reference path of this object ("/Root/Child", or "template:Name/Child" inside a template).</summary>
    public string Path { get; }

    public ObjectBuilder Child(string name)
    {
        var d = new ObjectDescription { Name = name };
        Description.Children.Add(d);
        return new ObjectBuilder(d, Path + "/" + name);
    }

    public ObjectBuilder Tag(string tag) { Description.Tag = tag; return this; }
    public ObjectBuilder Layer(int layer) { Description.Layer = layer; return this; }
    public ObjectBuilder Active(bool active = true) { Description.Active = active; return this; }
    public ObjectBuilder Inactive() => Active(false);
    public ObjectBuilder At(float x, float y, float z) => At(new Vector3(x, y, z));
    public ObjectBuilder At(Vector3 localPosition) { Description.Position = localPosition; return this; }

    /// <summary>Local rotation in Euler degrees: pitch (down positive), yaw (right positive), roll.</summary>
    public ObjectBuilder Euler(float pitch, float yaw, float roll = 0f) { Description.Rotation = new Vector3(pitch, yaw, roll); return this; }

    public ObjectBuilder Scale(float uniform) => Scale(new Vector3(uniform));
    public ObjectBuilder Scale(Vector3 scale) { Description.Scale = scale; return this; }

    /// <summary>Adds a component; <paramref name="values"/> changes a prototype and the fields it changed are written.</summary>
    public ObjectBuilder With<T>(Action<T>? values = null) where T : Component, new()
    {
        Add(values);
        return this;
    }

    /// <summary>
    /// Adds a component (always a new one, also when the object already has one of that class) and returns it, to set
    /// fields by name (references, calls) or disable it. To go on with a component added earlier use <see cref="Get{T}"/>.
    /// </summary>
    public ComponentBuilder Add<T>(Action<T>? values = null) where T : Component, new()
    {
        var c = Add(typeof(T).Name);
        if (values == null) return c;
        var fresh = new T();
        var proto = new T();
        values(proto);
        foreach (var f in SceneFields.All(typeof(T)))
        {
            var now = f.GetValue(proto);
            if (!SameValue(now, f.GetValue(fresh))) c.Set(f.Name, now);
        }
        return c;
    }

    /// <summary>Adds a component by type name (checked when the scene is loaded).</summary>
    public ComponentBuilder Add(string typeName)
    {
        var d = new ComponentDescription { Type = typeName };
        Description.Components.Add(d);
        return new ComponentBuilder(this, d);
    }

    /// <summary>
    /// The component of class <typeparamref name="T"/> added to this object earlier, to set more of its fields; never
    /// adds one. Throws when the object has none, or several (then keep the handle <see cref="Add{T}"/> returned).
    /// </summary>
    public ComponentBuilder Get<T>() where T : Component => Get(typeof(T).Name);

    /// <summary>The component of that type name added earlier (see <see cref="Get{T}"/>).</summary>
    public ComponentBuilder Get(string typeName)
    {
        ComponentDescription? found = null;
        foreach (var d in Description.Components)
        {
            if (d.Type != typeName) continue;
            if (found != null) throw new InvalidOperationException($"{Path} has several {typeName} components; keep the one Add returned instead of Get.");
            found = d;
        }
        if (found == null) throw new InvalidOperationException($"{Path} has no {typeName} component to get; Add it first.");
        return new ComponentBuilder(this, found);
    }

    /// <summary>A reference to this object's component of type <typeparamref name="T"/>.</summary>
    public SceneRef Ref<T>() where T : Component => new(Path + "@" + typeof(T).Name);

    public SceneRef Ref() => new(Path);

    private static bool SameValue(object? a, object? b)
    {
        if (Equals(a, b)) return true;
        if (a is string || b is string || a is not IEnumerable ea || b is not IEnumerable eb) return false;
        var ia = ea.GetEnumerator();
        var ib = eb.GetEnumerator();
        while (true)
        {
            var na = ia.MoveNext();
            if (na != ib.MoveNext()) return false;
            if (!na) return true;
            if (!SameValue(ia.Current, ib.Current)) return false;
        }
    }
}

/// <summary>A component of an object being built.</summary>
public sealed class ComponentBuilder
{
    internal ComponentBuilder(ObjectBuilder owner, ComponentDescription description)
    {
        Object = owner;
        Description = description;
    }

    /// <summary>The object the component is on (to go on describing it).</summary>
    public ObjectBuilder Object { get; }
    public ComponentDescription Description { get; }

    /// <summary>Sets a field by name; see <see cref="SceneBuilder.ToValue"/> for what a value may be.</summary>
    public ComponentBuilder Set(string field, object? value)
    {
        Description.Set(field, SceneBuilder.ToValue(value));
        return this;
    }

    public ComponentBuilder Disabled()
    {
        Description.Enabled = false;
        return this;
    }
}
