using System.Numerics;
using Quarvel.Engine.Core;
using Quarvel.Engine.Rendering;

namespace Quarvel.Engine.UI;

public enum CanvasMode
{
    /// <summary>Drawn over the whole screen after the cameras, scaled by its <see cref="CanvasScaler"/>.</summary>
    ScreenOverlay,
    /// <summary>A rectangle in the world, centred on the object's pivot and drawn by the cameras that see its layer.</summary>
    World,
    /// <summary>Screen-wide like an overlay, but drawn in the pass of <see cref="Canvas.WorldCamera"/>, after its sprites: UI behind other cameras.</summary>
    Camera,
}

/// <summary>The root of a UI tree. Its descendants with a <see cref="RectTransform"/> lay out inside it.</summary>
public sealed class Canvas : Component
{
    public CanvasMode Mode { get; set; } = CanvasMode.ScreenOverlay;

    /// <summary>Overlay canvases draw in ascending order; the highest takes the pointer first.</summary>
    public int SortOrder { get; set; }

    /// <summary>The camera a world canvas is mapped through (the main camera when none is set), or that draws a camera canvas.</summary>
    public Camera? WorldCamera { get; set; }

    /// <summary>Screen pixels per canvas unit: from the canvas scaler, else the enclosing canvas's (a nested canvas), else 1.</summary>
    public float ScaleFactor
    {
        get
        {
            if (GetComponent<CanvasScaler>() is { } scaler) return scaler.ScaleFactor;
            for (var o = SceneObject.Parent; o is not null; o = o.Parent)
                if (o.GetComponent<Canvas>() is { } outer) return outer.ScaleFactor;
            return 1f;
        }
    }

    /// <summary>The canvas's own rectangle in canvas units.</summary>
    public RectF RootRect
    {
        get
        {
            if (Mode == CanvasMode.World)
            {
                var size = GetComponent<RectTransform>()?.SizeDelta ?? Vector2.Zero;
                var pivot = GetComponent<RectTransform>()?.Pivot ?? new Vector2(0.5f);
                return new RectF(-size.X * pivot.X, -size.Y * pivot.Y, size.X, size.Y);
            }
            float s = ScaleFactor;
            return s <= 0 ? default : new RectF(0, 0, Scene.Screen.Width / s, Scene.Screen.Height / s);
        }
    }

    /// <summary>Canvas units to screen pixels, as of now.</summary>
    public CanvasMapping Mapping => Mode == CanvasMode.World ? WorldMapping(WorldCamera ?? Scene.MainCamera) : new CanvasMapping(ScaleFactor, Vector2.Zero);

    /// <summary>Canvas units to screen pixels through a given camera (a world canvas seen by several cameras).</summary>
    public CanvasMapping WorldMapping(Camera? camera)
    {
        if (camera is null) return new CanvasMapping(0, Vector2.Zero);
        var at = camera.WorldToScreenPoint(SceneObject.Position);
        return new CanvasMapping(SceneObject.LossyScale.X * camera.PixelsPerUnit, new Vector2(at.X, at.Y));
    }

    protected override void OnActivate() => Scene.Canvases.Add(this);
    protected override void OnDeactivate() => Scene.Canvases.Remove(this);
}

/// <summary>
/// Scales an overlay canvas to the screen from a reference resolution authored for portrait:
/// in portrait (width ÷ rx + height ÷ ry) ÷ 2 pixels per unit, in landscape the reference axes
/// swap, (width ÷ ry + height ÷ rx) ÷ 2. A square screen counts as landscape. With
/// <see cref="FitReference"/> the smaller of the two ratios is taken instead, so the canvas holds
/// the whole reference on both axes whatever the screen's shape.
/// </summary>
public sealed class CanvasScaler : Component
{
    public Vector2 ReferenceResolution { get; set; } = new(1080, 1920);

    /// <summary>The reference fits inside the canvas on both axes (the spare room goes to the longer one) instead of the axes being averaged.</summary>
    public bool FitReference { get; set; }

    public float ScaleFactor
    {
        get
        {
            var s = Scene.Screen;
            float rx = ReferenceResolution.X, ry = ReferenceResolution.Y;
            if (rx <= 0 || ry <= 0) return 1f;
            var (across, up) = s.Width < s.Height ? (s.Width / rx, s.Height / ry) : (s.Width / ry, s.Height / rx);
            return FitReference ? MathF.Min(across, up) : (across + up) / 2f;
        }
    }
}
