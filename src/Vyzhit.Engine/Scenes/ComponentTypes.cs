using System.Reflection;

namespace Vyzhit.Engine;

/// <summary>
/// The component classes scenes may name, looked up by class name (or full name) in the registered assemblies.
/// The engine's own components are always registered; the game registers its assembly at start-up.
/// </summary>
public sealed class ComponentTypes
{
    private readonly Dictionary<string, List<Type>> _byName = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Type> _byFullName = new(StringComparer.Ordinal);
    private readonly HashSet<Assembly> _assemblies = new();

    public ComponentTypes() => Register(typeof(Component).Assembly);

    /// <summary>Registers every concrete component class of the assembly (again registering it does nothing).</summary>
    public ComponentTypes Register(Assembly assembly)
    {
        if (!_assemblies.Add(assembly)) return this;
        Type?[] types;
        try { types = assembly.GetTypes(); }
        catch (ReflectionTypeLoadException e) { types = e.Types; }
        foreach (var t in types)
            if (t != null) Register(t);
        return this;
    }

    public ComponentTypes Register(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract || type.IsGenericTypeDefinition) return this;
        if (type.GetConstructor(Type.EmptyTypes) == null) return this;
        if (!_byName.TryGetValue(type.Name, out var list)) _byName[type.Name] = list = new List<Type>(1);
        if (!list.Contains(type)) list.Add(type);
        _byFullName[type.FullName ?? type.Name] = type;
        return this;
    }

    /// <summary>The component class of that name, or null with the reason (unknown, or the name is ambiguous).</summary>
    public Type? Find(string name, out string? problem)
    {
        problem = null;
        if (_byFullName.TryGetValue(name, out var full)) return full;
        if (_byName.TryGetValue(name, out var list))
        {
            if (list.Count == 1) return list[0];
            problem = $"component type '{name}' is ambiguous ({string.Join(", ", list.Select(static t => t.FullName))}); write the full name";
            return null;
        }
        problem = $"unknown component type '{name}'";
        return null;
    }

    public Type? Find(string name) => Find(name, out _);
}
