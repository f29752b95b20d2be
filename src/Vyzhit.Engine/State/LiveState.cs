using System.Reflection;

namespace Vyzhit.Engine;

/// <summary>Resets the live state (<see cref="LiveAttribute"/> fields) of whole assemblies.</summary>
public static class LiveState
{
    sealed class Plan(FieldInfo[] fields, MethodInfo[] hooks)
    {
        public readonly FieldInfo[] Fields = fields;
        public readonly MethodInfo[] Hooks = hooks;
    }

    static readonly Dictionary<Assembly, Plan> Cache = new();

    /// <summary>
    /// Sets every [Live] static field of the given assemblies to its type's default, then calls every
    /// [LiveReset] hook of those assemblies. The field list is worked out once per assembly.
    /// </summary>
    /// <exception cref="InvalidOperationException">A [Live] field is readonly, const, not static or on an open
    /// generic type, or a [LiveReset] method is not static or takes parameters (a programming error).</exception>
    public static void Reset(params Assembly[] assemblies)
    {
        var hooks = new List<MethodInfo>();
        foreach (Assembly a in assemblies)
        {
            Plan plan = PlanFor(a);
            foreach (FieldInfo f in plan.Fields) f.SetValue(null, null); // null = the default, also for value types
            hooks.AddRange(plan.Hooks);
        }
        foreach (MethodInfo m in hooks) m.Invoke(null, BindingFlags.DoNotWrapExceptions, null, null, null);
    }

    /// <summary>The [Live] fields of an assembly (for tests and diagnostics).</summary>
    public static IReadOnlyList<FieldInfo> FieldsOf(Assembly assembly) => PlanFor(assembly).Fields;

    static Plan PlanFor(Assembly a)
    {
        lock (Cache)
        {
            if (Cache.TryGetValue(a, out var plan)) return plan;
            plan = Build(a);
            Cache[a] = plan;
            return plan;
        }
    }

    static Plan Build(Assembly a)
    {
        Type?[] types;
        try { types = a.GetTypes(); }
        catch (ReflectionTypeLoadException e) { types = e.Types; }

        var fields = new List<FieldInfo>();
        var hooks = new List<MethodInfo>();
        const BindingFlags flags = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static
                                   | BindingFlags.Instance | BindingFlags.DeclaredOnly;
        foreach (Type? t in types)
        {
            if (t is null) continue;
            foreach (FieldInfo f in t.GetFields(flags))
            {
                if (!f.IsDefined(typeof(LiveAttribute), false)) continue;
                if (!f.IsStatic || f.IsInitOnly || f.IsLiteral || t.ContainsGenericParameters)
                    throw new InvalidOperationException(
                        $"[Live] field {t.FullName}.{f.Name} must be a static, writable field of a non-generic class.");
                fields.Add(f);
            }
            foreach (MethodInfo m in t.GetMethods(flags))
            {
                if (!m.IsDefined(typeof(LiveResetAttribute), false)) continue;
                if (!m.IsStatic || m.GetParameters().Length != 0 || t.ContainsGenericParameters)
                    throw new InvalidOperationException(
                        $"[LiveReset] method {t.FullName}.{m.Name} must be static and take no parameters.");
                hooks.Add(m);
            }
        }
        hooks.Sort((x, y) =>
        {
            int c = string.CompareOrdinal(x.DeclaringType!.FullName, y.DeclaringType!.FullName);
            return c != 0 ? c : string.CompareOrdinal(x.Name, y.Name);
        });
        return new Plan(fields.ToArray(), hooks.ToArray());
    }
}
