using Quarvel.Engine.Core;
using Quarvel.Tests.Support;
using Quarvel.UI;

namespace Quarvel.Tests.UI;

/// <summary>
/// The elements the panel controllers drive, as the scene's builder hands them over. Each must be
/// the object that scripts, dumps and the tests name by path: a view holding the wrong one of two
/// like elements (two buttons of a bar, the two answers of a dialog) compiles, and then one button
/// does the other's work.
/// </summary>
public class PanelViewTests(PanelViewTests.BuiltScene scene) : IClassFixture<PanelViewTests.BuiltScene>
{
    private const string Canvas = "UI/Canvas/";
    private const string Menu = Canvas + "MainMenuPanel/";
    private const string Options = Canvas + "SettingsPanel/ScrollView/Viewport/Content/";

    public static TheoryData<string, Func<SceneObject, object>> Elements => new()
    {
        { Menu + "Top/FeedbackButton", ui => Of<MainMenuUI>(ui).View.Top.Feedback },
        { Menu + "Top/InfoButton", ui => Of<MainMenuUI>(ui).View.Top.Info },
        { Menu + "Top/SoundButton", ui => Of<MainMenuUI>(ui).View.Top.Sound },
        { Menu + "Top/SoundButton/Icon", ui => Of<MainMenuUI>(ui).View.Top.SoundIcon },
        { Menu + "Top/AchievementsButton", ui => Of<MainMenuUI>(ui).View.Top.Achievements },
        { Menu + "Top/LeaderboardButton", ui => Of<MainMenuUI>(ui).View.Top.Leaderboard },
        { Menu + "Top/SignInButton", ui => Of<MainMenuUI>(ui).View.Top.SignIn },
        { Menu + "Bottom", ui => Of<MainMenuUI>(ui).View.Bottom.Bar },
        { Menu + "Bottom/Left", ui => Of<MainMenuUI>(ui).View.Bottom.Social },
        { Menu + "Bottom/Right/AndroidShare", ui => Of<MainMenuUI>(ui).View.Bottom.Share },
        { Menu + "Bottom/Right/Rate", ui => Of<MainMenuUI>(ui).View.Bottom.Rate },
        { Menu + "Bottom/Right/MoreGames", ui => Of<MainMenuUI>(ui).View.Bottom.MoreGames },
        { Menu + "Menu/Tile1", ui => Of<MainMenuUI>(ui).View.Tiles[0] },
        { Menu + "Menu/Tile2", ui => Of<MainMenuUI>(ui).View.Tiles[1] },
        { Menu + "Menu/Tile3", ui => Of<MainMenuUI>(ui).View.Tiles[2] },
        { Menu + "Menu/Tile4", ui => Of<MainMenuUI>(ui).View.Tiles[3] },

        { Canvas + "SettingsPanel/BackButton", ui => Of<SettingsUI>(ui).View.Back },
        { Canvas + "SettingsPanel/ScrollView", ui => Of<SettingsUI>(ui).View.ScrollView },
        { Options.TrimEnd('/'), ui => Of<SettingsUI>(ui).options },
        { Options + "CameraView/2DToggle", ui => Of<SettingsUI>(ui).View.Options.View2D },
        { Options + "CameraView/3DToggle", ui => Of<SettingsUI>(ui).View.Options.View3D },
        { Options + "PieceType/PieceToggle", ui => Of<SettingsUI>(ui).View.Options.Piece },
        { Options + "PieceType/PawnToggle", ui => Of<SettingsUI>(ui).View.Options.Pawn },
        { Options + "PieceType/KnobToggle", ui => Of<SettingsUI>(ui).View.Options.Knob },
        { Options + "FastAnimationsToggle", ui => Of<SettingsUI>(ui).View.Options.FastAnimations },
        { Options + "FastAIAnimationsToggle", ui => Of<SettingsUI>(ui).View.Options.FastAIAnimations },
        { Options + "FastAIAnimationsToggle/Background/Checkmark", ui => Of<SettingsUI>(ui).View.Options.FastAICheck },
        { Options + "AutoThrowToggle", ui => Of<SettingsUI>(ui).View.Options.AutoThrow },
        { Options + "AutoMoveToggle", ui => Of<SettingsUI>(ui).View.Options.AutoMove },
        { Options + "MenuColor/ColorButton", ui => Of<SettingsUI>(ui).View.Options.MenuColor },
        { Options + "MenuColor/ColorButton", ui => Of<SettingsUI>(ui).View.Options.MenuColorSwatch },
        { "PreviewBackgroundCamera", ui => Of<SettingsUI>(ui).View.MenuBackground },

        { Canvas + "HelpPanel/BackButton", ui => Of<InfoUI>(ui).View.Back },
        { Canvas + "HelpPanel/ScrollView", ui => Of<InfoUI>(ui).View.ScrollView },

        { Canvas + "FeedbackPanel/Card/Buttons/NegativeButton", ui => Of<FeedbackUI>(ui).View.Buttons.Negative },
        { Canvas + "FeedbackPanel/Card/Buttons/PositiveButton", ui => Of<FeedbackUI>(ui).View.Buttons.Positive },
        { Canvas + "FeedbackPanel/Card/EmailInputField", ui => Of<FeedbackUI>(ui).View.Email },
        { Canvas + "FeedbackPanel/Card/EmailInputField/Text", ui => Of<FeedbackUI>(ui).View.EmailText },
        { Canvas + "FeedbackPanel/Card/FeedbackInputField", ui => Of<FeedbackUI>(ui).View.Message },

        { Canvas + "QuitGamePanel/Card/Buttons/NegativeButton", ui => Of<QuitGameUI>(ui).View.Buttons.Negative },
        { Canvas + "QuitGamePanel/Card/Buttons/PositiveButton", ui => Of<QuitGameUI>(ui).View.Buttons.Positive },
        { Canvas + "QuitToMainMenuPanel/Card/Buttons/NegativeButton", ui => Of<QuitToMainMenuUI>(ui).View.Buttons.Negative },
        { Canvas + "QuitToMainMenuPanel/Card/Buttons/PositiveButton", ui => Of<QuitToMainMenuUI>(ui).View.Buttons.Positive },

        { Canvas + "ToastPanel", ui => Of<Toast>(ui).View.PanelRect },
        { Canvas + "ToastPanel/Toast/Text", ui => Of<Toast>(ui).View.Text },

        { Canvas + "ColorPickerPanel/HSVImage", ui => Of<ColorPicker>(ui).View.Palette },
        { Canvas + "ColorPickerPanel/HSVImage", ui => Of<ColorPicker>(ui).View.PaletteRect },
        { Canvas + "ColorPickerPanel/ColorImage", ui => Of<ColorPicker>(ui).View.Preview },
        { Canvas + "ColorPickerPanel/CancelButton", ui => Of<ColorPicker>(ui).View.Cancel },
        { Canvas + "ColorPickerPanel/ConfirmButton", ui => Of<ColorPicker>(ui).View.Confirm },

        { Canvas + "NoInternetConnectionPanel/Dialog/Buttons/NegativeButton", ui => Of<NoInternetConnectionUI>(ui).View.Buttons.Negative },
        { Canvas + "NoInternetConnectionPanel/Dialog/Buttons/PositiveButton", ui => Of<NoInternetConnectionUI>(ui).View.Buttons.Positive },
        { Canvas + "NoInternetConnectionPanel/RetryButton", ui => Of<NoInternetConnectionUI>(ui).View.Retry },
        { Canvas + "NoInternetConnectionPanel/RetryButton/Image", ui => Of<NoInternetConnectionUI>(ui).View.RetryImage },
    };

    [Theory]
    [MemberData(nameof(Elements))]
    public void EachViewElementIsTheObjectAtItsPath(string path, Func<SceneObject, object> element)
    {
        var obj = element(scene.Ui) switch
        {
            Component component => component.SceneObject,
            SceneObject sceneObject => sceneObject,
            var other => throw new InvalidOperationException($"{other} is no element"),
        };

        Assert.Equal(path, obj.Path);
    }

    public static TheoryData<string, Action<SceneObject>> Controllers => new()
    {
        { nameof(MainMenuUI), o => o.AddComponent<MainMenuUI>() },
        { nameof(SettingsUI), o => o.AddComponent<SettingsUI>() },
        { nameof(InfoUI), o => o.AddComponent<InfoUI>() },
        { nameof(FeedbackUI), o => o.AddComponent<FeedbackUI>() },
        { nameof(QuitGameUI), o => o.AddComponent<QuitGameUI>() },
        { nameof(QuitToMainMenuUI), o => o.AddComponent<QuitToMainMenuUI>() },
        { nameof(Toast), o => o.AddComponent<Toast>() },
        { nameof(ColorPicker), o => o.AddComponent<ColorPicker>() },
        { nameof(NoInternetConnectionUI), o => o.AddComponent<NoInternetConnectionUI>() },
    };

    /// <summary>A controller the builder gave no view says so by name when the scene starts, instead of failing later on a missing element.</summary>
    [Theory]
    [MemberData(nameof(Controllers))]
    public void AControllerWithoutItsViewFailsClearlyOnCreation(string controller, Action<SceneObject> add)
    {
        var fixture = new SceneFixture();
        add(fixture.Create("UI"));

        var e = Assert.Throws<InvalidOperationException>(fixture.Start);

        Assert.Contains($"{controller} on UI was given no View", e.Message);
    }

    /// <summary>The whole scene, built once for the table: the views are read through the components on "UI".</summary>
    public sealed class BuiltScene
    {
        public SceneObject Ui { get; } = new GameFixture().At("UI");
    }

    private static T Of<T>(SceneObject ui) where T : Component => ui.GetComponent<T>()!;
}
