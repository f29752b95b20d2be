/*
 * Isolates file tests from one another by giving each instance its own GUID-named directory on
 * disk.
 */
namespace Vyzhit.Engine.Tests.Prefs;

/// <summary>A fresh folder under the system temp folder, deleted on dispose.</summary>
public sealed class TempFolder : IDisposable
{
    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "vyzhit-test-" + Guid.NewGuid().ToString("N"));

    public TempFolder() => Directory.CreateDirectory(Path);

    public string File(string name) => System.IO.Path.Combine(Path, name);

    /// <summary>
    /// Sorted ordinally because GetFiles guarantees no order; subfolders are left out.
    /// </summary>
    public string[] Names() => Directory.GetFiles(Path).Select(System.IO.Path.GetFileName).OrderBy(n => n, StringComparer.Ordinal).ToArray()!;

    public void Dispose()
    {
        // An IOException, such as from a file still open on Windows, leaves the folder behind;
        // other exceptions propagate.
        try { Directory.Delete(Path, recursive: true); } catch (IOException) { }
    }
}
