using System.Runtime.InteropServices;
using Raylib_cs;
using static Raylib_cs.Raylib;
using Texture = Quarvel.Engine.Rendering.Texture;

namespace Quarvel.Desktop.Backend;

/// <summary>
/// The GPU copies of the game's textures, packed into a few shared atlas pages so that a frame
/// binds few textures: each is placed on its first use, and written again when its version
/// changes; a final texture's own texels are dropped once uploaded. Each keeps a margin of its
/// edge texels, so filtering at its edge blends no neighbour; one larger than a page gets a
/// texture of its own. Rows are flipped to raylib's top-down order; alpha stays straight. The
/// first page also holds a white patch that solid quads are drawn with, so they share the pages'
/// batches.
/// </summary>
internal sealed class GpuTextures : IDisposable
{
    private const int PageSize = 1024;
    private const int Margin = 2;
    private const int WhiteSize = 4;

    private readonly Dictionary<Texture, Placed> mPlaced = new();
    private readonly List<(Texture2D Gpu, ShelfPacker Packer)> mPages = new();
    private readonly List<Texture2D> mOwn = new();
    private byte[] mBytes = [];

    /// <summary>Where a texture is: its GPU texture and the top-left corner of its texels there.</summary>
    public struct Placed
    {
        public Texture2D Gpu;
        public int X, Y;
        public int Version;
    }

    public GpuTextures()
    {
        var first = AddPage();
        first.Packer.TryPlace(WhiteSize, WhiteSize, out int x, out int y);
        var white = new byte[WhiteSize * WhiteSize * 4];
        Array.Fill(white, (byte)255);
        UpdateTextureRec(first.Gpu, new Rectangle(x, y, WhiteSize, WhiteSize), white);
        // The middle of the patch, clear of filtering at its edges.
        SetShapesTexture(first.Gpu, new Rectangle(x + 1, y + 1, WhiteSize - 2, WhiteSize - 2));
    }

    public ref readonly Placed Get(Texture texture)
    {
        ref var entry = ref CollectionsMarshal.GetValueRefOrAddDefault(mPlaced, texture, out bool exists);
        if (!exists)
        {
            Place(texture, ref entry);
            Write(texture, entry);
        }
        else if (entry.Version != texture.Version)
        {
            Write(texture, entry);
        }
        entry.Version = texture.Version;
        return ref entry;
    }

    private void Place(Texture texture, ref Placed entry)
    {
        int width = texture.Width + 2 * Margin, height = texture.Height + 2 * Margin;
        if (width > PageSize || height > PageSize)
        {
            var own = Create(width, height);
            mOwn.Add(own);
            entry = new Placed { Gpu = own, X = Margin, Y = Margin };
            return;
        }
        foreach (var page in mPages)
        {
            if (!page.Packer.TryPlace(width, height, out int x, out int y)) continue;
            entry = new Placed { Gpu = page.Gpu, X = x + Margin, Y = y + Margin };
            return;
        }
        var fresh = AddPage();
        fresh.Packer.TryPlace(width, height, out int freshX, out int freshY);
        entry = new Placed { Gpu = fresh.Gpu, X = freshX + Margin, Y = freshY + Margin };
    }

    private (Texture2D Gpu, ShelfPacker Packer) AddPage()
    {
        var page = (Create(PageSize, PageSize), new ShelfPacker(PageSize));
        mPages.Add(page);
        return page;
    }

    private static unsafe Texture2D Create(int width, int height)
    {
        var gpu = new Texture2D
        {
            Id = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1),
            Width = width,
            Height = height,
            Mipmaps = 1,
            Format = PixelFormat.UncompressedR8G8B8A8,
        };
        SetTextureFilter(gpu, TextureFilter.Bilinear);
        SetTextureWrap(gpu, TextureWrap.Clamp);
        return gpu;
    }

    private void Write(Texture texture, in Placed at)
    {
        var area = new Rectangle(at.X - Margin, at.Y - Margin, texture.Width + 2 * Margin, texture.Height + 2 * Margin);
        UpdateTextureRec(at.Gpu, area, ToBytes(texture));
        if (texture.IsFinal) texture.DropTexels();
    }

    /// <summary>
    /// The texture as RGBA bytes, top row first, with its edge texels repeated <see cref="Margin"/>
    /// times around it, in a buffer reused between uploads.
    /// </summary>
    private ReadOnlySpan<byte> ToBytes(Texture texture)
    {
        int length = (texture.Width + 2 * Margin) * (texture.Height + 2 * Margin) * 4;
        if (mBytes.Length < length) mBytes = new byte[length];
        var bytes = mBytes.AsSpan(0, length);
        RaylibImages.CopyTopDown(texture, bytes, Margin);
        return bytes;
    }

    public void Dispose()
    {
        // Raylib's own white texel again, before the pages go.
        SetShapesTexture(new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 },
            new Rectangle(0, 0, 1, 1));
        foreach (var page in mPages) UnloadTexture(page.Gpu);
        foreach (var own in mOwn) UnloadTexture(own);
        mPages.Clear();
        mOwn.Clear();
        mPlaced.Clear();
    }
}
