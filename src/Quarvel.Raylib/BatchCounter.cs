using System.Globalization;

namespace Quarvel.Raylib;

/// <summary>
/// Counts the batches a frame hands to the GPU: a run of quads with one texture inside one scissor
/// is one draw call; a texture or scissor change, or a clear, starts the next.
/// </summary>
internal sealed class BatchCounter
{
    private uint mTexture;
    private bool mOpen;
    private int mFrame;
    private long mTotal;

    public int Frames { get; private set; }
    public int Most { get; private set; }

    public void BeginFrame()
    {
        mFrame = 0;
        mOpen = false;
        mTexture = 0;
    }

    /// <summary>A quad with this texture follows.</summary>
    public void Use(uint texture)
    {
        if (texture != mTexture)
        {
            mTexture = texture;
            mOpen = false;
        }
        if (mOpen) return;
        mOpen = true;
        mFrame++;
    }

    /// <summary>What was batched is drawn now: the scissor changes.</summary>
    public void Break() => mOpen = false;

    /// <summary>What was batched is drawn, then a rectangle is cleared, which counts as one more.</summary>
    public void Clear()
    {
        mOpen = false;
        mFrame++;
    }

    public void EndFrame()
    {
        Frames++;
        mTotal += mFrame;
        Most = Math.Max(Most, mFrame);
    }

    public override string ToString() => string.Create(CultureInfo.InvariantCulture,
        $"batches per drawn frame: mean {(Frames == 0 ? 0 : mTotal / (double)Frames):0.0}, most {Most}");
}
