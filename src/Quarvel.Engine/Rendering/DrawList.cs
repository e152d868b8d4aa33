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
/// lower-left corner, y up; a backend flips them to its own convention. Equality compares the fields
/// as they are (the same text buffer); <see cref="SameAs"/> compares what they draw.
/// </summary>
public record struct DrawCommand
{
    public DrawKind Kind;

    /// <summary>Only pixels inside this rectangle are drawn (a camera viewport or a scroll view).</summary>
    public RectF Clip;

    public Color Color;

    // Quad: the texture (none for a solid fill), the texel region (origin lower-left), and the
    // destination centre, size and rotation in degrees, counter-clockwise.
    public Texture? Texture;
    public int TextureVersion;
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

    /// <summary>Whether both draw the same pixels: same texture contents, same characters (wherever they are kept), same numbers.</summary>
    public readonly bool SameAs(in DrawCommand other) =>
        Kind == other.Kind && Clip == other.Clip && Color == other.Color
        && Texture == other.Texture && TextureVersion == other.TextureVersion && Source == other.Source
        && Center == other.Center && Size == other.Size && Rotation == other.Rotation
        && FontSize == other.FontSize && Bold == other.Bold
        && Position == other.Position && SameText(other);

    private readonly bool SameText(in DrawCommand other) =>
        Text.Span.Slice(Start, Length).SequenceEqual(other.Text.Span.Slice(other.Start, other.Length));
}

/// <summary>The display list of one frame: a reusable array that allocates only when it grows.</summary>
public sealed class DrawList
{
    private DrawCommand[] mCommands = new DrawCommand[256];

    /// <summary>The characters of a copy's texts (see <see cref="CopyTo"/>); an original list's texts live in their elements.</summary>
    private char[] mCharacters = [];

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
            Kind = DrawKind.Quad,
            Clip = clip,
            Texture = texture,
            TextureVersion = texture?.Version ?? 0,
            Source = source,
            Center = center,
            Size = size,
            Rotation = rotation,
            Color = color,
        };

    public void Text(RectF clip, ReadOnlyMemory<char> text, int start, int length, Vector2 baselineLeft, float fontSize, bool bold, Color color) =>
        Add() = new DrawCommand
        {
            Kind = DrawKind.Text,
            Clip = clip,
            Text = text,
            Start = start,
            Length = length,
            Position = baselineLeft,
            FontSize = fontSize,
            Bold = bold,
            Color = color,
        };

    /// <summary>Whether <paramref name="other"/> holds the same commands, so it would draw the same picture.</summary>
    public bool SameAs(DrawList other)
    {
        if (other.Count != Count) return false;
        var mine = Commands;
        var theirs = other.Commands;
        for (int i = 0; i < mine.Length; i++)
        {
            if (!mine[i].SameAs(theirs[i])) return false;
        }
        return true;
    }

    /// <summary>
    /// Make <paramref name="target"/> a copy of this list. The characters of its texts are copied
    /// too, into the target's own buffer: a text element rewrites its buffer in place, so a copy
    /// that shared it would compare a changed text with itself.
    /// </summary>
    public void CopyTo(DrawList target)
    {
        target.Reset();
        if (target.mCommands.Length < Count) target.mCommands = new DrawCommand[mCommands.Length];
        Commands.CopyTo(target.mCommands);
        target.Count = Count;
        int characters = 0;
        foreach (ref readonly var command in Commands)
            if (command.Kind == DrawKind.Text) characters += command.Length;
        if (target.mCharacters.Length < characters) target.mCharacters = new char[Math.Max(characters, target.mCharacters.Length * 2)];
        int used = 0;
        for (int i = 0; i < Count; i++)
        {
            ref var copy = ref target.mCommands[i];
            if (copy.Kind != DrawKind.Text) continue;
            copy.Text.Span.Slice(copy.Start, copy.Length).CopyTo(target.mCharacters.AsSpan(used));
            copy.Text = target.mCharacters.AsMemory(used, copy.Length);
            copy.Start = 0;
            used += copy.Length;
        }
    }

    private ref DrawCommand Add()
    {
        if (Count == mCommands.Length)
            Array.Resize(ref mCommands, mCommands.Length * 2);
        return ref mCommands[Count++];
    }
}
