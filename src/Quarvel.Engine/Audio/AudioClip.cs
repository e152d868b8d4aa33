using System.Collections.Immutable;
using System.Runtime.InteropServices;

namespace Quarvel.Engine.Audio;

/// <summary>A sound as mono samples from -1 to 1, synthesised at start-up.</summary>
public sealed class AudioClip
{
    /// <summary>A clip of <paramref name="samples"/>, which it takes over: the caller writes them no more.</summary>
    public AudioClip(string name, float[] samples, int sampleRate)
    {
        Name = name;
        Samples = ImmutableCollectionsMarshal.AsImmutableArray(samples);
        SampleRate = sampleRate;
    }

    public string Name { get; }
    public ImmutableArray<float> Samples { get; }
    public int SampleRate { get; }
    public float Length => Samples.Length / (float)SampleRate;
}

/// <summary>The audio device: plays a clip once at a volume, overlapping what is playing.</summary>
public interface IAudioOutput
{
    void PlayOneShot(AudioClip clip, float volume);
}
