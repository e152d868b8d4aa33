using Quarvel.Engine.Core;

namespace Quarvel.Engine.Audio;

/// <summary>Plays clips through the audio device; one-shots overlap whatever is still playing.</summary>
public sealed class AudioSource : Component
{
    public void PlayOneShot(AudioClip clip, float volume = 1f) =>
        Scene.Services.Audio.PlayOneShot(clip, Math.Clamp(volume, 0f, 1f));
}
