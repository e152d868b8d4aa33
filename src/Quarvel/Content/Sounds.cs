using Quarvel.Engine.Audio;

namespace Quarvel.Content;

/// <summary>
/// The four game sounds, synthesised at start-up as short notes with a quick attack and an
/// exponential fade: a soft tick for a selection, a rising major arpeggio for a round won, a low
/// falling buzz for a wrong answer and a bright two-note chime for a correct one. They are made once
/// per process and shared by every scene.
/// </summary>
public static class Sounds
{
    private static readonly Lazy<AudioClip[]> sShared = new(Create);

    /// <summary>The clips of this process, synthesised at the first use; each caller gets its own array of them.</summary>
    public static AudioClip[] Shared => (AudioClip[])sShared.Value.Clone();

    private const int SAMPLE_RATE = 44100;

    /// <summary>The clips in the order of the game flow's sound indices: select, success, wrong, correct.</summary>
    public static AudioClip[] Create() =>
    [
        Clip("select", [new Note(880, 0, 0.07f, Wave.Sine, 0.5f)]),
        Clip("success", [new Note(523.25f, 0, 0.12f, Wave.Triangle, 0.45f), new Note(659.25f, 0.09f, 0.12f, Wave.Triangle, 0.45f), new Note(783.99f, 0.18f, 0.26f, Wave.Triangle, 0.5f)]),
        Clip("wrong", [new Note(196, 0, 0.28f, Wave.Buzz, 0.45f, 150)]),
        Clip("correct", [new Note(659.25f, 0, 0.1f, Wave.Sine, 0.45f), new Note(987.77f, 0.07f, 0.22f, Wave.Sine, 0.45f)]),
    ];

    private enum Wave { Sine, Triangle, Buzz }

    /// <summary>A note from <paramref name="Start"/> for <paramref name="Length"/> seconds, its pitch gliding to <paramref name="EndFrequency"/> if given.</summary>
    private readonly record struct Note(float Frequency, float Start, float Length, Wave Wave, float Volume, float EndFrequency = 0);

    private static AudioClip Clip(string name, ReadOnlySpan<Note> notes)
    {
        float end = 0;
        foreach (var note in notes) end = MathF.Max(end, note.Start + note.Length);
        var samples = new float[(int)(end * SAMPLE_RATE)];
        foreach (var note in notes) Add(samples, note);
        return new AudioClip(name, samples, SAMPLE_RATE);
    }

    private static void Add(float[] samples, Note note)
    {
        const float attack = 0.005f;
        int first = (int)(note.Start * SAMPLE_RATE);
        int count = Math.Min((int)(note.Length * SAMPLE_RATE), samples.Length - first);
        float endFrequency = note.EndFrequency > 0 ? note.EndFrequency : note.Frequency;
        double phase = 0;
        for (int i = 0; i < count; i++)
        {
            float t = i / (float)SAMPLE_RATE;
            float progress = t / note.Length;
            phase += (note.Frequency + (endFrequency - note.Frequency) * progress) / SAMPLE_RATE;
            // Fades to about 1 % by the end of the note; the last millisecond ramps to silence, so no click.
            float envelope = MathF.Min(1, t / attack) * MathF.Exp(-4.6f * progress) * MathF.Min(1, (count - i) / (0.001f * SAMPLE_RATE));
            samples[first + i] += note.Volume * envelope * Sample(note.Wave, (float)(phase % 1.0));
        }
    }

    private static float Sample(Wave wave, float phase) => wave switch
    {
        Wave.Sine => MathF.Sin(2 * MathF.PI * phase),
        Wave.Triangle => 1 - 4 * MathF.Abs(phase - 0.5f),
        // A sine with its third harmonic: rough enough to read as "wrong", not harsh.
        _ => 0.75f * MathF.Sin(2 * MathF.PI * phase) + 0.25f * MathF.Sin(6 * MathF.PI * phase),
    };
}
