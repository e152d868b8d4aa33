using Quarvel.Advertising;
using Quarvel.Engine.Core;
using Quarvel.Engine.UI;

namespace Quarvel.UI;

/// <summary>The question before the application closes, over the main menu; opened by the back key there.</summary>
public sealed class QuitGameUI : Component
{
    public static QuitGameUI Instance => GameContext.Current.Get<QuitGameUI>();

    /// <summary>"QuitGamePanel", under the first child of this component's object.</summary>
    public SceneObject panel { get; private set; } = null!;

    protected override void OnCreate()
    {
        GameContext.Of(Scene).Register(this);
        panel = SceneObject.Child(0)?.Child("QuitGamePanel")
            ?? throw new InvalidOperationException($"{nameof(QuitGameUI)} on {SceneObject.Path} needs \"QuitGamePanel\" under its first child");
        var buttons = panel.Child(0)?.Child("Buttons");
        buttons?.Child("NegativeButton")?.GetComponent<Button>()?.Click += Hide;
        buttons?.Child("PositiveButton")?.GetComponent<Button>()?.Click += QuitGame;
    }

    public void Show() => panel.SetActive(true);

    public void Hide() => panel.SetActive(false);

    /// <summary>Records the choice, then asks the desktop to close the application after this frame.</summary>
    public void QuitGame()
    {
        Analytics.Instance.LogEvent("QuitGame", "Clicked");
        Scene.Services.Desktop.Quit();
    }
}
