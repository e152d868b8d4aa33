namespace Quarvel.Engine.Core;

/// <summary>
/// The clock handed to the frame loop. Frame time is the real time since the last frame capped at
/// <see cref="MaxFrameTime"/> (a dragged or frozen window must not fast-forward a game clock), or
/// exactly <see cref="FixedStep"/> under automation and in tests (a fixed step is chosen, not capped).
/// </summary>
public sealed class GameTime
{
    public const float MaxFrameTime = 1f / 3f;

    private readonly Func<DateTime> mUtcNow;

    public GameTime(float? fixedStep = null, Func<DateTime>? utcNow = null)
    {
        if (fixedStep is { } step && !(step > 0 && float.IsFinite(step)))
            throw new ArgumentOutOfRangeException(nameof(fixedStep), "a fixed step must be a number of seconds above 0");
        FixedStep = fixedStep;
        mUtcNow = utcNow ?? (() => DateTime.UtcNow);
    }

    public float? FixedStep { get; }

    /// <summary>Seconds of game time in this frame.</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Seconds of game time since start-up: the sum of all frame times.</summary>
    public double SinceStartup { get; private set; }

    /// <summary>Frames advanced so far; the first frame is 1.</summary>
    public int FrameCount { get; private set; }

    /// <summary>The wall clock, for stored time stamps (never for game timing).</summary>
    public DateTime UtcNow => mUtcNow();

    internal void Advance(float realSeconds)
    {
        DeltaTime = FixedStep ?? Math.Clamp(realSeconds, 0f, MaxFrameTime);
        SinceStartup += DeltaTime;
        FrameCount++;
    }
}
