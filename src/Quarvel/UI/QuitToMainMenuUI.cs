using Quarvel.Core;
using Quarvel.Engine.Core;

namespace Quarvel.UI;

/// <summary>
/// The question before a running game is left for the main menu; opened by the back key during
/// play. While it is open the flow holds the game: it takes no answers, though its clock goes on,
/// and a round that was being shown is held back and shown again when the player stays.
/// </summary>
public sealed class QuitToMainMenuUI : UIScreen<ConfirmationView>
{
    public static QuitToMainMenuUI Instance => GameContext.Current.Get<QuitToMainMenuUI>();

    /// <summary>The flow, which holds the game while the question is open; handed over by the scene's builder.</summary>
    public GameController Flow { get; set; } = null!;

    protected override void OnCreate()
    {
        GameContext.Of(Scene).Register(this);
        base.OnCreate();
        Handed.Require(Flow, this);
        View.Buttons.Negative.Click += Stay;
        View.Buttons.Positive.Click += QuitToMainMenu;
    }

    public void Show()
    {
        OpenOverlay();
        Flow.HoldGame();
        Scene.Focus.Focus(View.Buttons.Negative);
    }

    /// <summary>Closes the question; the input gate is as it was when the question opened.</summary>
    public void Hide() => CloseOverlay();

    /// <summary>However the question closes (also with the panel under it), the flow lets the game go.</summary>
    protected override void OnLeave() => Flow.ReleaseGame();

    /// <summary>"Cancel" and the back key: the question closes and the game goes on where it was held.</summary>
    public void Stay()
    {
        Hide();
        Flow.ResumeGame();
    }

    public override bool OnBack()
    {
        Stay();
        return true;
    }

    /// <summary>Closes the question and leaves the game for the main menu.</summary>
    public void QuitToMainMenu()
    {
        Hide();
        Flow.LeaveGame();
    }
}
