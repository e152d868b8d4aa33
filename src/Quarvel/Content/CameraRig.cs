using System.Numerics;
using Quarvel.Core;
using Quarvel.Effects;
using Quarvel.Engine.Core;
using Quarvel.Engine.Rendering;

namespace Quarvel.Content;

/// <summary>
/// The cameras: the main camera that plays the games, the menu's background camera that draws
/// the main menu behind the previews, and the four preview cameras, each framing one game in its
/// small viewport inside a menu tile as its entry in <see cref="GameTable"/> says.
/// </summary>
internal static class CameraRig
{
    /// <summary>Game 1's layer; game n lives on layer 7 + n (see <see cref="GameEntry.Layer"/>).</summary>
    public const int FIRST_GAME_LAYER = 8;

    private const float MAIN_SIZE = 88f;
    private const float CAMERA_Z = -100f;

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

    /// <summary>The background camera (see <see cref="BuildPreviewBackground"/>) and a preview camera for each game, in the table's order.</summary>
    public static PreviewRig BuildPreviews(Scene scene, SceneObject background)
    {
        var group = scene.CreateObject("PreviewCameras");
        var cameras = new Camera[GameTable.All.Count];
        for (int i = 0; i < cameras.Length; i++)
        {
            var game = GameTable.All[i];
            var obj = scene.CreateObject($"PreviewCamera{game.Number}", group);
            obj.LocalPosition = new Vector3(game.PreviewPosition, CAMERA_Z);
            var camera = obj.AddComponent<Camera>();
            camera.OrthographicSize = game.PreviewSize;
            camera.Depth = 2;
            camera.CullingMask = 1 << game.Layer;
            camera.Background = Palette.TileInner;
            cameras[i] = camera;
        }
        group.SetActive(false);
        return new PreviewRig(background, background.GetComponent<Camera>()!, group, cameras);
    }

    private static int GameLayersMask()
    {
        int mask = 0;
        foreach (var game in GameTable.All) mask |= 1 << game.Layer;
        return mask;
    }
}
