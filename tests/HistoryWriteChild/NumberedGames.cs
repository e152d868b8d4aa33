using Quarvel.Progress;

namespace Quarvel.HistoryWriteChild;

/// <summary>
/// A numbered series of games whose every field follows from its number, shared by the history kill
/// test's child, which writes them, and the tests, which know what must come back.
/// </summary>
public static class NumberedGames
{
    public static readonly DateTime Start = new(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc);

    public static GameRecord Game(int n) =>
        new(Start.AddMinutes(n), 1 + n % 4, n * 10, n % 3 == 0 ? null : n % 5, n % 3 == 0 ? null : n % 5 + 1,
            TimeSpan.FromTicks(n * 1234567L), n % 11, n % 7, n % 9, n % 2 == 0 ? GameOutcome.Finished : GameOutcome.Left);

    /// <summary>Between none and four taps, so that games with and without taps alternate.</summary>
    public static TapOffset[] Taps(int n) => [.. Enumerable.Range(0, n % 5).Select(i => new TapOffset(n + i / 4f, -n, 1 + i))];
}
