using System.Numerics;
using Quarvel.Engine.Core;

namespace Quarvel.Engine.Physics;

/// <summary>A ray: an origin and a unit direction.</summary>
public readonly record struct Ray(Vector3 Origin, Vector3 Direction)
{
    public Vector3 GetPoint(float distance) => Origin + Direction * distance;
}

public readonly record struct RaycastHit(Collider Collider, float Distance, Vector3 Point)
{
    public SceneObject SceneObject => Collider.SceneObject;
    public string Tag => Collider.SceneObject.Tag;
}

/// <summary>
/// A flat shape in the plane of its object that ray casts can hit. Only colliders that are active
/// and switched on take part; the object's tag tells what was hit.
/// </summary>
public abstract class Collider : Component
{
    public Vector2 Offset { get; set; }

    protected override void OnActivate() => Scene.Physics.Add(this);
    protected override void OnDeactivate() => Scene.Physics.Remove(this);

    /// <summary>Whether a point of the object's local plane lies inside the shape.</summary>
    protected abstract bool ContainsLocal(Vector2 local);

    internal bool Hit(Ray ray, out float distance, out Vector3 point)
    {
        distance = 0;
        point = default;
        var world = SceneObject.WorldMatrix;
        if (MathF.Abs(ray.Direction.Z) < 1e-6f || !Matrix4x4.Invert(world, out var inverse)) return false;
        // Meet the ray with the plane z = the object's z, then test the point in the object's own space.
        distance = (world.Translation.Z - ray.Origin.Z) / ray.Direction.Z;
        if (distance < 0) return false;
        point = ray.GetPoint(distance);
        var local = Vector3.Transform(point, inverse);
        return ContainsLocal(new Vector2(local.X, local.Y) - Offset);
    }
}

public sealed class BoxCollider : Collider
{
    public Vector2 Size { get; set; } = Vector2.One;

    protected override bool ContainsLocal(Vector2 p) => MathF.Abs(p.X) <= Size.X * 0.5f && MathF.Abs(p.Y) <= Size.Y * 0.5f;
}

public sealed class CircleCollider : Collider
{
    public float Radius { get; set; } = 0.5f;

    protected override bool ContainsLocal(Vector2 p) => p.LengthSquared() <= Radius * Radius;
}

/// <summary>The colliders of a scene and the ray cast over them.</summary>
public sealed class PhysicsWorld
{
    private readonly List<Collider> mColliders = new();

    internal void Add(Collider c) => mColliders.Add(c);
    internal void Remove(Collider c) => mColliders.Remove(c);

    /// <summary>Fills <paramref name="hits"/> with every collider the ray crosses, nearest first.</summary>
    public void RaycastAll(Ray ray, List<RaycastHit> hits)
    {
        hits.Clear();
        foreach (var c in mColliders)
            if (c.Hit(ray, out float d, out var p)) hits.Add(new RaycastHit(c, d, p));
        if (hits.Count > 1) StableSort(hits);
    }

    // Colliders at the same distance keep the order they were added in, so a cast is repeatable.
    private static void StableSort(List<RaycastHit> hits)
    {
        for (int i = 1; i < hits.Count; i++)
        {
            var h = hits[i];
            int j = i - 1;
            while (j >= 0 && hits[j].Distance > h.Distance)
            {
                hits[j + 1] = hits[j];
                j--;
            }
            hits[j + 1] = h;
        }
    }
}
