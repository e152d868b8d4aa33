namespace Quarvel.Engine.Rendering;

/// <summary>
/// Glyph measurements of the font that draws texts. The desktop backend answers from its loaded
/// font, so that the layout and the drawing agree; headless runs use <see cref="ApproximateFontMetrics"/>.
/// </summary>
public interface IFontMetrics
{
    /// <summary>Horizontal advance of one character at the given pixel size.</summary>
    float Advance(char c, float fontSize, bool bold);

    /// <summary>Distance from the top of a line to its baseline, at the given size.</summary>
    float Ascent(float fontSize);

    /// <summary>Distance between two baselines, at the given size.</summary>
    float LineHeight(float fontSize);
}

/// <summary>Fixed proportions close to a sans-serif font: enough for layout without a font file.</summary>
public sealed class ApproximateFontMetrics : IFontMetrics
{
    public static readonly ApproximateFontMetrics Instance = new();

    public float Advance(char c, float fontSize, bool bold)
    {
        float em = c switch
        {
            ' ' => 0.32f,
            'i' or 'l' or 'j' or '!' or '.' or ',' or ':' or ';' or '\'' or '|' => 0.28f,
            'm' or 'w' or 'M' or 'W' => 0.86f,
            >= 'A' and <= 'Z' => 0.68f,
            >= '0' and <= '9' => 0.64f,
            _ => 0.56f,
        };
        return em * fontSize * (bold ? 1.06f : 1f);
    }

    public float Ascent(float fontSize) => 0.93f * fontSize;

    public float LineHeight(float fontSize) => 1.17f * fontSize;
}
