using System.Collections;
using System.Reflection;
using System.Reflection.Emit;
using System.Runtime.CompilerServices;

namespace Vyzhit.Engine;

/// <summary>
/// Copies an object hierarchy. Components are made fresh (their field initialisers run), then their scene-set fields
/// (public fields and [Field] ones) are copied; references to objects, transforms and components inside the copied
/// hierarchy are pointed at the copies, references outside it are kept. Lists and arrays are copied, not shared.
/// </summary>
internal static class Cloner
{
    private static readonly Dictionary<Type, FieldInfo[]> CopyFields = new();

    public static FieldInfo[] SceneFields(Type t)
    {
        lock (CopyFields)
        {
            if (CopyFields.TryGetValue(t, out var cached)) return cached;
            var list = new List<FieldInfo>();
            for (var k = t; k != null && k != typeof(Component); k = k.BaseType)
            {
                foreach (var f in k.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (f.IsInitOnly || f.IsLiteral) continue;
                    if (f.IsDefined(typeof(RuntimeStateAttribute))) continue;
                    if (f.IsPublic || f.IsDefined(typeof(FieldAttribute))) list.Add(f);
                }
            }
            var arr = list.ToArray();
            CopyFields[t] = arr;
            return arr;
        }
    }

    // The originals' copies of the clone under way, kept from one clone to the next on each thread: built afresh, a
    // zombie's 85 entries grew it five times (~8 KB of a 30 KB clone).
    [ThreadStatic] private static Dictionary<object, object>? _spareMap;

    public static GameObject Clone(Runtime rt, GameObject source, Scene? scene)
    {
        // A clone made while another is being copied (a component's constructor cloning) gets a map of its own.
        var map = _spareMap ?? new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        _spareMap = null;
        try
        {
            var root = CopyObjects(rt, source, null, scene, map);
            foreach (var (src, dst) in map)
            {
                if (src is not GameObject so) continue;
                var d = (GameObject)dst;
                for (var i = 0; i < so.ComponentList.Count; i++)
                    CopyFieldsInto(so.ComponentList[i], d.ComponentList[i], map);
            }
            return root;
        }
        finally
        {
            map.Clear(); // holds no object of the clone or the scene once done
            _spareMap = map;
        }
    }

    private static GameObject CopyObjects(Runtime rt, GameObject src, GameObject? parent, Scene? scene, Dictionary<object, object> map)
    {
        var o = rt.NewObject(src.Name, scene);
        o.UnderConstruction = true;
        o.Layer = src.Layer;
        o.SetActiveRaw(src.ActiveSelf);
        o.Tag = src.Tag;
        if (parent != null) o.Transform.SetParent(parent.Transform, false);
        o.Transform.LocalPosition = src.Transform.LocalPosition;
        o.Transform.LocalRotation = src.Transform.LocalRotation;
        o.Transform.LocalScale = src.Transform.LocalScale;
        map[src] = o;
        map[src.Transform] = o.Transform;
        foreach (var c in src.ComponentList)
        {
            var copy = (Component)Activator.CreateInstance(c.GetType())!;
            if (!c.Enabled) copy.SetEnabledRaw(false);
            o.AddComponent(copy);
            map[c] = copy;
        }
        foreach (var child in src.Transform.Children)
            CopyObjects(rt, child.GameObject, o, scene, map);
        return o;
    }

    private static void CopyFieldsInto(Component src, Component dst, Dictionary<object, object> map)
    {
        var (copyValues, references) = Copier(src.GetType());
        copyValues?.Invoke(src, dst);
        foreach (var f in references)
            f.SetValue(dst, Remap(f.GetValue(src), map));
    }

    private static readonly Dictionary<Type, (Action<Component, Component>?, FieldInfo[])> Copiers = new();

    /// <summary>
    /// For a component type: a compiled copy of its value-type scene fields (numbers, flags, vectors, colours), which
    /// reflection would box one by one (~180 boxes, ~4.5 KB of a zombie's clone), and the reference fields left to
    /// remap. Where code cannot be generated at run time every field goes through reflection.
    /// </summary>
    private static (Action<Component, Component>?, FieldInfo[]) Copier(Type t)
    {
        lock (Copiers)
        {
            if (Copiers.TryGetValue(t, out var cached)) return cached;
            var values = new List<FieldInfo>();
            var references = new List<FieldInfo>();
            foreach (var f in SceneFields(t))
                (f.FieldType.IsValueType && RuntimeFeature.IsDynamicCodeSupported ? values : references).Add(f);
            var made = (values.Count > 0 ? CompileCopy(t, values) : null, references.ToArray());
            Copiers[t] = made;
            return made;
        }
    }

    private static Action<Component, Component> CompileCopy(Type t, List<FieldInfo> fields)
    {
        var method = new DynamicMethod("CopyValues_" + t.Name, null, [typeof(Component), typeof(Component)], typeof(Cloner).Module, skipVisibility: true);
        var il = method.GetILGenerator();
        foreach (var f in fields)
        {
            il.Emit(OpCodes.Ldarg_1);
            il.Emit(OpCodes.Castclass, t);
            il.Emit(OpCodes.Ldarg_0);
            il.Emit(OpCodes.Castclass, t);
            il.Emit(OpCodes.Ldfld, f);
            il.Emit(OpCodes.Stfld, f);
        }
        il.Emit(OpCodes.Ret);
        return method.CreateDelegate<Action<Component, Component>>();
    }

    private static object? Remap(object? value, Dictionary<object, object> map)
    {
        switch (value)
        {
            case null: return null;
            case string: return value;
            case GameObject or Transform or Component:
                return map.TryGetValue(value, out var mapped) ? mapped : value;
            case ComponentCall call:
                // Wired operations follow the copy: a cloned button calls the cloned targets.
                return new ComponentCall((GameObject?)Remap(call.Target, map), call.Component, call.Method, call.Args);
            case Array arr:
                var copy = (Array)arr.Clone();
                if (!arr.GetType().GetElementType()!.IsValueType)
                    for (var i = 0; i < copy.Length; i++) copy.SetValue(Remap(copy.GetValue(i), map), i);
                return copy;
            case IList list when value.GetType().IsGenericType:
                var newList = (IList)Activator.CreateInstance(value.GetType())!;
                foreach (var item in list) newList.Add(Remap(item, map));
                return newList;
            default: return value;
        }
    }
}
