using System.Numerics;
using Quarvel.Engine.Platform;
using Quarvel.Engine.UI;
using Quarvel.Tests.Support;
using Quarvel.UI;

namespace Quarvel.Tests.UI;

public sealed class CanvasClassTests
{
    private static readonly Vector2 sAuthored = new(1080, 1920);
    private static readonly Vector2 sLarge = new(1556, 2048);
    private static readonly Vector2 sSmall = new(1012, 1792);

    public static TheoryData<float, int, int, Vector2> DeviceClasses => new()
    {
        // Large: diagonal above 7 in and both sides above 1000 px, in either orientation.
        { 10f, 1200, 1920, sLarge },
        { 10f, 1920, 1200, sLarge },
        { 7.01f, 1001, 1001, sLarge },
        // Small: all three below.
        { 5f, 720, 960, sSmall },
        { 6.99f, 999, 999, sSmall },
        { 0f, 720, 960, sSmall },
        // Neither: a phone with large sides, an unreported density on a large screen, and the exact boundaries.
        { 5.5f, 1080, 1920, sAuthored },
        { 0f, 1200, 1920, sAuthored },
        { 7f, 1200, 1920, sAuthored },
        { 7f, 720, 960, sAuthored },
        { 10f, 1000, 1920, sAuthored },
        { 10f, 1920, 1000, sAuthored },
        { 5f, 1000, 960, sAuthored },
        { 5f, 720, 1000, sAuthored },
        { 10f, 720, 960, sAuthored },
        { 5f, 1200, 960, sAuthored },
    };

    [Theory]
    [MemberData(nameof(DeviceClasses))]
    public void DeviceClassPicksTheReferenceResolution(float diagonal, int width, int height, Vector2 reference)
    {
        Assert.Equal(reference, UIController.ReferenceFor(diagonal, width, height, sAuthored).Resolution);
    }

    [Theory]
    [InlineData(10f, 1200, 1920, 1080, 1920, 1500.0 / 1802)]
    [InlineData(10f, 1200, 1920, 800, 1200, 1000.0 / 1802)]
    [InlineData(5f, 720, 960, 1080, 1920, 1500.0 / 1312)]
    [InlineData(5f, 720, 960, 800, 1200, 1000.0 / 1312)]
    [InlineData(5.5f, 1080, 1920, 1080, 1920, 1.0)]
    [InlineData(5.5f, 1080, 1920, 800, 1200, 1.0)]
    public void ReferenceDifferenceMeasuresTheAuthoredMeanSide(float diagonal, int width, int height, float authoredX, float authoredY, double difference)
    {
        var authored = new Vector2(authoredX, authoredY);
        var (resolution, actual) = UIController.ReferenceFor(diagonal, width, height, authored);
        Assert.Equal(difference, actual, 1e-5);
        if (difference == 1.0) Assert.Equal(authored, resolution);
    }

    /// <summary>A UI object with the controller and, on its first child, the canvas and scaler authored at 1080 × 1920.</summary>
    private static UIController CreateController(int width, int height, float dpi)
    {
        var fixture = new SceneFixture();
        var screen = (HostScreen)fixture.Services.Screen;
        screen.Resize(width, height);
        screen.Dpi = dpi;
        var ui = fixture.Create("UI");
        var controller = ui.AddComponent<UIController>();
        var canvas = fixture.Create("Canvas", ui);
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<CanvasScaler>().ReferenceResolution = sAuthored;
        fixture.Start();
        return controller;
    }

    [Theory]
    [InlineData(1200, 1920, 226f, 1556f, 2048f, 1500.0 / 1802)] // a 10-inch tablet
    [InlineData(720, 960, 240f, 1012f, 1792f, 1500.0 / 1312)] // a 5-inch phone
    [InlineData(1080, 1920, 400f, 1080f, 1920f, 1.0)] // a 5.5-inch phone
    [InlineData(1200, 1920, 0f, 1080f, 1920f, 1.0)] // no density reported
    public void CreationAdaptsTheCanvasToTheDevice(int width, int height, float dpi, float referenceX, float referenceY, double difference)
    {
        var controller = CreateController(width, height, dpi);

        Assert.Equal(new Vector2(referenceX, referenceY), controller.canvasReferenceResolution);
        Assert.Equal(difference, controller.canvasReferenceDifference, 1e-5);
        Assert.Same(controller.canvas, controller.SceneObject.Child(0)!.GetComponent<Canvas>());
    }

    [Theory]
    [InlineData(1080, 1920, 400f, 1.0)]
    [InlineData(540, 960, 200f, (540.0 / 1012 + 960.0 / 1792) / 2)]
    [InlineData(1080, 2400, 400f, 1.125)]
    [InlineData(1200, 1920, 226f, (1200.0 / 1556 + 1920.0 / 2048) / 2)]
    public void ScalerSwapsTheReferenceAxesWithTheOrientation(int width, int height, float dpi, double pixelsPerUnit)
    {
        var controller = CreateController(width, height, dpi);
        var reference = controller.canvasReferenceResolution;
        Assert.Equal(pixelsPerUnit, controller.canvasScaler, 1e-5);

        ((HostScreen)controller.Scene.Screen).Resize(height, width);

        Assert.Equal(pixelsPerUnit, controller.canvasScaler, 1e-5);
        Assert.Equal(reference, controller.canvasReferenceResolution);
    }

    [Fact]
    public void ASquareScreenScalesAsLandscape()
    {
        var controller = CreateController(1080, 1080, 400f);
        Assert.Equal((1080.0 / 1920 + 1080.0 / 1080) / 2, controller.canvasScaler, 1e-5);
    }
}
