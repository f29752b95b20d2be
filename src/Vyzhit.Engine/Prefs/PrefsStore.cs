using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Vyzhit.Engine;

/// <summary>
/// The platform's persistent preferences store: whole (int), real (float) and string values under case-sensitive
/// string keys, with has-key, delete-key, delete-all and flush. One thread; no locking.
///
/// <para><b>File format</b> (<c>prefs.json</c> in the profile folder): one JSON object with three sections that keep
/// the value types apart, one key per line:</para>
/// <code>
/// {
/// "int":{
///  "DaySurvive":3,
///  "foodcall":2},
/// "float":{
///  "hp":40,
///  "sens":0.2},
/// "string":{
///  "PersonalizationAdsUser_Statement":"{\"PersonalizationAdsUser_Statement\":false,...}"}
/// }
/// </code>
/// Reals are written in the shortest form that round-trips exactly (<c>"R"</c>); NaN and the infinities, which JSON
/// numbers cannot hold, are written as the strings <c>"NaN"</c>, <c>"Infinity"</c>, <c>"-Infinity"</c> in the
/// <c>float</c> section. Unknown top-level members that are plain values (a hand-written <c>"comment"</c>) are
/// ignored; an unknown member holding an object or a list is a section whose name was damaged (<c>"strin"</c>,
/// <c>"Int"</c>) and makes the file corrupt, as does anything else that does not fit this shape, so that no saved
/// value is ever dropped without a word; so does a key written twice.
///
/// <para><b>Durability.</b> A flush costs what changed: it appends one line with the keys set or deleted since the
/// last flush to the journal <c>prefs.json.journal</c> beside the snapshot (one write of the file, see
/// PrefsStore.Journal.cs). The first flush of a session, the first after a failed one, the one that finds the journal
/// past <see cref="JournalLimit"/> and <see cref="Compact"/> (called by the hosts at exit) write a new snapshot
/// instead: the whole store to <c>prefs.json.tmp</c>, delete the old <c>prefs.json.bak</c>, rename the current
/// <c>prefs.json</c> to <c>prefs.json.bak</c> (the last good copy), rename the temp file to <c>prefs.json</c> and
/// delete the journal it took in. The snapshot carries a <c>"generation"</c> number and the journal's first line the
/// generation it continues, so a journal left behind by a snapshot that already took it in is never applied twice.
/// All of it synchronously and without fsync: a flushed value survives the process being killed right after Flush
/// returns (it is in the OS page cache; surviving a power cut is not promised), and a kill in the middle of a flush
/// leaves at most a torn last journal line, which is dropped without a word (that flush never returned).
/// At load a leftover temp file is ignored; a main file missing (killed between the two renames) falls back to the
/// <c>.bak</c>; a corrupt or unreadable main file is renamed to <c>prefs.corrupt-&lt;timestamp&gt;.json</c> (never
/// deleted), the <c>.bak</c> is loaded instead (or the store starts empty), and <see cref="StartupMessage"/> says so.
/// Only regular files of at most <see cref="MaxFileBytes"/> are read: a folder, FIFO, device or socket in the place
/// of the store, its backup, its temp file or its journal (or a link to one) is moved aside the same way, and so is a
/// file too large to be ours. Files written before the journal (no generation) load as they always did.</para>
///
/// <para><b>Failures.</b> A flush that fails for any reason keeps every value in memory, stays dirty and is tried
/// again by the next flush (and by <see cref="PrefsRetry"/>); <see cref="SavesFailing"/> is true until one succeeds.
/// Each new problem (a recovered file at start, saves starting to fail, saves working again) is offered once by
/// <see cref="TakeNewProblem"/>, for the game to show.</para>
/// </summary>
public sealed partial class PrefsStore
{
    public const string FileName = "prefs.json";
    public const string BackupFileName = "prefs.json.bak";
    public const string TempFileName = "prefs.json.tmp";
    public const string JournalFileName = "prefs.json.journal";

    /// <summary>The largest store file read (the game's own files are a few kilobytes).</summary>
    public const long MaxFileBytes = 16L * 1024 * 1024;

    enum Kind : byte { Int, Float, String }

    struct Entry
    {
        public Kind Kind;
        public int I;
        public float F;
        public string? S;
    }

    readonly Dictionary<string, Entry> _map = new(StringComparer.Ordinal);
    readonly string? _folder, _mainPath, _bakPath, _tmpPath, _journalPath;
    readonly JournalFile? _journal, _tmpFile;
    byte[] _buffer = new byte[8192];
    int _length;
    bool _dirty;
    /// <summary>True when <c>prefs.json</c> on disk was written or successfully read by us, so it may become the .bak.</summary>
    bool _mainIsGood;

    /// <summary>Set once, at load, when a corrupt or unreadable store file was moved aside; the host prints it once.</summary>
    public string? StartupMessage { get; private set; }

    /// <summary>The last flush error (null after a successful flush). Failures are not thrown into game code;
    /// the store stays dirty so the next flush retries.</summary>
    public string? LastFlushError { get; private set; }

    /// <summary>True for a store that should save but cannot: the profile folder was unusable (the store lives in
    /// memory only), or the last flush failed.</summary>
    public bool SavesFailing => _unusable || LastFlushError != null;

    bool _unusable;
    string? _problem;
    bool _problemTaken = true;

    /// <summary>The newest problem for the player (null when there is none, or it was taken already); each one is
    /// given out once.</summary>
    public string? TakeNewProblem()
    {
        if (_problemTaken) return null;
        _problemTaken = true;
        return _problem;
    }

    void Report(string message)
    {
        _problem = message;
        _problemTaken = false;
    }

    /// <summary>Flushes that wrote the store out (an in-memory store counts its flushes of changes too), for a "saved"
    /// sign after each.</summary>
    public int SavedCount { get; private set; }

    /// <summary>The profile folder, or null for an in-memory store.</summary>
    public string? Folder => _folder;

    /// <summary>Opens (creating if needed) the store in the profile folder <paramref name="folder"/>.</summary>
    public PrefsStore(string folder) : this(folder, FileName) { }

    /// <summary>A store of the same kind in another file of the folder (<paramref name="fileName"/>, e.g. "settings.json",
    /// with its ".bak", ".tmp" and ".journal" beside it and damaged copies moved to "settings.corrupt-…json").</summary>
    public PrefsStore(string folder, string fileName)
    {
        _folder = Path.GetFullPath(folder);
        Directory.CreateDirectory(_folder);
        _stem = Path.GetFileNameWithoutExtension(fileName);
        _mainPath = Path.Combine(_folder, fileName);
        _bakPath = Path.Combine(_folder, fileName + ".bak");
        _tmpPath = Path.Combine(_folder, fileName + ".tmp");
        _journalPath = Path.Combine(_folder, fileName + ".journal");
        _journal = new JournalFile(_journalPath);
        _tmpFile = new JournalFile(_tmpPath);
        Load();
    }

    readonly string _stem = "prefs";

    PrefsStore() { }

    /// <summary>A store with no file (tests); Flush only clears the dirty flag.</summary>
    public static PrefsStore InMemory() => new();

    /// <summary>
    /// Opens the store in <paramref name="folder"/>; when that folder cannot be one (a file is in its place, it lies
    /// under a file, it may not be created), an in-memory store whose <see cref="StartupMessage"/> names the path
    /// and the reason and whose <see cref="SavesFailing"/> stays true.
    /// </summary>
    public static PrefsStore Open(string folder) => Open(folder, FileName);

    /// <inheritdoc cref="Open(string)"/>
    public static PrefsStore Open(string folder, string fileName)
    {
        string full;
        try
        {
            full = Path.GetFullPath(folder);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return Unusable(folder, e.Message);
        }
        string? why = WhyNotAFolder(full);
        if (why != null) return Unusable(full, why);
        try
        {
            return new PrefsStore(full, fileName);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return Unusable(full, e.Message);
        }
    }

    static PrefsStore Unusable(string folder, string why)
    {
        var s = new PrefsStore { _unusable = true };
        s.StartupMessage = $"The profile folder {folder} cannot be used: {why}. The game runs without saving; nothing of this session will be kept.";
        s.Report($"Saves are off: {folder} cannot be the profile folder ({why}).");
        return s;
    }

    /// <summary>Why <paramref name="full"/> cannot be the profile folder, looking at it and the folders above it; null when it can.</summary>
    static string? WhyNotAFolder(string full)
    {
        for (string? p = full; !string.IsNullOrEmpty(p); p = Path.GetDirectoryName(p))
        {
            var kind = FileKind.Of(p, out _);
            if (kind == FileKind.Kind.Missing) continue;
            if (kind == FileKind.Kind.Folder) return null;
            return p == full ? $"it is {FileKind.Describe(kind)}, not a folder" : $"{p} is {FileKind.Describe(kind)}, not a folder";
        }
        return null;
    }

    /// <summary>Number of keys present.</summary>
    public int Count => _map.Count;

    /// <summary>Present keys, in no particular order.</summary>
    public IEnumerable<string> Keys => _map.Keys;

    /// <summary>True while something was set or deleted since the last successful flush.</summary>
    public bool IsDirty => _dirty;

    public bool HasKey(string key) => _map.ContainsKey(key);

    public bool TryGetInt(string key, out int value)
    {
        if (_map.TryGetValue(key, out var e) && e.Kind == Kind.Int) { value = e.I; return true; }
        value = 0;
        return false;
    }

    public bool TryGetFloat(string key, out float value)
    {
        if (_map.TryGetValue(key, out var e) && e.Kind == Kind.Float) { value = e.F; return true; }
        value = 0;
        return false;
    }

    public bool TryGetString(string key, out string value)
    {
        if (_map.TryGetValue(key, out var e) && e.Kind == Kind.String) { value = e.S!; return true; }
        value = "";
        return false;
    }

    /// <summary>The stored whole value, or <paramref name="fallback"/> when absent or stored with another type.</summary>
    public int GetInt(string key, int fallback = 0) => TryGetInt(key, out var v) ? v : fallback;

    /// <summary>The stored real value, or <paramref name="fallback"/> when absent or stored with another type.</summary>
    public float GetFloat(string key, float fallback = 0) => TryGetFloat(key, out var v) ? v : fallback;

    /// <summary>The stored string, or <paramref name="fallback"/> when absent or stored with another type.</summary>
    public string GetString(string key, string fallback = "") => TryGetString(key, out var v) ? v : fallback;

    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_map.TryGetValue(key, out var e) && e.Kind == Kind.Int && e.I == value) return;
        _map[key] = new Entry { Kind = Kind.Int, I = value };
        Changed(key);
    }

    public void SetFloat(string key, float value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_map.TryGetValue(key, out var e) && e.Kind == Kind.Float
            && BitConverter.SingleToInt32Bits(e.F) == BitConverter.SingleToInt32Bits(value)) return;
        _map[key] = new Entry { Kind = Kind.Float, F = value };
        Changed(key);
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        value ??= "";
        if (_map.TryGetValue(key, out var e) && e.Kind == Kind.String && string.Equals(e.S, value, StringComparison.Ordinal)) return;
        _map[key] = new Entry { Kind = Kind.String, S = value };
        Changed(key);
    }

    public void DeleteKey(string key)
    {
        if (_map.Remove(key)) Changed(key);
    }

    public void DeleteAll()
    {
        if (_map.Count == 0) return;
        _map.Clear();
        _changed.Clear();
        _cleared = true;
        _dirty = true;
    }

    /// <summary>
    /// Makes every value set so far persistent. A no-op when nothing changed since the last flush.
    /// Never throws for I/O failures: see <see cref="LastFlushError"/>.
    /// </summary>
    public void Flush()
    {
        if (_dirty) Save(whole: _needSnapshot || _journalLength >= JournalLimit);
    }

    /// <summary>
    /// Flushes and takes the journal into a new snapshot, so the profile is one plain file again (the hosts call it at
    /// exit). A no-op when nothing changed and the journal is empty.
    /// </summary>
    public void Compact()
    {
        if (_dirty || _journalLength > 0) Save(whole: true);
    }

    void Save(bool whole)
    {
        if (_mainPath is null)
        {
            if (_dirty && !_unusable) SavedCount++;
            _dirty = false;
            ClearChanges();
            return;
        }
        try
        {
            if (whole) WriteSnapshot();
            else AppendToJournal();
            ClearChanges();
            _dirty = false;
            SavedCount++;
            if (LastFlushError != null) Report("The game is saved again.");
            LastFlushError = null;
        }
        catch (Exception ex)
        {
            // Anything at all: a full disk, a read-only folder, the file-size limit (which the runtime reports as an
            // argument error), a folder in the temp file's place. The values stay in memory and dirty, and the next
            // try writes the whole store (a failed journal write may have left a torn line behind).
            _needSnapshot = true;
            if (LastFlushError == null) Report($"The game cannot be saved ({ex.Message}); it keeps trying.");
            LastFlushError = ex.Message;
        }
    }

    /// <summary>The whole store as a new snapshot, the current one kept as the last good copy, the journal taken in.</summary>
    void WriteSnapshot()
    {
        long generation = _generation + 1;
        Serialize(generation);
        WriteTemp(new ReadOnlySpan<byte>(_buffer, 0, _length));
        if (_mainIsGood && File.Exists(_mainPath))
        {
            // Unlink the old copy, then plain renames: renaming over an existing file (or truncating one)
            // makes ext4 (auto_da_alloc) start writeback synchronously, which costs ~0.2 ms per flush.
            File.Delete(_bakPath!);
            File.Move(_mainPath!, _bakPath!, overwrite: false);
        }
        File.Move(_tmpPath!, _mainPath!, overwrite: true);
        _mainIsGood = true;
        _generation = generation;
        // The snapshot holds everything the journal did; a journal that outlives this line (a kill) is older than
        // the snapshot and is passed over at load.
        _journalLength = 0;
        if (File.Exists(_journalPath)) File.Delete(_journalPath!);
        _needSnapshot = false;
    }

    /// <summary>
    /// The snapshot's bytes in a new temp file, through the same one open, write and close as a journal line (nothing
    /// allocated). A new file (O_EXCL) rather than a truncated one: a truncating open makes ext4 (auto_da_alloc) write
    /// the file back on close, which more than triples the cost of a flush. A leftover temp file from an interrupted
    /// flush is deleted first.
    /// </summary>
    void WriteTemp(ReadOnlySpan<byte> bytes)
    {
        try { _tmpFile!.Write(bytes, 0, create: true); }
        catch (IOException) when (File.Exists(_tmpPath))
        {
            File.Delete(_tmpPath!);
            _tmpFile!.Write(bytes, 0, create: true);
        }
    }

    // ---------------------------------------------------------------- serialization

    void Serialize(long generation)
    {
        _length = 0;
        Raw("{\n\"generation\":"u8);
        WriteLong(generation);
        Raw(",\n\"int\":{"u8);
        WriteSection(Kind.Int);
        Raw("},\n\"float\":{"u8);
        WriteSection(Kind.Float);
        Raw("},\n\"string\":{"u8);
        WriteSection(Kind.String);
        Raw("}\n}\n"u8);
    }

    void WriteSection(Kind kind)
    {
        bool first = true;
        foreach (var kv in _map)
        {
            Entry entry = kv.Value;
            if (entry.Kind != kind) continue;
            Raw(first ? "\n "u8 : ",\n "u8);
            first = false;
            WriteJsonString(kv.Key);
            Byte((byte)':');
            WriteValue(entry);
        }
    }

    void WriteValue(in Entry entry)
    {
        switch (entry.Kind)
        {
            case Kind.Int: WriteInt(entry.I); break;
            case Kind.Float: WriteFloat(entry.F); break;
            default: WriteJsonString(entry.S!); break;
        }
    }

    void Ensure(int extra)
    {
        if (_length + extra <= _buffer.Length) return;
        int size = _buffer.Length * 2;
        while (size < _length + extra) size *= 2;
        Array.Resize(ref _buffer, size);
    }

    void Raw(ReadOnlySpan<byte> bytes)
    {
        Ensure(bytes.Length);
        bytes.CopyTo(_buffer.AsSpan(_length));
        _length += bytes.Length;
    }

    void Byte(byte b)
    {
        Ensure(1);
        _buffer[_length++] = b;
    }

    void WriteLong(long v)
    {
        Ensure(24);
        v.TryFormat(_buffer.AsSpan(_length), out int n, default, CultureInfo.InvariantCulture);
        _length += n;
    }

    void WriteInt(int v)
    {
        Ensure(16);
        v.TryFormat(_buffer.AsSpan(_length), out int n, default, CultureInfo.InvariantCulture);
        _length += n;
    }

    void WriteFloat(float v)
    {
        if (float.IsNaN(v)) { Raw("\"NaN\""u8); return; }
        if (float.IsPositiveInfinity(v)) { Raw("\"Infinity\""u8); return; }
        if (float.IsNegativeInfinity(v)) { Raw("\"-Infinity\""u8); return; }
        Ensure(32);
        v.TryFormat(_buffer.AsSpan(_length), out int n, "R", CultureInfo.InvariantCulture);
        _length += n;
    }

    static ReadOnlySpan<byte> Hex => "0123456789abcdef"u8;

    void WriteJsonString(string s)
    {
        Byte((byte)'"');
        for (int i = 0; i < s.Length; i++)
        {
            char c = s[i];
            if (c < 0x80)
            {
                if (c == '"' || c == '\\') { Ensure(2); _buffer[_length++] = (byte)'\\'; _buffer[_length++] = (byte)c; }
                else if (c < 0x20) EscapeU(c);
                else Byte((byte)c);
            }
            else if (char.IsHighSurrogate(c) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1]))
            {
                Ensure(4);
                _length += Encoding.UTF8.GetBytes(s.AsSpan(i, 2), _buffer.AsSpan(_length));
                i++;
            }
            else if (char.IsSurrogate(c))
            {
                // A lone surrogate cannot be encoded as UTF-8 nor read back by System.Text.Json; store U+FFFD
                // rather than make the file unreadable.
                Raw("\uFFFD"u8);
            }
            else
            {
                Ensure(3);
                _length += Encoding.UTF8.GetBytes(s.AsSpan(i, 1), _buffer.AsSpan(_length));
            }
        }
        Byte((byte)'"');
    }

    void EscapeU(char c)
    {
        Ensure(6);
        _buffer[_length++] = (byte)'\\';
        _buffer[_length++] = (byte)'u';
        _buffer[_length++] = (byte)'0';
        _buffer[_length++] = (byte)'0';
        _buffer[_length++] = Hex[(c >> 4) & 0xF];
        _buffer[_length++] = Hex[c & 0xF];
    }

    // ---------------------------------------------------------------- loading

    void Load()
    {
        var messages = new List<string>();
        bool loaded = false;

        // A leftover temp file is ignored and replaced by the next flush, unless it is something a flush cannot replace.
        MoveAsideUnlessRegular(_tmpPath!, messages);

        if (Present(_mainPath!))
        {
            if (TryReadFile(_mainPath!, out var error)) { loaded = true; _mainIsGood = true; }
            else
            {
                string? aside = MoveAside(_mainPath!, FileKind.Of(_mainPath!, out _));
                messages.Add(aside is null
                    ? $"The preferences file {_mainPath} could not be read ({error}) and could not be moved aside."
                    : $"The preferences file was corrupt ({error}); it was moved to {aside}.");
            }
        }

        if (!loaded && Present(_bakPath!))
        {
            if (TryReadFile(_bakPath!, out var error))
            {
                loaded = true;
                if (messages.Count > 0) messages.Add("The last good copy (" + Path.GetFileName(_bakPath) + ") was loaded instead.");
            }
            else
            {
                string? aside = MoveAside(_bakPath!, FileKind.Of(_bakPath!, out _));
                messages.Add(aside is null
                    ? $"The last good copy {_bakPath} could not be read ({error})."
                    : $"The last good copy was corrupt too ({error}); it was moved to {aside}.");
            }
        }
        else if (loaded)
        {
            // The backup is not read while the main file is good, but a flush must be able to replace it.
            MoveAsideUnlessRegular(_bakPath!, messages);
        }
        if (!loaded) _generation = 0;

        JournalLoad journal = LoadJournal(messages, loaded);

        if (!loaded && messages.Count > 0) messages.Add("The preferences start fresh.");
        if (messages.Count > 0)
        {
            StartupMessage = string.Join(" ", messages);
            Report(loaded && _mainIsGood && journal == JournalLoad.Fine ? "A file in the way of saving was set aside; see the log."
                : loaded ? "The saved game was damaged: it was set aside and the last good copy loaded."
                : "The saved game was damaged: it was set aside and the game starts fresh.");
        }
        _dirty = false;
        if (journal == JournalLoad.DamagedAfterGoodSaves)
        {
            // The good saves before the damage live only in memory now: put them in a snapshot at once, so that the
            // next start finds the same store even if this one ends before its first flush.
            _dirty = true;
            Save(whole: true);
        }
    }

    /// <summary>Moves whatever a flush could not replace (a folder, FIFO, device) out of <paramref name="path"/>.</summary>
    void MoveAsideUnlessRegular(string path, List<string> messages, string extension = ".json")
    {
        var kind = FileKind.Of(path, out _);
        if (kind is FileKind.Kind.Missing or FileKind.Kind.Regular) return;
        string? aside = MoveAside(path, kind, extension);
        messages.Add(aside is null
            ? $"{path} is {FileKind.Describe(kind)} and could not be moved aside: nothing can be saved until it is removed."
            : $"{Path.GetFileName(path)} was {FileKind.Describe(kind)}; it was moved to {aside}.");
    }

    /// <summary>Something of any kind is at <paramref name="path"/> (a dangling link counts as nothing).</summary>
    static bool Present(string path) => FileKind.Of(path, out _) != FileKind.Kind.Missing;

    static readonly JsonDocumentOptions DocOptions = new() { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip };

    bool TryReadFile(string path, out string error)
    {
        _map.Clear();
        _generation = 0;
        try
        {
            byte[] bytes = ReadRegularFile(path);
            using var doc = JsonDocument.Parse(bytes, DocOptions);
            JsonElement root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new FormatException("the top level is not an object");
            foreach (JsonProperty section in root.EnumerateObject())
            {
                Kind kind;
                if (section.NameEquals("int")) kind = Kind.Int;
                else if (section.NameEquals("float")) kind = Kind.Float;
                else if (section.NameEquals("string")) kind = Kind.String;
                else if (section.NameEquals("generation") && section.Value.ValueKind == JsonValueKind.Number
                         && section.Value.TryGetInt64(out long generation) && generation >= 0)
                {
                    _generation = generation;
                    continue;
                }
                else if (section.Value.ValueKind is JsonValueKind.Object or JsonValueKind.Array)
                    throw new FormatException($"unknown section \"{section.Name}\"");
                else continue;
                if (section.Value.ValueKind != JsonValueKind.Object)
                    throw new FormatException($"section \"{section.Name}\" is not an object");
                foreach (JsonProperty p in section.Value.EnumerateObject())
                {
                    // The store never writes a key twice: a second one is a damaged name, and one of the two values
                    // would be dropped.
                    if (!_map.TryAdd(p.Name, ReadEntry(kind, p))) throw new FormatException($"key \"{p.Name}\" appears twice");
                }
            }
            error = "";
            return true;
        }
        catch (Exception ex) when (ex is JsonException or FormatException or IOException or UnauthorizedAccessException
                                       or InvalidOperationException or ArgumentException or NotSupportedException)
        {
            _map.Clear();
            _generation = 0;
            error = ex.Message;
            return false;
        }
    }

    /// <summary>
    /// The bytes of a regular file of at most <see cref="MaxFileBytes"/>; anything else is refused before it is
    /// opened (a FIFO would block the start, a device might never end).
    /// </summary>
    static byte[] ReadRegularFile(string path)
    {
        var kind = FileKind.Of(path, out long size);
        if (kind != FileKind.Kind.Regular) throw new FormatException($"it is {FileKind.Describe(kind)}, not a regular file");
        if (size > MaxFileBytes) throw new FormatException($"it is {size} bytes long, more than the {MaxFileBytes} a store may be");
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.None);
        var bytes = new byte[(int)Math.Min(size, MaxFileBytes)];
        int read = 0;
        while (read < bytes.Length)
        {
            int n = stream.Read(bytes, read, bytes.Length - read);
            if (n == 0) break;
            read += n;
        }
        if (read < bytes.Length) Array.Resize(ref bytes, read);
        // The file grew while it was read: whatever it has become, it is not the store as it was.
        if (stream.ReadByte() >= 0) throw new FormatException("it changed while it was read");
        return bytes;
    }

    static Entry ReadEntry(Kind kind, JsonProperty p)
    {
        JsonElement v = p.Value;
        switch (kind)
        {
            case Kind.Int:
                if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int i)) return new Entry { Kind = Kind.Int, I = i };
                break;
            case Kind.Float:
                if (v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out float f) && float.IsFinite(f))
                    return new Entry { Kind = Kind.Float, F = f };
                if (v.ValueKind == JsonValueKind.String)
                {
                    string? s = v.GetString();
                    if (s == "NaN") return new Entry { Kind = Kind.Float, F = float.NaN };
                    if (s == "Infinity") return new Entry { Kind = Kind.Float, F = float.PositiveInfinity };
                    if (s == "-Infinity") return new Entry { Kind = Kind.Float, F = float.NegativeInfinity };
                }
                break;
            default:
                if (v.ValueKind == JsonValueKind.String) return new Entry { Kind = Kind.String, S = v.GetString() ?? "" };
                break;
        }
        throw new FormatException($"key \"{p.Name}\" does not hold a valid {kind.ToString().ToLowerInvariant()} value");
    }

    /// <summary>Renames a bad file (or whatever is in its place) to prefs.corrupt-&lt;timestamp&gt;.json (unique);
    /// returns the new path or null.</summary>
    string? MoveAside(string path, FileKind.Kind kind, string extension = ".json")
    {
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture);
        for (int n = 0; n < 1000; n++)
        {
            string name = n == 0 ? $"{_stem}.corrupt-{stamp}{extension}" : $"{_stem}.corrupt-{stamp}-{n}{extension}";
            string target = Path.Combine(_folder!, name);
            if (Path.Exists(target)) continue;
            try
            {
                // A folder is renamed as a folder; anything else (a link included) as a directory entry.
                if (kind == FileKind.Kind.Folder && !IsLink(path)) Directory.Move(path, target);
                else File.Move(path, target, overwrite: false);
                return target;
            }
            catch (IOException) when (Path.Exists(target)) { }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return null; }
        }
        return null;
    }

    static bool IsLink(string path)
    {
        try { return new FileInfo(path).LinkTarget != null; }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return false; }
    }
}
