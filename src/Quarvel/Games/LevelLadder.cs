namespace Quarvel.Games;

/// <summary>The level rule of the round games: two hits in a row raise the level, two non-hits in a row lower it, never below 1.</summary>
public record struct LevelLadder
{
    private int mHitsInRow;
    private int mMissesInRow;

    public void Reset()
    {
        mHitsInRow = 0;
        mMissesInRow = 0;
    }

    /// <summary>The level after a hit at <paramref name="level"/>.</summary>
    public int Hit(int level)
    {
        mHitsInRow++;
        mMissesInRow = 0;
        return mHitsInRow % 2 == 0 ? level + 1 : level;
    }

    /// <summary>The level after a non-hit at <paramref name="level"/>.</summary>
    public int Miss(int level)
    {
        mHitsInRow = 0;
        mMissesInRow++;
        return mMissesInRow % 2 == 0 && level > 1 ? level - 1 : level;
    }
}
