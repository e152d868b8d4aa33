using System.Numerics;
using Quarvel.Effects;

namespace Quarvel.Tests.Effects;

public class CameraControllerTests
{
    private static readonly Vector2 sOffset = new(10, -5);

    [Theory]
    // Zoomed in by 10: the target may wander 20 from the offset on each axis.
    [InlineData(40f, 50f, 100f, 100f, 30f, 15f)]
    [InlineData(40f, 50f, -100f, -100f, -10f, -25f)]
    [InlineData(40f, 50f, 12f, 3f, 12f, 3f)]
    [InlineData(40f, 50f, 30f, -25f, 30f, -25f)]
    [InlineData(49.5f, 50f, 100f, -100f, 11f, -6f)]
    // At the start zoom or zoomed out there is no room: the target is the offset.
    [InlineData(50f, 50f, 100f, 100f, 10f, -5f)]
    [InlineData(50f, 50f, 10.5f, -5f, 10f, -5f)]
    [InlineData(80f, 50f, 100f, -100f, 10f, -5f)]
    [InlineData(80f, 50f, 10f, -5f, 10f, -5f)]
    public void PanTargetStaysWithinTwiceTheZoomInOfTheOffset(float zoom, float startZoom, float moveX, float moveY, float expectedX, float expectedY)
    {
        var clamped = CameraController.ClampMove(new Vector2(moveX, moveY), zoom, startZoom, sOffset);
        Assert.Equal(new Vector2(expectedX, expectedY), clamped);
    }
}
