namespace Vyzhit.Engine;

public enum Wave { Sine, Square, Saw, Triangle }

/// <summary>
/// Builds a mono sample buffer from layers of seeded noise and tones with simple envelopes and filters, for sounds made in
/// code. The same seed and calls give the same samples on every machine (noise comes from <see cref="GameRandom"/>).
/// Times are in seconds; layers add into the buffer and are clipped to it. Load-time work: it allocates freely.
/// </summary>
public sealed class Synth
{
    private readonly GameRandom _rng;

    public Synth(float seconds, ulong seed, int sampleRate = AudioClip.DefaultSampleRate)
    {
        if (!(seconds > 0f)) throw new ArgumentOutOfRangeException(nameof(seconds));
        SampleRate = sampleRate;
        Data = new float[(int)MathF.Round(seconds * sampleRate)];
        _rng = new GameRandom(seed);
    }

    public float[] Data { get; private set; }
    public int SampleRate { get; }
    public float Length => Data.Length / (float)SampleRate;

    private (int from, int to) Span(float start, float length)
    {
        var a = Math.Clamp((int)(start * SampleRate), 0, Data.Length);
        var b = length <= 0f ? Data.Length : Math.Clamp((int)((start + length) * SampleRate), a, Data.Length);
        return (a, b);
    }

    /// <summary>Envelope at <paramref name="t"/> seconds into a layer: linear attack, then exponential decay (time constant; 0 for none).</summary>
    private static float Envelope(float t, float attack, float decay)
    {
        var e = attack > 0f && t < attack ? t / attack : 1f;
        if (decay > 0f) e *= MathF.Exp(-MathF.Max(0f, t - attack) / decay);
        return e;
    }

    /// <summary>
    /// White noise (or, with <paramref name="lowPassHz"/>, noise through a one-pole low-pass: darker rumbles and hiss).
    /// <paramref name="length"/> 0 runs to the end of the buffer.
    /// </summary>
    public Synth Noise(float amp, float start = 0f, float length = 0f, float attack = 0.002f, float decay = 0f, float lowPassHz = 0f)
    {
        var (a, b) = Span(start, length);
        var k = lowPassHz > 0f ? OnePole(lowPassHz) : 1f;
        var y = 0f;
        for (var i = a; i < b; i++)
        {
            var x = _rng.Range(-1f, 1f);
            y += k * (x - y);
            Data[i] += amp * y * Envelope((i - a) / (float)SampleRate, attack, decay);
        }
        return this;
    }

    /// <summary>A tone gliding from <paramref name="f0"/> to <paramref name="f1"/> Hz (exponentially), with optional vibrato.</summary>
    public Synth Tone(Wave wave, float f0, float f1, float amp, float start = 0f, float length = 0f, float attack = 0.005f,
        float decay = 0f, float vibratoHz = 0f, float vibratoDepth = 0f)
    {
        var (a, b) = Span(start, length);
        var n = Math.Max(1, b - a);
        var phase = 0.0;
        var ratio = f1 / f0;
        for (var i = a; i < b; i++)
        {
            var t = (i - a) / (float)SampleRate;
            var f = f0 * MathF.Pow(ratio, (i - a) / (float)n);
            if (vibratoHz > 0f) f *= 1f + vibratoDepth * MathF.Sin(2f * MathF.PI * vibratoHz * t);
            phase += f / SampleRate;
            phase -= Math.Floor(phase);
            Data[i] += amp * Shape(wave, (float)phase) * Envelope(t, attack, decay);
        }
        return this;
    }

    private static float Shape(Wave w, float p) => w switch
    {
        Wave.Sine => MathF.Sin(2f * MathF.PI * p),
        Wave.Square => p < 0.5f ? 1f : -1f,
        Wave.Saw => 2f * p - 1f,
        _ => 1f - 4f * MathF.Abs(p - 0.5f),
    };

    private float OnePole(float hz) => 1f - MathF.Exp(-2f * MathF.PI * hz / SampleRate);

    public Synth LowPass(float hz)
    {
        var k = OnePole(hz);
        var y = 0f;
        for (var i = 0; i < Data.Length; i++) { y += k * (Data[i] - y); Data[i] = y; }
        return this;
    }

    public Synth HighPass(float hz)
    {
        var k = OnePole(hz);
        var low = 0f;
        for (var i = 0; i < Data.Length; i++) { low += k * (Data[i] - low); Data[i] -= low; }
        return this;
    }

    /// <summary>Soft saturation (tanh); a larger drive is grittier.</summary>
    public Synth Drive(float drive)
    {
        for (var i = 0; i < Data.Length; i++) Data[i] = MathF.Tanh(Data[i] * drive);
        return this;
    }

    /// <summary>Volume wobble at <paramref name="hz"/> (engines, rattles); depth 0 to 1.</summary>
    public Synth Tremolo(float hz, float depth)
    {
        for (var i = 0; i < Data.Length; i++)
            Data[i] *= 1f - depth * 0.5f * (1f + MathF.Sin(2f * MathF.PI * hz * i / SampleRate));
        return this;
    }

    public Synth Fade(float fadeIn, float fadeOut)
    {
        var nIn = (int)(fadeIn * SampleRate);
        var nOut = (int)(fadeOut * SampleRate);
        for (var i = 0; i < nIn && i < Data.Length; i++) Data[i] *= i / (float)nIn;
        for (var i = 0; i < nOut && i < Data.Length; i++) Data[Data.Length - 1 - i] *= i / (float)nOut;
        return this;
    }

    /// <summary>Scales so the loudest sample is <paramref name="peak"/> (silence stays silent).</summary>
    public Synth Normalize(float peak = 0.9f)
    {
        var max = 0f;
        foreach (var s in Data) max = MathF.Max(max, MathF.Abs(s));
        if (max <= 0f) return this;
        var g = peak / max;
        for (var i = 0; i < Data.Length; i++) Data[i] *= g;
        return this;
    }

    /// <summary>
    /// Makes the buffer loop without a click: its last <paramref name="crossfade"/> seconds are blended into the start and
    /// cut off, so the end runs straight into the beginning.
    /// </summary>
    public Synth SeamlessLoop(float crossfade)
    {
        var n = Math.Clamp((int)(crossfade * SampleRate), 1, Data.Length / 2);
        var len = Data.Length - n;
        var result = new float[len];
        Array.Copy(Data, result, len);
        for (var i = 0; i < n; i++)
        {
            var w = i / (float)n;
            result[i] = Data[i] * w + Data[len + i] * (1f - w);
        }
        Data = result;
        return this;
    }

    public AudioClip ToClip(string name)
    {
        for (var i = 0; i < Data.Length; i++) Data[i] = Math.Clamp(Data[i], -1f, 1f);
        return new AudioClip(name, (float[])Data.Clone(), SampleRate);
    }
}
