using Vyzhit.Content.Companions;

namespace Vyzhit.Game.Tests.Content;

/// <summary>The companions' shipped voice lines: every line the commands and bands draw exists, is speech, and is small.</summary>
public class CompanionVoiceTests
{
    [Theory]
    [InlineData(CompanionVoices.Eva, 10)]   // 0-2 follow, 3-8 engaging, 9 stay
    [InlineData(CompanionVoices.Egor, 23)]  // 0-3 stay, 4-10 follow, 11-17 engaging, 18-22 hurt
    public void Every_line_is_there_and_sounds(string speaker, int count)
    {
        var clips = CompanionVoices.Of(speaker);
        Assert.Equal(count, clips.Length);
        var texts = new List<string>();
        foreach (var (who, _, text) in CompanionVoices.Lines()) if (who == speaker) texts.Add(text);
        for (var i = 0; i < clips.Length; i++)
        {
            var clip = clips[i];
            // The caption is the line's text; a short exclamation or a sentence, never a cut-off or runaway file.
            Assert.Equal(texts[i], clip.Name);
            Assert.InRange(clip.Length, 0.25f, 4.5f);
            double sum = 0;
            foreach (var s in clip.Samples) sum += s * s;
            var rms = Math.Sqrt(sum / clip.SampleCount);
            Assert.True(rms > 0.02, $"{speaker} {i} ('{clip.Name}') is near silence: rms {rms:0.000}");
        }
    }

    [Fact]
    public void The_followers_lists_fit_their_lines_of_every_command()
    {
        foreach (var kind in new[] { NPSGirlEVA.Rule, FrendlyEgor.Rule })
        {
            var count = CompanionVoices.Of(kind == NPSGirlEVA.Rule ? CompanionVoices.Eva : CompanionVoices.Egor).Length;
            foreach (var to in new[] { kind.FollowLineTo, kind.StayLineTo, kind.EngageLineTo, kind.HurtLineTo })
                Assert.True(to <= count, $"a range of lines ends at {to}, past the {count} lines");
        }
    }
}
