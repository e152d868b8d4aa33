using Quarvel.Content;
using Quarvel.Engine.Rendering;

namespace Quarvel.Tests.Content;

public class ArtTests
{
    private static readonly Art sArt = Art.Create();

    /// <summary>The texels of a card that are not the card's face: its symbol, as a mask and a mean colour.</summary>
    private static (bool[] Mask, Color Mean) Symbol(Sprite card)
    {
        var texture = card.Texture;
        var mask = new bool[texture.Width * texture.Height];
        float r = 0, g = 0, b = 0;
        int count = 0;
        for (int y = 0; y < texture.Height; y++)
            for (int x = 0; x < texture.Width; x++)
            {
                var c = texture.GetPixel(x, y);
                if (c.A < 0.99f || Distance(c, Palette.Card) < 0.2f) continue;
                mask[y * texture.Width + x] = true;
                (r, g, b, count) = (r + c.R, g + c.G, b + c.B, count + 1);
            }
        return (mask, new Color(r / count, g / count, b / count));
    }

    private static float Distance(Color a, Color b) =>
        MathF.Sqrt((a.R - b.R) * (a.R - b.R) + (a.G - b.G) * (a.G - b.G) + (a.B - b.B) * (a.B - b.B));

    [Fact]
    public void ThePicturesOfGames3And4DifferInShapeAndInColour()
    {
        Assert.True(sArt.Pictures.Length >= 8, "at least eight pictures");
        var symbols = sArt.Pictures.Select(Symbol).ToArray();
        for (int a = 0; a < symbols.Length; a++)
            for (int b = a + 1; b < symbols.Length; b++)
            {
                Assert.True(Distance(symbols[a].Mean, symbols[b].Mean) > 0.2f, $"pictures {a} and {b} have nearly the same colour");
                int both = 0, either = 0;
                for (int i = 0; i < symbols[a].Mask.Length; i++)
                {
                    if (symbols[a].Mask[i] && symbols[b].Mask[i]) both++;
                    if (symbols[a].Mask[i] || symbols[b].Mask[i]) either++;
                }
                Assert.True(both < 0.7f * either, $"pictures {a} and {b} have nearly the same shape");
            }
    }

    [Fact]
    public void NineSliceBordersFitTheirTextures()
    {
        foreach (var sprite in new[] { sArt.Panel, sArt.Pill })
        {
            Assert.False(sprite.Border.IsEmpty);
            Assert.True(sprite.Border.Left + sprite.Border.Right <= sprite.Region.Width);
            Assert.True(sprite.Border.Bottom + sprite.Border.Top <= sprite.Region.Height);
        }
    }

    [Fact]
    public void TheCoverIsOpaqueWhereAPictureIs()
    {
        // Covers are tinted to a chosen opacity; their own texels must hide the whole card under them.
        var cover = sArt.Cover;
        Assert.True(cover.WorldSize.X >= sArt.Pictures[0].WorldSize.X);
        var texture = cover.Texture;
        int inset = (int)(texture.Width * 0.05f);
        for (int y = inset; y < texture.Height - inset; y++)
            for (int x = inset; x < texture.Width - inset; x++)
                Assert.True(texture.GetPixel(x, y).A > 0.99f, $"cover texel ({x}, {y}) lets the picture through");
    }
}
