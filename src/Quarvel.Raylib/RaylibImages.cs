using System.Runtime.InteropServices;
using Raylib_cs;
using static Raylib_cs.Raylib;
using Texel = Quarvel.Engine.Rendering.Texel;
using Texture = Quarvel.Engine.Rendering.Texture;

namespace Quarvel.Raylib;

/// <summary>The game's textures in raylib's layout: RGBA bytes with straight alpha, top row first.</summary>
internal static class RaylibImages
{
    /// <summary>
    /// Writes the texels into <paramref name="bytes"/>, four bytes each, flipping the bottom-up rows;
    /// with a <paramref name="margin"/>, each edge texel is repeated that many times around it, so
    /// that filtering at the edge of an atlas cell never blends in its neighbour. The rows written
    /// start at row <paramref name="firstRow"/> of the result, as many as the bytes hold.
    /// </summary>
    public static void CopyTopDown(Texture texture, Span<byte> bytes, int margin = 0, int firstRow = 0)
    {
        int width = texture.Width, height = texture.Height;
        int outWidth = width + 2 * margin;
        var texels = MemoryMarshal.Cast<byte, Texel>(bytes);
        var pixels = texture.Texels;
        for (int row = 0; row < texels.Length / outWidth; row++)
        {
            var line = pixels.Slice(Math.Clamp(height - 1 - (firstRow + row - margin), 0, height - 1) * width, width);
            var target = texels.Slice(row * outWidth, outWidth);
            line.CopyTo(target[margin..]);
            target[..margin].Fill(line[0]);
            target[(margin + width)..].Fill(line[^1]);
        }
    }

    /// <summary>A raylib-owned copy of the texture; the caller unloads it.</summary>
    public static unsafe Image Load(Texture texture)
    {
        var image = GenImageColor(texture.Width, texture.Height, Raylib_cs.Color.Blank);
        CopyTopDown(texture, new Span<byte>(image.Data, texture.Width * texture.Height * 4));
        return image;
    }
}
