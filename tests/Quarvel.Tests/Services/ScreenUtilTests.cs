/*
 * Checks the static screen measurements: orientation, aspect ratio, diagonal and two ways of
 * scaling lengths to pixels. Each test first binds a headless screen of a chosen size and density,
 * then reads the static members, which answer for the scene made last. Reading before binding
 * would measure whatever screen an earlier test left behind.
 */
using Quarvel.Engine.Platform;
using Quarvel.Services;
using Quarvel.Tests.Support;
using static Quarvel.Services.ScreenUtil;

namespace Quarvel.Tests.Services;

public class ScreenUtilTests
{
    /// <summary>
    /// Making the scene is what binds the screen, so only a test that changes the screen afterwards
    /// needs the returned object.
    /// </summary>
    private static HostScreen BindScreen(int width, int height, float dpi = 96) => SceneFixture.CurrentScreen(width, height, dpi);

    /// <summary>
    /// A square counts as landscape. The ratio is the shorter side over the longer, so 1080 x 1920
    /// gives 0.5625 either way round.
    /// </summary>
    [Theory]
    [InlineData(1000, 1000, Orientation.Landscape, 1.0)]
    [InlineData(1080, 1920, Orientation.Portrait, 0.5625)]
    [InlineData(1920, 1080, Orientation.Landscape, 0.5625)]
    [InlineData(1079, 1080, Orientation.Portrait, 1079.0 / 1080)]
    [InlineData(1080, 1079, Orientation.Landscape, 1079.0 / 1080)]
    public void OrientationAndAspectRatioLookAtThePixelSizeOnly(int width, int height, Orientation orientation, double aspectRatio)
    {
        BindScreen(width, height);
        Assert.Equal(orientation, screenOrientation);
        Assert.Equal(aspectRatio, ScreenUtil.aspectRatio, 1e-6);
    }

    /// <summary>
    /// Pixel diagonal over density: 1080 x 1920 has a diagonal of about 2202.9 pixels, and 2202.9 /
    /// 480 = 4.5894.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 480, 4.5894)]
    [InlineData(1920, 1080, 480, 4.5894)]
    [InlineData(720, 960, 240, 5.0)]
    [InlineData(1080, 1920, 0, 0.0)]
    public void DiagonalInInchesIsZeroWithoutADensity(int width, int height, float dpi, double inches)
    {
        BindScreen(width, height, dpi);
        Assert.Equal(inches, displaySize, 1e-4);
    }

    [Theory]
    [InlineData(480, 10f, 30f)]
    [InlineData(420, 10f, 26.25f)]
    [InlineData(160, 7.5f, 7.5f)]
    [InlineData(0, 10f, 0f)]
    public void DensityIndependentUnitsToPixels(float dpi, float units, float pixels)
    {
        BindScreen(1080, 1920, dpi);
        Assert.Equal(pixels, CalcPixels(units), 1e-4);
    }

    /// <summary>
    /// The int argument selects the whole-pixel overload. -10 * 420 / 160 = -26.25 gives -26, where
    /// rounding down would give -27.
    /// </summary>
    [Theory]
    [InlineData(420, 10, 26)]
    [InlineData(420, -10, -26)]
    [InlineData(480, 10, 30)]
    [InlineData(159, 1, 0)]
    public void DensityIndependentUnitsToWholePixelsTruncateTowardZero(float dpi, int units, int pixels)
    {
        BindScreen(1080, 1920, dpi);
        Assert.Equal(pixels, CalcPixels(units));
    }

    /// <summary>
    /// The shorter side picks the reference: 1000 below 1000 pixels, then 1350, 1500, 1800 and 2200
    /// from 1000, 1500, 2000 and 2500 on. So 1440 x 2560 scales 100 to 100 * 1440 / 1350 = 106.67,
    /// cut to 106.
    /// </summary>
    [Theory]
    [InlineData(720, 1280, 100, 72.0, 72)]
    [InlineData(1280, 720, 100, 72.0, 72)]
    [InlineData(1080, 1920, 100, 80.0, 80)]
    [InlineData(1440, 2560, 100, 106.6667, 106)]
    [InlineData(999, 999, 100, 99.9, 99)]
    [InlineData(1000, 1000, 100, 74.0741, 74)]
    [InlineData(2048, 2732, 100, 113.7778, 113)]
    // Each side of a size-class boundary: references 1350 | 1500 | 1800 | 2200.
    [InlineData(1499, 3000, 100, 111.0370, 111)]
    [InlineData(1500, 3000, 100, 100.0, 100)]
    [InlineData(1999, 3000, 100, 133.2667, 133)]
    [InlineData(2000, 3000, 100, 111.1111, 111)]
    [InlineData(2499, 3000, 100, 138.8333, 138)]
    [InlineData(2500, 3000, 100, 113.6364, 113)]
    [InlineData(720, 1280, -101, -72.72, -72)]
    public void DimensionScalesToTheShorterSideOverTheReferenceOfItsClass(int width, int height, int length, double scaled, int scaledWhole)
    {
        BindScreen(width, height);
        Assert.Equal(scaled, CalcDimension((float)length), 1e-3);
        Assert.Equal(scaledWhole, CalcDimension(length));
    }

    [Fact]
    public void WholeDimensionDoesNotWrapForALongLength()
    {
        // The product 1,000,000,000 * 2500 exceeds an int although the quotient by 2200 fits, and
        // a float could not hold the quotient exactly.
        BindScreen(2500, 3000);
        Assert.Equal(1_136_363_636, CalcDimension(1_000_000_000));
    }

    [Fact]
    public void EveryReadAsksTheScreenAfresh()
    {
        var screen = BindScreen(1080, 1920, 480);
        Assert.Equal(Orientation.Portrait, screenOrientation);

        // Changes the bound screen itself without making a new scene, so a value cached from the
        // first read would show up here.
        screen.Resize(1920, 1080);
        screen.Dpi = 0;

        Assert.Equal(Orientation.Landscape, screenOrientation);
        Assert.Equal((1920, 1080), (width, height));
        Assert.Equal(0, displaySize);
    }
}
