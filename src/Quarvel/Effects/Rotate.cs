using System.Numerics;
using Quarvel.Engine.Core;

namespace Quarvel.Effects;

/// <summary>Spins its object about its own z axis at a constant rate.</summary>
public sealed class Rotate : Component
{
    /// <summary>Degrees per second; negative turns clockwise.</summary>
    public float speed = -650f;

    protected override void OnFrame()
    {
        float radians = speed * Time.DeltaTime * (MathF.PI / 180f);
        // Normalising keeps endless small turns from drifting off a unit rotation.
        SceneObject.LocalRotation = Quaternion.Normalize(SceneObject.LocalRotation * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, radians));
    }
}
