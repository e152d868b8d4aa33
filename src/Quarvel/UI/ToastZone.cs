using Quarvel.Engine.Core;
using Quarvel.Engine.Rendering;
using Quarvel.Engine.UI;

namespace Quarvel.UI;

/// <summary>
/// Finds where the toast's pill covers no control of the screen under it: its authored place near the
/// bottom if that is free, else the free height nearest to it, just above or below a control in its
/// way. Texts are kept clear too where the screen leaves room for that. The controls and texts are
/// read from the live layout each time, so the zone follows every screen.
/// </summary>
public sealed class ToastZone(SceneObject root, SceneObject toastPanel)
{
    /// <summary>Pixels kept between the pill and a control.</summary>
    private const float GAP = 6f;

    private readonly List<RectF> mControls = new();

    /// <summary>
    /// How far (in pixels, up is positive) a pill at <paramref name="pill"/> must move to cover no
    /// control (and no text, where it can) while staying between <paramref name="floor"/> and
    /// <paramref name="ceiling"/>; 0 when no free height exists.
    /// </summary>
    public float Lift(RectF pill, float floor, float ceiling) =>
        Lift(pill, floor, ceiling, withTexts: true) ?? Lift(pill, floor, ceiling, withTexts: false) ?? 0;

    private float? Lift(RectF pill, float floor, float ceiling, bool withTexts)
    {
        mControls.Clear();
        Collect(root, pill, withTexts);
        float best = 0, bestDistance = float.MaxValue;
        Consider(pill, 0, floor, ceiling, ref best, ref bestDistance);
        foreach (var control in mControls)
        {
            Consider(pill, control.YMax + GAP - pill.Y, floor, ceiling, ref best, ref bestDistance);
            Consider(pill, control.Y - GAP - pill.YMax, floor, ceiling, ref best, ref bestDistance);
        }
        return bestDistance < float.MaxValue ? best : null;
    }

    private void Consider(RectF pill, float lift, float floor, float ceiling, ref float best, ref float bestDistance)
    {
        float distance = MathF.Abs(lift);
        if (distance >= bestDistance || pill.Y + lift < floor || pill.YMax + lift > ceiling) return;
        var moved = pill with { Y = pill.Y + lift };
        foreach (var control in mControls)
            if (Overlaps(moved, control)) return;
        (best, bestDistance) = (lift, distance);
    }

    // The shown controls (buttons, toggles, text fields) that take the pointer, and the texts if asked,
    // that lie across the pill's columns.
    private void Collect(SceneObject node, RectF pill, bool withTexts)
    {
        if (!node.ActiveSelf || node == toastPanel) return;
        if ((node.GetComponent<Control>() is { Interactable: true } || withTexts && node.GetComponent<Text>() is { Content.Length: > 0 })
            && node.GetComponent<RectTransform>() is { } rect)
        {
            var r = rect.ScreenRect;
            if (r.X < pill.XMax && r.XMax > pill.X) mControls.Add(r);
        }
        for (int i = 0; i < node.Children.Count; i++) Collect(node.Children[i], pill, withTexts);
    }

    private static bool Overlaps(RectF a, RectF b) => a.X < b.XMax && a.XMax > b.X && a.Y < b.YMax && a.YMax > b.Y;
}
