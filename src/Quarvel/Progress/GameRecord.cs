namespace Quarvel.Progress;

/// <summary>How a game ended: played to its end, or left for the menu before that.</summary>
public enum GameOutcome
{
    Finished = 0,
    Left = 1,
}

/// <summary>
/// One game as the history keeps it: when it ended (UTC), which game (1 to 4), the score, the level at
/// the start and at the end (null for a game without levels), how long it lasted, the answers right and
/// wrong, the best run of right answers, and whether it was finished or left. Target Flash's tap offsets
/// are recorded alongside it (<see cref="HistoryRecorder.Record"/>).
/// </summary>
public sealed record GameRecord
{
    public const int FirstGame = 1;
    public const int LastGame = 4;

    public GameRecord(DateTime endedUtc, int game, int score, int? startLevel, int? endLevel, TimeSpan duration,
        int right, int wrong, int bestStreak, GameOutcome outcome)
    {
        if (endedUtc.Kind != DateTimeKind.Utc) throw new ArgumentException("the time of a game is kept in UTC", nameof(endedUtc));
        ArgumentOutOfRangeException.ThrowIfLessThan(game, FirstGame);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(game, LastGame);
        ArgumentOutOfRangeException.ThrowIfLessThan(duration, TimeSpan.Zero);
        if (!Enum.IsDefined(outcome)) throw new ArgumentOutOfRangeException(nameof(outcome), outcome, "a game is finished or left");
        EndedUtc = endedUtc;
        Game = game;
        Score = score;
        StartLevel = startLevel;
        EndLevel = endLevel;
        Duration = duration;
        Right = right;
        Wrong = wrong;
        BestStreak = bestStreak;
        Outcome = outcome;
    }

    public DateTime EndedUtc { get; }
    public int Game { get; }
    public int Score { get; }
    public int? StartLevel { get; }
    public int? EndLevel { get; }
    public TimeSpan Duration { get; }
    public int Right { get; }
    public int Wrong { get; }
    public int BestStreak { get; }
    public GameOutcome Outcome { get; }
}

/// <summary>Where a Target Flash tap landed relative to its target, in world units, and the level of its round.</summary>
public readonly record struct TapOffset(float X, float Y, int Level);
