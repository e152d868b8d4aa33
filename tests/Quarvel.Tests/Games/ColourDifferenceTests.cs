/*
 * Checks the colour arithmetic against reference numbers, in two halves that do not depend on each
 * other: one passes Lab values straight to DeltaE2000, the other turns a Color into Lab with
 * ToLab. No scene or fixture is needed.
 */
using Quarvel.Engine.Rendering;
using Quarvel.Games;

namespace Quarvel.Tests.Games;

public class ColourDifferenceTests
{
    // Published CIEDE2000 test pairs: hue around blue, a sign change of a, large differences, a near pair.
    [Theory]
    [InlineData(50.0, 2.6772, -79.7751, 50.0, 0.0, -82.7485, 2.0425)]
    [InlineData(50.0, 2.49, -0.001, 50.0, -2.49, 0.0009, 7.1792)]
    [InlineData(50.0, 2.5, 0.0, 61.0, -5.0, 29.0, 22.8977)]
    [InlineData(50.0, 2.5, 0.0, 73.0, 25.0, -18.0, 27.1492)]
    [InlineData(60.2574, -34.0099, 36.2677, 60.4626, -34.1751, 39.4387, 1.2644)]
    public void TheDifferenceMatchesThePublishedPairs(double l1, double a1, double b1, double l2, double a2, double b2, double expected)
    {
        var first = new ColourDifference.Lab(l1, a1, b1);
        var second = new ColourDifference.Lab(l2, a2, b2);

        Assert.Equal(expected, ColourDifference.DeltaE2000(first, second), 3);
        // Swapping the arguments must give the same difference, which catches a mistake in the
        // sign of a hue step.
        Assert.Equal(expected, ColourDifference.DeltaE2000(second, first), 3);
    }

    [Theory]
    [InlineData(1f, 1f, 1f, 100.0, 0.0, 0.0)]
    [InlineData(0f, 0f, 0f, 0.0, 0.0, 0.0)]
    [InlineData(1f, 0f, 0f, 53.24, 80.09, 67.20)]
    public void ColoursGoToLabUnderTheD65White(float r, float g, float b, double l, double a, double bb)
    {
        var lab = ColourDifference.ToLab(new Color(r, g, b));

        // Compared after rounding to one decimal, so 53.24 is matched as 53.2.
        Assert.Equal(l, lab.L, 1);
        Assert.Equal(a, lab.A, 1);
        Assert.Equal(bb, lab.B, 1);
    }
}
