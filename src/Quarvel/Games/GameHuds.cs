using Quarvel.Effects;
using Quarvel.Engine.Core;
using Quarvel.Engine.UI;

namespace Quarvel.Games;

// The HUD's parts that belong to one game, made by the HUD's builder and handed to the game by the
// scene's builder: the game drives them without naming the HUD.

/// <summary>A game against the clock's hint group and the streak line under the HUD's top row.</summary>
public sealed record ClockHud(SceneObject Group, Text Streak);

/// <summary>Game 2's hints: the group, the target colour's disc and symbol, and the instruction that slides in at every round.</summary>
public sealed record Game2Hud(SceneObject Group, Image TargetColor, Image TargetSymbol, MoveToPosition Instruction);
