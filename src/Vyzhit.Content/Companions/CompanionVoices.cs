using Vyzhit.Engine;
using Vyzhit.Game;

namespace Vyzhit.Content.Companions;

/// <summary>
/// The companions' spoken lines: the WAV files tools/make-voices.sh made from Sounds/Voices/lines.txt, shipped inside
/// the content assembly. Each clip is named with its line's text, which is the caption shown while it plays. Read once
/// and shared, as the other sounds are.
/// </summary>
public static class CompanionVoices
{
    public const string Eva = "eva", Egor = "egor";

    private static readonly Dictionary<string, AudioClip[]> Loaded = new(StringComparer.Ordinal);

    /// <summary>The lines of <paramref name="speaker"/>, index by index (a missing file or a gap in the list throws).</summary>
    public static AudioClip[] Of(string speaker)
    {
        lock (Loaded)
        {
            if (Loaded.TryGetValue(speaker, out var clips)) return clips;
            clips = Load(speaker);
            Loaded[speaker] = clips;
            return clips;
        }
    }

    /// <summary>The lines of the list file: (speaker, index, text), in file order.</summary>
    public static IEnumerable<(string Speaker, int Index, string Text)> Lines()
    {
        using var reader = new StreamReader(Resource("lines.txt"));
        while (reader.ReadLine() is { } line)
        {
            line = line.Trim();
            if (line.Length == 0 || line[0] == '#') continue;
            var parts = line.Split(' ', 3, StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length < 3 || !int.TryParse(parts[1], out var index))
                throw new InvalidDataException($"voice lines: '{line}' is not 'speaker index text'");
            yield return (parts[0], index, parts[2]);
        }
    }

    private static AudioClip[] Load(string speaker)
    {
        var texts = new List<string>();
        foreach (var (who, index, text) in Lines())
        {
            if (who != speaker) continue;
            if (index != texts.Count) throw new InvalidDataException($"voice lines: {speaker} {index} is out of order");
            texts.Add(text);
        }
        var clips = new AudioClip[texts.Count];
        for (var i = 0; i < clips.Length; i++)
        {
            using var file = Resource($"{speaker}_{i:00}.wav");
            var clip = WavFile.Read(texts[i], file);
            clips[i] = clip;
        }
        return clips;
    }

    private static Stream Resource(string name) =>
        typeof(CompanionVoices).Assembly.GetManifestResourceStream("voices/" + name)
        ?? throw new FileNotFoundException($"the voice file '{name}' is not in the content");
}

/// <summary>Fills the voice list of the companion on its object with a speaker's lines when the object is first made.</summary>
public sealed class CompanionVoice : Component
{
    public string speaker = "";

    protected override void Created()
    {
        var lines = GetComponent<NPSGirlEVA>()?.VoiceEVA ?? GetComponent<FrendlyEgor>()?.VoiceEgor ?? GetComponent<Guard>()?.VoiceEgor;
        if (lines == null || speaker.Length == 0) return;
        lines.Clear();
        lines.AddRange(CompanionVoices.Of(speaker));
    }
}
