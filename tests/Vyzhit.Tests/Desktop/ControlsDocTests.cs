using System.Runtime.CompilerServices;
using Vyzhit.Controls;

namespace Vyzhit.Tests.Desktop;

/// <summary>The README's control table lists every key the help panel (F1) lists, so a player reading it misses none.</summary>
public class ControlsDocTests
{
    [Fact]
    public void Every_default_binding_has_a_row_in_the_readme_controls_table()
    {
        var keys = KeyColumn(File.ReadAllText(RepoFile("README.md")));
        var missing = new List<string>();
        foreach (var b in new KeyBindings(null).All)
        {
            // "Left Shift" is listed as "Left Shift", "Left Alt" as "Alt", "Alpha1" as "1".
            var name = KeyBindings.Describe(b.Default);
            if (!keys.Contains(name) && !keys.Contains(name.Replace("Left ", "")))
                missing.Add($"{b.Action} ({name})");
        }
        Assert.True(missing.Count == 0, "the README's control table has no row for: " + string.Join(", ", missing));
    }

    /// <summary>The words and phrases of the first column of the table under "## Controls".</summary>
    private static HashSet<string> KeyColumn(string readme)
    {
        var start = readme.IndexOf("## Controls", StringComparison.Ordinal);
        Assert.True(start >= 0, "no Controls section");
        var set = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        foreach (var line in readme[start..].Split('\n'))
        {
            if (!line.StartsWith("| ", StringComparison.Ordinal) || line.StartsWith("| Key", StringComparison.Ordinal)) continue;
            var cell = line.Split('|')[1].Trim();
            var plain = cell.Replace("(hold)", "").Replace("(or the arrows)", "").Trim();
            set.Add(plain);
            foreach (var word in plain.Split(' ', StringSplitOptions.RemoveEmptyEntries)) set.Add(word);
        }
        return set;
    }

    private static string RepoFile(string relative, [CallerFilePath] string here = "")
    {
        for (var dir = new DirectoryInfo(Path.GetDirectoryName(here)!); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Vyzhit.slnx"))) return Path.Combine(dir.FullName, relative);
        throw new InvalidOperationException("the repository root was not found above " + here);
    }
}
