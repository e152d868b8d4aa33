using System.Numerics;
using Quarvel.Engine.Core;

namespace Quarvel.Engine.UI;

/// <summary>
/// Shows that a vertical <see cref="ScrollView"/> scrolls: the handle, a child of this track, is as tall
/// as the share of the content in view and sits where the view is over it. With nothing to scroll the
/// handle is hidden.
/// </summary>
public sealed class ScrollIndicator : Component
{
    public ScrollView? View { get; set; }

    public RectTransform? Handle { get; set; }

    protected override void OnFrame()
    {
        if (View?.Viewport is not { } viewport || View.Content is not { } content || Handle is null) return;
        float view = viewport.CanvasRect.Height, total = content.CanvasRect.Height;
        bool scrolls = total > view + 0.5f;
        if (Handle.SceneObject.ActiveSelf != scrolls) Handle.SceneObject.SetActive(scrolls);
        if (!scrolls) return;
        float share = view / total;
        // NormalizedPosition.Y is 1 at the top: the handle's top then meets the track's top.
        float top = 1 - (1 - View.NormalizedPosition.Y) * (1 - share);
        Handle.AnchorMin = new Vector2(0, top - share);
        Handle.AnchorMax = new Vector2(1, top);
    }
}
