using Raylib_cs;
using Vyzhit.Engine;

namespace Vyzhit.Desktop;

/// <summary>
/// Plays the game's voices on the sound card. Each clip is uploaded once; each voice plays an alias of it, so one
/// clip can sound several times at once. Loops restart when they end. Without a device (no sound card) nothing is
/// opened and the engine keeps its null back end, so play behaves the same.
/// </summary>
internal sealed unsafe class RaylibAudio : IAudioBackend, IDisposable
{
    private readonly Dictionary<AudioClip, Sound> _clips = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<int, Voice> _voices = new();
    private readonly List<int> _finished = new();

    private struct Voice
    {
        public Sound Sound;
        public bool Loop;
        public bool Paused;
    }

    private RaylibAudio() { }

    /// <summary>Opens the audio device; null when there is none (said in one line on standard error).</summary>
    public static RaylibAudio? TryOpen()
    {
        // The sound system's own library prints a line for every device it tries; while probing, those go nowhere.
        using (AlsaQuiet.Begin()) Raylib.InitAudioDevice();
        if (Raylib.IsAudioDeviceReady()) return new RaylibAudio();
        Console.Error.WriteLine("No sound device: the game plays without sound.");
        return null;
    }

    public void Play(int voice, AudioClip clip, float startTime, bool loop, float volume, float pitch)
    {
        Stop(voice);
        var source = Upload(clip);
        if (!Raylib.IsSoundValid(source)) return;
        var alias = Raylib.LoadSoundAlias(source);
        Raylib.SetSoundVolume(alias, Math.Clamp(volume, 0f, 1f));
        Raylib.SetSoundPitch(alias, Math.Max(0.05f, pitch));
        Raylib.PlaySound(alias);
        _voices[voice] = new Voice { Sound = alias, Loop = loop };
    }

    public void Stop(int voice)
    {
        if (!_voices.Remove(voice, out var v)) return;
        Raylib.StopSound(v.Sound);
        Raylib.UnloadSoundAlias(v.Sound);
    }

    public void Pause(int voice)
    {
        if (!_voices.TryGetValue(voice, out var v) || v.Paused) return;
        Raylib.PauseSound(v.Sound);
        v.Paused = true;
        _voices[voice] = v;
    }

    public void Resume(int voice)
    {
        if (!_voices.TryGetValue(voice, out var v) || !v.Paused) return;
        Raylib.ResumeSound(v.Sound);
        v.Paused = false;
        _voices[voice] = v;
    }

    // Sounds cannot seek: a voice keeps playing from where it is.
    public void Seek(int voice, float time) { }

    public void SetVolume(int voice, float volume)
    {
        if (_voices.TryGetValue(voice, out var v)) Raylib.SetSoundVolume(v.Sound, Math.Clamp(volume, 0f, 1f));
    }

    public void SetPitch(int voice, float pitch)
    {
        if (_voices.TryGetValue(voice, out var v)) Raylib.SetSoundPitch(v.Sound, Math.Max(0.05f, pitch));
    }

    public void SetLoop(int voice, bool loop)
    {
        if (!_voices.TryGetValue(voice, out var v)) return;
        v.Loop = loop;
        _voices[voice] = v;
    }

    public void Update(float realDelta)
    {
        foreach (var (id, v) in _voices)
        {
            if (v.Paused || Raylib.IsSoundPlaying(v.Sound)) continue;
            if (v.Loop) Raylib.PlaySound(v.Sound);
            else _finished.Add(id);
        }
        foreach (var id in _finished) Stop(id);
        _finished.Clear();
    }

    private Sound Upload(AudioClip clip)
    {
        if (_clips.TryGetValue(clip, out var s)) return s;
        var samples = clip.Samples;
        var pcm = (short*)Raylib.MemAlloc((uint)(Math.Max(1, samples.Length) * sizeof(short)));
        for (var i = 0; i < samples.Length; i++) pcm[i] = (short)(Math.Clamp(samples[i], -1f, 1f) * short.MaxValue);
        var wave = new Raylib_cs.Wave
        {
            SampleCount = (uint)samples.Length,
            SampleRate = (uint)clip.SampleRate,
            SampleSize = 16,
            Channels = 1,
            Data = pcm,
        };
        s = Raylib.LoadSoundFromWave(wave);
        Raylib.UnloadWave(wave);
        _clips[clip] = s;
        return s;
    }

    public void Dispose()
    {
        foreach (var id in _voices.Keys.ToArray()) Stop(id);
        foreach (var s in _clips.Values) if (Raylib.IsSoundValid(s)) Raylib.UnloadSound(s);
        _clips.Clear();
        Raylib.CloseAudioDevice();
    }
}
