/*
 * Converts scene descriptions to JSON text and back. Reading parses the text into a JsonDocument,
 * and a nested reader walks it top down, from objects to components to field values, filling one
 * SceneDescription. A wrong shape does not stop that walk: the reader adds a line to a problem
 * list it shares with Read and carries on with a default, so one SceneLoadException can carry the
 * whole list. Writing walks the description in the same order and omits optional entries that
 * equal what the reader assumes for a missing key, so the two halves must agree on key names and
 * defaults.
 */
using System.Numerics;
using System.Text;
using System.Text.Json;

namespace Vyzhit.Engine;

/// <summary>
/// Reads and writes scene descriptions as JSON (see docs/scene-format.md). Reading checks the shape only (unknown keys,
/// wrong JSON kinds); what the values mean is checked by <see cref="SceneLoader"/>.
/// </summary>
public static class SceneJson
{
    /// <summary>
    /// Accepts comments and trailing commas. Both are dropped in parsing, so they are gone from a
    /// scene that is read and written back.
    /// </summary>
    private static readonly JsonDocumentOptions ReadOptions = new() { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip };

    /// <summary>
    /// The path doubles as the source name that opens each problem line. A missing or unreadable
    /// file comes through as the exception of File.ReadAllText, not as a SceneLoadException.
    /// </summary>
    public static SceneDescription ReadFile(string path) => Read(File.ReadAllText(path), path);

    /// <summary>Parses a scene; <paramref name="source"/> names it in errors (usually the file path).</summary>
    public static SceneDescription Read(string json, string source)
    {
        JsonDocument doc;
        // A syntax error leaves nothing to walk, so it becomes a SceneLoadException with a single
        // problem. Callers thus meet bad syntax and bad shape as one exception type.
        try { doc = JsonDocument.Parse(json, ReadOptions); }
        catch (JsonException e) { throw new SceneLoadException(source, [$"{source}: not valid JSON: {e.Message}"]); }

        var problems = new List<string>();
        var r = new Reader(source, problems);
        var d = new SceneDescription { Source = source };
        // JsonElements are views into the document and cannot be read once it is disposed, so the
        // whole walk has to finish inside this block.
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) r.Fail("/", "a scene file holds one JSON object");
            else
            {
                // Keys may come in any order. A repeated 'scene' replaces the earlier name, while
                // a repeated 'objects' or 'templates' adds to the same list. A missing key is no
                // problem here; the loader refuses an empty scene name.
                foreach (var p in root.EnumerateObject())
                {
                    switch (p.Name)
                    {
                        case "scene": d.Name = r.Text(p.Value, "/", "scene"); break;
                        case "objects": r.Objects(p.Value, "", false, d.Objects); break;
                        case "templates": r.Objects(p.Value, "", true, d.Templates); break;
                        default: r.Fail("/", $"unknown key '{p.Name}' (expected scene, objects, templates)"); break;
                    }
                }
            }
        }
        if (problems.Count > 0) throw new SceneLoadException(source, problems);
        return d;
    }

    /// <summary>
    /// The methods return a usable value even after a failure, so callers need no error path:
    /// failure shows in the problem list alone. Paths are built on the way down, which gives lines
    /// such as "a.json: /House/Door: 'layer' must be a whole number".
    /// </summary>
    private sealed class Reader(string source, List<string> problems)
    {
        public void Fail(string where, string what) => problems.Add($"{source}: {where}: {what}");

        public string Text(JsonElement e, string where, string key)
        {
            if (e.ValueKind == JsonValueKind.String) return e.GetString()!;
            Fail(where, $"'{key}' must be a text");
            return "";
        }

        /// <summary>
        /// Reads root objects, templates and children alike. parentPath is empty at the top level,
        /// and the template flag counts there alone: a template's children get its path as parent,
        /// giving "template:Name/Child".
        /// </summary>
        public void Objects(JsonElement e, string parentPath, bool templates, List<ObjectDescription> into)
        {
            if (e.ValueKind != JsonValueKind.Array) { Fail(parentPath.Length == 0 ? "/" : parentPath, "objects must be a list"); return; }
            foreach (var item in e.EnumerateArray()) into.Add(Object(item, parentPath, templates && parentPath.Length == 0));
        }

        private ObjectDescription Object(JsonElement e, string parentPath, bool templateRoot)
        {
            var o = new ObjectDescription();
            if (e.ValueKind != JsonValueKind.Object) { Fail(parentPath.Length == 0 ? "/" : parentPath, "an object must be a JSON object"); return o; }
            // The name is looked up ahead of the loop because problems of the other keys quote the
            // path built from it, wherever 'name' stands in the object. A name that is not a text
            // is reported at "/House/?"; a missing one is accepted here and stays empty.
            if (e.TryGetProperty("name", out var n)) o.Name = Text(n, parentPath + "/?", "name");
            var path = templateRoot ? "template:" + o.Name : parentPath + "/" + o.Name;
            foreach (var p in e.EnumerateObject())
            {
                var v = p.Value;
                switch (p.Name)
                {
                    case "name": break;
                    case "tag": o.Tag = Text(v, path, "tag"); break;
                    case "layer":
                        // TryGetInt32 is false for a fraction or a number outside the int range,
                        // so 1.5 and 3000000000 are both reported. The kind is tested first
                        // because TryGetInt32 throws on an element that is not a number.
                        if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var layer)) o.Layer = layer;
                        else Fail(path, "'layer' must be a whole number");
                        break;
                    case "active":
                        if (v.ValueKind is JsonValueKind.True or JsonValueKind.False) o.Active = v.GetBoolean();
                        else Fail(path, "'active' must be true or false");
                        break;
                    case "position": o.Position = Vector(v, path, "position", Vector3.Zero); break;
                    case "rotation": o.Rotation = Vector(v, path, "rotation", Vector3.Zero); break;
                    case "scale": o.Scale = Vector(v, path, "scale", Vector3.One); break;
                    case "components": Components(v, path, o.Components); break;
                    case "children": Objects(v, path, false, o.Children); break;
                    default: Fail(path, $"unknown key '{p.Name}'"); break;
                }
            }
            return o;
        }

        /// <summary>
        /// Gives the fallback unless there are exactly three numbers that fit a float; the range
        /// test stops 1e300 from becoming infinity in the cast. The fallbacks equal the defaults of
        /// ObjectDescription.
        /// </summary>
        private Vector3 Vector(JsonElement e, string where, string key, Vector3 fallback)
        {
            if (e.ValueKind == JsonValueKind.Array && e.GetArrayLength() == 3)
            {
                var f = new float[3];
                var i = 0;
                var ok = true;
                foreach (var x in e.EnumerateArray())
                {
                    if (x.ValueKind == JsonValueKind.Number && x.TryGetDouble(out var d) && Math.Abs(d) <= float.MaxValue) f[i] = (float)d;
                    else ok = false;
                    i++;
                }
                if (ok) return new Vector3(f[0], f[1], f[2]);
            }
            Fail(where, $"'{key}' must be three numbers [x, y, z]");
            return fallback;
        }

        private void Components(JsonElement e, string path, List<ComponentDescription> into)
        {
            if (e.ValueKind != JsonValueKind.Array) { Fail(path, "'components' must be a list"); return; }
            foreach (var item in e.EnumerateArray())
            {
                var c = new ComponentDescription();
                if (item.ValueKind != JsonValueKind.Object) { Fail(path, "a component must be a JSON object"); continue; }
                // A component without a usable 'type' is still added, with an empty one, so that
                // its other keys are checked too. The type is fetched before the loop because the
                // problem lines below quote it.
                if (item.TryGetProperty("type", out var t)) c.Type = Text(t, path, "type");
                else Fail(path, "a component has no 'type'");
                foreach (var p in item.EnumerateObject())
                {
                    switch (p.Name)
                    {
                        case "type": break;
                        case "enabled":
                            if (p.Value.ValueKind is JsonValueKind.True or JsonValueKind.False) c.Enabled = p.Value.GetBoolean();
                            else Fail($"{path}: {c.Type}", "'enabled' must be true or false");
                            break;
                        case "fields":
                            if (p.Value.ValueKind != JsonValueKind.Object) { Fail($"{path}: {c.Type}", "'fields' must be a JSON object"); break; }
                            foreach (var f in p.Value.EnumerateObject())
                            {
                                // The JSON parser lets a repeated key through, so it is tested
                                // here: the first value is kept and the repeat reported.
                                // ComponentDescription.Set would replace the earlier value without
                                // a word.
                                if (c.Fields.Exists(x => x.Name == f.Name)) { Fail($"{path}: {c.Type}.{f.Name}", "the field is set twice"); continue; }
                                c.Fields.Add(new FieldValue(f.Name, Value(f.Value, $"{path}: {c.Type}.{f.Name}")));
                            }
                            break;
                        default: Fail($"{path}: {c.Type}", $"unknown key '{p.Name}' (expected type, enabled, fields)"); break;
                    }
                }
                into.Add(c);
            }
        }

        /// <summary>
        /// Maps each JSON kind to a SceneValue without regard to the field's type, recursing into
        /// lists and call arguments. A list adds the index to the place, so its third item is
        /// reported at "Type.field[2]"; arguments share the place of their call.
        /// </summary>
        private SceneValue Value(JsonElement e, string where)
        {
            switch (e.ValueKind)
            {
                case JsonValueKind.Null: return SceneValue.Null;
                case JsonValueKind.True: return SceneValue.True;
                case JsonValueKind.False: return SceneValue.False;
                case JsonValueKind.Number:
                    // SceneValue.Of throws on a number that is not finite, so 1e999 has to be
                    // caught here to be reported with the others.
                    if (e.TryGetDouble(out var number) && double.IsFinite(number)) return SceneValue.Of(number);
                    Fail(where, $"the number {e.GetRawText()} is out of range");
                    return SceneValue.Null;
                case JsonValueKind.String: return SceneValue.Of(e.GetString());
                case JsonValueKind.Array:
                    var items = new List<SceneValue>(e.GetArrayLength());
                    var i = 0;
                    foreach (var x in e.EnumerateArray()) items.Add(Value(x, $"{where}[{i++}]"));
                    return SceneValue.List(items);
                default:
                    // What remains is a JSON object, which as a field value means a component
                    // call. Missing 'args' means no arguments. A missing 'target' leaves an empty
                    // path, which the loader refuses as a reference.
                    string target = "", method = "";
                    var args = new List<SceneValue>();
                    foreach (var p in e.EnumerateObject())
                    {
                        switch (p.Name)
                        {
                            case "target": target = Text(p.Value, where, "target"); break;
                            case "call": method = Text(p.Value, where, "call"); break;
                            case "args":
                                if (p.Value.ValueKind != JsonValueKind.Array) { Fail(where, "'args' must be a list"); break; }
                                foreach (var a in p.Value.EnumerateArray()) args.Add(Value(a, where));
                                break;
                            default: Fail(where, $"unknown key '{p.Name}' in a component call (expected target, call, args)"); break;
                        }
                    }
                    if (method.Length == 0) Fail(where, "a component call needs 'call': \"Type.Method\"");
                    return SceneValue.Of(new CallValue(target, method, args));
            }
        }
    }

    // ---------------------------------------------------------------- writing

    /// <summary>The description as indented JSON; values equal to their defaults are left out. Texts are written as they are
    /// (Cyrillic stays readable): scene files are data, never embedded in a web page.</summary>
    public static string Write(SceneDescription d)
    {
        using var ms = new MemoryStream();
        // The writer must be disposed before the bytes are taken, because that is when it flushes
        // its buffer; a copy made inside the block could lack the end of the text.
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            w.WriteStartObject();
            w.WriteString("scene", d.Name);
            WriteObjects(w, "objects", d.Objects);
            if (d.Templates.Count > 0) WriteObjects(w, "templates", d.Templates);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(ms.ToArray());
    }

    /// <summary>
    /// Each test below compares with a default set in ObjectDescription or ComponentDescription. If
    /// a default changes there, its test must change too, or an omitted value is read back as
    /// something else. Scale is compared with one, so a scale of 0, 0, 0 is written out.
    /// </summary>
    private static void WriteObjects(Utf8JsonWriter w, string key, List<ObjectDescription> list)
    {
        w.WriteStartArray(key);
        foreach (var o in list)
        {
            w.WriteStartObject();
            w.WriteString("name", o.Name);
            if (o.Tag.Length > 0) w.WriteString("tag", o.Tag);
            if (o.Layer != 0) w.WriteNumber("layer", o.Layer);
            if (!o.Active) w.WriteBoolean("active", false);
            if (o.Position != Vector3.Zero) WriteVector(w, "position", o.Position);
            if (o.Rotation != Vector3.Zero) WriteVector(w, "rotation", o.Rotation);
            if (o.Scale != Vector3.One) WriteVector(w, "scale", o.Scale);
            if (o.Components.Count > 0)
            {
                w.WriteStartArray("components");
                foreach (var c in o.Components)
                {
                    w.WriteStartObject();
                    w.WriteString("type", c.Type);
                    if (!c.Enabled) w.WriteBoolean("enabled", false);
                    if (c.Fields.Count > 0)
                    {
                        w.WriteStartObject("fields");
                        foreach (var f in c.Fields)
                        {
                            w.WritePropertyName(f.Name);
                            WriteValue(w, f.Value);
                        }
                        w.WriteEndObject();
                    }
                    w.WriteEndObject();
                }
                w.WriteEndArray();
            }
            if (o.Children.Count > 0) WriteObjects(w, "children", o.Children);
            w.WriteEndObject();
        }
        w.WriteEndArray();
    }

    private static void WriteVector(Utf8JsonWriter w, string key, Vector3 v)
    {
        w.WriteStartArray(key);
        WriteFloat(w, v.X);
        WriteFloat(w, v.Y);
        WriteFloat(w, v.Z);
        w.WriteEndArray();
    }

    /// <summary>
    /// Goes through SceneValue.Of(float) so that 0.1f is written as 0.1, not as the longer double
    /// it widens to. A NaN or infinite number throws ArgumentException there, which ends the whole
    /// write.
    /// </summary>
    private static void WriteFloat(Utf8JsonWriter w, float f) => WriteValue(w, SceneValue.Of(f));

    /// <summary>
    /// The inverse of the reader's Value. A call gets its three keys even when the argument list is
    /// empty, though the reader would accept it without 'args'.
    /// </summary>
    private static void WriteValue(Utf8JsonWriter w, SceneValue v)
    {
        switch (v.Kind)
        {
            case SceneValueKind.Null: w.WriteNullValue(); break;
            case SceneValueKind.Flag: w.WriteBooleanValue(v.Flag); break;
            case SceneValueKind.Number: w.WriteNumberValue(v.Number); break;
            case SceneValueKind.Text: w.WriteStringValue(v.Text); break;
            case SceneValueKind.List:
                w.WriteStartArray();
                foreach (var x in v.Items) WriteValue(w, x);
                w.WriteEndArray();
                break;
            default:
                w.WriteStartObject();
                w.WriteString("target", v.Call!.Target);
                w.WriteString("call", v.Call.Method);
                w.WriteStartArray("args");
                foreach (var a in v.Call.Args) WriteValue(w, a);
                w.WriteEndArray();
                w.WriteEndObject();
                break;
        }
    }
}
