using System.Numerics;
using Quarvel.Engine.Core;
using Quarvel.Engine.Rendering;

namespace Quarvel.Engine.UI;

/// <summary>
/// An anchored rectangle of the UI, in canvas units with the origin at the lower-left corner.
/// The anchors are fractions of the parent rectangle; the size adds to the anchors' span; the
/// anchored position places the pivot relative to the anchors' reference point.
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchoredPosition { get; set; }
    public Vector2 SizeDelta { get; set; } = new(100, 100);

    /// <summary>Both anchors at once.</summary>
    public Vector2 Anchors
    {
        set
        {
            AnchorMin = value;
            AnchorMax = value;
        }
    }

    /// <summary>The lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - SizeDelta * Pivot;
        set
        {
            var max = OffsetMax;
            SizeDelta = max - value;
            AnchoredPosition = value + SizeDelta * Pivot;
        }
    }

    /// <summary>The upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + SizeDelta * (Vector2.One - Pivot);
        set
        {
            var min = OffsetMin;
            SizeDelta = value - min;
            AnchoredPosition = min + SizeDelta * Pivot;
        }
    }

    /// <summary>Fill the parent: anchors at its corners, no offsets.</summary>
    public void Stretch()
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        SizeDelta = Vector2.Zero;
        AnchoredPosition = Vector2.Zero;
    }

    /// <summary>This rectangle inside a parent rectangle, both in canvas units.</summary>
    public RectF Compute(RectF parent)
    {
        float ax0 = parent.X + parent.Width * AnchorMin.X, ay0 = parent.Y + parent.Height * AnchorMin.Y;
        float ax1 = parent.X + parent.Width * AnchorMax.X, ay1 = parent.Y + parent.Height * AnchorMax.Y;
        float w = ax1 - ax0 + SizeDelta.X, h = ay1 - ay0 + SizeDelta.Y;
        float px = ax0 + (ax1 - ax0) * Pivot.X + AnchoredPosition.X;
        float py = ay0 + (ay1 - ay0) * Pivot.Y + AnchoredPosition.Y;
        return new RectF(px - w * Pivot.X, py - h * Pivot.Y, w, h);
    }

    /// <summary>The canvas this rectangle belongs to: the nearest one up the tree.</summary>
    public Canvas? Canvas
    {
        get
        {
            for (var o = SceneObject.Parent; o is not null; o = o.Parent)
                if (o.GetComponent<Canvas>() is { } c) return c;
            return SceneObject.GetComponent<Canvas>();
        }
    }

    /// <summary>The rectangle in canvas units, worked out from the canvas down.</summary>
    public RectF CanvasRect
    {
        get
        {
            if (SceneObject.GetComponent<Canvas>() is { } own) return own.RootRect;
            return Compute(ParentRect(SceneObject.Parent));

            // A plain grouping object passes its parent's rectangle through, as when drawing.
            static RectF ParentRect(SceneObject? parent) =>
                parent is null ? default
                : parent.GetComponent<Canvas>() is { } canvas ? canvas.RootRect
                : parent.GetComponent<RectTransform>() is { } rect ? rect.CanvasRect
                : ParentRect(parent.Parent);
        }
    }

    /// <summary>The rectangle in screen pixels, origin lower-left.</summary>
    public RectF ScreenRect => Canvas is { } c ? c.Mapping.Map(CanvasRect) : CanvasRect;

    /// <summary>The pivot in screen pixels. Setting it moves the anchored position.</summary>
    public Vector2 Position
    {
        get
        {
            var r = ScreenRect;
            return new Vector2(r.X + r.Width * Pivot.X, r.Y + r.Height * Pivot.Y);
        }
        set
        {
            var mapping = Canvas?.Mapping ?? CanvasMapping.Identity;
            if (mapping.Scale <= 0) return;
            AnchoredPosition += (value - Position) / mapping.Scale;
        }
    }
}

/// <summary>How canvas units become screen pixels: pixel = offset + unit × scale.</summary>
public readonly record struct CanvasMapping(float Scale, Vector2 Offset)
{
    public static readonly CanvasMapping Identity = new(1, Vector2.Zero);

    public RectF Map(RectF r) => new(Offset.X + r.X * Scale, Offset.Y + r.Y * Scale, r.Width * Scale, r.Height * Scale);
}
