using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;

namespace Vyzhit.Engine;

/// <summary>
/// The platform's JSON writer and reader for plain records: public fields and properties, written
/// compactly (no white space) with the members in declaration order, member names exactly as declared.
/// Reading never throws: null, empty or malformed text, or text of the wrong shape, gives a fresh <c>new T()</c>;
/// members absent from the text keep the values <c>new T()</c> gave them. Member names match case-sensitively.
/// </summary>
public static class PlainJson
{
    static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        WriteIndented = false,
        TypeInfoResolver = new DefaultJsonTypeInfoResolver { Modifiers = { DeclarationOrder } },
    };

    public static string Write<T>(T record) => JsonSerializer.Serialize(record, Options);

    public static T Read<T>(string? text) where T : new()
    {
        if (string.IsNullOrWhiteSpace(text)) return new T();
        try
        {
            T? value = JsonSerializer.Deserialize<T>(text, Options);
            return value is null ? new T() : value;
        }
        catch (Exception ex) when (ex is JsonException or NotSupportedException or InvalidOperationException
                                       or ArgumentException or FormatException or OverflowException)
        {
            return new T();
        }
    }

    /// <summary>
    /// System.Text.Json lists properties before fields. Restore declaration order: a field sorts by its metadata
    /// token; an auto-property by its compiler-generated backing field's token (backing fields sit in the field
    /// table in declaration order, among the other fields); any other property after all of them, in its own order.
    /// </summary>
    static void DeclarationOrder(JsonTypeInfo info)
    {
        if (info.Kind != JsonTypeInfoKind.Object || info.Properties.Count < 2) return;
        var keys = new (long Key, JsonPropertyInfo Prop)[info.Properties.Count];
        for (int i = 0; i < keys.Length; i++)
        {
            JsonPropertyInfo p = info.Properties[i];
            long key = long.MaxValue - keys.Length + i;
            switch (p.AttributeProvider)
            {
                case FieldInfo f:
                    key = Order(f);
                    break;
                case PropertyInfo prop:
                    FieldInfo? backing = prop.DeclaringType?.GetField($"<{prop.Name}>k__BackingField",
                        BindingFlags.Instance | BindingFlags.Static | BindingFlags.NonPublic | BindingFlags.DeclaredOnly);
                    key = backing is not null ? Order(backing) : (1L << 40) + Depth(prop.DeclaringType!) * (1L << 32) + prop.MetadataToken;
                    break;
            }
            keys[i] = (key, p);
        }
        // Stable insertion sort: at most a handful of members.
        for (int i = 1; i < keys.Length; i++)
        {
            var k = keys[i];
            int j = i - 1;
            while (j >= 0 && keys[j].Key > k.Key) { keys[j + 1] = keys[j]; j--; }
            keys[j + 1] = k;
        }
        for (int i = 0; i < keys.Length; i++) keys[i].Prop.Order = i;

        long Order(FieldInfo f) => Depth(f.DeclaringType!) * (1L << 32) + (f.MetadataToken & 0xFFFFFF);
    }

    /// <summary>Base classes' members first: depth from the root of the hierarchy.</summary>
    static long Depth(Type declaring)
    {
        long d = 0;
        for (Type? t = declaring.BaseType; t is not null; t = t.BaseType) d++;
        return d;
    }
}
