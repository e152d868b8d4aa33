using System.Numerics;
using Quarvel.Engine.Core;

namespace Quarvel.Effects;

/// <summary>
/// Moves its object back and forth between two local positions, one leg every 1 ÷ <see cref="speed"/>
/// seconds of game clock, starting from <see cref="up"/> towards <see cref="down"/>.
/// </summary>
public sealed class UpDownAnim : Component
{
    private const float ARRIVAL_TOLERANCE = 0.00001f;

    /// <summary>Legs per second.</summary>
    public float speed = 2.5f;

    public Vector3 up;
    public Vector3 down;

    private bool mGoingUp;
    private float mAnimationStartTime;

    protected override void OnCreate()
    {
        mGoingUp = false;
        mAnimationStartTime = (float)Time.SinceStartup;
    }

    protected override void OnFrame()
    {
        float now = (float)Time.SinceStartup;
        float k = Math.Clamp((now - mAnimationStartTime) * speed, 0f, 1f);
        var target = mGoingUp ? up : down;
        var position = Vector3.Lerp(mGoingUp ? down : up, target, k);
        SceneObject.LocalPosition = position;
        if (Vector3.Distance(position, target) < ARRIVAL_TOLERANCE)
        {
            mGoingUp = !mGoingUp;
            mAnimationStartTime = now;
        }
    }
}
