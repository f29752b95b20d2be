using System.Reflection;

namespace Vyzhit.Engine;

/// <summary>The fields of a component class that scene data may set: public fields and [Field] fields, not [RuntimeState] ones.</summary>
internal static class SceneFields
{
    private static readonly Dictionary<Type, Dictionary<string, FieldInfo>> Settable = new();

    /// <summary>The settable field of that name, or null with the reason.</summary>
    public static FieldInfo? Find(Type type, string name, out string? problem)
    {
        problem = null;
        Dictionary<string, FieldInfo>? table;
        lock (Settable)
        {
            if (!Settable.TryGetValue(type, out table))
            {
                table = new Dictionary<string, FieldInfo>(StringComparer.Ordinal);
                foreach (var f in Cloner.SceneFields(type)) table.TryAdd(f.Name, f);
                Settable[type] = table;
            }
        }
        if (table.TryGetValue(name, out var found)) return found;

        for (var k = type; k != null && k != typeof(Component); k = k.BaseType)
        {
            var f = k.GetField(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly);
            if (f == null) continue;
            problem = f.IsDefined(typeof(RuntimeStateAttribute)) ? "is run-time state and cannot be set from a scene"
                : f.IsInitOnly ? "is read-only"
                : "is private (mark it [Field] to set it from a scene)";
            return null;
        }
        problem = "no such field";
        return null;
    }

    public static FieldInfo[] All(Type type) => Cloner.SceneFields(type);
}
