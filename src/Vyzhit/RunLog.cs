using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;

namespace Vyzhit;

/// <summary>
/// The log of the last run: <c>vyzhit.log</c> in the profile folder, replaced at every start, with the version and a
/// short system line at the top and then everything the game writes to standard error (which it still does). When
/// the game fails, a crash report <c>crash-DATE-TIME.txt</c> goes beside it. Without a usable profile folder the game
/// runs without a log.
/// </summary>
public sealed class RunLog : IDisposable
{
    public const string FileName = "vyzhit.log";

    private readonly string? _folder;
    private readonly StreamWriter? _file;

    private RunLog(string? folder, StreamWriter? file, TextWriter console)
    {
        _folder = folder;
        _file = file;
        Errors = file == null ? console : new TeeWriter(console, file);
    }

    /// <summary>Where the game's messages go: standard error and, when it could be opened, the log file.</summary>
    public TextWriter Errors { get; }

    /// <summary>The version and a short description of the system, as the log's first line.</summary>
    public static string SystemLine() => string.Create(CultureInfo.InvariantCulture,
        $"Vyzhit {Vyzhit.Game.GameVersion.Text} on {RuntimeInformation.OSDescription} ({RuntimeInformation.OSArchitecture}), " +
        $".NET {Environment.Version}, {Environment.ProcessorCount} processors, started {DateTime.Now:yyyy-MM-dd HH:mm:ss}");

    /// <summary>Opens the log in <paramref name="folder"/> (made if missing); a folder that cannot be written gives no log.</summary>
    public static RunLog Open(string folder, TextWriter console)
    {
        try
        {
            Directory.CreateDirectory(folder);
            var file = new StreamWriter(Path.Combine(folder, FileName), append: false, new UTF8Encoding(false)) { AutoFlush = true };
            file.WriteLine(SystemLine());
            return new RunLog(folder, file, console);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            console.WriteLine($"vyzhit: no log of this run: {e.Message}");
            return new RunLog(null, null, console);
        }
    }

    /// <summary>Writes the crash report (and says where it is); returns its path, or null when it could not be written.</summary>
    public string? Crash(Exception e)
    {
        Errors.WriteLine($"vyzhit: the game failed: {e.GetType().Name}: {e.Message}");
        if (_folder == null) return null;
        var path = Path.Combine(_folder, string.Create(CultureInfo.InvariantCulture, $"crash-{DateTime.Now:yyyyMMdd-HHmmss}.txt"));
        try
        {
            File.WriteAllText(path, SystemLine() + Environment.NewLine + Environment.NewLine + e + Environment.NewLine);
            Errors.WriteLine("vyzhit: a crash report was saved to " + path);
            return path;
        }
        catch (Exception io) when (io is IOException or UnauthorizedAccessException)
        {
            Errors.WriteLine($"vyzhit: the crash report could not be saved: {io.Message}");
            return null;
        }
    }

    public void Dispose() => _file?.Dispose();

    /// <summary>Writes to two writers at once.</summary>
    private sealed class TeeWriter(TextWriter a, TextWriter b) : TextWriter
    {
        public override Encoding Encoding => a.Encoding;
        public override void Write(char value) { a.Write(value); b.Write(value); }
        public override void Write(string? value) { a.Write(value); b.Write(value); }
        public override void WriteLine(string? value) { a.WriteLine(value); b.WriteLine(value); }
        public override void Flush() { a.Flush(); b.Flush(); }
    }
}
