namespace Quarvel.UI;

/// <summary>
/// The screens shown, bottom first: one full-screen panel, and the overlays opened over it. A new
/// full-screen panel closes the overlays with the panel they belong to; the back key goes to the top
/// screen, and down the stack while a screen hands it on.
/// </summary>
public sealed class ScreenStack
{
    private readonly List<UIScreen> mScreens = new();

    /// <summary>The screen on top; none before the first panel is shown.</summary>
    public UIScreen? Top => mScreens.Count > 0 ? mScreens[^1] : null;

    /// <summary>The full-screen panel shown; none before the first.</summary>
    public UIScreen? Panel => mScreens.Count > 0 ? mScreens[0] : null;

    public bool IsOpen(UIScreen screen) => mScreens.Contains(screen);

    /// <summary>
    /// Makes <paramref name="screen"/> the one full-screen panel, after closing every overlay. Showing
    /// the panel already shown hides and shows it again, so its activation hooks run again, but it
    /// does not leave the stack.
    /// </summary>
    public void ShowPanel(UIScreen screen)
    {
        while (mScreens.Count > 1) CloseTop();
        if (Panel == screen)
        {
            screen.panel.SetActive(false);
            screen.panel.SetActive(true);
            return;
        }
        if (Panel is { } old)
        {
            mScreens.Clear();
            old.Leave();
        }
        mScreens.Add(screen);
        screen.Enter();
    }

    /// <summary>Opens <paramref name="overlay"/> over the top screen; an overlay already open stays where it is.</summary>
    public void Open(UIScreen overlay)
    {
        if (mScreens.Contains(overlay)) return;
        Top?.Cover();
        mScreens.Add(overlay);
        overlay.Enter();
    }

    /// <summary>Closes <paramref name="overlay"/>; the screen it uncovers gets its focus back before the overlay's leave hook runs.</summary>
    public void Close(UIScreen overlay)
    {
        int at = mScreens.IndexOf(overlay);
        if (at <= 0) return;
        mScreens.RemoveAt(at);
        overlay.panel.SetActive(false);
        if (at == mScreens.Count) mScreens[^1].Uncover();
        overlay.Leave();
    }

    /// <summary>The back key: the top screen first, then each one under it, until one takes it.</summary>
    public void Back()
    {
        for (int i = mScreens.Count - 1; i >= 0; i--)
            if (mScreens[i].OnBack()) return;
    }

    private void CloseTop() => Close(mScreens[^1]);
}
