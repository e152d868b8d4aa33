using System.Numerics;
using Quarvel.Advertising;
using Quarvel.Engine.Rendering;
using Quarvel.Services;

namespace Quarvel.Effects;

/// <summary>
/// Frames the main camera for a game and hands that framing to the camera controller, which pans
/// and zooms around it. Every game frames its camera through here.
/// </summary>
public static class CameraFraming
{
    /// <summary>
    /// Sets the camera's orthographic size and position. With <paramref name="clearBanner"/> and a
    /// visible banner the view grows downwards by twice <see cref="BannerAllowance"/> while its top
    /// edge stays put, so the board is lifted clear of the banner. The camera's controller restarts
    /// its panning and zooming from the result. A screen too narrow to show
    /// <paramref name="contentHalfWidth"/> world units either side of the camera gets a larger size,
    /// so the game's objects stay on it at any window shape.
    /// </summary>
    public static void Frame(Camera camera, float orthographicSize, Vector3 position, bool clearBanner, float contentHalfWidth = 0)
    {
        orthographicSize = MathF.Max(orthographicSize, SizeToShow(contentHalfWidth, ScreenUtil.width, ScreenUtil.height));
        var ads = Ads.Instance;
        if (clearBanner && ads.IsBannerVisible)
        {
            float allowance = BannerAllowance(ScreenUtil.height, orthographicSize, ads.BannerHeight);
            orthographicSize += allowance;
            position.Y -= allowance;
        }
        camera.OrthographicSize = orthographicSize;
        camera.SceneObject.Position = position;
        camera.GetComponent<CameraController>()?.StartFrom(orthographicSize, new Vector2(position.X, position.Y));
    }

    /// <summary>The orthographic size at which a screen of the given pixels shows <paramref name="halfWidth"/> world units either side of the middle; 0 for a screen without width.</summary>
    public static float SizeToShow(float halfWidth, int screenWidth, int screenHeight) =>
        screenWidth <= 0 ? 0 : halfWidth * screenHeight / screenWidth;

    /// <summary>
    /// World units by which the camera moves down and its orthographic size grows for a banner of
    /// <paramref name="bannerHeight"/> pixels: the banner height over the screen's pixels per unit of
    /// orthographic size. A screen without height needs none.
    /// </summary>
    public static float BannerAllowance(int screenHeight, float orthographicSize, float bannerHeight)
    {
        if (screenHeight <= 0) return 0;
        float pixelsPerUnit = screenHeight / orthographicSize;
        return bannerHeight / pixelsPerUnit;
    }
}
