namespace Quarvel.Engine.Rendering;

/// <summary>
/// A colour over time from 0 to 1: colour keys and alpha keys, each interpolated linearly between
/// the keys around a time and held beyond the first and last. Keys are set in place, so a burst can
/// be recoloured without allocating.
/// </summary>
public sealed class Gradient
{
    private const int MaxKeys = 8;
    private readonly (float Time, Color Color)[] mColorKeys = new (float, Color)[MaxKeys];
    private readonly (float Time, float Alpha)[] mAlphaKeys = new (float, float)[MaxKeys];
    private int mColorCount;
    private int mAlphaCount;

    public Gradient() => SetTwoColors(Color.White, Color.White);

    /// <summary>Two colour keys at times 0 and 1 and two opaque alpha keys: the firework's gradient.</summary>
    public void SetTwoColors(Color start, Color end)
    {
        mColorKeys[0] = (0f, start);
        mColorKeys[1] = (1f, end);
        mColorCount = 2;
        mAlphaKeys[0] = (0f, 1f);
        mAlphaKeys[1] = (1f, 1f);
        mAlphaCount = 2;
    }

    /// <summary>Keys sorted by time; at most eight of each.</summary>
    public void SetKeys(ReadOnlySpan<(float Time, Color Color)> colors, ReadOnlySpan<(float Time, float Alpha)> alphas)
    {
        if (colors.Length is 0 or > MaxKeys || alphas.Length is 0 or > MaxKeys)
            throw new ArgumentException($"a gradient takes 1 to {MaxKeys} colour keys and alpha keys");
        colors.CopyTo(mColorKeys);
        alphas.CopyTo(mAlphaKeys);
        mColorCount = colors.Length;
        mAlphaCount = alphas.Length;
    }

    public (float Time, Color Color) ColorKey(int i) => mColorKeys[i];

    /// <summary>Takes over every key of another gradient.</summary>
    public void CopyFrom(Gradient other) => SetKeys(other.mColorKeys.AsSpan(0, other.mColorCount), other.mAlphaKeys.AsSpan(0, other.mAlphaCount));

    public Color Evaluate(float t)
    {
        var c = Interpolate(mColorKeys.AsSpan(0, mColorCount), t, static (a, b, f) => Color.Lerp(a, b, f));
        float alpha = Interpolate(mAlphaKeys.AsSpan(0, mAlphaCount), t, static (a, b, f) => a + (b - a) * f);
        return c.WithAlpha(alpha);
    }

    private static T Interpolate<T>(ReadOnlySpan<(float Time, T Value)> keys, float t, Func<T, T, float, T> lerp)
    {
        if (t <= keys[0].Time) return keys[0].Value;
        for (int i = 1; i < keys.Length; i++)
        {
            if (t > keys[i].Time) continue;
            float span = keys[i].Time - keys[i - 1].Time;
            return lerp(keys[i - 1].Value, keys[i].Value, span <= 0 ? 1f : (t - keys[i - 1].Time) / span);
        }
        return keys[^1].Value;
    }
}
