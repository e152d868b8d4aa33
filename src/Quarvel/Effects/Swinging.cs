using System.Numerics;
using Quarvel.Engine.Core;

namespace Quarvel.Effects;

/// <summary>
/// Swings its object like a pendulum between two rotations about the world z axis: it starts at
/// <see cref="angleFrom"/>, reaches the far end after π ÷ <see cref="speed"/> seconds and comes back.
/// </summary>
public sealed class Swinging : Component
{
    /// <summary>Angular rate in radians per second; one full swing there and back takes 2π ÷ speed seconds.</summary>
    public float speed = 3.5f;

    /// <summary>Degrees of the starting rotation.</summary>
    public float angleFrom;

    /// <summary>Degrees of the far end, negated: the default −100 swings to +100 degrees.</summary>
    public float angleTo = -100f;

    private float startTime;
    private Quaternion qStart;
    private Quaternion qEnd;

    protected override void OnFirstFrame()
    {
        qStart = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angleFrom * (MathF.PI / 180f));
        qEnd = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -angleTo * (MathF.PI / 180f));
        // Where the swing's sine is at its low point, so the swing starts at qStart.
        startTime = MathF.PI / speed;
    }

    protected override void OnFrame()
    {
        startTime += Time.DeltaTime;
        float t = (MathF.Sin(startTime * speed + MathF.PI / 2f) + 1f) / 2f;
        SceneObject.Rotation = Quaternion.Lerp(qStart, qEnd, t);
    }
}
