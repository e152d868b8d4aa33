namespace Quarvel.Progress;

/// <summary>
/// The figures of the game being played that the history keeps beside its score: the level it
/// started from, when it started (game time), the answers right and wrong, the longest run of right
/// answers, and Target Flash's tap offsets. The games feed it as they judge; the flow turns it into
/// a <see cref="GameRecord"/> when the game ends or is left.
/// </summary>
public sealed class PlayStats
{
    // Room for a whole game of Target Flash (one tap a round), so a game in play never grows the list.
    private readonly List<TapOffset> mTaps = new(16);
    private int mStreak;

    public int? StartLevel { get; private set; }
    public double StartTime { get; private set; }
    public int Right { get; private set; }
    public int Wrong { get; private set; }
    public int BestStreak { get; private set; }
    public IReadOnlyList<TapOffset> Taps => mTaps;

    /// <summary>Starts the figures of a new game at <paramref name="time"/> seconds of game time.</summary>
    public void Start(int? startLevel, double time)
    {
        StartLevel = startLevel;
        StartTime = time;
        Right = Wrong = BestStreak = mStreak = 0;
        mTaps.Clear();
    }

    public void Answer(bool right)
    {
        if (right)
        {
            Right++;
            BestStreak = Math.Max(BestStreak, ++mStreak);
        }
        else
        {
            Wrong++;
            mStreak = 0;
        }
    }

    public void Tap(TapOffset offset) => mTaps.Add(offset);

    /// <summary>The game as the history keeps it, ended at <paramref name="endedUtc"/> and <paramref name="endTime"/> seconds of game time.</summary>
    public GameRecord ToRecord(DateTime endedUtc, double endTime, int game, int score, int? endLevel, GameOutcome outcome) =>
        new(endedUtc, game, score, StartLevel, endLevel, TimeSpan.FromSeconds(Math.Max(0, endTime - StartTime)), Right, Wrong, BestStreak, outcome);
}
