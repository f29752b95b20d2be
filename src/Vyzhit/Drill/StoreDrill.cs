/*
 * Keeps plain dictionaries beside a real store as the truth to compare with, damages one of the
 * store's files on disk and checks what a fresh open makes of it. Run gives each trial its own
 * temporary folder and sends it to Once for the snapshot or JournalOnce for the journal. Both
 * write through a PrefsStore, call Mutate on the raw bytes, reopen through Open, compare with
 * Holds or Same and finish with SavesAgain. Saves must reach the disk before the damage, since
 * Mutate works on bytes read back from the file.
 */
using System.Runtime.InteropServices;
using System.Text;
using Vyzhit.Engine;

namespace Vyzhit.Drill;

/// <summary>
/// Damages a store file (a flipped, inserted or deleted byte, a cut, a damaged section or key name, a repeated
/// line, a FIFO, a link to an endless device, a folder) and opens it. The store must answer within seconds and
/// either load with no word, keeping every value whose line the damage did not touch (no silent loss), or say so,
/// keep the damaged file aside and load the last good copy exactly; and save again afterwards. One trial in three
/// damages the journal of saves after the snapshot instead: the store must then hold the state after one of the
/// saves, none older than the last one before the damage, and keep the journal aside when it says so.
/// </summary>
public static partial class StoreDrill
{
    /// <summary>
    /// Each name needs a case in one of Mutate's two switches; one without would write the file
    /// back unchanged and test nothing.
    /// </summary>
    private static readonly string[] Mutations =
    [
        "flip", "insert", "delete", "cut", "section", "keyname", "repeat", "digit", "control", "empty", "fifo", "zero", "folder",
    ];

    private static readonly string[] JournalMutations =
    [
        "flip", "insert", "delete", "cut", "repeat", "digit", "control", "empty", "fifo", "zero", "folder",
    ];

    [LibraryImport("libc", EntryPoint = "mkfifo", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int MkFifo(string path, uint mode);

    public static void Run(DrillReport report, int trials, ulong seed)
    {
        var random = new Random((int)(seed % int.MaxValue));
        for (var trial = 1; trial <= trials; trial++)
        {
            report.Trial();
            var folder = Drill.TempFolder("store");
            try
            {
                if (random.Next(3) == 0) JournalOnce(report, trial, folder, random);
                else Once(report, trial, folder, random);
            }
            finally
            {
                Drill.Delete(folder);
            }
        }
    }

    private sealed record Value(string Section, string Text);

    private static void Once(DrillReport report, int trial, string folder, Random random)
    {
        // The last good copy (A) and the newer file (B) that gets damaged.
        var a = RandomValues(random);
        var b = new Dictionary<string, object>(a);
        foreach (var k in a.Keys.Take(random.Next(1, 4)).ToArray()) b[k] = RandomValue(random);
        var writer = new PrefsStore(folder);
        Fill(writer, a);
        // A has to reach the disk before B takes its place in memory, or the folder would hold no
        // earlier copy for the recovery check to expect.
        writer.Flush();
        writer.DeleteAll();
        Fill(writer, b);
        writer.Compact(); // a new snapshot, the first one kept as the last good copy

        var main = Path.Combine(folder, PrefsStore.FileName);
        var bytes = File.ReadAllBytes(main);
        var mutation = Mutations[random.Next(Mutations.Length)];
        var touched = Mutate(mutation, main, bytes, random, out var damaged, out _);

        var store = Open(report, trial, mutation, folder);
        if (store == null) return;
        // A report obliges the store to have gone back to A exactly; a mix of A and what could be
        // read of B fails in Same.
        if (store.StartupMessage != null)
        {
            if (Directory.GetFileSystemEntries(folder, "prefs.corrupt-*").Length == 0)
                report.Fail(trial, $"{mutation}: reported ({store.StartupMessage}) but nothing was kept aside");
            else if (!Same(store, a, out var why))
                report.Fail(trial, $"{mutation}: recovered, but not the last good copy: {why}");
            else report.Count("damage reported, kept aside, last good copy loaded");
        }
        else
        {
            // Loaded without a word: every value whose line the damage left alone must be there as written.
            var lost = b.Where(kv => !touched(kv.Key) && !Holds(store, kv.Key, kv.Value)).Select(kv => kv.Key).ToArray();
            if (lost.Length > 0) report.Fail(trial, $"{mutation}: silent loss of {string.Join(", ", lost)} ({Excerpt(damaged)})");
            else report.Count("damage read as a changed value, nothing else lost");
        }

        SavesAgain(report, trial, mutation, folder, store);
    }

    /// <summary>A snapshot and 2–8 saves after it in the journal, the journal damaged.</summary>
    private static void JournalOnce(DrillReport report, int trial, string folder, Random random)
    {
        var values = RandomValues(random);
        var writer = new PrefsStore(folder);
        Fill(writer, values);
        writer.Flush();
        // Index 0 is the snapshot and index n the state after the nth written save; copies are
        // stored because values goes on changing.
        var states = new List<Dictionary<string, object>> { new(values) };
        var saves = random.Next(2, 9);
        for (var n = 0; n < saves; n++)
        {
            foreach (var k in values.Keys.OrderBy(_ => random.Next()).Take(random.Next(1, 4)).ToArray())
            {
                if (random.Next(6) == 0)
                {
                    values.Remove(k);
                    writer.DeleteKey(k);
                }
                else
                {
                    values[k] = RandomValue(random);
                    Fill(writer, new Dictionary<string, object> { [k] = values[k] });
                }
            }
            // A save that changed nothing writes no line.
            if (!writer.IsDirty) continue;
            writer.Flush();
            // Adding a state only for a written save keeps the index here equal to the journal's
            // line number, which the comparison with intact relies on.
            states.Add(new Dictionary<string, object>(values));
        }

        var journal = Path.Combine(folder, PrefsStore.JournalFileName);
        var bytes = File.ReadAllBytes(journal);
        var mutation = "journal " + JournalMutations[random.Next(JournalMutations.Length)];
        Mutate(mutation[8..], journal, bytes, random, out _, out var from);
        // Saves whose lines end before the damage must survive it (line 0 is the journal's first line).
        var intact = -1;
        for (var i = 0; i < Math.Min(from, bytes.Length); i++) if (bytes[i] == '\n') intact++;

        var store = Open(report, trial, mutation, folder);
        if (store == null) return;
        // Two saves can leave equal states, so the last match is taken; the first would make the
        // store look older than it is.
        var held = states.FindLastIndex(state => Same(store, state, out _));
        // Unlike in Once, losing saves after the damage without a word is accepted here, as long
        // as one whole state is held.
        if (held < 0) report.Fail(trial, $"{mutation}: the store holds none of the states after a save");
        else if (held < intact) report.Fail(trial, $"{mutation}: the store holds the state after save {held}, but saves up to {intact} were before the damage");
        else if (store.StartupMessage != null && Directory.GetFileSystemEntries(folder, "prefs.corrupt-*").Length == 0)
            report.Fail(trial, $"{mutation}: reported ({store.StartupMessage}) but nothing was kept aside");
        else report.Count(store.StartupMessage != null ? "journal damage reported, kept aside, saves before it kept"
            : held == states.Count - 1 ? "journal damage harmless, every save kept" : "journal cut short, saves before the cut kept");
        SavesAgain(report, trial, mutation, folder, store);
    }

    private static PrefsStore? Open(DrillReport report, int trial, string mutation, string folder)
    {
        PrefsStore? opened = null;
        // The limit is needed because opening a FIFO with no writer blocks and reading /dev/zero
        // never reaches an end.
        if (!Drill.Within(30, () => opened = PrefsStore.Open(folder), out var thrown))
        {
            report.Fail(trial, $"{mutation}: opening the store did not return");
            return null;
        }
        if (thrown != null)
        {
            report.Fail(trial, $"{mutation}: opening the store threw {thrown.GetType().Name}: {thrown.Message}");
            return null;
        }
        return opened;
    }

    /// <summary>The store saves again, and the next start reads it without a word.</summary>
    private static void SavesAgain(DrillReport report, int trial, string mutation, string folder, PrefsStore store)
    {
        // Two separate saves show that the store can go on after its first one. Trials count from
        // 1, so the default -1 below cannot pass for a saved value.
        store.SetInt("after", trial);
        store.Flush();
        store.SetInt("after2", trial);
        store.Flush();
        var again = PrefsStore.Open(folder);
        if (store.LastFlushError != null) report.Fail(trial, $"{mutation}: saving afterwards failed: {store.LastFlushError}");
        else if (again.StartupMessage != null || again.GetInt("after", -1) != trial || again.GetInt("after2", -1) != trial)
            report.Fail(trial, $"{mutation}: the next start did not read the save: {again.StartupMessage}");
    }

    private static Dictionary<string, object> RandomValues(Random random)
    {
        var values = new Dictionary<string, object>(StringComparer.Ordinal);
        var count = random.Next(3, 25);
        // The index keeps the names distinct, and the accented letter in about a third of them
        // takes two bytes in UTF-8, so byte damage can split a character.
        for (var i = 0; i < count; i++) values["k" + i + (random.Next(3) == 0 ? "\u00e9" : "")] = RandomValue(random);
        return values;
    }

    private static object RandomValue(Random random) => random.Next(3) switch
    {
        0 => random.Next(-1000, 100000),
        1 => (float)Math.Round(random.NextDouble() * 2000 - 1000, random.Next(0, 4)),
        _ => "text " + random.Next(1000) + (random.Next(2) == 0 ? " \"quoted\" \\ back" : ""),
    };

    private static void Fill(PrefsStore s, Dictionary<string, object> values)
    {
        foreach (var (k, v) in values)
        {
            switch (v)
            {
                case int i: s.SetInt(k, i); break;
                case float f: s.SetFloat(k, f); break;
                default: s.SetString(k, (string)v); break;
            }
        }
    }

    /// <summary>
    /// Asks through the getter of the expected type and compares floats exactly, so a number must
    /// survive the trip to the file and back unchanged.
    /// </summary>
    private static bool Holds(PrefsStore s, string key, object v) => v switch
    {
        int i => s.TryGetInt(key, out var x) && x == i,
        float f => s.TryGetFloat(key, out var x) && x.Equals(f),
        _ => s.TryGetString(key, out var x) && x == (string)v,
    };

    private static bool Same(PrefsStore s, Dictionary<string, object> values, out string why)
    {
        why = "";
        if (s.Count != values.Count) { why = $"{s.Count} keys instead of {values.Count}"; return false; }
        foreach (var (k, v) in values)
            if (!Holds(s, k, v)) { why = $"key {k}"; return false; }
        return true;
    }

    /// <summary>Damages the file; returns which keys' lines the damage touched (their values may change).</summary>
    private static Func<string, bool> Mutate(string mutation, string path, byte[] bytes, Random random, out byte[] damaged, out int damagedFrom)
    {
        // Both ends index the undamaged bytes, which must not be empty. Cases that leave the range
        // alone (empty, fifo, zero, folder) mark the whole file as damaged, and cut moves only the
        // start, so all from there on counts.
        int from = 0, to = bytes.Length; // the damaged byte range of the original
        var list = new List<byte>(bytes);
        switch (mutation)
        {
            case "flip": from = random.Next(bytes.Length); to = from + 1; list[from] ^= (byte)(1 << random.Next(8)); break;
            case "insert": from = random.Next(bytes.Length); to = from + 1; list.Insert(from, (byte)random.Next(256)); break;
            case "delete":
                from = random.Next(bytes.Length);
                to = Math.Min(bytes.Length, from + random.Next(1, 12));
                list.RemoveRange(from, to - from);
                break;
            case "cut": from = random.Next(bytes.Length); list.RemoveRange(from, bytes.Length - from); break;
            case "section":
            {
                var names = new[] { "\"int\"", "\"float\"", "\"string\"" };
                var name = Encoding.UTF8.GetBytes(names[random.Next(3)]);
                from = IndexOf(bytes, name);
                to = from + name.Length;
                // Stays between the quotes: for "int", 5 bytes long with them, the offset is 1 to
                // 3. The range covers just the name, so values of that section dropped without a
                // word still count as lost.
                var i = from + 1 + random.Next(name.Length - 2);
                list[i] = random.Next(2) == 0 ? (byte)char.ToUpperInvariant((char)list[i]) : (byte)'x';
                if (random.Next(3) == 0) list.RemoveAt(to - 2);
                break;
            }
            case "keyname":
            {
                var at = IndexOf(bytes, "\n \""u8.ToArray());
                if (at < 0) goto case "flip";
                // The pattern is 3 bytes long (line break, space, quote), so this is the first
                // byte inside the quotes; k becomes K and any other byte becomes k, so the byte
                // always changes.
                from = at + 3;
                to = from + 1;
                list[from] = (byte)(list[from] == (byte)'k' ? 'K' : 'k');
                break;
            }
            case "repeat":
            {
                var lines = LineStarts(bytes);
                var l = random.Next(1, lines.Count - 1);
                from = lines[l];
                to = lines[l + 1];
                list.InsertRange(to, bytes[from..to]);
                break;
            }
            case "digit":
            {
                var digits = Enumerable.Range(0, bytes.Length).Where(i => bytes[i] is >= (byte)'0' and <= (byte)'9').ToArray();
                if (digits.Length == 0) goto case "flip";
                from = digits[random.Next(digits.Length)];
                to = from + 1;
                list[from] = (byte)('0' + random.Next(10));
                break;
            }
            case "control": from = random.Next(bytes.Length); to = from + 1; list.Insert(from, (byte)random.Next(0, 32)); break;
            case "empty": list.Clear(); break;
        }
        damaged = list.ToArray();
        damagedFrom = mutation is "fifo" or "zero" or "folder" || list.Count == 0 ? 0 : from;
        // The path must be free first: mkfifo, a symbolic link and a new folder cannot take the
        // place of an existing file.
        File.Delete(path);
        switch (mutation)
        {
            case "fifo": MkFifo(path, 0x1b6); break;
            case "zero": File.CreateSymbolicLink(path, "/dev/zero"); break;
            case "folder": Directory.CreateDirectory(Path.Combine(path, "inside")); break;
            default: File.WriteAllBytes(path, damaged); break;
        }

        // A key's line is touched when the damage lies on it (or is next to it).
        var text = bytes;
        var f0 = from;
        var t0 = to;
        return key =>
        {
            // With the closing quote and the colon in the search, k1 is not found inside k10.
            var name = Encoding.UTF8.GetBytes("\"" + key.Replace("\\", "\\\\").Replace("\"", "\\\"") + "\":");
            var at = IndexOf(text, name);
            // A name not found as written cannot be placed on a line, so it counts as touched and
            // is not claimed as lost.
            if (at < 0) return true;
            var start = at;
            while (start > 0 && text[start - 1] != '\n') start--;
            var end = at;
            while (end < text.Length && text[end] != '\n') end++;
            // Widened by a byte on each side: for a line starting at 20 with its line break at 34,
            // damage at byte 35 (from 35) or byte 18 (to 19) still touches it, while damage at
            // byte 36 or 17 does not.
            return f0 <= end + 1 && t0 >= start - 1;
        };
    }

    private static List<int> LineStarts(byte[] b)
    {
        var starts = new List<int> { 0 };
        for (var i = 0; i < b.Length; i++) if (b[i] == '\n') starts.Add(i + 1);
        return starts;
    }

    private static int IndexOf(byte[] hay, byte[] needle) => hay.AsSpan().IndexOf(needle);

    private static string Excerpt(byte[] b)
    {
        // Bytes that are not valid UTF-8 become replacement characters instead of throwing, so
        // damaged content can still be shown in a failure.
        var s = Encoding.UTF8.GetString(b);
        return s.Length > 300 ? s[..300] + "..." : s;
    }
}
