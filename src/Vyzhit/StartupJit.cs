using System.Runtime;
using Vyzhit.Engine;

namespace Vyzhit;

/// <summary>
/// A play compiles a few thousand of the game's methods before its first frame. The runtime's multicore JIT records
/// which ones into a small file in the cache folder, and at the next start compiles them on other cores ahead of the
/// main thread, which then finds most of them ready. One file per build of the game's assemblies (an old build's file
/// is deleted when a new one is made); without a usable cache folder the start simply compiles as it goes.
/// </summary>
internal static class StartupJit
{
    private const string Prefix = "start-";
    private const string Extension = ".jitprofile";

    public static void Begin()
    {
        try
        {
            var folder = CachePaths.Resolve();
            Directory.CreateDirectory(folder);
            var name = Prefix + BuildStamp() + Extension;
            if (!File.Exists(Path.Combine(folder, name)))
            {
                foreach (var old in Directory.EnumerateFiles(folder, Prefix + "*" + Extension))
                    File.Delete(old);
            }
            ProfileOptimization.SetProfileRoot(folder);
            ProfileOptimization.StartProfile(name);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            // A cache folder we cannot use costs only speed.
        }
    }

    /// <summary>The game's own assemblies' build identities, folded into one hex number.</summary>
    private static string BuildStamp()
    {
        ulong h = 14695981039346656037UL;
        foreach (var assembly in GameSetup.GameAssemblies.Append(typeof(StartupJit).Assembly))
        {
            foreach (var b in assembly.ManifestModule.ModuleVersionId.ToByteArray())
                h = (h ^ b) * 1099511628211UL;
        }
        return h.ToString("x16", System.Globalization.CultureInfo.InvariantCulture);
    }
}
