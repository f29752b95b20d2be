using System.Numerics;

namespace Vyzhit.Engine;

/// <summary>
/// Plays the scene's audio sources forward once per frame (game time; real time for sources that ignore the pause),
/// ends clips that do not loop, applies distance attenuation from the listener and mirrors every change to the
/// <see cref="Backend"/> (by default <see cref="NullAudioBackend"/>; the desktop host installs a device back end).
/// Steady-state frames allocate nothing.
/// </summary>
public sealed class AudioSystem : IEngineSystem
{
    private struct OneShot
    {
        public int Voice;
        public AudioSource Source;
        public AudioClip Clip;
        public float Time;
        public float VolumeScale;
        public float SentVolume;
        public float SentPitch;
        public bool HeldByGamePause;
    }

    private AudioSource?[] _sources = new AudioSource?[32];
    private int _sourceCount;
    private OneShot[] _oneShots = new OneShot[16];
    private int _oneShotCount;
    private readonly List<AudioListener> _listeners = new();
    private int _nextVoice;
    private bool _gamePaused;

    public AudioSystem(Runtime runtime) => Runtime = runtime;

    public Runtime Runtime { get; }
    public int Order => 300;

    public IAudioBackend Backend { get; private set; } = new NullAudioBackend();

    /// <summary>Installs a back end; whatever plays now is started on it from its current time.</summary>
    public void SetBackend(IAudioBackend backend)
    {
        ArgumentNullException.ThrowIfNull(backend);
        for (var i = 0; i < _sourceCount; i++) Backend.Stop(_sources[i]!.VoiceId);
        for (var i = 0; i < _oneShotCount; i++) Backend.Stop(_oneShots[i].Voice);
        Backend = backend;
        for (var i = 0; i < _sourceCount; i++)
        {
            var s = _sources[i]!;
            s.SentVolume = Heard(s);
            s.SentPitch = s.pitch;
            s.SentLoop = s.loop;
            backend.Play(s.VoiceId, s.VoiceClip!, s.PlayTime, s.loop, s.SentVolume, s.SentPitch);
            if (!s.Playing || s.HeldByGamePause) backend.Pause(s.VoiceId);
        }
        for (var i = 0; i < _oneShotCount; i++)
        {
            ref var o = ref _oneShots[i];
            backend.Play(o.Voice, o.Clip, o.Time, false, o.SentVolume, o.SentPitch);
            if (o.HeldByGamePause) backend.Pause(o.Voice);
        }
    }

    /// <summary>Main voices started and not stopped (paused ones included).</summary>
    public int ActiveSourceCount => _sourceCount;
    public int OneShotCount => _oneShotCount;

    public bool HasListener => _listeners.Count > 0;

    /// <summary>Where the live listener stands (the origin without one).</summary>
    public Vector3 ListenerPosition => _listeners.Count > 0 ? _listeners[^1].transform.Position : Vector3.Zero;

    /// <summary>The volume a source is heard at now: attenuated from the live listener, or its plain volume without one.</summary>
    public float Heard(AudioSource s) => Heard(s, _listeners.Count > 0, ListenerPosition);

    private float Heard(AudioSource s, bool listening, Vector3 listener) =>
        (listening ? s.Volume3D(listener) : s.Volume2D) * MasterVolume * _channelVolume[(int)s.channel];

    private readonly float[] _channelVolume = [1f, 1f, 1f];

    /// <summary>The player's master volume, 0 to 1; playing sounds follow a change at the next frame.</summary>
    public float MasterVolume { get; set; } = 1f;

    /// <summary>The volume of one channel (effects, voices, ambience), 0 to 1, under the master volume.</summary>
    public float GetChannelVolume(AudioChannel channel) => _channelVolume[(int)channel];

    public void SetChannelVolume(AudioChannel channel, float volume) => _channelVolume[(int)channel] = Math.Clamp(volume, 0f, 1f);

    internal void AddListener(AudioListener l) { if (!_listeners.Contains(l)) _listeners.Add(l); }
    internal void RemoveListener(AudioListener l) => _listeners.Remove(l);

    // ---------------------------------------------------------------- voices

    internal void StartMain(AudioSource s, AudioClip clip)
    {
        if (s.VoiceId != 0) Backend.Stop(s.VoiceId);
        else Track(s);
        s.VoiceId = NextVoice();
        s.VoiceClip = clip;
        s.PlayTime = 0f;
        s.Playing = true;
        s.Paused = false;
        s.HeldByGamePause = false;
        s.SentVolume = Heard(s);
        s.SentPitch = s.pitch;
        s.SentLoop = s.loop;
        Backend.Play(s.VoiceId, clip, 0f, s.loop, s.SentVolume, s.SentPitch);
    }

    internal void StartOneShot(AudioSource s, AudioClip clip, float volumeScale)
    {
        if (_oneShotCount == _oneShots.Length) Array.Resize(ref _oneShots, _oneShotCount * 2);
        var volume = Heard(s) * MathF.Max(0f, volumeScale);
        _oneShots[_oneShotCount++] = new OneShot
        {
            Voice = NextVoice(), Source = s, Clip = clip, VolumeScale = MathF.Max(0f, volumeScale),
            SentVolume = volume, SentPitch = s.pitch,
        };
        Backend.Play(_oneShots[_oneShotCount - 1].Voice, clip, 0f, false, volume, s.pitch);
    }

    internal void StopAll(AudioSource s)
    {
        StopMain(s);
        for (var i = _oneShotCount - 1; i >= 0; i--)
            if (_oneShots[i].Source == s) EndOneShot(i);
    }

    private void StopMain(AudioSource s)
    {
        if (s.VoiceId != 0) Backend.Stop(s.VoiceId);
        s.VoiceId = 0;
        s.VoiceClip = null;
        s.Playing = false;
        s.Paused = false;
        s.HeldByGamePause = false;
        s.PlayTime = 0f;
        Untrack(s);
    }

    private int NextVoice()
    {
        _nextVoice = _nextVoice == int.MaxValue ? 1 : _nextVoice + 1;
        return _nextVoice;
    }

    private void Track(AudioSource s)
    {
        if (s.SystemSlot >= 0) return;
        if (_sourceCount == _sources.Length) Array.Resize(ref _sources, _sourceCount * 2);
        _sources[_sourceCount] = s;
        s.SystemSlot = _sourceCount++;
    }

    private void Untrack(AudioSource s)
    {
        var slot = s.SystemSlot;
        if (slot < 0) return;
        var last = --_sourceCount;
        if (slot != last)
        {
            _sources[slot] = _sources[last];
            _sources[slot]!.SystemSlot = slot;
        }
        _sources[last] = null;
        s.SystemSlot = -1;
    }

    private void EndOneShot(int i)
    {
        Backend.Stop(_oneShots[i].Voice);
        var last = --_oneShotCount;
        _oneShots[i] = _oneShots[last];
        _oneShots[last] = default;
    }

    // ---------------------------------------------------------------- the frame

    public void FixedStep(float dt) { }

    public void Frame(float dt)
    {
        var real = Runtime.Time.UnscaledDeltaTime;
        var paused = Runtime.Time.TimeScale <= 0f;
        // Where the listener stands, once for the frame (nothing in the pass moves it).
        var listening = _listeners.Count > 0;
        var listener = ListenerPosition;
        // Walk backwards: a source whose clip ends is swapped out with the last one, which was already visited.
        for (var i = _sourceCount - 1; i >= 0; i--)
        {
            var s = _sources[i]!;
            var hold = paused && !s.ignorePause;
            if (hold != s.HeldByGamePause)
            {
                s.HeldByGamePause = hold;
                if (s.Playing)
                {
                    if (hold) Backend.Pause(s.VoiceId); else Backend.Resume(s.VoiceId);
                }
            }
            if (s.Playing && !hold)
            {
                var len = s.VoiceClip!.Length;
                s.PlayTime += (s.ignorePause ? real : dt) * MathF.Max(0f, s.pitch);
                if (s.PlayTime >= len)
                {
                    if (!s.loop || len <= 0f) { StopMain(s); continue; }
                    s.PlayTime %= len;
                }
            }
            Push(s, listening, listener);
        }

        for (var i = _oneShotCount - 1; i >= 0; i--)
        {
            ref var o = ref _oneShots[i];
            var s = o.Source;
            var hold = paused && !s.ignorePause;
            if (hold != o.HeldByGamePause)
            {
                o.HeldByGamePause = hold;
                if (hold) Backend.Pause(o.Voice); else Backend.Resume(o.Voice);
            }
            if (hold) continue;
            o.Time += (s.ignorePause ? real : dt) * MathF.Max(0f, s.pitch);
            if (o.Time >= o.Clip.Length) { EndOneShot(i); continue; }
            var v = Heard(s, listening, listener) * o.VolumeScale;
            if (v != o.SentVolume) { o.SentVolume = v; Backend.SetVolume(o.Voice, v); }
            if (s.pitch != o.SentPitch) { o.SentPitch = s.pitch; Backend.SetPitch(o.Voice, s.pitch); }
        }

        _gamePaused = paused;
        Backend.Update(real);
    }

    private void Push(AudioSource s, bool listening, Vector3 listener)
    {
        var v = Heard(s, listening, listener);
        if (v != s.SentVolume) { s.SentVolume = v; Backend.SetVolume(s.VoiceId, v); }
        if (s.pitch != s.SentPitch) { s.SentPitch = s.pitch; Backend.SetPitch(s.VoiceId, s.pitch); }
        if (s.loop != s.SentLoop) { s.SentLoop = s.loop; Backend.SetLoop(s.VoiceId, s.loop); }
    }

    /// <summary>True during frames run with the time scale at 0.</summary>
    public bool GamePaused => _gamePaused;

    /// <summary>
    /// Plays a clip once at a world position on a short-lived object of its own, which removes itself when the clip is over.
    /// Returns the source (null without a clip).
    /// </summary>
    public AudioSource? PlayClipAt(AudioClip? clip, Vector3 position, float volume = 1f)
    {
        if (clip == null) return null;
        var o = Runtime.CreateObject("One shot audio");
        o.Transform.Position = position;
        var s = o.AddComponent<AudioSource>();
        s.clip = clip;
        s.volume = volume;
        s.spatialBlend = 1f;
        s.Play();
        Runtime.Destroy(o, clip.Length);
        return s;
    }

    public void SceneEnded()
    {
        for (var i = 0; i < _sourceCount; i++)
        {
            var s = _sources[i]!;
            Backend.Stop(s.VoiceId);
            s.VoiceId = 0;
            s.VoiceClip = null;
            s.Playing = false;
            s.Paused = false;
            s.SystemSlot = -1;
            _sources[i] = null;
        }
        _sourceCount = 0;
        for (var i = 0; i < _oneShotCount; i++) Backend.Stop(_oneShots[i].Voice);
        Array.Clear(_oneShots, 0, _oneShotCount);
        _oneShotCount = 0;
        _listeners.Clear();
    }
}
