using System.Numerics;

namespace Quarvel.Core;

/// <summary>The UI canvas's scale and reference, for what lays itself out in its units outside the UI (the games).</summary>
public interface ICanvasMetrics
{
    /// <summary>Screen pixels per canvas unit, for the current screen.</summary>
    float canvasScaler { get; }

    /// <summary>The reference resolution in force, authored for portrait (x = width, y = height).</summary>
    Vector2 canvasReferenceResolution { get; }

    /// <summary>The mean side of the authored reference over the device class's constant; 1 on a device of neither class.</summary>
    float canvasReferenceDifference { get; }
}
