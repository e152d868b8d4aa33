namespace Quarvel.Engine.Rendering;

/// <summary>
/// A texture kept as pixel data, so that a texel can be read back (the colour picker samples its
/// palette). Rows are stored bottom-up: row 0 is the bottom row, matching screen coordinates.
/// </summary>
public sealed class Texture
{
    private readonly Color[] mPixels;

    public Texture(string name, int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        Name = name;
        Width = width;
        Height = height;
        mPixels = new Color[width * height];
    }

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }

    /// <summary>Bumped on every change, so a backend knows when to upload the pixels again.</summary>
    public int Version { get; private set; }

    public Color GetPixel(int x, int y) => mPixels[Index(x, y)];

    public void SetPixel(int x, int y, Color color)
    {
        mPixels[Index(x, y)] = color;
        Version++;
    }

    /// <summary>The pixels, bottom row first. Call <see cref="MarkChanged"/> after writing into it.</summary>
    public Span<Color> Pixels => mPixels;

    public void MarkChanged() => Version++;

    private int Index(int x, int y)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
            throw new ArgumentOutOfRangeException(nameof(x), $"texel ({x}, {y}) is outside {Name} ({Width}×{Height})");
        return y * Width + x;
    }
}
