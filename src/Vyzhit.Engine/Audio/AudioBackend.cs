namespace Vyzhit.Engine;

/// <summary>
/// Where sound actually goes. The <see cref="AudioSystem"/> keeps the authoritative playback state (so game logic never
/// depends on a device) and mirrors it here voice by voice; a voice is a number the system hands out.
/// All calls come from the main thread.
/// </summary>
public interface IAudioBackend
{
    /// <summary>Starts <paramref name="clip"/> on a new voice from <paramref name="startTime"/> seconds.</summary>
    void Play(int voice, AudioClip clip, float startTime, bool loop, float volume, float pitch);
    void Stop(int voice);
    void Pause(int voice);
    void Resume(int voice);
    void Seek(int voice, float time);
    void SetVolume(int voice, float volume);
    void SetPitch(int voice, float pitch);
    void SetLoop(int voice, bool loop);
    /// <summary>Once per frame after the system's own work, with the real frame length.</summary>
    void Update(float realDelta);
}

/// <summary>
/// A back end without a device: keeps each voice's exact state (clip, playing, paused, time, volume, pitch, loop) and plays
/// it forward in <see cref="Update"/>, ending voices that do not loop at the end of their clip. Headless runs and tests.
/// </summary>
public sealed class NullAudioBackend : IAudioBackend
{
    public struct VoiceState
    {
        public AudioClip Clip;
        public float Time;
        public bool Loop;
        public bool Paused;
        public float Volume;
        public float Pitch;
    }

    private readonly Dictionary<int, VoiceState> _voices = new();
    private readonly List<int> _ended = new();

    /// <summary>How many times a voice was started (every <see cref="Play"/>).</summary>
    public int PlayCount { get; private set; }

    /// <summary>Voices started and not yet ended or stopped (paused ones included).</summary>
    public int VoiceCount => _voices.Count;

    public bool IsPlaying(int voice) => _voices.TryGetValue(voice, out var v) && !v.Paused;
    public bool TryGet(int voice, out VoiceState state) => _voices.TryGetValue(voice, out state);

    /// <summary>How many voices are playing <paramref name="clip"/> now (not paused).</summary>
    public int CountPlaying(AudioClip clip)
    {
        var n = 0;
        foreach (var v in _voices.Values) if (v.Clip == clip && !v.Paused) n++;
        return n;
    }

    public void Play(int voice, AudioClip clip, float startTime, bool loop, float volume, float pitch)
    {
        PlayCount++;
        _voices[voice] = new VoiceState { Clip = clip, Time = startTime, Loop = loop, Volume = volume, Pitch = pitch };
    }

    public void Stop(int voice) => _voices.Remove(voice);
    public void Pause(int voice) => Change(voice, static (ref VoiceState v, float _) => v.Paused = true, 0f);
    public void Resume(int voice) => Change(voice, static (ref VoiceState v, float _) => v.Paused = false, 0f);
    public void Seek(int voice, float time) => Change(voice, static (ref VoiceState v, float t) => v.Time = t, time);
    public void SetVolume(int voice, float volume) => Change(voice, static (ref VoiceState v, float x) => v.Volume = x, volume);
    public void SetPitch(int voice, float pitch) => Change(voice, static (ref VoiceState v, float x) => v.Pitch = x, pitch);
    public void SetLoop(int voice, bool loop) => Change(voice, static (ref VoiceState v, float x) => v.Loop = x != 0f, loop ? 1f : 0f);

    private delegate void Edit(ref VoiceState v, float value);

    private void Change(int voice, Edit edit, float value)
    {
        if (!_voices.TryGetValue(voice, out var v)) return;
        edit(ref v, value);
        _voices[voice] = v;
    }

    public void Update(float realDelta)
    {
        if (realDelta <= 0f) return;
        foreach (var (id, v0) in _voices)
        {
            if (v0.Paused) continue;
            var v = v0;
            var len = v.Clip.Length;
            v.Time += realDelta * MathF.Max(0f, v.Pitch);
            if (v.Time >= len)
            {
                if (!v.Loop || len <= 0f) { _ended.Add(id); continue; }
                v.Time %= len;
            }
            _voices[id] = v; // overwriting an existing key does not disturb enumeration
        }
        foreach (var id in _ended) _voices.Remove(id);
        _ended.Clear();
    }
}
