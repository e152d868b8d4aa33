/*
 * Checks the pure calculations behind Game 2 by calling static methods of Game2Controller, so no
 * scene is built. Fixed rows pin the level settings for levels 1 to 20, and two further tests
 * check relations between those settings, one of them over a longer range of levels. The remaining
 * tests pin where a dot sits on the board and where the instruction text ends up on the canvas.
 */
using System.Numerics;
using Quarvel.Games;

namespace Quarvel.Tests.Games;

public class Game2RulesTests
{
    [Theory]
    [InlineData(1, 3, 0, 0, 5, 1f)]
    [InlineData(2, 4, 0, 0, 5, 1f)]
    [InlineData(3, 3, 3, 1, 5, 2f)]
    [InlineData(4, 4, 4, 1, 6, 2f)]
    [InlineData(5, 4, 8, 2, 6, 2f)]
    [InlineData(6, 4, 12, 3, 6, 3f)]
    [InlineData(7, 5, 10, 2, 6, 3f)]
    [InlineData(8, 5, 15, 3, 6, 3f)]
    [InlineData(9, 5, 20, 4, 6, 3f)]
    [InlineData(10, 6, 24, 4, 6, 3f)]
    [InlineData(11, 6, 30, 5, 6, 5f)]
    [InlineData(12, 7, 35, 5, 7, 5f)]
    [InlineData(13, 7, 42, 6, 7, 5f)]
    [InlineData(14, 8, 48, 6, 8, 5f)]
    [InlineData(15, 8, 56, 7, 8, 5f)]
    // Beyond the table, by the rules: 6 + (level − 10) / 2 targets, targets − 2 + (level − 10) mod 2 colours.
    [InlineData(16, 9, 63, 7, 9, 5f)]
    [InlineData(17, 9, 72, 8, 9, 5f)]
    [InlineData(18, 10, 80, 8, 10, 5f)]
    [InlineData(19, 10, 90, 9, 10, 5f)]
    [InlineData(20, 11, 99, 9, 11, 5f)]
    public void LevelTable(int level, int targets, int traps, int trapColours, int gridSize, float showTime) =>
        Assert.Equal(new Game2Controller.LevelSettings(targets, traps, trapColours, gridSize, showTime), Game2Controller.LevelValues(level));

    public static TheoryData<int> Levels()
    {
        // Runs to 60, well past the 20 levels listed by value, so the relations are also checked
        // where no expected numbers are written down.
        var levels = new TheoryData<int>();
        for (int level = 1; level <= 60; level++) levels.Add(level);
        return levels;
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void EveryTrapColourCoversAsManyDotsAsTheTargetAndAllFitTheBoard(int level)
    {
        var v = Game2Controller.LevelValues(level);
        Assert.Equal(v.Targets * v.TrapColours, v.Traps);
        Assert.True(v.Targets + v.Traps <= v.GridSize * v.GridSize, $"{v}");
        // From level 10 on the grid must be the smallest that fits. Level 12 has 7 + 35 = 42 dots,
        // too many for 6 × 6 = 36, so it needs 7 × 7.
        if (level >= 10) Assert.True(v.Targets + v.Traps > (v.GridSize - 1) * (v.GridSize - 1), $"grid larger than needed: {v}");
    }

    [Theory]
    [InlineData(11)]
    [InlineData(13)]
    [InlineData(15)]
    [InlineData(17)]
    [InlineData(29)]
    [InlineData(41)]
    public void OddLevelsFromElevenOnFillTheBoard(int level)
    {
        // With t targets an odd level has t − 1 trap colours, so the dots number t + t(t − 1) =
        // t². Level 13 gives 7 + 42 = 49 on a 7 × 7 board.
        var v = Game2Controller.LevelValues(level);
        Assert.Equal(v.GridSize * v.GridSize, v.Targets + v.Traps);
    }

    /// <summary>
    /// Rows count downwards while y grows upwards. For row 1, column 3 of 8 the middle index is
    /// 3.5, so x = (3 − 3.5) × 10 = −5 and y = (3.5 − 1) × 10 = 25.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 5, -20, 20)]
    [InlineData(0, 4, 5, 20, 20)]
    [InlineData(2, 2, 5, 0, 0)]
    [InlineData(4, 0, 5, -20, -20)]
    [InlineData(0, 0, 6, -25, 25)]
    [InlineData(5, 5, 6, 25, -25)]
    [InlineData(1, 3, 8, -5, 25)]
    public void DotsRunFromTheTopLeftOnATenUnitPitchCentredOnTheContainer(int row, int column, int gridSize, float x, float y) =>
        Assert.Equal(new Vector3(x, y, 0), Game2Controller.DotPosition(row, column, gridSize));

    [Theory]
    [InlineData(false, 1f, 0, -760)]                  // portrait: 200 − 1920 / 2
    [InlineData(true, 1f, 0, -340)]                   // landscape: 200 − 1080 / 2
    [InlineData(true, 1.1433f, 0, -340)]              // a small screen keeps the plain half
    [InlineData(true, 0.8f, 0, -277.5f)]              // a large screen: 200 − (540 − 50 / 0.8)
    [InlineData(false, 0.8f, 0, -760)]                // the large-screen lift is a landscape matter
    public void InstructionTextSlidesToTheLowerPartOfTheCanvas(bool landscape, float referenceDifference, float x, float y)
    {
        // Both orientations get the same 1080 × 1920 vector, so the landscape rows take their half
        // height from its X.
        var p = Game2Controller.InstructionTextPosition(landscape, new Vector2(1080, 1920), referenceDifference);
        Assert.Equal(x, p.X);
        Assert.Equal(y, p.Y, 1e-3f);
    }
}
