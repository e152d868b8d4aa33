using Quarvel.Engine.Platform;
using Quarvel.Engine.Rendering;

namespace Quarvel.Desktop.Backend;

/// <summary>
/// The text font, DejaVu Sans regular and bold found through fontconfig, and its measurements.
/// The renderer draws with the same atlases and numbers it reports, so layout and drawing agree.
/// Without the font files texts use raylib's built-in font.
/// </summary>
public sealed class RaylibFonts : IFontMetrics, IDisposable
{
    /// <summary>Coverage atlas sizes in pixels from ascender to descender, for small and middling texts.</summary>
    private static readonly int[] sAtlasSizes = [24, 64];

    /// <summary>The size of the distance-field glyphs that draw larger texts.</summary>
    private const int DistanceFieldSize = 64;

    /// <summary>ASCII, Latin-1 and the symbols the game's texts use.</summary>
    private static readonly int[] sCodepoints = BuildCodepoints();

    private readonly FontFace mRegular;
    private readonly FontFace mBold;

    public RaylibFonts(Log log)
    {
        var regular = Load("DejaVu Sans");
        var bold = regular is null ? null : Load("DejaVu Sans:style=Bold");
        if (regular is null)
            log.Warning("No DejaVu Sans font found through fontconfig; texts use the built-in font.");
        else if (bold is null)
            log.Warning("No bold DejaVu Sans font found through fontconfig; bold texts use the regular font.");
        mRegular = regular ?? FontFace.BuiltIn();
        mBold = bold ?? mRegular;
    }

    public float Advance(char c, float fontSize, bool bold) => Face(bold).Advance(c, fontSize);

    public float Ascent(float fontSize) => mRegular.Ascent(fontSize);

    public float LineHeight(float fontSize) => mRegular.LineHeight(fontSize);

    internal FontFace Face(bool bold) => bold ? mBold : mRegular;

    private static FontFace? Load(string pattern) =>
        FontConfig.Find(pattern) is { } path ? FontFace.Load(path, sAtlasSizes, DistanceFieldSize, sCodepoints) : null;

    private static int[] BuildCodepoints()
    {
        const string symbols = "–—‘’“”…•€−←→↑↓✓✗★☆♪♫♥▶●○↻⚙";
        var codepoints = new List<int>();
        for (int c = 0x20; c <= 0x7E; c++) codepoints.Add(c);
        for (int c = 0xA0; c <= 0xFF; c++) codepoints.Add(c);
        foreach (char c in symbols) codepoints.Add(c);
        return codepoints.ToArray();
    }

    public void Dispose()
    {
        mRegular.Dispose();
        if (mBold != mRegular) mBold.Dispose();
    }
}
