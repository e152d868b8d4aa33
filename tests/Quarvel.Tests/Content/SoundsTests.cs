using Quarvel.Content;

namespace Quarvel.Tests.Content;

public class SoundsTests
{
    private static readonly Engine.Audio.AudioClip[] sClips = Sounds.Create();

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void EachSoundIsShortUnclippedAndStartsAndEndsSilent(int index)
    {
        var clip = sClips[index];
        Assert.InRange(clip.Length, 0.05f, 0.5f);
        float peak = 0;
        foreach (float s in clip.Samples) peak = MathF.Max(peak, MathF.Abs(s));
        // Audible, and below full scale even where notes overlap.
        Assert.InRange(peak, 0.15f, 0.95f);
        // A jump from or to silence would click.
        Assert.True(MathF.Abs(clip.Samples[0]) < 0.01f, "the first sample must be near silence");
        Assert.True(MathF.Abs(clip.Samples[^1]) < 0.01f, "the last sample must be near silence");
    }

    [Fact]
    public void TheFourSoundsDiffer()
    {
        Assert.Equal(4, sClips.Length);
        for (int a = 0; a < sClips.Length; a++)
            for (int b = a + 1; b < sClips.Length; b++)
                Assert.False(sClips[a].Samples.AsSpan().SequenceEqual(sClips[b].Samples.AsSpan()), $"sounds {a} and {b} are the same");
    }
}
