using Quarvel.Effects;
using Quarvel.Engine.Core;
using Quarvel.Engine.UI;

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
    Game2HudView Game2,
    SceneObject Game3,
    SceneObject Game4,
    Text LevelChangeText,
    Text StreakText);

/// <summary>The result panel of a two-player game: the result line, the rematch button and the waiting line.</summary>
public sealed record ResultView(SceneObject Panel, Text GameResult, Button RematchButton, SceneObject WaitingText);

/// <summary>Game 2's hints: the group, the target colour's disc and the instruction that slides at every round.</summary>
public sealed record Game2HudView(SceneObject Group, Image TargetColor, Image TargetSymbol, MoveToPosition Instruction);
