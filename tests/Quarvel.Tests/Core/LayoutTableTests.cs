using System.Numerics;
using Quarvel.Core;
using Quarvel.UI;

namespace Quarvel.Tests.Core;

public class LayoutTableTests
{
    private const float Tolerance = 0.05f;

    [Theory]
    // game, final form, banner lift: statistics, description, picture, play-again button
    [InlineData(4, false, 0f, 320f, -500f, 150f, 100f)]
    [InlineData(2, true, 90f, 590f, -275f, 300f, 190f)]
    [InlineData(1, false, 0f, 320f, -350f, 150f, 100f)]
    [InlineData(3, true, 0f, 500f, -275f, 300f, 100f)]
    [InlineData(4, true, 0f, 500f, -425f, 300f, 100f)]
    [InlineData(3, false, 120f, 440f, -350f, 150f, 220f)]
    public void PortraitStartScreenStacksItsPartsAboveTheBanner(int game, bool isFinal, float lift, float statsY, float infoY, float pictureY, float playAgainY)
    {
        var layout = GameStartUI.PortraitLayout(game, isFinal, lift);

        Assert.Equal(new Vector2(0, statsY), layout.Stats);
        Assert.Equal(new Vector2(0, infoY), layout.GameInfo);
        Assert.Equal(new Vector2(0, pictureY), layout.Picture);
        Assert.Equal(new Vector2(0, playAgainY), layout.PlayAgain);
        Assert.Equal(new Vector2(0.5f, 0.5f), layout.PictureAnchors);
        Assert.Equal(new Vector2(0.5f, 0f), layout.PlayAgainAnchors);
    }

    [Theory]
    // The divisor applies to the 300 only; the banner lift is never divided.
    [InlineData(1f, 0f, 300f)]
    [InlineData(0.8f, 0f, 375f)]
    [InlineData(0.8f, 90f, 465f)]
    public void LandscapeStartScreenPutsPictureAndStatisticsSideBySide(float divisor, float lift, float y)
    {
        var layout = GameStartUI.LandscapeLayout(lift, divisor);

        Assert.Equal(-350f, layout.Picture.X);
        Assert.Equal(y, layout.Picture.Y, Tolerance);
        Assert.Equal(350f, layout.Stats.X);
        Assert.Equal(y, layout.Stats.Y, Tolerance);
        Assert.Equal(new Vector2(0.5f, 0f), layout.PictureAnchors);
        Assert.Equal(new Vector2(1f, 1f), layout.PlayAgainAnchors);
        Assert.Equal(new Vector2(-165, -95), layout.PlayAgain);
        Assert.Null(layout.GameInfo);
    }

    [Fact]
    public void OnATallerLandscapeWindowTheRowRisesByHalfTheSpareHeight()
    {
        var layout = GameStartUI.LandscapeLayout(90f, 1f, spareHeight: 360f);

        Assert.Equal(90f + 300f + 180f, layout.Picture.Y, Tolerance);
        Assert.Equal(layout.Picture.Y, layout.Stats.Y, Tolerance);
    }

    [Theory]
    // tile, landscape, divisor: position and size
    [InlineData(0, false, 1f, -237f, 233f, 460f, 420f)]
    [InlineData(2, false, 1f, -237f, -236f, 460f, 420f)]
    [InlineData(3, false, 1f, 237f, -236f, 460f, 420f)]
    [InlineData(1, true, 1f, 230f, 3f, 450f, 370f)]
    [InlineData(3, true, 0.8324f, 276.3f, -444.5f, 540.6f, 444.5f)]
    [InlineData(0, false, 0.8324f, -284.7f, 279.9f, 552.6f, 504.6f)]
    public void MenuTilesScaleWithTheLayoutDivisor(int tile, bool landscape, float divisor, float x, float y, float width, float height)
    {
        var (position, size) = MainMenuUI.TileLayout(tile, landscape, divisor);

        Assert.Equal(x, position.X, Tolerance);
        Assert.Equal(y, position.Y, Tolerance);
        Assert.Equal(width, size.X, Tolerance);
        Assert.Equal(height, size.Y, Tolerance);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void MenuTilesFormTwoRowsInChildOrder(bool landscape)
    {
        var p = new Vector2[4];
        for (int i = 0; i < 4; i++) p[i] = MainMenuUI.TileLayout(i, landscape, 1f).Position;

        // Children 0 and 1 are the upper row, 0 and 2 the left column: the preview viewports follow the same order.
        Assert.True(p[0].Y == p[1].Y && p[2].Y == p[3].Y && p[0].Y > p[2].Y);
        Assert.True(p[0].X == p[2].X && p[1].X == p[3].X && p[0].X < p[1].X);
    }

    [Theory]
    [InlineData(29.2f, "0:30")]
    [InlineData(0.4f, "0:01")]
    [InlineData(0f, "0:00")]
    [InlineData(75f, "1:15")]
    [InlineData(59.5f, "1:00")]
    [InlineData(60.01f, "1:01")]
    [InlineData(9f, "0:09")]
    [InlineData(-0.5f, "0:00")]
    [InlineData(-3f, "0:00")]
    public void RemainingTimeShowsWholeSecondsRoundedUp(float remainingTime, string expected) =>
        Assert.Equal(expected, TimeUtil.ProcessTime(GameUI.RemainingSeconds(remainingTime)));
}
