using Quarvel.Engine.Platform;

namespace Quarvel.Engine.Core;

public enum WaitKind : byte
{
    NextFrame,
    Seconds,
    Until,
    For,
}

/// <summary>
/// What a timed task waits for before its next step. A typed value made by the factories below,
/// so that waiting never boxes a number.
/// </summary>
public readonly record struct Wait
{
    private Wait(WaitKind kind, float duration = 0, Func<bool>? condition = null, IPending? pending = null)
    {
        Kind = kind;
        Duration = duration;
        Condition = condition;
        Pending = pending;
    }

    public WaitKind Kind { get; }
    public float Duration { get; }
    public Func<bool>? Condition { get; }
    public IPending? Pending { get; }

    /// <summary>Resume in the next frame.</summary>
    public static Wait NextFrame => default;

    /// <summary>
    /// Resume in the display frame nearest to this many seconds later (halves rounded up), and at the
    /// earliest in the next frame: a show time t lasts max(1, round(t × rate)) frames. A wait that
    /// directly follows another counts from that one's deadline, so a chain of waits does not drift.
    /// </summary>
    public static Wait Seconds(float seconds) => new(WaitKind.Seconds, seconds);

    /// <summary>Resume in the first later frame in which the condition holds.</summary>
    public static Wait Until(Func<bool> condition) => new(WaitKind.Until, condition: condition);

    /// <summary>Resume in the first later frame in which the operation is done (a web request).</summary>
    public static Wait For(IPending pending) => new(WaitKind.For, pending: pending);
}
