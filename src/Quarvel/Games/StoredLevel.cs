using Quarvel.Core;

namespace Quarvel.Games;

/// <summary>
/// A game's level kept in the preferences between games: a stored level the game cannot play is
/// played as the nearest one it can (at least 1, at most <paramref name="Max"/>), and the capped value
/// replaces the stored one.
/// </summary>
public sealed record StoredLevel(string Key, int Max)
{
    public int Clamp(int level) => Math.Clamp(level, 1, Max);

    /// <summary>The stored level, capped; a capped value is written back.</summary>
    public int Load()
    {
        int stored = Prefs.Load(Key, 1);
        int level = Clamp(stored);
        if (level != stored) Prefs.Save(Key, level);
        return level;
    }

    /// <summary>Stores the level reached, capped, for the next game.</summary>
    public void Save(int level) => Prefs.Save(Key, Clamp(level));
}
