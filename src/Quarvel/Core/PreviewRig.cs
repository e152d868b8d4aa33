using Quarvel.Engine.Core;
using Quarvel.Engine.Rendering;

namespace Quarvel.Core;

/// <summary>The menu's preview cameras: the background camera, the group of the four preview cameras, and those cameras in the menu tiles' order.</summary>
public sealed record PreviewRig(SceneObject Background, SceneObject Cameras, Camera[] PreviewCameras);
