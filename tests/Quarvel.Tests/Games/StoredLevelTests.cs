using Quarvel.Content;
using Quarvel.Games;

namespace Quarvel.Tests.Games;

/// <summary>A stored level a game cannot play is played as the nearest one it can, in every game that keeps a level.</summary>
public class StoredLevelTests
{
    [Theory]
    [InlineData(1, -3, 1)]
    [InlineData(1, 0, 1)]
    [InlineData(1, 1, 1)]
    [InlineData(1, 13, 13)]
    [InlineData(1, Game1Controller.MAX_LEVEL, Game1Controller.MAX_LEVEL)]
    [InlineData(1, Game1Controller.MAX_LEVEL + 1, Game1Controller.MAX_LEVEL)]
    [InlineData(1, 100000, Game1Controller.MAX_LEVEL)]
    [InlineData(2, -3, 1)]
    [InlineData(2, 0, 1)]
    [InlineData(2, 1, 1)]
    [InlineData(2, 15, 15)]
    [InlineData(2, 16, 15)]
    [InlineData(2, 100000, 15)]
    // Game 4: from level 4 on the row holds all six images.
    [InlineData(4, 1, 1)]
    [InlineData(4, 3, 3)]
    [InlineData(4, 4, 4)]
    [InlineData(4, 5, 4)]
    [InlineData(4, 100000, 4)]
    [InlineData(4, 0, 1)]
    [InlineData(4, -7, 1)]
    [InlineData(4, int.MinValue, 1)]
    public void AStoredLevelIsPlayedWithinTheGamesRange(int game, int stored, int played) => Assert.Equal(played, GameTable.Of(game).StoredLevel!.Clamp(stored));
}
