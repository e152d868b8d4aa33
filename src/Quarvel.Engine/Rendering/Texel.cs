namespace Quarvel.Engine.Rendering;

/// <summary>
/// A texel as a texture stores it: four 8-bit channels, red first, straight alpha — the layout the
/// GPU takes, so an upload copies it as it is, at a quarter of the memory of a <see cref="Color"/>.
/// </summary>
public readonly record struct Texel(byte R, byte G, byte B, byte A)
{
    public static Texel From(Color color)
    {
        var (r, g, b, a) = color.ToBytes();
        return new Texel(r, g, b, a);
    }

    public Color ToColor() => Color.FromBytes(R, G, B, A);
}
