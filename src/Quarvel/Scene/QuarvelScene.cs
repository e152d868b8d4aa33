using System.Numerics;
using Quarvel.Advertising;
using Quarvel.Core;
using Quarvel.Engine.Audio;
using Quarvel.Engine.Core;
using Quarvel.Engine.Rendering;
using Quarvel.Engine.UI;
using Quarvel.Services;
using Quarvel.UI;

namespace Quarvel.Content;

/// <summary>
/// Builds the game's scene: the cameras, the controllers, the four games' objects and the UI
/// canvas with its panels, with the names, order and values the controllers look up. Everything
/// the flow shows starts inactive; the controllers show it from their first frame on.
/// </summary>
public static class QuarvelScene
{
    /// <summary>The canvas is authored for a portrait screen of this size, in canvas units.</summary>
    public static readonly Vector2 ReferenceResolution = new(1080, 1920);

    public static void Build(Scene scene)
    {
        var art = Art.Create();
        CameraRig.BuildMain(scene);
        var previewBackground = CameraRig.BuildPreviewBackground(scene);
        var previews = CameraRig.BuildPreviews(scene, previewBackground);
        scene.CreateObject("GameManager").AddComponent<GameManager>();

        var flowObject = scene.CreateObject("GameController");
        var flow = flowObject.AddComponent<GameController>();
        flowObject.AddComponent<AudioSource>();
        Fireworks.Build(flowObject, art);

        flow.mGames = GameWorlds.Build(scene, art);

        var ui = scene.CreateObject("UI");
        ui.AddComponent<UIController>();
        var menu = ui.AddComponent<MainMenuUI>();
        var start = ui.AddComponent<GameStartUI>();
        var hud = ui.AddComponent<GameUI>();
        ui.AddComponent<ScoreController>();
        ui.AddComponent<SettingsUI>();
        ui.AddComponent<InfoUI>();
        ui.AddComponent<FeedbackUI>();
        ui.AddComponent<QuitGameUI>();
        ui.AddComponent<QuitToMainMenuUI>();
        ui.AddComponent<NoInternetConnectionUI>();
        ui.AddComponent<Toast>();
        ui.AddComponent<ColorPicker>();
        var canvas = scene.CreateObject("Canvas", ui);
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<CanvasScaler>().ReferenceResolution = ReferenceResolution;
        MenuPanel.Build(canvas, art, previewBackground.GetComponent<Camera>()!);
        start.View = StartPanel.Build(canvas, art);
        hud.View = HudPanel.Build(canvas, art);
        SettingsPanel.Build(canvas, art);
        HelpPanel.Build(canvas, art);
        // The overlays, drawn over the full-screen panels in this order; toasts and the colour picker on top.
        FeedbackPanel.Build(canvas, art);
        DialogPanels.Build(canvas, art);
        NoConnectionPanel.Build(canvas, art);
        ToastPanel.Build(canvas, art);
        ColorPickerPanel.Build(canvas, art);

        menu.mSoundSprite = [art.Icons.SoundOn, art.Icons.SoundOff];
        flow.mPreviews = previews;
        flow.mAudioClips = Sounds.Create();

        var ads = scene.CreateObject("Ads");
        ads.AddComponent<Ads>();
        ads.AddComponent<Analytics>();
    }
}
