using Raylib_cs;
using static Raylib_cs.Raylib;
using Texture = Quarvel.Engine.Rendering.Texture;

namespace Quarvel.Raylib;

/// <summary>
/// A program's icon at the usual icon sizes, on the window and as PNG files for packaging. The
/// caller paints it: a painter gives the icon as a square texture of the side it is asked for.
/// </summary>
public static class RaylibIcon
{
    private static readonly int[] sSizes = [16, 22, 24, 32, 48, 64, 128, 256];

    /// <summary>Paints every size on another thread, which needs no window: started before the window opens, it is done by then.</summary>
    public static Task<Texture[]> StartPainting(Func<int, Texture> paint) => Task.Run(() => sSizes.Select(paint).ToArray());

    /// <summary>Gives the window every size painted; the window manager picks the one it shows.</summary>
    public static unsafe void SetOnWindow(Task<Texture[]> painting)
    {
        var images = painting.Result.Select(RaylibImages.Load).ToArray();
        fixed (Image* first = images) SetWindowIcons(first, images.Length);
        foreach (var image in images) UnloadImage(image);
    }

    /// <summary>Writes <c>NxN/apps/NAME.png</c> under <paramref name="folder"/> for every size, the layout of an icon theme.</summary>
    public static void WriteTheme(string folder, string name, Func<int, Texture> paint)
    {
        foreach (int size in sSizes)
        {
            string path = Path.Combine(folder, $"{size}x{size}", "apps", name + ".png");
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            var image = RaylibImages.Load(paint(size));
            bool written = ExportImage(image, path);
            UnloadImage(image);
            if (!written) throw new IOException($"cannot write {path}");
        }
    }

    /// <summary>The icon of side <paramref name="size"/> as the bytes of a PNG file.</summary>
    public static unsafe byte[] EncodePng(Func<int, Texture> paint, int size)
    {
        var image = RaylibImages.Load(paint(size));
        int length = 0;
        byte* png;
        // A UTF-8 literal is stored with a terminating zero after its bytes, as raylib reads it.
        fixed (byte* type = ".png"u8) png = ExportImageToMemory(image, (sbyte*)type, &length);
        UnloadImage(image);
        if (png is null) throw new IOException($"cannot encode the {size} px icon as PNG");
        var bytes = new ReadOnlySpan<byte>(png, length).ToArray();
        MemFree(png);
        return bytes;
    }
}
