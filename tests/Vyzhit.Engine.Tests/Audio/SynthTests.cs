/*
 * Checks the sound builder through the clips it yields: repeatable noise, peak level, filtering,
 * loop seams and the clip's independence from its builder. Each test chains steps on a new
 * builder, ends with ToClip and measures the resulting samples, often against a second clip that
 * differs in a single step.
 */
using Vyzhit.Engine;

namespace Vyzhit.Engine.Tests.Audio;

public class SynthTests
{
    private static AudioClip Make(ulong seed) => new Synth(0.5f, seed)
        .Noise(0.5f, 0f, 0.3f, decay: 0.05f, lowPassHz: 2000f)
        .Tone(Wave.Saw, 200f, 100f, 0.5f, 0.1f, 0.3f)
        .Drive(3f).Normalize(0.9f).ToClip("test");

    [Fact]
    public void The_same_seed_gives_the_same_samples_and_another_seed_other_noise()
    {
        var a = Make(42);
        Assert.Equal(a.Samples, Make(42).Samples);
        Assert.NotEqual(a.Samples, Make(43).Samples);
        Assert.Equal(AudioClip.DefaultSampleRate, a.SampleRate);
        Assert.Equal(0.5f, a.Length, 3);
    }

    [Fact]
    public void Normalize_sets_the_peak_and_the_clip_stays_in_range()
    {
        // The square wave's level of 5 lies far outside the -1 to 1 range, so the peak of 0.7 can
        // only come from scaling the whole signal down.
        var clip = new Synth(0.2f, 1).Tone(Wave.Square, 100f, 100f, 5f, attack: 0f).Normalize(0.7f).ToClip("loud");
        var peak = 0f;
        foreach (var s in clip.Samples) peak = MathF.Max(peak, MathF.Abs(s));
        Assert.Equal(0.7f, peak, 4);

        // Without Normalize the level of 5 reaches ToClip, which must bound the samples itself.
        var clipped = new Synth(0.2f, 1).Tone(Wave.Square, 100f, 100f, 5f, attack: 0f).ToClip("clipped");
        Assert.All(clipped.Samples, s => Assert.InRange(s, -1f, 1f));
    }

    [Fact]
    public void A_built_clip_does_not_change_when_the_builder_goes_on()
    {
        var synth = new Synth(0.1f, 1).Tone(Wave.Sine, 440f, 440f, 0.5f);
        var clip = synth.ToClip("a");
        // The copy is needed: comparing the clip's array with itself would pass even if the
        // builder had written into it.
        var before = (float[])clip.Samples.Clone();
        synth.Drive(10f).Normalize(1f);
        Assert.Equal(before, clip.Samples);
    }

    [Fact]
    public void Low_pass_takes_out_the_fast_changes()
    {
        static float Roughness(float[] x)
        {
            // Mean absolute step between neighbouring samples, so fast changes score high; 0, 1, 0
            // gives 2/3.
            var sum = 0f;
            for (var i = 1; i < x.Length; i++) sum += MathF.Abs(x[i] - x[i - 1]);
            return sum / x.Length;
        }
        // Both clips start from the same seed and so the same noise, which leaves the filter as
        // the only difference.
        var raw = new Synth(0.3f, 9).Noise(0.8f).ToClip("raw");
        var dark = new Synth(0.3f, 9).Noise(0.8f).LowPass(500f).ToClip("dark");
        Assert.True(Roughness(dark.Samples) < Roughness(raw.Samples) * 0.3f);
    }

    [Fact]
    public void A_seamless_loop_runs_from_its_end_into_its_start_without_a_jump()
    {
        // A 330 Hz tone cut at an arbitrary length would click at the seam; the crossfade removes the jump.
        var plain = new Synth(1.013f, 1).Tone(Wave.Sine, 330f, 330f, 0.8f, attack: 0f).ToClip("plain");
        var looped = new Synth(1.013f, 1).Tone(Wave.Sine, 330f, 330f, 0.8f, attack: 0f).SeamlessLoop(0.05f).ToClip("loop");
        // A sine's steepest slope is 2π times frequency times level; dividing by the sample rate
        // gives the change per sample. The plain tone holds 1.013 × 330 = 334.29 cycles, so it
        // ends near its crest, about 0.77, while it starts near 0.
        var step = 2f * MathF.PI * 330f / AudioClip.DefaultSampleRate * 0.8f; // largest honest step between samples
        Assert.True(MathF.Abs(plain.Samples[^1] - plain.Samples[0]) > 3f * step);
        Assert.True(MathF.Abs(looped.Samples[^1] - looped.Samples[0]) <= 1.5f * step);
        // The crossfaded stretch is taken off the length: 1.013 - 0.05 = 0.963 s.
        Assert.Equal(1.013f - 0.05f, looped.Length, 2);
    }
}
