using Quarvel.Engine.Core;

namespace Quarvel.Effects;

/// <summary>
/// A pool of clones of one template: <see cref="PooledAmount"/> inactive clones made on creation,
/// handed out while inactive; when all are in use, a request gets a new clone only if the pool may grow.
/// </summary>
public sealed class ObjectPooler : Component
{
    public static ObjectPooler Instance => GameContext.Current.Get<ObjectPooler>();

    public SceneObject? PooledObject { get; set; }
    public int PooledAmount { get; set; } = 20;
    public bool WillGrow { get; set; }

    private List<SceneObject> mPooledObjects = [];

    /// <summary>The pool in its order.</summary>
    public IReadOnlyList<SceneObject> PooledObjects => mPooledObjects;

    protected override void OnCreate()
    {
        GameContext.Of(Scene).Register(this);
        mPooledObjects = [];
        for (int i = 0; i < PooledAmount; i++) AddClone();
    }

    /// <summary>The first inactive object; else a new clone when the pool may grow; else none.</summary>
    public SceneObject? GetPooledObject() => FirstInactive() ?? (WillGrow ? AddClone() : null);

    /// <summary>Places the first inactive object where the pooler is, turned as it is, and activates it; does nothing when all are in use.</summary>
    public void Spawn()
    {
        if (FirstInactive() is not { } obj) return;
        obj.Position = SceneObject.Position;
        obj.Rotation = SceneObject.Rotation;
        obj.SetActive(true);
    }

    /// <summary>Deactivates the active object at <paramref name="index"/> and moves it to the end; anything else changes nothing.</summary>
    public void DeactivateAndPutToBack(int index)
    {
        if ((uint)index >= (uint)mPooledObjects.Count || !mPooledObjects[index].ActiveInHierarchy) return;
        var obj = mPooledObjects[index];
        obj.SetActive(false);
        mPooledObjects.RemoveAt(index);
        mPooledObjects.Add(obj);
    }

    private SceneObject? FirstInactive()
    {
        foreach (var obj in mPooledObjects)
            if (!obj.ActiveInHierarchy) return obj;
        return null;
    }

    private SceneObject? AddClone()
    {
        if (PooledObject is null) return null;
        var clone = PooledObject.Clone(SceneObject);
        clone.SetActive(false);
        mPooledObjects.Add(clone);
        return clone;
    }
}
