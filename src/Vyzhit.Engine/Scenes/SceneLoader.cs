/*
 * Builds live objects from a SceneDescription in two stages, planning and creating. Plan first
 * indexes the objects by path and resolves component type names, then binds each field value to
 * its field's type, with references linked to indexed objects; problems are collected and thrown
 * together. Build creates objects from the plan, parents before children, and sets the fields
 * last. The stages meet in ObjInfo, which planning fills and creation completes with the live
 * object, and in Bound, which keeps a checked value until it is made. Each build makes its own
 * plan, since the plan records the objects created from it.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Reflection;

namespace Vyzhit.Engine;

/// <summary>
/// Turns a <see cref="SceneDescription"/> into objects. The whole description is checked first (component types,
/// a second component of a class that allows one, field names, value types, references, template names); a scene with any problem is refused with a
/// <see cref="SceneLoadException"/> before a single object exists. Then objects and components are created, and field
/// values are set in a second pass, once every object a reference may point to exists.
/// </summary>
public sealed class SceneLoader
{
    private const string TemplatePrefix = "template:";

    /// <summary>Sane limits: a scene beyond them is refused before anything is built (the open world has about 20,000 objects).</summary>
    public const int MaxObjects = 1_000_000, MaxComponentsPerObject = 1_000, MaxDepth = 1_000;

    private readonly ComponentTypes _types;

    public SceneLoader(ComponentTypes types) => _types = types;

    /// <summary>Checks the description; throws <see cref="SceneLoadException"/> listing every problem.</summary>
    public void Validate(SceneDescription description) => Plan(description);

    /// <summary>
    /// Validates, then builds the objects into <paramref name="scene"/>, still under construction: the caller finishes
    /// them (<see cref="Runtime.LoadSceneNow"/> does when this runs as its scene provider).
    /// </summary>
    public void Build(Runtime runtime, Scene scene, SceneDescription description)
    {
        // Plan throws before the first Create, so a refused description adds nothing to the scene.
        // A returned plan has no problems, which is what lets Create treat the component types as
        // non-null.
        var plan = Plan(description);
        foreach (var info in plan.Roots) Create(runtime, scene, info, null);
        foreach (var info in plan.Templates) Create(runtime, scene, info, null);
        // A field may refer to an object created later or to a template, so values wait until both
        // loops are done. The component is found by its index in the description, which relies on
        // ComponentList having the order in which Create adds them; a component slipped in ahead
        // would shift the target.
        foreach (var set in plan.Sets)
            set.Field.SetValue(set.Owner.Built!.ComponentList[set.Component], set.Value.Make());
    }

    /// <summary>Ends the loaded scene, builds this one and brings it to life (tests and tools; the game goes through <see cref="SceneCatalog"/>).</summary>
    public Scene Load(Runtime runtime, SceneDescription description)
    {
        // Checked before BeginScene so that a bad description throws while the current scene is
        // still loaded. Build plans again, so this route plans a description twice.
        Validate(description);
        var scene = runtime.BeginScene(description.Name);
        Build(runtime, scene, description);
        // Finishing waits until Build has set the fields. The roots are copied first so that a
        // root added or removed while another is being finished does not break the enumeration.
        foreach (var root in scene.Roots.ToArray()) runtime.FinishBuild(root);
        return scene;
    }

    // ---------------------------------------------------------------- building

    private static void Create(Runtime rt, Scene scene, ObjInfo info, Transform? parent)
    {
        // Creates one object, then its children, which need this object's transform as their
        // parent. A template's descendants carry IsTemplate too, so the whole tree goes through
        // CreateTemplate.
        var d = info.Desc;
        var o = info.IsTemplate ? rt.CreateTemplate(d.Name, scene, parent) : rt.CreateObjectForBuild(d.Name, parent, scene);
        o.Tag = d.Tag;
        o.Layer = d.Layer;
        o.SetActiveRaw(d.Active);
        o.Transform.LocalPosition = d.Position;
        o.Transform.LocalEulerAngles = d.Rotation;
        o.Transform.LocalScale = d.Scale;
        // Types has one entry for each described component, in the same order, so i serves both
        // lists. CreateInstance needs a parameterless constructor. The enabled flag is cleared
        // before AddComponent, so a disabled component is already disabled when it joins the
        // object.
        for (var i = 0; i < info.Types.Length; i++)
        {
            var c = (Component)Activator.CreateInstance(info.Types[i]!)!;
            if (!d.Components[i].Enabled) c.SetEnabledRaw(false);
            o.AddComponent(c);
        }
        info.Built = o;
        foreach (var child in info.Children) Create(rt, scene, child, o.Transform);
    }

    // ---------------------------------------------------------------- checking

    private sealed class ObjInfo(ObjectDescription desc, string path, bool isTemplate)
    {
        /// <summary>
        /// Types runs parallel to Desc.Components, with null where a type name was refused. Built
        /// stays null until Create has run for this object, so nothing may read it during planning.
        /// </summary>
        public readonly ObjectDescription Desc = desc;
        public readonly string Path = path;
        public readonly bool IsTemplate = isTemplate;
        public Type?[] Types = [];
        public readonly List<ObjInfo> Children = new();
        public GameObject? Built;
    }

    private readonly record struct FieldSet(ObjInfo Owner, int Component, FieldInfo Field, Bound Value);

    private sealed class PlanResult
    {
        public readonly List<ObjInfo> Roots = new();
        public readonly List<ObjInfo> Templates = new();
        public readonly List<ObjInfo> All = new();
        public readonly Dictionary<string, List<ObjInfo>> ByPath = new(StringComparer.Ordinal);
        public readonly List<FieldSet> Sets = new();
        public bool OverLimits;
    }

    /// <summary>
    /// Gathers problems under a current place. Where is shared by the whole plan, so it must be set
    /// before Fail is called, or the line names the previous place. With Where "/House/Door:
    /// Lock.Code" a line reads "a.json: /House/Door: Lock.Code: no such field".
    /// </summary>
    private sealed class Checker(string source, List<string> problems)
    {
        public readonly List<string> Problems = problems;
        public string Where = "";
        public void Fail(string what) => Problems.Add($"{source}: {Where}: {what}");
    }

    /// <summary>
    /// Runs two passes because a reference may point forward: Index has to register the paths
    /// before the first Bind looks one up. The second pass runs even when the first found problems,
    /// so one exception lists both kinds.
    /// </summary>
    private PlanResult Plan(SceneDescription d)
    {
        var source = d.Source.Length > 0 ? d.Source : d.Name;
        var problems = new List<string>();
        var plan = new PlanResult();
        var seen = new HashSet<ObjectDescription>(ReferenceEqualityComparer.Instance);
        var check = new Checker(source, problems);

        if (string.IsNullOrWhiteSpace(d.Name)) problems.Add($"{source}: the scene has no name");
        foreach (var o in d.Objects) plan.Roots.Add(Index(o, "/" + o.Name, false, plan, seen, check));
        var templateNames = new HashSet<string>(StringComparer.Ordinal);
        foreach (var t in d.Templates)
        {
            // Two templates of one name would share a path, so they are refused even if nothing
            // refers to them. Ordinary siblings may share a name until a reference uses their
            // path.
            if (!templateNames.Add(t.Name)) { check.Where = TemplatePrefix + t.Name; check.Fail($"a second template is named '{t.Name}'"); }
            plan.Templates.Add(Index(t, TemplatePrefix + t.Name, true, plan, seen, check));
        }

        foreach (var info in plan.All)
        {
            for (var ci = 0; ci < info.Types.Length; ci++)
            {
                var type = info.Types[ci];
                if (type == null) continue;
                var comp = info.Desc.Components[ci];
                var names = new HashSet<string>(StringComparer.Ordinal);
                foreach (var fv in comp.Fields)
                {
                    check.Where = $"{info.Path}: {type.Name}.{fv.Name}";
                    // A description built in code can add to Fields directly, without the JSON
                    // reader's check or Set, so repeats are tested here as well.
                    if (!names.Add(fv.Name)) { check.Fail("the field is set twice"); continue; }
                    var field = SceneFields.Find(type, fv.Name, out var why);
                    if (field == null) { check.Fail(why!); continue; }
                    var bound = Bind(fv.Value, field.FieldType, plan, check);
                    if (bound != null) plan.Sets.Add(new FieldSet(info, ci, field, bound));
                }
            }
        }

        if (problems.Count > 0) throw new SceneLoadException(source, problems);
        return plan;
    }

    private ObjInfo Index(ObjectDescription d, string path, bool isTemplate, PlanResult plan, HashSet<ObjectDescription> seen, Checker check, int depth = 1)
    {
        var info = new ObjInfo(d, path, isTemplate);
        check.Where = path;
        if (!WithinLimits(d, depth, plan, check)) return info;
        // Compared by reference: one description placed twice is refused, two equal ones are not.
        // The walk still goes on into the children, so a description that contains itself recurses
        // until a limit ends it.
        if (!seen.Add(d)) check.Fail("the same object description appears twice in the scene");
        // BindRef splits references at '/' and '@', so a name with either could not be addressed.
        // An object named "a/b" would also share the path of a child b under a.
        if (string.IsNullOrEmpty(d.Name)) check.Fail("an object has no name");
        else if (d.Name.Contains('/') || d.Name.Contains('@')) check.Fail($"object name '{d.Name}' may not contain '/' or '@'");
        if (!IsFinite(d.Position) || !IsFinite(d.Rotation) || !IsFinite(d.Scale)) check.Fail("position, rotation and scale must be finite numbers");
        plan.All.Add(info);
        if (!plan.ByPath.TryGetValue(path, out var list)) plan.ByPath[path] = list = new List<ObjInfo>(1);
        list.Add(info);

        info.Types = new Type?[d.Components.Count];
        for (var i = 0; i < d.Components.Count; i++)
        {
            info.Types[i] = _types.Find(d.Components[i].Type, out var why);
            if (info.Types[i] == null) { check.Where = path; check.Fail(why!); continue; }
            // Reports a repeated class once, at its second occurrence. With the same class at 0, 1
            // and 2: for i = 1, first is 0 and nothing lies between, so it is reported; for i = 2,
            // the second search finds index 1 and the line is not repeated.
            var first = Array.IndexOf(info.Types, info.Types[i], 0, i);
            if (first >= 0 && Array.IndexOf(info.Types, info.Types[i], first + 1, i - first - 1) < 0
                && !info.Types[i]!.IsDefined(typeof(AllowSeveralAttribute), true))
            {
                check.Where = path;
                check.Fail($"a second {info.Types[i]!.Name} component; an object carries one {info.Types[i]!.Name} (the class does not allow several)");
            }
        }
        foreach (var child in d.Children)
            info.Children.Add(Index(child, path + "/" + child.Name, isTemplate, plan, seen, check, depth + 1));
        return info;
    }

    /// <summary>False (and one problem for the whole scene) once the scene goes beyond a limit; nothing more is indexed then.</summary>
    private static bool WithinLimits(ObjectDescription d, int depth, PlanResult plan, Checker check)
    {
        if (plan.OverLimits) return false;
        // All.Count is read before this object is added, so 1,000,000 objects pass and the next is
        // refused. Depth starts at 1 for a root, so 1,000 levels pass. When several limits are
        // exceeded, the first in this order is named.
        string? why = plan.All.Count >= MaxObjects ? $"the scene has more than {MaxObjects:N0} objects"
            : depth > MaxDepth ? $"objects are nested more than {MaxDepth:N0} deep"
            : d.Components.Count > MaxComponentsPerObject ? $"the object has {d.Components.Count:N0} components, more than the {MaxComponentsPerObject:N0} one object may carry"
            : null;
        if (why == null) return true;
        plan.OverLimits = true;
        check.Fail(why + "; the scene is refused");
        return false;
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    // ---------------------------------------------------------------- values

    /// <summary>A checked value, made fresh for each field it is set into (lists are never shared).</summary>
    private abstract class Bound { public abstract object? Make(); }

    /// <summary>
    /// Hands out the same boxed value each time, which does not tie fields together: setting a
    /// value-type field copies out of the box, and texts cannot change.
    /// </summary>
    private sealed class Const(object? value) : Bound { public override object? Make() => value; }

    private sealed class ArrayOf(Type element, Bound[] items) : Bound
    {
        public override object? Make()
        {
            var a = Array.CreateInstance(element, items.Length);
            for (var i = 0; i < items.Length; i++) a.SetValue(items[i].Make(), i);
            return a;
        }
    }

    private sealed class ListOf(Type listType, Bound[] items) : Bound
    {
        public override object? Make()
        {
            var l = (IList)Activator.CreateInstance(listType)!;
            foreach (var item in items) l.Add(item.Make());
            return l;
        }
    }

    /// <summary>An object, its transform, or one of its components (by index).</summary>
    private sealed class Ref(ObjInfo target, int component, bool transform) : Bound
    {
        /// <summary>
        /// A component index of -1 means the object itself or its transform; otherwise it is a
        /// position in ComponentList. Target can be read during planning, as BindCall does, while
        /// Object and Make need the target to be built.
        /// </summary>
        public ObjInfo Target => target;
        public GameObject Object => target.Built!;
        public override object? Make() =>
            component >= 0 ? target.Built!.ComponentList[component] : transform ? target.Built!.Transform : target.Built;
    }

    private sealed class Call(Ref target, string component, string method, object?[] args) : Bound
    {
        public override object? Make() => new ComponentCall(target.Object, component, method, (object?[])args.Clone());
    }

    /// <summary>
    /// Picks the check by the field's type, not by the shape of the value. Null is returned after a
    /// problem has been reported; a scene null for a list, reference or call is valid and comes
    /// back as a Const holding null, so the two must not be mixed up.
    /// </summary>
    private Bound? Bind(SceneValue v, Type t, PlanResult plan, Checker check)
    {
        if (t.IsArray)
        {
            if (t.GetArrayRank() != 1) { check.Fail($"fields of type {t.Name} cannot be set from a scene"); return null; }
            return BindList(v, t.GetElementType()!, plan, check, static (e, items) => new ArrayOf(e, items));
        }
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
            return BindList(v, t.GetGenericArguments()[0], plan, check, (_, items) => new ListOf(t, items));

        if (t == typeof(GameObject) || t == typeof(Transform) || typeof(Component).IsAssignableFrom(t))
        {
            if (v.Kind == SceneValueKind.Null) return new Const(null);
            if (v.Kind != SceneValueKind.Text) { check.Fail($"expected a reference path for a {t.Name}, got {v}"); return null; }
            return BindRef(v.Text, t, plan, check);
        }

        if (t == typeof(ComponentCall))
        {
            if (v.Kind == SceneValueKind.Null) return new Const(null);
            if (v.Kind != SceneValueKind.Call) { check.Fail($"expected a component call {{ target, call, args }}, got {v}"); return null; }
            return BindCall(v.Call!, plan, check);
        }

        if (TryConstant(v, t, out var value, out var problem)) return new Const(value);
        check.Fail(problem!);
        return null;
    }

    /// <summary>
    /// The loop goes on after a bad item so that the others are reported too, and the place gets
    /// its old text back because the "[i]" belongs to the items alone. After a failure the array
    /// has gaps, hence make runs just when each item was bound.
    /// </summary>
    private Bound? BindList(SceneValue v, Type element, PlanResult plan, Checker check, Func<Type, Bound[], Bound> make)
    {
        if (v.Kind == SceneValueKind.Null) return new Const(null);
        if (v.Kind != SceneValueKind.List) { check.Fail($"expected a list of {Describe(element)}, got {v}"); return null; }
        if (element.IsArray || (element.IsGenericType && element.GetGenericTypeDefinition() == typeof(List<>)))
        {
            check.Fail("lists of lists cannot be set from a scene");
            return null;
        }
        var items = new Bound[v.Items.Count];
        var ok = true;
        var where = check.Where;
        for (var i = 0; i < items.Length; i++)
        {
            check.Where = $"{where}[{i}]";
            var b = Bind(v.Items[i], element, plan, check);
            if (b == null) ok = false;
            else items[i] = b;
        }
        check.Where = where;
        return ok ? make(element, items) : null;
    }

    private Ref? BindRef(string text, Type fieldType, PlanResult plan, Checker check)
    {
        // For "/House/Door@Lock" slash is 6 and at is 11, giving the path "/House/Door" and the
        // type name "Lock". "template:Enemy@Gun" has no slash, so the search for '@' starts at 0.
        var slash = text.LastIndexOf('/');
        var at = text.IndexOf('@', slash < 0 ? 0 : slash);
        var path = at < 0 ? text : text[..at];
        var typeName = at < 0 ? null : text[(at + 1)..];
        if (!path.StartsWith('/') && !path.StartsWith(TemplatePrefix, StringComparison.Ordinal))
        {
            check.Fail($"reference '{text}' must be a path \"/Root/Child\" or \"template:Name\"");
            return null;
        }
        if (!plan.ByPath.TryGetValue(path, out var found))
        {
            check.Fail($"reference '{text}' points at nothing: no object {path}");
            return null;
        }
        if (found.Count > 1)
        {
            check.Fail($"reference '{text}' is ambiguous: {found.Count} objects have the path {path}");
            return null;
        }
        var target = found[0];

        if (fieldType == typeof(GameObject) || fieldType == typeof(Transform))
        {
            if (typeName != null) { check.Fail($"reference '{text}' names a component but the field holds a {fieldType.Name}"); return null; }
            return new Ref(target, -1, fieldType == typeof(Transform));
        }

        Type? wanted = fieldType;
        if (typeName != null)
        {
            wanted = _types.Find(typeName, out var why);
            if (wanted == null) { check.Fail($"reference '{text}': {why}"); return null; }
            if (!fieldType.IsAssignableFrom(wanted)) { check.Fail($"reference '{text}' is a {wanted.Name}, the field holds a {fieldType.Name}"); return null; }
        }
        for (var i = 0; i < target.Types.Length; i++)
        {
            var ct = target.Types[i];
            if (ct != null && (typeName != null ? ct == wanted : fieldType.IsAssignableFrom(ct))) return new Ref(target, i, false);
        }
        check.Fail($"reference '{text}' points at nothing: {path} has no {wanted.Name} component");
        return null;
    }

    private Bound? BindCall(CallValue call, PlanResult plan, Checker check)
    {
        // Bound first, but a failure is acted on further down, so a bad path and a bad type name
        // are reported together.
        var target = BindRef(call.Target, typeof(GameObject), plan, check);
        var dot = call.Method.LastIndexOf('.');
        // The last dot splits, so the type name may itself contain dots. "Door.Open" has its dot
        // at 4 and gives "Door" and "Open"; a missing, leading or trailing dot is refused.
        if (dot <= 0 || dot == call.Method.Length - 1)
        {
            check.Fail($"call '{call.Method}' must be written \"Type.Method\"");
            return null;
        }
        var typeName = call.Method[..dot];
        var methodName = call.Method[(dot + 1)..];
        var type = _types.Find(typeName, out var why);
        if (type == null) { check.Fail($"call '{call.Method}': {why}"); return null; }
        if (target == null) return null;
        var info = target.Target;
        if (Array.IndexOf(info.Types, type) < 0)
        {
            check.Fail($"call '{call.Method}' points at nothing: {info.Path} has no {type.Name} component");
            return null;
        }
        // The method is looked up by name and argument count. The loop below indexes call.Args by
        // parameter position, so it relies on the two counts being equal.
        var method = ComponentCall.FindMethod(type, methodName, call.Args.Count);
        if (method == null)
        {
            check.Fail($"call '{call.Method}': {type.Name} has no public operation {methodName} taking {call.Args.Count} argument(s)");
            return null;
        }
        var ps = method.GetParameters();
        var args = new object?[ps.Length];
        var ok = true;
        for (var i = 0; i < ps.Length; i++)
        {
            var pt = ps[i].ParameterType;
            if (pt != typeof(int) && pt != typeof(float) && pt != typeof(bool) && pt != typeof(string))
            {
                check.Fail($"call '{call.Method}': argument {i + 1} is a {pt.Name}; operations bound in scenes take whole, real, text or flag arguments");
                ok = false;
                continue;
            }
            if (TryConstant(call.Args[i], pt, out var a, out var problem)) args[i] = a;
            else { check.Fail($"call '{call.Method}' argument {i + 1}: {problem}"); ok = false; }
        }
        return ok ? new Call(target, type.Name, methodName, args) : null;
    }

    /// <summary>Values that do not depend on other objects: numbers, flags, texts, enums, vectors, colours.</summary>
    internal static bool TryConstant(SceneValue v, Type t, out object? value, out string? problem)
    {
        // A true result leaves problem null and a false one sets it. value can be null on success,
        // when a text field is given null, so callers must test the result, not the value.
        value = null;
        problem = null;
        if (t == typeof(int) || t == typeof(long))
        {
            // The bounds for a long are 2 to the power 53 either way; beyond them a double no
            // longer holds every whole number. 3.0 passes as 3, 3.5 fails the floor test, and
            // 3000000000 passes for a long but not for an int.
            var max = t == typeof(int) ? int.MaxValue : 9007199254740992d;
            var min = t == typeof(int) ? int.MinValue : -9007199254740992d;
            if (v.Kind == SceneValueKind.Number && Math.Floor(v.Number) == v.Number && v.Number >= min && v.Number <= max)
            {
                // The cast to object keeps an int boxed as int. Without it the conditional would
                // widen both branches to long, and setting an int field from a boxed long throws.
                value = t == typeof(int) ? (object)(int)v.Number : (long)v.Number;
                return true;
            }
            problem = $"expected a whole number, got {v}";
            return false;
        }
        if (t == typeof(float) || t == typeof(double))
        {
            if (v.Kind == SceneValueKind.Number && (t == typeof(double) || Math.Abs(v.Number) <= float.MaxValue))
            {
                value = t == typeof(float) ? (object)(float)v.Number : v.Number;
                return true;
            }
            problem = $"expected a real number, got {v}";
            return false;
        }
        if (t == typeof(bool))
        {
            if (v.Kind == SceneValueKind.Flag) { value = v.Flag; return true; }
            problem = $"expected true or false, got {v}";
            return false;
        }
        if (t == typeof(string))
        {
            if (v.Kind is SceneValueKind.Text or SceneValueKind.Null) { value = v.Kind == SceneValueKind.Null ? null : v.Text; return true; }
            problem = $"expected a text, got {v}";
            return false;
        }
        if (t.IsEnum)
        {
            // Enum.TryParse also reads numbers, so a text that starts with a digit or '-' is
            // turned away first. It also combines names, as in "A, B", whose result may be no
            // defined member; that is accepted for a [Flags] enum and otherwise has to pass
            // IsDefined. Case must match.
            if (v.Kind == SceneValueKind.Text && v.Text.Length > 0 && !char.IsDigit(v.Text[0]) && v.Text[0] != '-'
                && Enum.TryParse(t, v.Text, false, out var e) && (Enum.IsDefined(t, e!) || t.IsDefined(typeof(FlagsAttribute))))
            {
                value = e;
                return true;
            }
            problem = $"expected one of {string.Join(", ", Enum.GetNames(t))}, got {v}";
            return false;
        }
        if (t == typeof(Vector2) || t == typeof(Vector3) || t == typeof(Vector4))
        {
            var n = t == typeof(Vector2) ? 2 : t == typeof(Vector3) ? 3 : 4;
            if (Numbers(v, n, n, out var f))
            {
                value = n == 2 ? new Vector2(f[0], f[1]) : n == 3 ? (object)new Vector3(f[0], f[1], f[2]) : new Vector4(f[0], f[1], f[2], f[3]);
                return true;
            }
            problem = $"expected {n} numbers [{string.Join(", ", "xyzw".Take(n))}], got {v}";
            return false;
        }
        if (t == typeof(Quaternion))
        {
            if (Numbers(v, 3, 4, out var f))
            {
                // The count decides the meaning: three numbers are Euler degrees, four are a
                // quaternion, scaled to length one, so [0, 0, 0, 2] becomes [0, 0, 0, 1].
                value = f.Length == 3 ? EulerMath.FromEuler(f[0], f[1], f[2]) : Quaternion.Normalize(new Quaternion(f[0], f[1], f[2], f[3]));
                return true;
            }
            problem = $"expected Euler degrees [x, y, z] or a quaternion [x, y, z, w], got {v}";
            return false;
        }
        if (t == typeof(Color))
        {
            if (Numbers(v, 3, 4, out var f))
            {
                value = new Color(f[0], f[1], f[2], f.Length == 4 ? f[3] : 1f);
                return true;
            }
            if (v.Kind == SceneValueKind.Text && TryHex(v.Text, out var c)) { value = c; return true; }
            problem = $"expected a colour [r, g, b, a] or \"#rrggbb\", got {v}";
            return false;
        }
        problem = $"fields of type {Describe(t)} cannot be set from a scene";
        return false;
    }

    /// <summary>
    /// Reads a list of min to max numbers; the length of f tells the caller how many there were. On
    /// failure f may be empty or partly filled, so it is of use after a true result alone.
    /// </summary>
    private static bool Numbers(SceneValue v, int min, int max, out float[] f)
    {
        f = [];
        if (v.Kind != SceneValueKind.List || v.Items.Count < min || v.Items.Count > max) return false;
        f = new float[v.Items.Count];
        for (var i = 0; i < f.Length; i++)
        {
            if (v.Items[i].Kind != SceneValueKind.Number || Math.Abs(v.Items[i].Number) > float.MaxValue) return false;
            f[i] = (float)v.Items[i].Number;
        }
        return true;
    }

    private static bool TryHex(string s, out Color c)
    {
        c = default;
        if (s.Length is not (7 or 9) || s[0] != '#') return false;
        if (!uint.TryParse(s.AsSpan(1), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var x)) return false;
        // Six digits get an opaque alpha, so both forms end as red, green, blue, alpha from the
        // top byte down. "#ff8000" parses to 0x00FF8000 and becomes 0xFF8000FF, giving the bytes
        // 255, 128, 0 and 255.
        if (s.Length == 7) x = (x << 8) | 0xFF;
        c = Color.FromBytes((byte)(x >> 24), (byte)(x >> 16), (byte)(x >> 8), (byte)x);
        return true;
    }

    /// <summary>
    /// Plural words for messages such as "expected a list of whole numbers"; other types show their
    /// class name.
    /// </summary>
    private static string Describe(Type t) =>
        t == typeof(int) ? "whole numbers" : t == typeof(float) ? "real numbers" : t == typeof(bool) ? "flags" : t == typeof(string) ? "texts" : t.Name;
}
