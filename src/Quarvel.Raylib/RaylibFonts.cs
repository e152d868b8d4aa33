using Quarvel.Engine.Platform;
using Quarvel.Engine.Rendering;

namespace Quarvel.Raylib;

/// <summary>
/// The text font, DejaVu Sans regular and bold, and its measurements. The font files are built into
/// this assembly, so every system draws the same letters without a font of its own. The renderer
/// draws with the same atlases and numbers it reports, so layout and drawing agree. Raylib's
/// built-in font stands in only when a shipped file is damaged.
/// </summary>
public sealed class RaylibFonts : IFontMetrics, IDisposable
{
    /// <summary>Coverage atlas sizes in pixels from ascender to descender, for small and middling texts.</summary>
    private static readonly int[] sAtlasSizes = [24, 64];

    /// <summary>The size of the distance-field glyphs that draw larger texts.</summary>
    private const int DistanceFieldSize = 64;

    private const string RegularFile = "DejaVuSans.ttf";
    private const string BoldFile = "DejaVuSans-Bold.ttf";

    /// <summary>
    /// The letters of the game's languages and the symbols its texts use, in ranges rasterised apart:
    /// the first while the game starts, each other one the first time a text holds one of its letters.
    /// </summary>
    private static readonly int[][] sRanges = BuildRanges();

    private readonly FontFace mRegular;
    private readonly FontFace mBold;

    /// <summary>Both styles rasterised in memory, or null where the font's bytes are damaged.</summary>
    public sealed class Rasterised
    {
        internal Rasterised(FontFace.Rasterised? regular, FontFace.Rasterised? bold, string? problem) =>
            (Regular, Bold, Problem) = (regular, bold, problem);

        internal FontFace.Rasterised? Regular { get; }
        internal FontFace.Rasterised? Bold { get; }

        /// <summary>What was damaged and what stands in for it; null when both styles are intact.</summary>
        public string? Problem { get; }
    }

    /// <summary>
    /// Rasterise the shipped font on another thread, which needs no window: started before the
    /// window opens, it is done by the time the window is.
    /// </summary>
    public static Task<Rasterised> StartRasterising() => Task.Run(() => Rasterise(() => Shipped(RegularFile), () => Shipped(BoldFile)));

    /// <summary>Rasterise the regular and bold font from their files' bytes; any thread.</summary>
    public static Rasterised Rasterise(byte[] regular, byte[] bold) => Rasterise(() => regular, () => bold);

    /// <summary>Rasterise the first range of the regular and bold font; the files are read again for each later range.</summary>
    private static Rasterised Rasterise(Func<byte[]> regular, Func<byte[]> bold)
    {
        if (FontFace.Rasterise(regular, sAtlasSizes, DistanceFieldSize, sRanges) is not { } regularFace)
            return new Rasterised(null, null, $"The shipped font {RegularFile} is damaged; texts use the built-in font.");
        var boldFace = FontFace.Rasterise(bold, sAtlasSizes, DistanceFieldSize, sRanges);
        return new Rasterised(regularFace, boldFace,
            boldFace is null ? $"The shipped font {BoldFile} is damaged; bold texts use the regular font." : null);
    }

    /// <summary>The fonts as textures, once <paramref name="rasterising"/> is done; call with the window open.</summary>
    public RaylibFonts(Task<Rasterised> rasterising, Log log)
    {
        var fonts = rasterising.Result;
        if (fonts.Problem is { } problem) log.Error(problem);
        mRegular = fonts.Regular?.Upload() ?? FontFace.BuiltIn();
        mBold = fonts.Bold?.Upload() ?? mRegular;
    }

    public float Advance(char c, float fontSize, bool bold) => Face(bold).Advance(c, fontSize);

    public float Ascent(float fontSize) => mRegular.Ascent(fontSize);

    public float LineHeight(float fontSize) => mRegular.LineHeight(fontSize);

    internal FontFace Face(bool bold) => bold ? mBold : mRegular;

    /// <summary>
    /// Starts rasterising the distance fields that draw larger texts, on other threads. They cost a
    /// core a tenth of a second a style, so they wait for the first frame instead of slowing the
    /// window's opening; until they are there, larger texts are drawn enlarged from the coverage atlases.
    /// </summary>
    public void StartDistanceFields()
    {
        mRegular.StartDistanceFields();
        if (mBold != mRegular) mBold.StartDistanceFields();
    }

    /// <summary>Makes the distance fields rasterised since the last call textures; true when there were any, as the picture then changes.</summary>
    public bool TakeArrivedDistanceFields() =>
        mRegular.TakeArrivedDistanceFields() | (mBold != mRegular && mBold.TakeArrivedDistanceFields());

    /// <summary>A font file built into this assembly; empty when it is missing, which reads as damaged.</summary>
    private static byte[] Shipped(string file)
    {
        using var stream = typeof(RaylibFonts).Assembly.GetManifestResourceStream("Quarvel.Raylib.Fonts." + file);
        if (stream is null) return [];
        var bytes = new byte[stream.Length];
        stream.ReadExactly(bytes);
        return bytes;
    }

    /// <summary>
    /// ASCII, Latin-1 and the symbols the game's texts use (with the general punctuation of its
    /// languages' quotes and dashes) first; then Latin Extended-A (Central European and Turkish
    /// letters), Greek and basic Cyrillic, each a range of its own.
    /// </summary>
    private static int[][] BuildRanges()
    {
        const string symbols = "–—‘’‚“”„•…‰‹›€−←→↑↓✓✗★☆♪♫♥▶●○↻⚙";
        var ranges = new List<int[]>();
        var codepoints = new List<int>();
        void Range(int first, int last)
        {
            for (int c = first; c <= last; c++) codepoints.Add(c);
        }
        void EndRange()
        {
            ranges.Add(codepoints.ToArray());
            codepoints.Clear();
        }
        Range(0x20, 0x7E);
        Range(0xA0, 0xFF); // Latin-1
        foreach (char c in symbols) codepoints.Add(c);
        EndRange();
        Range(0x100, 0x17F); // Latin Extended-A
        // Without Ĵ and ŷ, of none of the game's languages: they reach past the font's box, which raylib warns of.
        codepoints.Remove(0x134);
        codepoints.Remove(0x177);
        EndRange();
        Range(0x384, 0x38A); // Greek: tonos and accented capitals
        Range(0x38C, 0x38C);
        Range(0x38E, 0x3A1);
        Range(0x3A3, 0x3CE);
        EndRange();
        Range(0x400, 0x45F); // Cyrillic
        EndRange();
        return ranges.ToArray();
    }

    public void Dispose()
    {
        mRegular.Dispose();
        if (mBold != mRegular) mBold.Dispose();
    }
}
