using System.Runtime.InteropServices;
using Raylib_cs;
using static Raylib_cs.Raylib;
using Texture = Quarvel.Engine.Rendering.Texture;

namespace Quarvel.Desktop.Backend;

/// <summary>
/// The GPU copies of the game's textures: uploaded on first use, uploaded again when the
/// texture's version changes. Rows are flipped to raylib's top-down order; alpha stays straight.
/// </summary>
internal sealed class GpuTextures : IDisposable
{
    private readonly Dictionary<Texture, Uploaded> mUploaded = new();
    private byte[] mBytes = [];

    private struct Uploaded
    {
        public Texture2D Gpu;
        public int Version;
    }

    public Texture2D Get(Texture texture)
    {
        ref var entry = ref CollectionsMarshal.GetValueRefOrAddDefault(mUploaded, texture, out bool exists);
        if (!exists)
        {
            entry.Gpu = Create(texture);
            entry.Version = texture.Version;
        }
        else if (entry.Version != texture.Version)
        {
            UpdateTexture(entry.Gpu, ToBytes(texture));
            entry.Version = texture.Version;
        }
        return entry.Gpu;
    }

    private static Texture2D Create(Texture texture)
    {
        var image = RaylibImages.Load(texture);
        var gpu = LoadTextureFromImage(image);
        UnloadImage(image);
        SetTextureFilter(gpu, TextureFilter.Bilinear);
        // Clamped, so that bilinear filtering at an edge does not blend in the opposite edge.
        SetTextureWrap(gpu, TextureWrap.Clamp);
        return gpu;
    }

    /// <summary>The texture as RGBA bytes, top row first, in a buffer reused between uploads.</summary>
    private ReadOnlySpan<byte> ToBytes(Texture texture)
    {
        int length = texture.Width * texture.Height * 4;
        if (mBytes.Length < length) mBytes = new byte[length];
        var bytes = mBytes.AsSpan(0, length);
        RaylibImages.CopyTopDown(texture, bytes);
        return bytes;
    }

    public void Dispose()
    {
        foreach (var uploaded in mUploaded.Values) UnloadTexture(uploaded.Gpu);
        mUploaded.Clear();
    }
}
