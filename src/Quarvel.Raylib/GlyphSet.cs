namespace Quarvel.Raylib;

/// <summary>
/// One range of a font style's glyphs (Latin, Greek, Cyrillic, ...) as textures: coverage atlases
/// at a few small sizes and, once rasterised on another thread, distance fields for larger texts.
/// A text is drawn from the smallest coverage atlas at least as large as it, so glyphs are shrunk
/// (through mipmaps) rather than blown up; larger texts from the distance fields, which stay sharp
/// when enlarged, and until those are ready from the largest coverage atlas. The distance fields
/// are rasterised once <see cref="StartDistanceField"/> asks (they cost a core a tenth of a second),
/// and made a texture by <see cref="TakeArrivedDistanceField"/> on the window's thread.
/// </summary>
internal sealed class GlyphSet : IDisposable
{
    private readonly FontAtlas[] mAtlases;
    private Func<FontAtlas.Rasterised?>? mDistanceFieldWork;
    private Task<FontAtlas.Rasterised?>? mRasterising;
    private FontAtlas? mDistanceField;

    /// <param name="atlases">By base size, smallest first.</param>
    /// <param name="distanceField">What rasterises the distance fields, not started yet; none for raylib's built-in font.</param>
    public GlyphSet(FontAtlas[] atlases, Func<FontAtlas.Rasterised?>? distanceField)
    {
        mAtlases = atlases;
        mDistanceFieldWork = distanceField;
    }

    /// <summary>The largest coverage atlas, whose glyphs' advances measure the set's texts.</summary>
    public FontAtlas Largest => mAtlases[^1];

    /// <summary>A range's glyphs in memory; <see cref="Upload"/> makes the textures on the window's thread.</summary>
    public sealed class Rasterised(FontAtlas.Rasterised[] atlases, Func<FontAtlas.Rasterised?> distanceField)
    {
        public GlyphSet Upload()
        {
            var uploaded = new FontAtlas[atlases.Length];
            for (int i = 0; i < atlases.Length; i++) uploaded[i] = atlases[i].Upload();
            return new GlyphSet(uploaded, distanceField);
        }
    }

    /// <summary>
    /// Rasterise <paramref name="codepoints"/> at the coverage sizes (smallest first), with their
    /// distance fields to follow; any thread. Null when the font file is not one raylib can read.
    /// </summary>
    public static Rasterised? Rasterise(byte[] file, int[] sizes, int distanceFieldSize, int[] codepoints, Func<int, float> baseline)
    {
        var atlases = new FontAtlas.Rasterised[sizes.Length];
        for (int i = 0; i < sizes.Length; i++)
        {
            if (FontAtlas.Rasterise(file, sizes[i], codepoints, baseline(sizes[i]), distanceField: false) is not { } atlas)
            {
                for (int k = 0; k < i; k++) atlases[k].Discard();
                return null;
            }
            atlases[i] = atlas;
        }
        return new Rasterised(atlases, () => FontAtlas.Rasterise(file, distanceFieldSize, codepoints, baseline(distanceFieldSize), distanceField: true));
    }

    /// <summary>The atlas that draws texts of <paramref name="pixels"/> (ascender to descender), and its scale from its base size.</summary>
    public FontAtlas Pick(float pixels, out float scale)
    {
        var atlas = pixels > mAtlases[^1].BaseSize ? mDistanceField ?? mAtlases[^1] : mAtlases[^1];
        foreach (var candidate in mAtlases)
        {
            if (candidate.BaseSize < pixels) continue;
            atlas = candidate;
            break;
        }
        scale = pixels / atlas.BaseSize;
        return atlas;
    }

    /// <summary>Starts rasterising the distance fields on another thread, once.</summary>
    public void StartDistanceField()
    {
        if (mDistanceFieldWork is not { } work) return;
        mDistanceFieldWork = null;
        mRasterising = Task.Run(work);
    }

    /// <summary>Makes the distance fields a texture once they are rasterised; true that once, as larger texts then draw sharper.</summary>
    public bool TakeArrivedDistanceField()
    {
        if (mRasterising is not { IsCompleted: true } done) return false;
        mRasterising = null;
        mDistanceField = done.Result?.Upload();
        return mDistanceField is not null;
    }

    public void Dispose()
    {
        // Distance-field glyphs never drawn are freed as they are, not uploaded first.
        if (mRasterising is { } pending) pending.Result?.Discard();
        else mDistanceField?.Dispose();
        foreach (var atlas in mAtlases) atlas.Dispose();
    }
}
