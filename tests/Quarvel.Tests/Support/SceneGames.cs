using Quarvel.Core;
using Quarvel.Games;

namespace Quarvel.Tests.Support;

/// <summary>The games of the scene under test, as its flow holds them.</summary>
internal static class SceneGames
{
    /// <summary>Game <paramref name="number"/> (1 to 4).</summary>
    public static MiniGame Of(int number) => GameController.Instance.Games[number - 1];

    public static Game1Controller Game1 => (Game1Controller)Of(1);
    public static Game2Controller Game2 => (Game2Controller)Of(2);
    public static Game3Controller Game3 => (Game3Controller)Of(3);
    public static Game4Controller Game4 => (Game4Controller)Of(4);
}
