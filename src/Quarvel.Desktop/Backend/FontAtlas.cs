using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Quarvel.Desktop.Backend;

/// <summary>
/// A font rasterised by raylib at one pixel size (ascender to descender), for drawing: coverage
/// glyphs, or signed-distance glyphs that a shader draws sharp at any larger size.
/// </summary>
internal sealed class FontAtlas : IDisposable
{
    private readonly bool mOwned;

    /// <param name="font">The raylib font.</param>
    /// <param name="baseline">Distance from the top of raylib's glyph boxes to the baseline, in pixels at the base size.</param>
    /// <param name="owned">Whether disposing unloads the font (not raylib's built-in one).</param>
    /// <param name="distanceField">Whether the glyphs hold distances to their outlines rather than coverage.</param>
    public FontAtlas(Font font, float baseline, bool owned, bool distanceField = false)
    {
        Font = font;
        Baseline = baseline;
        mOwned = owned;
        DistanceField = distanceField;
    }

    public Font Font { get; }
    public int BaseSize => Font.BaseSize;
    public float Baseline { get; }
    public bool DistanceField { get; }

    /// <summary>
    /// Rasterise the glyphs as distance fields and pack them into an image, on any thread; the
    /// texture is made by <see cref="Rasterised.Upload"/> on the window's thread.
    /// </summary>
    public static unsafe Rasterised RasteriseDistanceField(byte[] file, int size, int[] codepoints, float baseline)
    {
        fixed (byte* data = file)
        fixed (int* wanted = codepoints)
        {
            var glyphs = LoadFontData(data, file.Length, size, wanted, codepoints.Length, FontType.Sdf);
            Rectangle* recs = null;
            var image = GenImageFontAtlas(glyphs, &recs, codepoints.Length, size, 0, 1);
            return new Rasterised((nint)glyphs, (nint)recs, image, size, codepoints.Length, baseline);
        }
    }

    /// <summary>Glyphs and their packed image in memory, not yet a texture.</summary>
    public readonly record struct Rasterised(nint Glyphs, nint Recs, Image Image, int Size, int Count, float Baseline)
    {
        public unsafe FontAtlas Upload()
        {
            var font = new Font
            {
                BaseSize = Size,
                GlyphCount = Count,
                GlyphPadding = 0,
                Texture = LoadTextureFromImage(Image),
                Recs = (Rectangle*)Recs,
                Glyphs = (GlyphInfo*)Glyphs,
            };
            UnloadImage(Image);
            SetTextureFilter(font.Texture, TextureFilter.Bilinear);
            return new FontAtlas(font, Baseline, owned: true, distanceField: true);
        }
    }

    public void Dispose()
    {
        if (mOwned) UnloadFont(Font);
    }
}
