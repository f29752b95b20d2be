/*
 * Loads the story's texts from JSON resources embedded in the assembly and wraps long text for
 * labels. Reading a public property triggers its Lazy, which calls Load; Load opens the resource,
 * deserialises it and passes it through Check before anyone sees the value. The files load
 * independently, so a broken one surfaces when its own property is first read, as an exception.
 * Wrap stands apart from this path and works on any string.
 */
using System.Reflection;
using System.Text;
using System.Text.Json;

namespace Vyzhit.Content.Story;

/// <summary>
/// The story's texts, kept in data files a writer can edit without touching code (Texts/tasks.json, notes.json,
/// notebook-info.json, built into the content assembly). Read once and checked: the notebook needs exactly sixteen tasks
/// and fifteen notes, each with every field filled.
/// </summary>
public static class StoryTexts
{
    public sealed record Task(string Title, string Text);
    public sealed record Note(string Place, string Entry, string Title, string From, string Text);
    public sealed record Info(string Title, string Text);

    /// <summary>
    /// These private records mirror the root object of their JSON files, so a renamed parameter
    /// must be matched by a renamed key.
    /// </summary>
    private sealed record TaskFile(List<Task> Tasks);
    private sealed record LoadingFile(Dictionary<string, string> Scenes, List<string> Tips);
    private sealed record NoteFile(List<Note> Notes);

    private static readonly JsonSerializerOptions Options = new() { PropertyNameCaseInsensitive = true };
    /// <summary>
    /// A Lazy built from a factory runs it once even with several threads, and it also keeps an
    /// exception: after a failed load, later reads throw the same error without trying again.
    /// </summary>
    private static readonly Lazy<IReadOnlyList<Task>> LazyTasks = new(() => Load<TaskFile>("tasks.json").Tasks);
    private static readonly Lazy<IReadOnlyList<Note>> LazyNotes = new(() => Load<NoteFile>("notes.json").Notes);
    private static readonly Lazy<Info> LazyInfo = new(() => Load<Info>("notebook-info.json"));
    private static readonly Lazy<LoadingFile> LazyLoading = new(() => Load<LoadingFile>("loading.json"));

    public static IReadOnlyList<Task> Tasks => LazyTasks.Value;
    public static IReadOnlyList<Note> Notes => LazyNotes.Value;
    public static Info NotebookInfo => LazyInfo.Value;

    /// <summary>The loading screen's tips.</summary>
    public static IReadOnlyList<string> LoadingTips => LazyLoading.Value.Tips;

    /// <summary>A scene's name as the loading screen gives it (the scene's own name when the file has none).</summary>
    public static string SceneTitle(string scene) => LazyLoading.Value.Scenes.TryGetValue(scene, out var t) ? t : scene;

    private static T Load<T>(string file)
    {
        var name = "Vyzhit.Content.Texts." + file;
        // A missing resource gives a null stream, not an exception, so it is turned into an error
        // that names the file.
        using var stream = Assembly.GetExecutingAssembly().GetManifestResourceStream(name)
            ?? throw new InvalidDataException($"story text '{file}' is not built into the content");
        // Deserialize returns null when the JSON is the literal null; malformed JSON throws a
        // JsonException from here instead.
        var value = JsonSerializer.Deserialize<T>(stream, Options) ?? throw new InvalidDataException($"{file} is empty");
        Check(file, value);
        return value;
    }

    /// <summary>
    /// Picks the rules by the runtime type of the value. A type with no case here passes unchecked,
    /// so a new kind of file needs its own case.
    /// </summary>
    private static void Check(string file, object value)
    {
        switch (value)
        {
            case TaskFile t:
                // The pattern also rejects a null list, which is what a missing key leaves behind;
                // the message then reports 0 found.
                if (t.Tasks is not { Count: 16 }) throw new InvalidDataException($"{file}: the notebook needs 16 tasks, found {t.Tasks?.Count ?? 0}");
                for (var i = 0; i < t.Tasks.Count; i++)
                    if (string.IsNullOrWhiteSpace(t.Tasks[i].Title) || string.IsNullOrWhiteSpace(t.Tasks[i].Text))
                        throw new InvalidDataException($"{file}: task {i + 1} needs a title and a text");
                break;
            case NoteFile n:
                if (n.Notes is not { Count: 15 }) throw new InvalidDataException($"{file}: there are 15 notes, found {n.Notes?.Count ?? 0}");
                for (var i = 0; i < n.Notes.Count; i++)
                {
                    var note = n.Notes[i];
                    // Stops at the first incomplete note. The number reported counts from one, so
                    // index 0 is called note 1.
                    if (string.IsNullOrWhiteSpace(note.Place) || string.IsNullOrWhiteSpace(note.Entry) || string.IsNullOrWhiteSpace(note.Title)
                        || string.IsNullOrWhiteSpace(note.From) || string.IsNullOrWhiteSpace(note.Text))
                        throw new InvalidDataException($"{file}: note {i + 1} needs a place, an entry, a title, a writer and a text");
                }
                break;
            case LoadingFile l:
                // An empty scene table is accepted, because SceneTitle falls back to the scene's
                // own name, but a missing one is not. The tips must hold at least one entry.
                if (l.Tips is not { Count: > 0 } || l.Scenes == null) throw new InvalidDataException($"{file}: the loading screen needs scene names and at least one tip");
                break;
            case Info info:
                if (string.IsNullOrWhiteSpace(info.Title) || string.IsNullOrWhiteSpace(info.Text))
                    throw new InvalidDataException($"{file}: the info page needs a title and a text");
                break;
        }
    }

    /// <summary>Breaks <paramref name="text"/> into lines of at most <paramref name="width"/> characters at spaces (labels do not wrap by themselves).</summary>
    public static string Wrap(string text, int width)
    {
        var sb = new StringBuilder(text.Length + 16);
        var line = 0;
        // Splitting drops empty entries, so runs of spaces shrink to one and leading or trailing
        // spaces vanish; an empty text gives an empty result.
        foreach (var word in text.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            // The extra 1 is the space that would join the word to the line. With width 10, "one
            // two three" puts "one two" (7) on the first line, and since 7 + 1 + 5 is 13, "three"
            // starts the next. The test for a non-empty line lets a word longer than the width
            // stand uncut on its own line.
            if (line > 0 && line + 1 + word.Length > width)
            {
                sb.Append('\n');
                line = 0;
            }
            else if (line > 0)
            {
                sb.Append(' ');
                line++;
            }
            sb.Append(word);
            line += word.Length;
        }
        return sb.ToString();
    }
}
