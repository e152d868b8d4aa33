using System.Numerics;
using Quarvel.Core;
using Quarvel.Effects;
using Quarvel.Engine.Core;
using Quarvel.Engine.Rendering;

namespace Quarvel.Content;

/// <summary>
/// The cameras: the main camera that plays the games, the menu's background camera that draws
/// the main menu behind the previews, and the four preview cameras, each framing one game in its
/// small viewport inside a menu tile.
/// </summary>
internal static class CameraRig
{
    /// <summary>Game n lives on layer 7 + n: game 1 on layer 8 ... game 4 on layer 11.</summary>
    public const int FIRST_GAME_LAYER = 8;

    public const int GAME_COUNT = GameController.GAME_COUNT;
    private const float MAIN_SIZE = 88f;
    private const float CAMERA_Z = -100f;

    /// <summary>
    /// What each preview camera frames, by game. Game 1 deals its preview through the main camera,
    /// which the other previews leave framing Game 4's row of three (size 111 in portrait) or Game 2's
    /// grid (size 60); its preview shows the larger of those views. Game 2 previews a 6 × 6 grid (pitch 10)
    /// with its level above, Game 3 its two pictures, Game 4 a row of three pictures with its level above.
    /// </summary>
    private static readonly (float Size, Vector2 Position)[] sPreviewFraming =
    [
        (116f, Vector2.Zero),
        (37f, new Vector2(0, 4)),
        (40f, new Vector2(0, 4)),
        (54f, new Vector2(0, 8)),
    ];

    public static void BuildMain(Scene scene)
    {
        var obj = scene.CreateObject("Main Camera");
        obj.Tag = Camera.MainCameraTag;
        obj.LocalPosition = new Vector3(0, 0, CAMERA_Z);
        var camera = obj.AddComponent<Camera>();
        camera.OrthographicSize = MAIN_SIZE;
        camera.Depth = 0;
        camera.Background = Palette.Background;
        camera.CullingMask = GameLayersMask() | 1 << Marks.MARK_LAYER;
        obj.AddComponent<CameraController>();
    }

    /// <summary>Clears the screen to the menu background; the main menu's canvas draws in its pass, under the previews.</summary>
    public static SceneObject BuildPreviewBackground(Scene scene)
    {
        var obj = scene.CreateObject("PreviewBackgroundCamera");
        obj.LocalPosition = new Vector3(0, 0, CAMERA_Z);
        var camera = obj.AddComponent<Camera>();
        camera.Depth = 1;
        camera.CullingMask = 0;
        camera.Background = Palette.MenuBackground;
        obj.SetActive(false);
        return obj;
    }

    /// <summary>The background camera (see <see cref="BuildPreviewBackground"/>) and the four preview cameras.</summary>
    public static PreviewRig BuildPreviews(Scene scene, SceneObject background)
    {
        var group = scene.CreateObject("PreviewCameras");
        var cameras = new Camera[GAME_COUNT];
        for (int i = 0; i < GAME_COUNT; i++)
        {
            var (size, position) = sPreviewFraming[i];
            var obj = scene.CreateObject($"PreviewCamera{i + 1}", group);
            obj.LocalPosition = new Vector3(position, CAMERA_Z);
            var camera = obj.AddComponent<Camera>();
            camera.OrthographicSize = size;
            camera.Depth = 2;
            camera.CullingMask = 1 << (FIRST_GAME_LAYER + i);
            camera.Background = Palette.TileInner;
            cameras[i] = camera;
        }
        group.SetActive(false);
        return new PreviewRig(background, background.GetComponent<Camera>()!, group, cameras);
    }

    private static int GameLayersMask()
    {
        int mask = 0;
        for (int i = 0; i < GAME_COUNT; i++) mask |= 1 << (FIRST_GAME_LAYER + i);
        return mask;
    }
}
