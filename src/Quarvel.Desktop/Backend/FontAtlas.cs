using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Quarvel.Desktop.Backend;

/// <summary>A font rasterised by raylib at one pixel size (ascender to descender), for drawing.</summary>
internal sealed class FontAtlas : IDisposable
{
    private readonly bool mOwned;

    /// <param name="font">The raylib font.</param>
    /// <param name="baseline">Distance from the top of raylib's glyph boxes to the baseline, in pixels at the base size.</param>
    /// <param name="owned">Whether disposing unloads the font (not raylib's built-in one).</param>
    public FontAtlas(Font font, float baseline, bool owned)
    {
        Font = font;
        Baseline = baseline;
        mOwned = owned;
    }

    public Font Font { get; }
    public int BaseSize => Font.BaseSize;
    public float Baseline { get; }

    public void Dispose()
    {
        if (mOwned) UnloadFont(Font);
    }
}
