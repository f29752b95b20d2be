using System.Text.Json;

namespace Vyzhit.Engine;

/// <summary>
/// The journal beside the snapshot: what each flush changed, one line per flush, so that a flush costs one write of
/// one short line instead of a new copy of the whole store.
///
/// <code>
/// vyzhit-journal 1 7
/// 3f0c5a9e0d1b2c4a {"int":{"foodcall":3}}
/// 91e2d7c40a6b5f13 {"clear":true,"delete":["sens"],"float":{"Hp1":180.5,"Hp2":200}}
/// </code>
/// The first line names the format (1) and the generation of the snapshot the journal continues. Each later line is
/// one flush: the FNV-1a 64 checksum of the rest of the line in hex, a space, and a JSON object of what changed —
/// <c>"clear"</c> (everything was deleted first), <c>"delete"</c> (keys deleted) and the three sections of the
/// snapshot with the keys set, each at its value at the flush. Strings keep control characters escaped, so a line
/// never holds a line break of its own.
///
/// <para>At load, lines are applied in order onto the snapshot of the same generation. A last line without its line
/// break is a flush the process did not live to finish (it never returned) and is dropped without a word. A whole
/// line that does not check is damage: the lines before it are kept, the journal is moved aside, the store says so
/// and writes a snapshot at once. A journal of another generation than the snapshot loaded is either older (a kill
/// after a snapshot took it in: passed over) or belongs to a snapshot that was lost or damaged (moved aside with a
/// word; the store continues from the last good copy, whose journal it is not).</para>
/// </summary>
public sealed partial class PrefsStore
{
    /// <summary>The journal size past which the next flush writes a snapshot instead.</summary>
    public const int JournalLimit = 64 * 1024;

    static ReadOnlySpan<byte> JournalMagic => "vyzhit-journal 1 "u8;

    /// <summary>The generation of the snapshot on disk (0 for a file written before the journal, or none).</summary>
    long _generation;

    /// <summary>Bytes of the journal on disk written by this store since its last snapshot (0: there is none).</summary>
    long _journalLength;

    /// <summary>The next flush writes a snapshot: the first of a session (the journal on disk may hold a torn line) and
    /// the first after a failure.</summary>
    bool _needSnapshot = true;

    /// <summary>Keys set or deleted since the last flush; with <see cref="_cleared"/> for a delete-all among them.</summary>
    readonly HashSet<string> _changed = new(StringComparer.Ordinal);
    bool _cleared;

    void Changed(string key)
    {
        _changed.Add(key);
        _dirty = true;
    }

    void ClearChanges()
    {
        _changed.Clear();
        _cleared = false;
    }

    /// <summary>One line of what changed, added to the journal (created with its first line when there is none).</summary>
    void AppendToJournal()
    {
        _length = 0;
        bool create = _journalLength == 0;
        if (create)
        {
            Raw(JournalMagic);
            WriteLong(_generation);
            Byte((byte)'\n');
        }
        int sumAt = _length;
        Raw("0000000000000000 {"u8);
        int payload = _length - 1;
        bool any = false;
        if (_cleared)
        {
            Raw("\"clear\":true"u8);
            any = true;
        }
        bool first = true;
        foreach (string key in _changed)
        {
            if (_map.ContainsKey(key)) continue;
            Raw(!first ? ","u8 : any ? ",\"delete\":["u8 : "\"delete\":["u8);
            first = false;
            any = true;
            WriteJsonString(key);
        }
        if (!first) Byte((byte)']');
        WriteChangedSection(Kind.Int, "\"int\":{"u8, ref any);
        WriteChangedSection(Kind.Float, "\"float\":{"u8, ref any);
        WriteChangedSection(Kind.String, "\"string\":{"u8, ref any);
        Byte((byte)'}');
        ulong sum = Checksum(new ReadOnlySpan<byte>(_buffer, payload, _length - payload));
        for (int i = 15; i >= 0; i--, sum >>= 4) _buffer[sumAt + i] = Hex[(int)(sum & 0xF)];
        Byte((byte)'\n');

        _journal!.Write(new ReadOnlySpan<byte>(_buffer, 0, _length), _journalLength, create);
        _journalLength += _length;
    }

    void WriteChangedSection(Kind kind, ReadOnlySpan<byte> name, ref bool any)
    {
        bool first = true;
        foreach (string key in _changed)
        {
            if (!_map.TryGetValue(key, out var entry) || entry.Kind != kind) continue;
            if (first) { if (any) Byte((byte)','); Raw(name); }
            else Byte((byte)',');
            first = false;
            any = true;
            WriteJsonString(key);
            Byte((byte)':');
            WriteValue(entry);
        }
        if (!first) Byte((byte)'}');
    }

    /// <summary>FNV-1a, 64 bits: enough to tell a damaged line from a good one.</summary>
    static ulong Checksum(ReadOnlySpan<byte> bytes)
    {
        ulong h = 14695981039346656037UL;
        foreach (byte b in bytes) h = (h ^ b) * 1099511628211UL;
        return h;
    }

    enum JournalLoad : byte
    {
        /// <summary>None, taken in whole, or holding nothing that was saved.</summary>
        Fine,
        /// <summary>Its saves could not be used at all (no snapshot to go with, unreadable); it was moved aside.</summary>
        Lost,
        /// <summary>Damaged after some good saves, which were taken in; it was moved aside.</summary>
        DamagedAfterGoodSaves,
    }

    /// <summary>Applies the journal that continues the snapshot just loaded (<paramref name="loaded"/> false: none was).</summary>
    JournalLoad LoadJournal(List<string> messages, bool loaded)
    {
        string path = _journalPath!;
        string name = Path.GetFileName(path);
        var kind = FileKind.Of(path, out _);
        if (kind == FileKind.Kind.Missing) return JournalLoad.Fine;
        if (kind != FileKind.Kind.Regular)
        {
            MoveAsideUnlessRegular(path, messages, ".journal");
            return JournalLoad.Fine;
        }
        byte[] bytes;
        try
        {
            bytes = ReadRegularFile(path);
        }
        catch (Exception ex) when (ex is FormatException or IOException or UnauthorizedAccessException)
        {
            return JournalAside(messages, $"The saved changes in {name} could not be read ({ex.Message})", JournalLoad.Lost);
        }

        int header = Array.IndexOf(bytes, (byte)'\n');
        // Not even the first line: the first write of a journal was cut short, and nothing in it was saved.
        if (header < 0) return JournalLoad.Fine;
        if (!TryReadHeader(bytes.AsSpan(0, header), out long generation))
            return JournalAside(messages, $"The saved changes in {name} are damaged (its first line is not a journal's)", JournalLoad.Lost);
        bool holdsSaves = Array.IndexOf(bytes, (byte)'\n', header + 1) >= 0;
        if (loaded && generation < _generation) return JournalLoad.Fine; // a snapshot took it in already
        if (!loaded || generation != _generation)
        {
            if (!holdsSaves) return JournalLoad.Fine;
            long snapshot = _generation;
            _generation = Math.Max(_generation, generation);
            return JournalAside(messages, loaded
                    ? $"The saved changes in {name} continue a store that is gone (generation {generation}; the copy loaded is {snapshot})"
                    : $"The saved changes in {name} have no store file to go with",
                JournalLoad.Lost);
        }

        int good = 0;
        for (int at = header + 1; at < bytes.Length;)
        {
            int end = Array.IndexOf(bytes, (byte)'\n', at);
            if (end < 0) break; // the flush that was being written when the process ended: it never returned
            if (!TryApplyLine(bytes, at, end - at, out string why))
            {
                // Nothing good taken in: the snapshot alone is the last good copy, and stays so with the journal aside.
                return good == 0
                    ? JournalAside(messages, $"The saved changes in {name} are damaged ({why})", JournalLoad.Lost)
                    : JournalAside(messages, $"The saved changes in {name} are damaged after {good} good saves ({why}); the store goes on from the last good one",
                        JournalLoad.DamagedAfterGoodSaves);
            }
            good++;
            at = end + 1;
        }
        return JournalLoad.Fine;
    }

    JournalLoad JournalAside(List<string> messages, string what, JournalLoad outcome)
    {
        string? aside = MoveAside(_journalPath!, FileKind.Of(_journalPath!, out _), ".journal");
        messages.Add(aside is null ? what + "; the file could not be moved aside." : what + $"; it was moved to {aside}.");
        return outcome;
    }

    static bool TryReadHeader(ReadOnlySpan<byte> line, out long generation)
    {
        generation = 0;
        if (!line.StartsWith(JournalMagic)) return false;
        var digits = line[JournalMagic.Length..];
        if (digits.IsEmpty || digits.Length > 18) return false;
        foreach (byte b in digits)
        {
            if (b is < (byte)'0' or > (byte)'9') return false;
            generation = generation * 10 + (b - '0');
        }
        return true;
    }

    /// <summary>Checks one journal line and, when it is whole and good, applies all of it (never a part).</summary>
    bool TryApplyLine(byte[] bytes, int at, int length, out string why)
    {
        why = "";
        var line = bytes.AsSpan(at, length);
        if (length < 19 || line[16] != (byte)' ') { why = "a line without its checksum"; return false; }
        ulong expected = 0;
        for (int i = 0; i < 16; i++)
        {
            int d = Hex.IndexOf(line[i]);
            if (d < 0) { why = "a line without its checksum"; return false; }
            expected = expected << 4 | (uint)d;
        }
        if (Checksum(line[17..]) != expected) { why = "a line that does not match its checksum"; return false; }

        bool clear = false;
        var deleted = new List<string>();
        var set = new List<KeyValuePair<string, Entry>>();
        try
        {
            using var doc = JsonDocument.Parse(bytes.AsMemory(at + 17, length - 17));
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new FormatException("a line that is not an object");
            foreach (JsonProperty part in doc.RootElement.EnumerateObject())
            {
                if (part.NameEquals("clear") && part.Value.ValueKind == JsonValueKind.True) clear = true;
                else if (part.NameEquals("delete") && part.Value.ValueKind == JsonValueKind.Array)
                {
                    foreach (JsonElement k in part.Value.EnumerateArray())
                        deleted.Add(k.ValueKind == JsonValueKind.String ? k.GetString()! : throw new FormatException("a deleted key that is not a string"));
                }
                else if (part.Value.ValueKind == JsonValueKind.Object
                         && (part.NameEquals("int") || part.NameEquals("float") || part.NameEquals("string")))
                {
                    Kind kind = part.NameEquals("int") ? Kind.Int : part.NameEquals("float") ? Kind.Float : Kind.String;
                    foreach (JsonProperty p in part.Value.EnumerateObject()) set.Add(new(p.Name, ReadEntry(kind, p)));
                }
                else throw new FormatException($"an unknown part \"{part.Name}\"");
            }
        }
        catch (Exception ex) when (ex is JsonException or FormatException or InvalidOperationException)
        {
            why = ex.Message;
            return false;
        }
        if (clear) _map.Clear();
        foreach (string k in deleted) _map.Remove(k);
        foreach (var (k, e) in set) _map[k] = e;
        return true;
    }
}
