/*
 * Turns each colour into a lightness and two colour axes, then weighs the gaps in lightness,
 * chroma and hue into one distance. Between runs the whole path: ToLab undoes the sRGB curve,
 * passes through XYZ and a cube-root scale, and DeltaE2000 compares the two results. No state is
 * kept between calls. Hues are in degrees from 0 to 360 and go through Radians before any sine or
 * cosine.
 */
using Quarvel.Engine.Rendering;

namespace Quarvel.Games;

/// <summary>
/// How different two colours look: the CIEDE2000 colour difference of their CIELAB values (sRGB
/// under the D65 white). About 1 is the smallest difference an eye sees side by side; below 20 two
/// small dots seen for a moment are easily taken for each other.
/// </summary>
public static class ColourDifference
{
    public readonly record struct Lab(double L, double A, double B);

    // The D65 reference white in XYZ, Y = 1.
    private const double WHITE_X = 0.95047, WHITE_Z = 1.08883;

    public static double Between(Color a, Color b) => DeltaE2000(ToLab(a), ToLab(b));

    /// <summary>
    /// Reads only R, G and B, as fractions of 1; black gives L = 0 and white about 100.
    /// </summary>
    public static Lab ToLab(Color c)
    {
        double r = Linear(c.R), g = Linear(c.G), b = Linear(c.B);
        double x = (0.4124564 * r + 0.3575761 * g + 0.1804375 * b) / WHITE_X;
        double y = 0.2126729 * r + 0.7151522 * g + 0.0721750 * b;
        double z = (0.0193339 * r + 0.1191920 * g + 0.9503041 * b) / WHITE_Z;
        double fx = F(x), fy = F(y), fz = F(z);
        return new Lab(116 * fy - 16, 500 * (fx - fy), 200 * (fy - fz));
    }

    public static double DeltaE2000(Lab first, Lab second)
    {
        double c1 = Math.Sqrt(first.A * first.A + first.B * first.B);
        double c2 = Math.Sqrt(second.A * second.A + second.B * second.B);
        double meanC7 = Math.Pow((c1 + c2) / 2, 7);
        // Near grey g approaches 0.5, stretching the A axis by up to half; for vivid colours it
        // falls towards 0.
        double g = 0.5 * (1 - Math.Sqrt(meanC7 / (meanC7 + Math.Pow(25, 7))));
        double a1 = (1 + g) * first.A, a2 = (1 + g) * second.A;
        double cp1 = Math.Sqrt(a1 * a1 + first.B * first.B), cp2 = Math.Sqrt(a2 * a2 + second.B * second.B);
        double h1 = Hue(first.B, a1), h2 = Hue(second.B, a2);

        double dL = second.L - first.L;
        double dC = cp2 - cp1;
        // Takes the short way round the hue circle: 350 to 10 gives -340, then +20. A grey has no
        // hue, so the gap is 0.
        double dh = cp1 * cp2 == 0 ? 0 : h2 - h1 > 180 ? h2 - h1 - 360 : h2 - h1 < -180 ? h2 - h1 + 360 : h2 - h1;
        double dH = 2 * Math.Sqrt(cp1 * cp2) * Math.Sin(Radians(dh / 2));

        double meanL = (first.L + second.L) / 2;
        double meanC = (cp1 + cp2) / 2;
        // With a grey, whose hue is 0, the sum is the other colour's hue. Otherwise the mean lies
        // on the shorter arc: 350 and 10 give 0, not 180.
        double meanH = cp1 * cp2 == 0 ? h1 + h2
            : Math.Abs(h1 - h2) <= 180 ? (h1 + h2) / 2
            : h1 + h2 < 360 ? (h1 + h2 + 360) / 2 : (h1 + h2 - 360) / 2;
        double t = 1 - 0.17 * Math.Cos(Radians(meanH - 30)) + 0.24 * Math.Cos(Radians(2 * meanH))
            + 0.32 * Math.Cos(Radians(3 * meanH + 6)) - 0.20 * Math.Cos(Radians(4 * meanH - 63));
        double meanC7p = Math.Pow(meanC, 7);
        double rc = 2 * Math.Sqrt(meanC7p / (meanC7p + Math.Pow(25, 7)));
        // Never positive, and strongest for vivid colours around hue 275; it couples the chroma
        // and hue gaps in the result.
        double rt = -Math.Sin(Radians(60 * Math.Exp(-Math.Pow((meanH - 275) / 25, 2)))) * rc;
        double lShift = (meanL - 50) * (meanL - 50);
        double sl = 1 + 0.015 * lShift / Math.Sqrt(20 + lShift);
        double sc = 1 + 0.045 * meanC;
        double sh = 1 + 0.015 * meanC * t;

        double l = dL / sl, c = dC / sc, h = dH / sh;
        return Math.Sqrt(l * l + c * c + h * h + rt * c * h);
    }

    private static double Linear(float channel) => channel <= 0.04045 ? channel / 12.92 : Math.Pow((channel + 0.055) / 1.055, 2.4);

    /// <summary>
    /// The straight piece takes over near black, so F(0) is 16/116 and L comes out as 0.
    /// </summary>
    private static double F(double t) => t > 216.0 / 24389 ? Math.Cbrt(t) : (24389.0 / 27 * t + 16) / 116;

    private static double Hue(double b, double a)
    {
        if (a == 0 && b == 0) return 0;
        double h = Math.Atan2(b, a) * 180 / Math.PI;
        return h < 0 ? h + 360 : h;
    }

    private static double Radians(double degrees) => degrees * Math.PI / 180;
}
