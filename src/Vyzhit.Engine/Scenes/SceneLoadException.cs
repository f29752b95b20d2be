namespace Vyzhit.Engine;

/// <summary>A scene was refused: every problem found names the file, the object path and, where it applies, the field.</summary>
public sealed class SceneLoadException : Exception
{
    public SceneLoadException(string source, IReadOnlyList<string> problems)
        : base(Compose(source, problems))
    {
        SceneSource = source;
        Problems = problems;
    }

    /// <summary>The file (or built-in scene) that was refused.</summary>
    public string SceneSource { get; }

    /// <summary>One line per problem, each "file: /Object/Path: Type.field: what is wrong".</summary>
    public IReadOnlyList<string> Problems { get; }

    private static string Compose(string source, IReadOnlyList<string> problems) =>
        problems.Count == 1
            ? $"Scene {source} refused: {problems[0]}"
            : $"Scene {source} refused, {problems.Count} problems:\n  " + string.Join("\n  ", problems);
}
