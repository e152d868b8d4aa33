using Quarvel.Engine.Rendering;

namespace Quarvel.UI;

/// <summary>
/// Keeps a background colour dark enough for light text on it: a colour whose contrast with the text
/// is below <see cref="MIN_CONTRAST"/> is darkened, keeping its hue, until the contrast reaches it.
/// </summary>
public static class ReadableTint
{
    /// <summary>The least contrast ratio between body text and its background that stays readable.</summary>
    public const float MIN_CONTRAST = 4.5f;

    private const int SEARCH_STEPS = 24;

    /// <summary>The contrast ratio of two colours, 1 (alike) to 21 (black on white), from their relative luminance.</summary>
    public static float Contrast(Color a, Color b)
    {
        float la = Luminance(a), lb = Luminance(b);
        return (MathF.Max(la, lb) + 0.05f) / (MathF.Min(la, lb) + 0.05f);
    }

    /// <summary><paramref name="tint"/> itself when light <paramref name="text"/> reads on it, else the lightest shade of it that keeps the contrast.</summary>
    public static Color Under(Color text, Color tint)
    {
        if (Contrast(text, tint) >= MIN_CONTRAST) return tint;
        // The contrast grows as the shade darkens: halve the range of shades until the lightest readable one is found.
        float readable = 0, unreadable = 1;
        for (int i = 0; i < SEARCH_STEPS; i++)
        {
            float middle = (readable + unreadable) / 2;
            if (Contrast(text, Shade(tint, middle)) >= MIN_CONTRAST) readable = middle;
            else unreadable = middle;
        }
        return Shade(tint, readable);
    }

    private static Color Shade(Color c, float k) => new(c.R * k, c.G * k, c.B * k, c.A);

    private static float Luminance(Color c) => 0.2126f * Linear(c.R) + 0.7152f * Linear(c.G) + 0.0722f * Linear(c.B);

    private static float Linear(float channel) =>
        channel <= 0.03928f ? channel / 12.92f : MathF.Pow((channel + 0.055f) / 1.055f, 2.4f);
}
