using System.Numerics;

namespace Vyzhit.Engine;

/// <summary>
/// Plays clips from an object's position. One main voice (<see cref="Play"/>, <see cref="Stop"/>, <see cref="Pause"/>,
/// <see cref="time"/>) and any number of overlapping one-shots (<see cref="PlayOneShot"/>). Playback runs on game time:
/// it stands still while the game is paused, unless <see cref="ignorePause"/> (menu sounds).
/// A source that stops being live (object hidden, component disabled or removed) stops all its sound.
/// </summary>
public enum AudioChannel { Effects, Voice, Ambience }

public sealed class AudioSource : Component
{
    public AudioClip? clip;
    public bool loop;
    /// <summary>0 to 1.</summary>
    public float volume = 1f;
    /// <summary>Playback speed; 2 plays an octave up in half the time.</summary>
    public float pitch = 1f;
    public bool mute;
    /// <summary>Starts <see cref="clip"/> whenever the source becomes live.</summary>
    public bool playOnAwake;
    /// <summary>0: heard the same everywhere; 1: fully attenuated by distance from the listener.</summary>
    public float spatialBlend;
    /// <summary>Full volume up to this distance.</summary>
    public float minDistance = 1f;
    /// <summary>Silent from this distance on; linear fade between <see cref="minDistance"/> and here.</summary>
    public float maxDistance = 50f;
    /// <summary>Keeps playing on real time while the game is paused.</summary>
    public bool ignorePause;
    /// <summary>Which of the player's volume settings this source follows (under the master volume).</summary>
    public AudioChannel channel = AudioChannel.Effects;

    internal int VoiceId;
    internal AudioClip? VoiceClip;
    internal float PlayTime;
    internal bool Playing;
    internal bool Paused;
    internal float SentVolume = -1f;
    internal float SentPitch = -1f;
    internal bool SentLoop;
    internal bool HeldByGamePause;
    internal int SystemSlot = -1;

    /// <summary>True while the main voice plays (not paused, not ended).</summary>
    public bool isPlaying => Playing;

    /// <summary>Seconds into the main voice's clip; setting it seeks (clamped into the clip).</summary>
    public float time
    {
        get => PlayTime;
        set
        {
            var c = VoiceClip ?? clip;
            var len = c?.Length ?? 0f;
            PlayTime = len <= 0f ? 0f : Math.Clamp(value, 0f, MathF.BitDecrement(len));
            if (VoiceId != 0) System.Backend.Seek(VoiceId, PlayTime);
        }
    }

    private AudioSystem System => Runtime.GetSystem<AudioSystem>();

    /// <summary>Starts <see cref="clip"/> from the beginning on the main voice (restarting whatever it played). No clip, or not live: nothing.</summary>
    public void Play()
    {
        if (clip == null || !IsActiveAndEnabled) return;
        System.StartMain(this, clip);
    }

    /// <summary>Stops the main voice and every one-shot of this source.</summary>
    public void Stop()
    {
        var sys = Runtime.FindSystem<AudioSystem>();
        sys?.StopAll(this);
    }

    /// <summary>Holds the main voice where it is; <see cref="UnPause"/> goes on from there.</summary>
    public void Pause()
    {
        if (!Playing) return;
        Playing = false;
        Paused = true;
        if (!HeldByGamePause) System.Backend.Pause(VoiceId);
    }

    public void UnPause()
    {
        if (!Paused || VoiceId == 0) return;
        Paused = false;
        Playing = true;
        if (!HeldByGamePause) System.Backend.Resume(VoiceId);
    }

    /// <summary>Plays a clip over whatever this source plays, at <see cref="volume"/> times <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (oneShot == null || !IsActiveAndEnabled) return;
        System.StartOneShot(this, oneShot, volumeScale);
    }

    /// <summary>The volume without distance: volume and mute only.</summary>
    public float Volume2D => mute ? 0f : Math.Clamp(volume, 0f, 1f);

    /// <summary>The volume heard by a listener at <paramref name="listenerPosition"/>, from volume, mute, spatial blend and distance.</summary>
    public float Volume3D(Vector3 listenerPosition)
    {
        if (mute) return 0f;
        var v = Math.Clamp(volume, 0f, 1f);
        var blend = Math.Clamp(spatialBlend, 0f, 1f);
        if (blend <= 0f) return v;
        var d = Vector3.Distance(transform.Position, listenerPosition);
        return v * (1f - blend + blend * Attenuation(d, minDistance, maxDistance));
    }

    /// <summary>1 within <paramref name="min"/>, 0 from <paramref name="max"/> on, straight in between.</summary>
    public static float Attenuation(float distance, float min, float max)
    {
        if (distance <= min) return 1f;
        if (distance >= max || max <= min) return 0f;
        return 1f - (distance - min) / (max - min);
    }

    protected internal override void Shown()
    {
        if (playOnAwake) Play();
    }

    protected internal override void Hidden() => Stop();
}
