using System.Numerics;

namespace Vyzhit.Engine;

/// <summary>What a clip track drives on its part: a rotation offset (Euler degrees) or a position offset, both relative to the rest pose.</summary>
public enum TrackChannel { Rotation, Position }

/// <summary>One keyframe: a time in clip seconds and a value (degrees for rotation, units for position).</summary>
public readonly record struct Keyframe(float Time, Vector3 Value);

/// <summary>
/// One channel of one named part. Either keyframed (linear or eased between keys, held before the first and after the last)
/// or a sine wave: <c>Bias + Amplitude * sin(2π * Cycles * t / length + Phase)</c>, so a whole number of cycles loops seamlessly.
/// </summary>
public sealed class ClipTrack
{
    public string Part = "";
    public TrackChannel Channel;
    public Keyframe[] Keys = [];
    /// <summary>Ease in and out between keys (smoothstep) instead of straight lines.</summary>
    public bool Smooth = true;

    public bool IsSine;
    public Vector3 Amplitude;
    public Vector3 Bias;
    public float Cycles = 1f;
    /// <summary>Phase in degrees.</summary>
    public float Phase;

    /// <summary>The track's value at clip time <paramref name="t"/> of a clip <paramref name="length"/> seconds long.</summary>
    public Vector3 Sample(float t, float length)
    {
        if (IsSine)
        {
            var angle = 2f * MathF.PI * Cycles * (length > 0f ? t / length : 0f) + Phase * (MathF.PI / 180f);
            return Bias + Amplitude * MathF.Sin(angle);
        }
        var keys = Keys;
        if (keys.Length == 0) return Vector3.Zero;
        if (t <= keys[0].Time) return keys[0].Value;
        var last = keys.Length - 1;
        if (t >= keys[last].Time) return keys[last].Value;
        for (var i = 1; i < keys.Length; i++)
        {
            var b = keys[i];
            if (t > b.Time) continue;
            var a = keys[i - 1];
            var span = b.Time - a.Time;
            var u = span > 0f ? (t - a.Time) / span : 1f;
            if (Smooth) u = u * u * (3f - 2f * u);
            return Vector3.Lerp(a.Value, b.Value, u);
        }
        return keys[last].Value;
    }
}

/// <summary>
/// An operation run when playback crosses <see cref="Time"/> (once per pass): either a public parameterless method named
/// <see cref="Method"/> on every component of the animated object that has one, or a <see cref="ComponentCall"/>
/// (whose empty target means the animated object itself).
/// </summary>
public sealed class ClipEvent
{
    public float Time;
    public string Method = "";
    public ComponentCall? Call;

    public ClipEvent() { }
    public ClipEvent(float time, string method) { Time = time; Method = method; }
    public ClipEvent(float time, ComponentCall call) { Time = time; Call = call; }
}

/// <summary>
/// A blow volume carried by a strike: the named child object (a trigger volume tagged for damage, e.g. "EnemyHit" or "Axe")
/// is kept inactive at its rest position, switched on at <see cref="Start"/> and swept from rest + <see cref="From"/>
/// to rest + <see cref="To"/> (local offsets) until <see cref="End"/>, then switched off and put back. Once per pass.
/// </summary>
public sealed class BlowSweep
{
    public string Part = "";
    public float Start;
    public float End;
    public Vector3 From;
    public Vector3 To;
}

/// <summary>
/// A procedural animation: keyframed or sine offsets of named child parts over <see cref="Length"/> seconds,
/// with optional events and blow volumes. Shared content: one clip serves every object that plays it.
/// </summary>
public sealed class ProceduralClip
{
    public ProceduralClip(string name, float length)
    {
        if (!(length > 0f)) throw new ArgumentOutOfRangeException(nameof(length), "A clip needs a positive length.");
        Name = name;
        Length = length;
    }

    public string Name { get; }
    public float Length { get; }
    public List<ClipTrack> Tracks { get; } = new();
    public List<ClipEvent> Events { get; } = new();
    public List<BlowSweep> Blows { get; } = new();

    public ProceduralClip Keys(string part, TrackChannel channel, params Keyframe[] keys)
    {
        for (var i = 1; i < keys.Length; i++)
            if (keys[i].Time < keys[i - 1].Time) throw new ArgumentException($"Clip '{Name}': keys of '{part}' are out of time order.");
        Tracks.Add(new ClipTrack { Part = part, Channel = channel, Keys = keys });
        return this;
    }

    /// <summary>Rotation keys as (time, pitch, yaw, roll) in degrees.</summary>
    public ProceduralClip Rotate(string part, params (float t, float x, float y, float z)[] keys) =>
        Keys(part, TrackChannel.Rotation, ToKeys(keys));

    /// <summary>Position offset keys as (time, x, y, z).</summary>
    public ProceduralClip Move(string part, params (float t, float x, float y, float z)[] keys) =>
        Keys(part, TrackChannel.Position, ToKeys(keys));

    public ProceduralClip Sine(string part, TrackChannel channel, Vector3 amplitude, float cycles = 1f, float phaseDegrees = 0f, Vector3 bias = default)
    {
        Tracks.Add(new ClipTrack { Part = part, Channel = channel, IsSine = true, Amplitude = amplitude, Cycles = cycles, Phase = phaseDegrees, Bias = bias });
        return this;
    }

    public ProceduralClip Event(float time, string method)
    {
        Events.Add(new ClipEvent(time, method));
        return this;
    }

    public ProceduralClip Event(float time, ComponentCall call)
    {
        Events.Add(new ClipEvent(time, call));
        return this;
    }

    public ProceduralClip Blow(string part, float start, float end, Vector3 from, Vector3 to)
    {
        if (!(end > start)) throw new ArgumentException($"Clip '{Name}': blow '{part}' must end after it starts.");
        Blows.Add(new BlowSweep { Part = part, Start = start, End = end, From = from, To = to });
        return this;
    }

    private static Keyframe[] ToKeys((float t, float x, float y, float z)[] keys)
    {
        var result = new Keyframe[keys.Length];
        for (var i = 0; i < keys.Length; i++) result[i] = new Keyframe(keys[i].t, new Vector3(keys[i].x, keys[i].y, keys[i].z));
        return result;
    }
}
