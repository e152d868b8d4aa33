using Quarvel.Engine.Core;
using Quarvel.Engine.UI;
using Quarvel.Games;

namespace Quarvel.UI;

/// <summary>The HUD's elements that the HUD and the games drive, as the HUD's builder made them.</summary>
public sealed record GameView(
    SceneObject Panel,
    Text ScoreText,
    Text RoundInfoText,
    CountdownTextAnimation Countdown,
    SceneObject PointsAnim,
    SceneObject PointsTemplate,
    Button BackButton,
    ResultView Result,
    Text Game1LevelText,
    Game2Hud Game2,
    ClockHud Game3,
    ClockHud Game4,
    Text LevelChangeText) : IPanelView;

/// <summary>The result panel of a two-player game: the result line, the rematch button and the waiting line.</summary>
public sealed record ResultView(SceneObject Panel, Text GameResult, Button RematchButton, SceneObject WaitingText);
