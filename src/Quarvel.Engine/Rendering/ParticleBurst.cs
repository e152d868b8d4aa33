using System.Numerics;
using Quarvel.Engine.Core;

namespace Quarvel.Engine.Rendering;

/// <summary>
/// A burst of particles thrown out from the object when it becomes active, each fading through
/// <see cref="ColorOverLifetime"/> over <see cref="Lifetime"/> seconds. Particles live in world
/// space, fall with <see cref="Gravity"/> and shrink as they age. A fixed array: nothing is
/// allocated while a burst plays.
/// </summary>
public sealed class ParticleBurst : Component
{
    private Particle[] mParticles = Array.Empty<Particle>();
    private int mLive;

    public Sprite? Sprite { get; set; }
    public int Count { get; set; } = 40;
    public float Lifetime { get; set; } = 1f;
    public float Speed { get; set; } = 14f;
    public float Size { get; set; } = 1.6f;
    public float Gravity { get; set; } = -9f;
    public int SortingOrder { get; set; }
    public Gradient ColorOverLifetime { get; private set; } = new();

    public bool IsPlaying => mLive > 0;
    internal ReadOnlySpan<Particle> Particles => mParticles.AsSpan(0, mLive);

    internal struct Particle
    {
        public Vector2 Position;
        public Vector2 Velocity;
        public float Age;
    }

    /// <summary>Throws out a new burst from the object's position.</summary>
    public void Play()
    {
        if (mParticles.Length < Count) mParticles = new Particle[Count];
        var origin = SceneObject.Position;
        for (int i = 0; i < Count; i++)
        {
            float angle = Random.Range(0f, MathF.Tau);
            float speed = Speed * Random.Range(0.35f, 1f);
            mParticles[i] = new Particle
            {
                Position = new Vector2(origin.X, origin.Y),
                Velocity = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * speed,
            };
        }
        mLive = Count;
    }

    /// <summary>The colour and size of a particle now, for drawing.</summary>
    internal (Color Color, float Size) Look(in Particle p)
    {
        float t = Lifetime <= 0 ? 1 : p.Age / Lifetime;
        return (ColorOverLifetime.Evaluate(t), Size * (1f - 0.7f * t));
    }

    protected override void OnCloned()
    {
        mParticles = Array.Empty<Particle>();
        mLive = 0;
        var gradient = new Gradient();
        gradient.CopyFrom(ColorOverLifetime);
        ColorOverLifetime = gradient;
    }

    protected override void OnActivate() => Play();

    protected override void OnFrame()
    {
        float dt = Time.DeltaTime;
        int kept = 0;
        for (int i = 0; i < mLive; i++)
        {
            var p = mParticles[i];
            p.Age += dt;
            if (p.Age >= Lifetime) continue;
            p.Velocity.Y += Gravity * dt;
            p.Velocity *= 1f - MathF.Min(1f, 1.5f * dt); // air drag slows the burst as it opens
            p.Position += p.Velocity * dt;
            mParticles[kept++] = p;
        }
        mLive = kept;
    }
}
