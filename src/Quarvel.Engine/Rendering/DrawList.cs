using System.Numerics;

namespace Quarvel.Engine.Rendering;

public enum DrawKind : byte
{
    /// <summary>Fill <see cref="DrawCommand.Clip"/> with <see cref="DrawCommand.Color"/> (a camera's background).</summary>
    Clear,
    /// <summary>A textured or solid quad, possibly rotated about its centre.</summary>
    Quad,
    /// <summary>A run of glyphs of one style on one line.</summary>
    Text,
}

/// <summary>
/// One entry of a frame's display list. All positions are window pixels with the origin at the
/// lower-left corner, y up; a backend flips them to its own convention.
/// </summary>
public struct DrawCommand
{
    public DrawKind Kind;

    /// <summary>Only pixels inside this rectangle are drawn (a camera viewport or a scroll view).</summary>
    public RectF Clip;

    public Color Color;

    // Quad: the texture (none for a solid fill), the texel region (origin lower-left), and the
    // destination centre, size and rotation in degrees, counter-clockwise.
    public Texture? Texture;
    public RectF Source;
    public Vector2 Center;
    public Vector2 Size;
    public float Rotation;

    // Text: characters [Start, Start + Length) of Text, left end of the baseline at Position. The
    // characters may live in a text element's buffer: they hold until the element lays out again.
    public ReadOnlyMemory<char> Text;
    public int Start;
    public int Length;
    public float FontSize;
    public bool Bold;
    public Vector2 Position;
}

/// <summary>The display list of one frame: a reusable array that allocates only when it grows.</summary>
public sealed class DrawList
{
    private DrawCommand[] mCommands = new DrawCommand[256];

    public int Count { get; private set; }

    public ReadOnlySpan<DrawCommand> Commands => mCommands.AsSpan(0, Count);

    public void Reset()
    {
        // Drop references so textures and texts of old frames can be collected.
        Array.Clear(mCommands, 0, Count);
        Count = 0;
    }

    public void Clear(RectF area, Color color) =>
        Add() = new DrawCommand { Kind = DrawKind.Clear, Clip = area, Color = color };

    public void Quad(RectF clip, Texture? texture, RectF source, Vector2 center, Vector2 size, float rotation, Color color) =>
        Add() = new DrawCommand
        {
            Kind = DrawKind.Quad, Clip = clip, Texture = texture, Source = source,
            Center = center, Size = size, Rotation = rotation, Color = color,
        };

    public void Text(RectF clip, ReadOnlyMemory<char> text, int start, int length, Vector2 baselineLeft, float fontSize, bool bold, Color color) =>
        Add() = new DrawCommand
        {
            Kind = DrawKind.Text, Clip = clip, Text = text, Start = start, Length = length,
            Position = baselineLeft, FontSize = fontSize, Bold = bold, Color = color,
        };

    private ref DrawCommand Add()
    {
        if (Count == mCommands.Length)
            Array.Resize(ref mCommands, mCommands.Length * 2);
        return ref mCommands[Count++];
    }
}
