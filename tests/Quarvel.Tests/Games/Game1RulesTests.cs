/*
 * Checks the rules that Game1Controller exposes as static functions of level, distance, quadrant
 * and screen size, with no scene or fixture behind them. Tables of worked values pin trap counts,
 * show times, points and quadrant rectangles, and loops over levels 1 to 100 and over the nine
 * quadrants check the limits that should hold beyond the tabled rows. The tests share no state and
 * can run in any order. A deliberate change to a formula means working its table rows out again.
 */
using Quarvel.Games;

namespace Quarvel.Tests.Games;

public class Game1RulesTests
{
    /// <summary>
    /// Show time starts at 0.73 s and falls by 0.07 s a level: level 11 gives 0.73 − 10 × 0.07 =
    /// 0.03, and level 12 would go below zero, so the 0.02 s floor takes over. A hit is worth 250 ×
    /// level.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 0.73f, 250)]
    [InlineData(2, 0, 0.66f, 500)]
    [InlineData(3, 1, 0.59f, 750)]
    [InlineData(4, 1, 0.52f, 1000)]
    [InlineData(5, 3, 0.45f, 1250)]
    [InlineData(6, 3, 0.38f, 1500)]
    [InlineData(7, 3, 0.31f, 1750)]
    [InlineData(8, 5, 0.24f, 2000)]
    [InlineData(9, 5, 0.17f, 2250)]
    [InlineData(10, 5, 0.10f, 2500)]
    [InlineData(11, 6, 0.03f, 2750)]
    [InlineData(12, 6, 0.02f, 3000)]
    [InlineData(13, 8, 0.02f, 3250)]
    [InlineData(20, 8, 0.02f, 5000)]
    public void LevelTable(int level, int traps, float showTime, int hitPoints)
    {
        Assert.Equal(traps, Game1Controller.TrapsFor(level));
        Assert.Equal(showTime, Game1Controller.ShowTimeFor(level), 1e-5f);
        Assert.Equal(hitPoints, Game1Controller.HitPoints(level));
    }

    [Fact]
    public void ShowTimeNeverDropsBelowTheFloorAndNeverRisesWithTheLevel()
    {
        float previous = float.MaxValue;
        for (int level = 1; level <= 100; level++)
        {
            float t = Game1Controller.ShowTimeFor(level);
            Assert.True(t >= 0.02f - 1e-6f, $"level {level}: {t}");
            // Equality has to pass, because levels from 12 on share the floor.
            Assert.True(t <= previous, $"level {level}: {t} after {previous}");
            previous = t;
        }
    }

    /// <summary>
    /// The target takes one of the nine quadrants, which leaves room for at most eight traps.
    /// </summary>
    [Fact]
    public void TrapsAndTargetAlwaysFitTheNineQuadrants()
    {
        for (int level = 1; level <= 100; level++)
            Assert.InRange(Game1Controller.TrapsFor(level), 0, 8);
    }

    /// <summary>
    /// The level multiplies after the rounding: at level 3 a distance of 10.04 gives r = 100 and 3
    /// × (250 − 100) = 450.
    /// </summary>
    [Theory]
    [InlineData(3, 10.04f, 450)]    // r = 100
    [InlineData(1, 0.25f, 248)]     // 2.5 rounds to the even 2
    [InlineData(1, 0.75f, 242)]     // 7.5 rounds to the even 8
    [InlineData(2, 0f, 500)]        // r = 0: the full award
    [InlineData(1, 23.9f, 11)]      // r = 239
    [InlineData(1, 23.99f, 10)]     // r = 240: the smallest award inside the ring
    [InlineData(5, 24f, 0)]         // on the ring: nothing
    [InlineData(5, 80f, 0)]
    public void MissPoints(int level, float distance, int points) =>
        Assert.Equal(points, Game1Controller.MissPoints(level, distance));

    // A 1080 × 1920 portrait screen at scale 1: cells of 360 × 640, margins 85, 200 under the top edge.
    [Theory]
    [InlineData(0, 85, 275, 85, 555)]
    [InlineData(1, 445, 635, 85, 555)]
    [InlineData(2, 805, 995, 85, 555)]
    [InlineData(3, 85, 275, 725, 1195)]
    [InlineData(4, 445, 635, 725, 1195)]
    [InlineData(5, 805, 995, 725, 1195)]
    [InlineData(6, 85, 275, 1365, 1720)]
    [InlineData(7, 445, 635, 1365, 1720)]
    [InlineData(8, 805, 995, 1365, 1720)]
    public void QuadrantsRunLeftToRightFromTheBottomRow(int quadrant, float xMin, float xMax, float yMin, float yMax) =>
        Assert.Equal(new Game1Controller.QuadrantArea(xMin, xMax, yMin, yMax), Game1Controller.QuadrantBounds(quadrant, 1080, 1920, 1f));

    /// <summary>
    /// Quadrant 8 at 1000 × 800 starts at 532 + 85 = 617 but ends at 798 − 200 = 598, so callers
    /// can get YMin above YMax.
    /// </summary>
    [Theory]
    [InlineData(2, 1000, 800, 1f, 751, 914, 85, 181)]          // cells 333 × 266: the cells end at 999, not at 1000
    [InlineData(8, 1000, 800, 1f, 751, 914, 617, 598)]         // the top row's margin leaves no room on a short screen
    [InlineData(4, 1920, 1080, 0.5f, 682.5f, 1237.5f, 402.5f, 677.5f)]
    [InlineData(7, 1920, 1080, 0.5f, 682.5f, 1237.5f, 762.5f, 980)]
    public void QuadrantBoundsUseWholeCellsAndScaledMargins(int quadrant, int width, int height, float scaler,
        float xMin, float xMax, float yMin, float yMax) =>
        Assert.Equal(new Game1Controller.QuadrantArea(xMin, xMax, yMin, yMax), Game1Controller.QuadrantBounds(quadrant, width, height, scaler));

    [Theory]
    [InlineData(1080, 1920, 1f)]
    [InlineData(1920, 1080, 1f)]
    [InlineData(540, 960, 0.5f)]
    public void EachQuadrantAreaLiesInsideItsOwnCell(int width, int height, float scaler)
    {
        // Integer division matches the whole-pixel cells; q % 3 is the column and q / 3 the row,
        // counted from the bottom.
        int cw = width / 3, ch = height / 3;
        for (int q = 0; q < 9; q++)
        {
            var a = Game1Controller.QuadrantBounds(q, width, height, scaler);
            Assert.True(a.XMin >= cw * (q % 3) && a.XMax <= cw * (q % 3 + 1) && a.XMin <= a.XMax, $"quadrant {q}: {a}");
            Assert.True(a.YMin >= ch * (q / 3) && a.YMax <= ch * (q / 3 + 1) && a.YMin <= a.YMax, $"quadrant {q}: {a}");
        }
    }
}
