using System.Reflection;

namespace Vyzhit.Engine;

/// <summary>
/// A designer's wiring of a screen control (or a timeline event) to a component operation:
/// the target object, the component type's name, the operation's name, and constant arguments.
/// The method is looked up once and cached; calling it never allocates beyond what the operation does.
/// </summary>
public sealed class ComponentCall
{
    private MethodInfo? _method;
    private Type? _cachedFor;
    private object?[]? _converted;

    public GameObject? Target;
    public string Component = "";
    public string Method = "";
    public object?[] Args = [];

    public ComponentCall() { }

    public ComponentCall(GameObject? target, string component, string method, params object?[] args)
    {
        Target = target;
        Component = component;
        Method = method;
        Args = args;
    }

    /// <summary>The component this call reaches, or null when the target is gone or has no such component.</summary>
    public Component? Resolve()
    {
        if (!Target.Exists()) return null;
        foreach (var c in Target!.Components)
            if (c.GetType().Name == Component) return c;
        return null;
    }

    /// <summary>Calls the operation; false when the target, component or operation is missing (nothing else happens).</summary>
    public bool Invoke()
    {
        var c = Resolve();
        if (c == null) return false;
        var type = c.GetType();
        if (_cachedFor != type)
        {
            _method = FindMethod(type, Method, Args.Length);
            _cachedFor = type;
            _converted = _method == null ? null : Convert(_method, Args);
        }
        if (_method == null) return false;
        _method.Invoke(c, _converted);
        return true;
    }

    public static MethodInfo? FindMethod(Type type, string name, int argCount)
    {
        foreach (var m in type.GetMethods(BindingFlags.Instance | BindingFlags.Public))
            if (m.Name == name && m.GetParameters().Length == argCount) return m;
        return null;
    }

    /// <summary>Converts constant arguments to the parameter types (whole, real, text, flag), or throws with a clear message.</summary>
    public static object?[] Convert(MethodInfo m, object?[] args)
    {
        var ps = m.GetParameters();
        var result = new object?[ps.Length];
        for (var i = 0; i < ps.Length; i++)
        {
            var t = ps[i].ParameterType;
            var a = args[i];
            result[i] = a == null || t.IsInstanceOfType(a) ? a
                : t == typeof(int) ? System.Convert.ToInt32(a, System.Globalization.CultureInfo.InvariantCulture)
                : t == typeof(float) ? System.Convert.ToSingle(a, System.Globalization.CultureInfo.InvariantCulture)
                : t == typeof(bool) ? System.Convert.ToBoolean(a, System.Globalization.CultureInfo.InvariantCulture)
                : t == typeof(string) ? System.Convert.ToString(a, System.Globalization.CultureInfo.InvariantCulture)
                : throw new ArgumentException($"{m.DeclaringType?.Name}.{m.Name}: argument {i + 1} cannot be {a.GetType().Name}");
        }
        return result;
    }

    public override string ToString() => $"{Target?.Path ?? "(none)"} {Component}.{Method}";
}
