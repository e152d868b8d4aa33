using Quarvel.Content;
using Quarvel.Engine.Rendering;

namespace Quarvel.Tests.Content;

public class AppIconTests
{
    /// <summary>
    /// At every icon size: rounded corners that let the desktop show through, the four games'
    /// colours in the menu's order (game 1 at the top left), and the white mark in the middle.
    /// </summary>
    [Theory]
    [InlineData(16)]
    [InlineData(32)]
    [InlineData(256)]
    public void TheIconShowsTheFourGamesAtEverySize(int size)
    {
        var icon = AppIcon.Paint(size);

        Assert.Equal((size, size), (icon.Width, icon.Height));
        foreach (var (x, y) in new[] { (0, 0), (size - 1, 0), (0, size - 1), (size - 1, size - 1) })
            Assert.True(icon.GetPixel(x, y).A < 0.1f, $"corner ({x}, {y}) is not transparent");
        int near = size * 28 / 100, far = size - 1 - near;
        // Texture rows are bottom-up: the top row of tiles has the higher y.
        (int X, int Y)[] tileCentres = [(near, far), (far, far), (near, near), (far, near)];
        for (int i = 0; i < tileCentres.Length; i++)
            AssertClose(GameTable.All[i].Tile, icon.GetPixel(tileCentres[i].X, tileCentres[i].Y), $"game {GameTable.All[i].Number}'s tile");
        AssertClose(Color.White, icon.GetPixel(size / 2, size / 2), "the mark");
    }

    private static void AssertClose(Color expected, Color actual, string what) =>
        Assert.True(MathF.Abs(expected.R - actual.R) + MathF.Abs(expected.G - actual.G) + MathF.Abs(expected.B - actual.B) < 0.1f && actual.A > 0.99f,
            $"{what} is {actual}, expected {expected}");
}
