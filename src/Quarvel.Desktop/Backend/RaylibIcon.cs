using Quarvel.Content;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Quarvel.Desktop.Backend;

/// <summary>The program's icon, painted by the game's art at the usual icon sizes: on the window, and as PNG files for packaging.</summary>
internal static class RaylibIcon
{
    public const string Name = "quarvel";
    public static readonly int[] Sizes = [16, 22, 24, 32, 48, 64, 128, 256];

    /// <summary>Gives the window every size; the window manager picks the one it shows.</summary>
    public static unsafe void SetOnWindow()
    {
        var images = Sizes.Select(size => RaylibImages.Load(AppIcon.Paint(size))).ToArray();
        fixed (Image* first = images) SetWindowIcons(first, images.Length);
        foreach (var image in images) UnloadImage(image);
    }

    /// <summary>Writes <c>NxN/apps/quarvel.png</c> under <paramref name="folder"/> for every size, the layout of an icon theme.</summary>
    public static void WriteTheme(string folder)
    {
        foreach (int size in Sizes)
        {
            string path = Path.Combine(folder, $"{size}x{size}", "apps", Name + ".png");
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            var image = RaylibImages.Load(AppIcon.Paint(size));
            bool written = ExportImage(image, path);
            UnloadImage(image);
            if (!written) throw new IOException($"cannot write {path}");
        }
    }
}
