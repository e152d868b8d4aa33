using Raylib_cs;
using static Raylib_cs.Raylib;
using Texture = Quarvel.Engine.Rendering.Texture;

namespace Quarvel.Desktop.Backend;

/// <summary>The game's textures in raylib's layout: RGBA bytes with straight alpha, top row first.</summary>
internal static class RaylibImages
{
    /// <summary>Writes the texels into <paramref name="bytes"/>, four bytes each, flipping the bottom-up rows.</summary>
    public static void CopyTopDown(Texture texture, Span<byte> bytes)
    {
        int width = texture.Width, i = 0;
        var pixels = texture.Pixels;
        for (int y = texture.Height - 1; y >= 0; y--)
        {
            foreach (var color in pixels.Slice(y * width, width))
            {
                (bytes[i], bytes[i + 1], bytes[i + 2], bytes[i + 3]) = color.ToBytes();
                i += 4;
            }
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
