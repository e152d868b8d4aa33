using Quarvel.Engine.Core;
using Quarvel.Engine.Rendering;
using Quarvel.Engine.UI;

namespace Quarvel.Core;

/// <summary>
/// The menu's preview cameras: the background camera, the group of the four preview cameras, and those
/// cameras in the menu tiles' order; each camera's viewport is the screen rectangle of its area
/// (<see cref="BackgroundArea"/>, <see cref="Areas"/>) in the menu's layout.
/// </summary>
public sealed record PreviewRig(SceneObject Background, Camera BackgroundCamera, SceneObject Cameras, Camera[] PreviewCameras)
{
    /// <summary>The element the background camera draws behind: the menu panel.</summary>
    public RectTransform? BackgroundArea { get; init; }

    /// <summary>The element each preview camera shows through, in the cameras' order.</summary>
    public IReadOnlyList<RectTransform> Areas { get; init; } = [];
}
