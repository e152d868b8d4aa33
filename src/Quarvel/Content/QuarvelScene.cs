using System.Numerics;
using Quarvel.Advertising;
using Quarvel.Core;
using Quarvel.Effects;
using Quarvel.Engine.Audio;
using Quarvel.Engine.Core;
using Quarvel.Engine.Rendering;
using Quarvel.Engine.UI;
using Quarvel.Games;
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
        var art = Art.Shared;
        CameraRig.BuildMain(scene);
        var previewBackground = CameraRig.BuildPreviewBackground(scene);
        var previews = CameraRig.BuildPreviews(scene, previewBackground);
        var manager = scene.CreateObject("GameManager").AddComponent<GameManager>();

        var flowObject = scene.CreateObject("GameController");
        var flow = flowObject.AddComponent<GameController>();
        flowObject.AddComponent<AudioSource>();
        Fireworks.Build(flowObject, art);

        var games = GameWorlds.Build(scene, art);
        var marks = Marks.Build(scene, art);

        var ui = scene.CreateObject("UI");
        var uiController = ui.AddComponent<UIController>();
        var menu = ui.AddComponent<MainMenuUI>();
        var start = ui.AddComponent<GameStartUI>();
        var progress = ui.AddComponent<ProgressUI>();
        var hud = ui.AddComponent<GameUI>();
        var score = ui.AddComponent<ScoreController>();
        var settings = ui.AddComponent<SettingsUI>();
        var help = ui.AddComponent<InfoUI>();
        var feedback = ui.AddComponent<FeedbackUI>();
        var quitGame = ui.AddComponent<QuitGameUI>();
        var quitToMenu = ui.AddComponent<QuitToMainMenuUI>();
        var noConnection = ui.AddComponent<NoInternetConnectionUI>();
        var toast = ui.AddComponent<Toast>();
        var colorPicker = ui.AddComponent<ColorPicker>();
        var canvas = scene.CreateObject("Canvas", ui);
        canvas.AddComponent<Canvas>();
        // Every layout is authored inside the reference: fitting it keeps them whole on any window shape.
        var scaler = canvas.AddComponent<CanvasScaler>();
        scaler.ReferenceResolution = ReferenceResolution;
        scaler.FitReference = true;
        var menuBackground = previewBackground.GetComponent<Camera>()!;
        menu.View = MainMenuPanel.Build(canvas, art, menuBackground, menu);
        start.View = GameStartPanel.Build(canvas, art, start);
        progress.View = ProgressPanel.Build(canvas, art);
        hud.View = GamePanel.Build(canvas, art);
        settings.View = SettingsPanel.Build(canvas, art, menuBackground, settings);
        help.View = InfoPanel.Build(canvas, art);
        // The overlays, drawn over the full-screen panels in this order; toasts and the colour picker on top.
        feedback.View = FeedbackPanel.Build(canvas, art);
        (quitGame.View, quitToMenu.View) = DialogPanels.Build(canvas, art);
        noConnection.View = NoInternetConnectionPanel.Build(canvas, art);
        toast.View = ToastPanel.Build(canvas, art);
        colorPicker.View = ColorPickerPanel.Build(canvas, art, colorPicker);

        flow.Games = games;
        flow.Previews = previews with { BackgroundArea = Ui.RectOf(menu.View.Panel), Areas = menu.View.PreviewAreas };
        flow.AudioClips = Sounds.Shared;
        (flow.Menu, flow.Start, flow.Hud) = (menu, start, hud);
        HandToGames(games, hud.View, uiController, marks);

        var ads = scene.CreateObject("Ads");
        var adverts = ads.AddComponent<Ads>();
        var analytics = ads.AddComponent<Analytics>();

        (flow.Ads, flow.Analytics, flow.Marks, flow.ScoreCounter) = (adverts, analytics, marks, score);
        (manager.Ads, manager.Toast) = (adverts, toast);
        (uiController.Flow, uiController.Toast, uiController.Ads) = (flow, toast, adverts);
        foreach (var screen in new UIScreen[] { menu, start, progress, hud, settings, help, feedback, quitGame, quitToMenu, noConnection, colorPicker })
            screen.PanelController = uiController;
        menu.SoundSprites = [art.Icons.SoundOn, art.Icons.SoundOff];
        (menu.Flow, menu.Feedback, menu.Info, menu.SettingsScreen, menu.QuitGame, menu.Toast) = (flow, feedback, help, settings, quitGame, toast);
        (menu.Ads, menu.Analytics) = (adverts, analytics);
        (start.Flow, start.Progress, start.Ads) = (flow, progress, adverts);
        quitGame.Analytics = analytics;
        feedback.Manager = manager;
        noConnection.Manager = manager;
        (progress.Start, progress.Toast) = (start, toast);
        (hud.Flow, hud.LeaveQuestion, hud.ScoreCounter) = (flow, quitToMenu, score);
        score.ScoreText = hud.View.ScoreText;
        (settings.Flow, settings.Picker) = (flow, colorPicker);
        help.Flow = flow;
        feedback.Toast = toast;
        quitToMenu.Flow = flow;
        toast.Canvas = uiController;
        colorPicker.Canvas = uiController;
    }

    /// <summary>Each game gets the HUD's parts it drives and the canvas's metrics it lays out by.</summary>
    private static void HandToGames(MiniGame[] games, GameView hud, ICanvasMetrics canvas, AnswerMarks marks)
    {
        foreach (var game in games) game.Marks = marks;
        var game1 = (Game1Controller)games[0];
        (game1.LevelText, game1.Canvas) = (hud.Game1LevelText, canvas);
        var game2 = (Game2Controller)games[1];
        (game2.Hud, game2.Canvas) = (hud.Game2, canvas);
        ((Game3Controller)games[2]).Hud = hud.Game3;
        var game4 = (Game4Controller)games[3];
        (game4.Hud, game4.LevelChangeText) = (hud.Game4, hud.LevelChangeText);
    }
}
