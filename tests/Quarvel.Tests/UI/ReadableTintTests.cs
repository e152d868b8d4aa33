using Quarvel.Content;
using Quarvel.Engine.Rendering;
using Quarvel.UI;

namespace Quarvel.Tests.UI;

/// <summary>The menu colour keeps the title readable: a pale pick is darkened, a dark one stays as picked.</summary>
public class ReadableTintTests
{
    [Fact]
    public void EveryColourOfThePaletteBecomesOneTheTitleReadsOn()
    {
        var palette = ColorPickerPanel.CreatePalette(ColorPickerPanel.PALETTE_WIDTH, ColorPickerPanel.PALETTE_HEIGHT);
        for (int y = 0; y < palette.Height; y += 4)
            for (int x = 0; x < palette.Width; x += 4)
            {
                var picked = palette.GetPixel(x, y);
                var shown = ReadableTint.Under(Palette.Text, picked);
                float contrast = ReadableTint.Contrast(Palette.Text, shown);
                Assert.True(contrast >= ReadableTint.MIN_CONTRAST, $"texel ({x}, {y}) {picked} shows as {shown} with contrast {contrast:0.00}");
                // Darkened no further than needed: a pick that already reads is kept.
                if (ReadableTint.Contrast(Palette.Text, picked) >= ReadableTint.MIN_CONTRAST) Assert.Equal(picked, shown);
                else Assert.True(contrast < ReadableTint.MIN_CONTRAST + 0.1f, $"texel ({x}, {y}) darkened to contrast {contrast:0.00}");
            }
    }

    [Theory]
    [InlineData(1f, 1f, 1f)] // white
    [InlineData(1f, 1f, 0.2f)] // pale yellow
    [InlineData(0.4f, 0.9f, 1f)] // sky blue
    public void APaleColourKeepsItsHueWhenDarkened(float r, float g, float b)
    {
        var shown = ReadableTint.Under(Palette.Text, new Color(r, g, b));

        float k = shown.R / r;
        Assert.True(k is > 0 and < 1, $"{shown} is not a darker shade");
        Assert.Equal(g * k, shown.G, 3);
        Assert.Equal(b * k, shown.B, 3);
    }

    [Fact]
    public void TheAuthoredMenuColourAlreadyReads() =>
        Assert.Equal(Palette.MenuBackground, ReadableTint.Under(Palette.Text, Palette.MenuBackground));
}
