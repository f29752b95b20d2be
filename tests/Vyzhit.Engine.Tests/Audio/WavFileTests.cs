using Vyzhit.Engine;

namespace Vyzhit.Engine.Tests.Audio;

/// <summary>The WAV reader against files sox wrote, and what sox itself decodes them to.</summary>
public class WavFileTests
{
    private static byte[] Data(string file) => File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Audio", "Data", file));

    [Theory]
    // The fact chunk's count, short of the last block (sox's own decode keeps the block's padding).
    [InlineData("tone-ima.wav", "tone-ima-decoded.wav", 8000, 2400)]                // mono: blocks of 505
    [InlineData("tone-ima-stereo.wav", "tone-ima-stereo-decoded.wav", 8000, 1600)]  // stereo: interleaved words, mixed down
    public void Ima_adpcm_decodes_to_the_samples_sox_decodes_it_to(string ima, string pcm, int rate, int count)
    {
        var clip = WavFile.Read(ima, Data(ima));
        var reference = WavFile.Read(pcm, Data(pcm));
        Assert.Equal(rate, clip.SampleRate);
        Assert.Equal(count, clip.SampleCount);
        Assert.True(reference.SampleCount >= count);
        for (var i = 0; i < count; i++)
            Assert.True(MathF.Abs(clip.Samples[i] - reference.Samples[i]) <= 1.5f / 32768f, $"sample {i}: {clip.Samples[i]} against {reference.Samples[i]}");
    }

    [Fact]
    public void Pcm16_reads_the_tone_at_its_level()
    {
        var clip = WavFile.Read("tone", Data("tone.wav"));
        Assert.Equal(2400, clip.SampleCount);
        var peak = 0f;
        foreach (var s in clip.Samples) peak = MathF.Max(peak, MathF.Abs(s));
        Assert.InRange(peak, 0.49f, 0.51f);
    }

    [Fact]
    public void A_damaged_file_is_refused_with_its_name()
    {
        var whole = Data("tone-ima.wav");
        var cut = whole.AsSpan(0, whole.Length / 2).ToArray();      // the data chunk runs past the end
        var notWav = "RIFF....JUNKfmt "u8.ToArray();
        foreach (var bytes in new[] { cut, notWav, Array.Empty<byte>() })
        {
            var e = Assert.Throws<InvalidDataException>(() => WavFile.Read("voice_07", bytes));
            Assert.Contains("voice_07", e.Message);
        }
    }
}
