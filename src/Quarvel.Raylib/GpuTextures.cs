using System.Runtime.InteropServices;
using Raylib_cs;
using static Raylib_cs.Raylib;
using Texture = Quarvel.Engine.Rendering.Texture;

namespace Quarvel.Raylib;

/// <summary>
/// The GPU copies of the game's textures, packed into a few shared atlas pages so that a frame
/// binds few textures: each is placed on its first use, and written again when its version
/// changes; a final texture's own texels are dropped once uploaded (so one renderer serves the
/// process: the art is shared by every scene and could not be uploaded again). Each keeps a
/// margin of its edge texels, so filtering at its edge blends no neighbour; one wider than a
/// third of a page or taller than a page gets a texture of its own. Rows are flipped to raylib's
/// top-down order; alpha stays straight. The first page also holds a white patch that solid quads
/// are drawn with, so they share the pages' batches.
/// </summary>
internal sealed class GpuTextures : IDisposable
{
    // The software driver clears a texture when it is made, so a page holds its whole memory (1 MiB)
    // from its first texture on (measured with llvmpipe: a 1024² page took 4 MiB at once). Pages are
    // small, and a texture wider than a third of one, which would leave much of its shelf empty, gets
    // a texture of its own, sized to it: the menu's art takes 2.8 MiB less than on 1024² pages, for
    // three more batches a frame.
    private const int PageSize = 512;
    private const int Margin = 2;
    private const int WhiteSize = 4;
    private const int WidestPacked = PageSize / 3;

    /// <summary>The most bytes uploaded at once: a texture goes up in bands of rows, not through a copy of its own size.</summary>
    private const int BandBytes = 64 * 1024;

    private readonly Dictionary<Texture, Placed> mPlaced = new();
    private readonly List<(Texture2D Gpu, ShelfPacker Packer)> mPages = new();
    private readonly List<Texture2D> mOwn = new();
    private byte[] mBand = new byte[BandBytes];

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
        if (width > WidestPacked || height > PageSize)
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

    /// <summary>
    /// Uploads the texture as RGBA bytes, top row first, with its edge texels repeated
    /// <see cref="Margin"/> times around it, in bands of rows through one small buffer.
    /// </summary>
    private void Write(Texture texture, in Placed at)
    {
        int width = texture.Width + 2 * Margin, height = texture.Height + 2 * Margin;
        int rowBytes = width * 4;
        if (mBand.Length < rowBytes) mBand = new byte[rowBytes];
        int band = mBand.Length / rowBytes;
        for (int top = 0; top < height; top += band)
        {
            var bytes = mBand.AsSpan(0, Math.Min(band, height - top) * rowBytes);
            RaylibImages.CopyTopDown(texture, bytes, Margin, top);
            UpdateTextureRec(at.Gpu, new Rectangle(at.X - Margin, at.Y - Margin + top, width, bytes.Length / rowBytes), bytes);
        }
        if (texture.IsFinal) texture.DropTexels();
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
