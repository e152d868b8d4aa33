using static Raylib_cs.Raylib;

namespace Quarvel.Raylib;

/// <summary>
/// One style of the text font (regular or bold). A text's font size is its em size. The glyphs come
/// in ranges (<see cref="GlyphSet"/>): the first is rasterised while the game starts, each other
/// one on the window's thread the first time a text holds one of its letters, when the text is
/// measured or drawn, so it draws in that frame; only its distance fields follow from another
/// thread, the first range's once <see cref="StartDistanceFields"/> asks, a later one's at once
/// after that. A range never needed costs nothing. Advances come from each range's largest coverage
/// atlas at every size, so a text is as wide at any size and in any atlas.
/// A character the font lacks is drawn and measured as '?'; the second half of a surrogate pair
/// is neither, so a pair (never in the font) stands as one '?'.
/// </summary>
internal sealed class FontFace : IDisposable
{
    private const char Fallback = '?';

    /// <summary>A letter's advance and the range that draws it.</summary>
    private readonly record struct Letter(float AdvancePerEm, GlyphSet Set);

    private readonly Rasteriser? mRasteriser;
    private readonly List<GlyphSet> mSets = [];
    private readonly Dictionary<char, Letter> mLetters = new();
    /// <summary>The letters of ranges not rasterised yet, each with its range's number.</summary>
    private readonly Dictionary<char, int> mWaiting = new();
    private readonly float mPixelsPerEm;
    private readonly float mAscentPerEm;
    private readonly float mLineHeightPerEm;
    private readonly Letter mFallback;
    private bool mDistanceFieldsStarted;

    /// <param name="pixelsPerEm">Raylib's font size (ascender to descender) per em.</param>
    private FontFace(GlyphSet first, Rasteriser? rasteriser, float pixelsPerEm, float ascentPerEm, float lineHeightPerEm)
    {
        mRasteriser = rasteriser;
        mPixelsPerEm = pixelsPerEm;
        mAscentPerEm = ascentPerEm;
        mLineHeightPerEm = lineHeightPerEm;
        Add(first);
        mFallback = mLetters.GetValueOrDefault(Fallback, new Letter(0, first));
        if (rasteriser is null) return;
        for (int range = 1; range < rasteriser.Ranges.Length; range++)
        {
            foreach (int c in rasteriser.Ranges[range]) mWaiting.TryAdd((char)c, range);
        }
    }

    /// <summary>What rasterises a style's ranges: its file, its metrics and the sizes of its atlases.</summary>
    internal sealed class Rasteriser(Func<byte[]> file, FontFileMetrics metrics, int[] sizes, int distanceFieldSize, int[][] ranges)
    {
        public int[][] Ranges => ranges;
        public FontFileMetrics Metrics => metrics;

        public GlyphSet.Rasterised? Rasterise(int range) => Rasterise(file(), range);

        public GlyphSet.Rasterised? Rasterise(byte[] bytes, int range) =>
            GlyphSet.Rasterise(bytes, sizes, distanceFieldSize, ranges[range], Baseline);

        // Raylib places each glyph below the top of its box by the ascender scaled to the pixel size,
        // truncated to whole pixels: the baseline is that far down.
        private float Baseline(int size) => (int)(metrics.Ascender * (size / (float)(metrics.Ascender - metrics.Descender)));
    }

    /// <summary>
    /// Rasterise the first of <paramref name="ranges"/> of a font file at the given pixel sizes
    /// (ascender to descender), smallest first, and start its distance fields at
    /// <paramref name="distanceFieldSize"/>; any thread. <paramref name="file"/> is read again for
    /// each later range. Null when the bytes are not an intact font.
    /// </summary>
    public static Rasterised? Rasterise(Func<byte[]> file, int[] sizes, int distanceFieldSize, int[][] ranges)
    {
        var bytes = file();
        if (FontFileMetrics.Read(bytes) is not { } metrics) return null;
        var rasteriser = new Rasteriser(file, metrics, sizes, distanceFieldSize, ranges);
        return rasteriser.Rasterise(bytes, 0) is { } first ? new Rasterised(first, rasteriser) : null;
    }

    /// <summary>A style's first range in memory; <see cref="Upload"/> makes the face on the window's thread.</summary>
    public sealed class Rasterised
    {
        private readonly GlyphSet.Rasterised mFirst;
        private readonly Rasteriser mRasteriser;

        internal Rasterised(GlyphSet.Rasterised first, Rasteriser rasteriser) => (mFirst, mRasteriser) = (first, rasteriser);

        public FontFace Upload()
        {
            var metrics = mRasteriser.Metrics;
            float height = metrics.Ascender - metrics.Descender;
            return new FontFace(mFirst.Upload(), mRasteriser, height / metrics.UnitsPerEm, metrics.Ascender / (float)metrics.UnitsPerEm,
                (height + metrics.LineGap) / metrics.UnitsPerEm);
        }
    }

    /// <summary>Raylib's built-in bitmap font, the last resort when the shipped font is damaged.</summary>
    public static FontFace BuiltIn()
    {
        const float pixelsPerEm = 1.17f;
        // The built-in glyphs stand on the eighth of their ten rows.
        const float baseline = 0.8f;
        var font = GetFontDefault();
        var glyphs = new GlyphSet([new FontAtlas(font, baseline * font.BaseSize, owned: false)], null);
        return new FontFace(glyphs, null, pixelsPerEm, baseline * pixelsPerEm, pixelsPerEm);
    }

    /// <summary>The atlas of <paramref name="set"/> that draws texts of this size, and its scale from its base size.</summary>
    public FontAtlas Pick(GlyphSet set, float fontSize, out float scale) => set.Pick(fontSize * mPixelsPerEm, out scale);

    /// <summary>The codepoint drawn for <paramref name="c"/> (0 for none), its advance per em and the range that draws it.</summary>
    public int Glyph(char c, out float advancePerEm, out GlyphSet set)
    {
        if (char.IsLowSurrogate(c))
        {
            (advancePerEm, set) = (0, mSets[0]);
            return 0;
        }
        if (mWaiting.TryGetValue(c, out int range)) RasteriseRange(range);
        bool known = mLetters.TryGetValue(c, out var letter);
        if (!known) letter = mFallback;
        (advancePerEm, set) = (letter.AdvancePerEm, letter.Set);
        return known ? c : Fallback;
    }

    /// <summary>Rasterises a range on this, the window's, thread and makes it textures; its distance fields follow from another thread.</summary>
    private void RasteriseRange(int range)
    {
        foreach (int c in mRasteriser!.Ranges[range]) mWaiting.Remove((char)c);
        // The file was read intact for the first range, so this fails only if it changed meanwhile.
        if (mRasteriser.Rasterise(range) is not { } glyphs) return;
        var set = glyphs.Upload();
        Add(set);
        if (mDistanceFieldsStarted) set.StartDistanceField();
    }

    /// <summary>Starts rasterising the distance fields of every range, now and from now on; once.</summary>
    public void StartDistanceFields()
    {
        if (mDistanceFieldsStarted) return;
        mDistanceFieldsStarted = true;
        foreach (var set in mSets) set.StartDistanceField();
    }

    /// <summary>Makes the distance fields rasterised since the last call textures; true when there were any.</summary>
    public bool TakeArrivedDistanceFields()
    {
        bool any = false;
        foreach (var set in mSets) any |= set.TakeArrivedDistanceField();
        return any;
    }

    /// <summary>Takes a range's letters and their advances, cut by raylib to whole pixels: half a pixel back centres the error.</summary>
    private unsafe void Add(GlyphSet set)
    {
        mSets.Add(set);
        var font = set.Largest.Font;
        float perEm = mPixelsPerEm / font.BaseSize;
        for (int i = 0; i < font.GlyphCount; i++)
        {
            var glyph = font.Glyphs[i];
            if (glyph.Value is < 0 or > char.MaxValue) continue;
            // Raylib's built-in font has no advances; its own text drawing adds a tenth of the size to the box.
            float advance = glyph.AdvanceX != 0 ? glyph.AdvanceX + 0.5f : font.Recs[i].Width + font.BaseSize / 10f;
            mLetters[(char)glyph.Value] = new Letter(advance * perEm, set);
        }
    }

    public float Advance(char c, float fontSize)
    {
        Glyph(c, out float advancePerEm, out _);
        return advancePerEm * fontSize;
    }

    public float Ascent(float fontSize) => fontSize * mAscentPerEm;

    public float LineHeight(float fontSize) => fontSize * mLineHeightPerEm;

    public void Dispose()
    {
        foreach (var set in mSets) set.Dispose();
    }
}
