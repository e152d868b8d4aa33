using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Quarvel.Desktop.Backend;

/// <summary>
/// One style of the text font (regular or bold), rasterised at a few sizes. A text's font size
/// is its em size. It is drawn from the smallest atlas at least that large, so glyphs are shrunk
/// (through mipmaps) rather than blown up, and from the largest one beyond that. Advances come
/// from the largest atlas at every size, where raylib's whole-pixel rounding costs least, so a
/// text is as wide at any size and in any atlas.
/// A character the font lacks is drawn and measured as '?'; the second half of a surrogate pair
/// is neither, so a pair (never in the font) stands as one '?'.
/// </summary>
internal sealed class FontFace : IDisposable
{
    private const char Fallback = '?';

    private readonly FontAtlas[] mAtlases;
    private readonly float mPixelsPerEm;
    private readonly float mAscentPerEm;
    private readonly float mLineHeightPerEm;
    private readonly Dictionary<char, float> mAdvancesPerEm = new();
    private readonly float mFallbackPerEm;

    /// <param name="atlases">By base size, smallest first.</param>
    /// <param name="pixelsPerEm">Raylib's font size (ascender to descender) per em.</param>
    private unsafe FontFace(FontAtlas[] atlases, float pixelsPerEm, float ascentPerEm, float lineHeightPerEm)
    {
        mAtlases = atlases;
        mPixelsPerEm = pixelsPerEm;
        mAscentPerEm = ascentPerEm;
        mLineHeightPerEm = lineHeightPerEm;
        var font = atlases[^1].Font;
        float perEm = pixelsPerEm / font.BaseSize;
        for (int i = 0; i < font.GlyphCount; i++)
        {
            var glyph = font.Glyphs[i];
            if (glyph.Value is < 0 or > char.MaxValue) continue;
            // Raylib's built-in font has no advances; its own text drawing adds a tenth of the size to the box.
            float advance = glyph.AdvanceX != 0 ? glyph.AdvanceX : font.Recs[i].Width + font.BaseSize / 10f;
            mAdvancesPerEm[(char)glyph.Value] = advance * perEm;
        }
        mAdvancesPerEm.TryGetValue(Fallback, out mFallbackPerEm);
    }

    /// <summary>Load a font file at the given pixel sizes (ascender to descender), smallest first; null when it cannot be read.</summary>
    public static FontFace? Load(string path, int[] sizes, int[] codepoints)
    {
        byte[] data;
        try
        {
            data = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
        if (FontFileMetrics.Read(data) is not { } metrics) return null;

        var atlases = new FontAtlas[sizes.Length];
        for (int i = 0; i < sizes.Length; i++)
        {
            var font = LoadFontFromMemory(".ttf", data, sizes[i], codepoints, codepoints.Length);
            if (!IsFontValid(font) || font.Texture.Id == GetFontDefault().Texture.Id)
            {
                for (int k = 0; k < i; k++) atlases[k].Dispose();
                return null;
            }
            GenTextureMipmaps(ref font.Texture);
            SetTextureFilter(font.Texture, TextureFilter.Trilinear);
            atlases[i] = new FontAtlas(font, Baseline(metrics, sizes[i]), owned: true);
        }
        float height = metrics.Ascender - metrics.Descender;
        return new FontFace(atlases, height / metrics.UnitsPerEm, metrics.Ascender / (float)metrics.UnitsPerEm,
            (height + metrics.LineGap) / metrics.UnitsPerEm);
    }

    /// <summary>Raylib's built-in bitmap font, for machines without the font file.</summary>
    public static FontFace BuiltIn()
    {
        const float pixelsPerEm = 1.17f;
        // The built-in glyphs stand on the eighth of their ten rows.
        const float baseline = 0.8f;
        var font = GetFontDefault();
        return new FontFace([new FontAtlas(font, baseline * font.BaseSize, owned: false)], pixelsPerEm, baseline * pixelsPerEm, pixelsPerEm);
    }

    // Raylib places each glyph below the top of its box by the ascender scaled to the pixel size,
    // truncated to whole pixels: the baseline is that far down.
    private static float Baseline(FontFileMetrics metrics, int size) =>
        (int)(metrics.Ascender * (size / (float)(metrics.Ascender - metrics.Descender)));

    /// <summary>The atlas that draws texts of this size, and its scale from its base size.</summary>
    public FontAtlas Pick(float fontSize, out float scale)
    {
        float pixels = fontSize * mPixelsPerEm;
        var atlas = mAtlases[^1];
        foreach (var candidate in mAtlases)
        {
            if (candidate.BaseSize < pixels) continue;
            atlas = candidate;
            break;
        }
        scale = pixels / atlas.BaseSize;
        return atlas;
    }

    /// <summary>The codepoint drawn for <paramref name="c"/> (0 for none) and its advance per em.</summary>
    public int Glyph(char c, out float advancePerEm)
    {
        if (char.IsLowSurrogate(c))
        {
            advancePerEm = 0;
            return 0;
        }
        if (mAdvancesPerEm.TryGetValue(c, out advancePerEm)) return c;
        advancePerEm = mFallbackPerEm;
        return Fallback;
    }

    public float Advance(char c, float fontSize)
    {
        Glyph(c, out float advancePerEm);
        return advancePerEm * fontSize;
    }

    public float Ascent(float fontSize) => fontSize * mAscentPerEm;

    public float LineHeight(float fontSize) => fontSize * mLineHeightPerEm;

    public void Dispose()
    {
        foreach (var atlas in mAtlases) atlas.Dispose();
    }
}
