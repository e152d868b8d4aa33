using Quarvel.Engine.Core;
using Quarvel.Engine.Rendering;

namespace Quarvel.Engine.UI;

/// <summary>Visits the active elements of a canvas in drawing order, with their rectangles.</summary>
internal interface IUiVisitor
{
    /// <summary>An active element: its rectangle and the clip in force, both in pixels.</summary>
    void Visit(SceneObject element, RectF pixels, RectF clip);
}

internal static class UiWalker
{
    /// <summary>
    /// Walks the canvas's tree depth first, parents before children (children draw on top), working
    /// out each rectangle from its parent's. A <see cref="RectMask"/> narrows the clip of its descendants.
    /// </summary>
    public static void Walk<TVisitor>(Canvas canvas, CanvasMapping mapping, RectF clip, ref TVisitor visitor)
        where TVisitor : struct, IUiVisitor
    {
        var root = canvas.SceneObject;
        var rootRect = canvas.RootRect;
        visitor.Visit(root, mapping.Map(rootRect), clip);
        for (int i = 0; i < root.Children.Count; i++)
            WalkNode(root.Children[i], rootRect, mapping, clip, ref visitor);
    }

    private static void WalkNode<TVisitor>(SceneObject node, RectF parentRect, CanvasMapping mapping, RectF clip, ref TVisitor visitor)
        where TVisitor : struct, IUiVisitor
    {
        if (!node.ActiveSelf || node.IsDestroyed) return;
        // A nested canvas draws on its own.
        if (node.GetComponent<Canvas>() is { Enabled: true }) return;
        var rt = node.GetComponent<RectTransform>();
        var rect = rt is null ? parentRect : rt.Compute(parentRect);
        var pixels = mapping.Map(rect);
        visitor.Visit(node, pixels, clip);
        if (node.GetComponent<RectMask>() is { Enabled: true }) clip = clip.Intersect(pixels);
        for (int i = 0; i < node.Children.Count; i++)
            WalkNode(node.Children[i], rect, mapping, clip, ref visitor);
    }
}

/// <summary>Emits the enabled graphics of the visited elements.</summary>
internal struct DrawVisitor : IUiVisitor
{
    public DrawList List;
    public float Scale;

    public readonly void Visit(SceneObject element, RectF pixels, RectF clip)
    {
        if (clip.Width <= 0 || clip.Height <= 0) return;
        foreach (var c in element.Components)
            if (c is Graphic { Enabled: true } g) g.Emit(List, pixels, clip, Scale);
    }
}

/// <summary>Finds the topmost element under a point that can take the pointer: the last one drawn.</summary>
internal struct HitVisitor : IUiVisitor
{
    public System.Numerics.Vector2 Point;
    public SceneObject? Hit;

    public void Visit(SceneObject element, RectF pixels, RectF clip)
    {
        if (!pixels.Contains(Point) || !clip.Contains(Point)) return;
        foreach (var c in element.Components)
            if (c is Graphic { Enabled: true, RaycastTarget: true })
            {
                Hit = element;
                return;
            }
    }
}
