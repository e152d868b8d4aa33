using System.Numerics;

namespace Quarvel.Engine.Core;

/// <summary>
/// A node of the scene: a name, a tag, a layer, an active flag, a transform, components and
/// ordered children. Structural changes take effect at once for the flags and the hooks; a
/// destroyed object leaves its parent at the end of the frame.
/// </summary>
public sealed class SceneObject
{
    private readonly List<SceneObject> mChildren = new();
    private readonly List<Component> mComponents = new();
    private bool mActiveSelf = true;

    internal SceneObject(Scene scene, string name)
    {
        Scene = scene;
        Name = name;
    }

    public Scene Scene { get; }
    public string Name { get; set; }
    public string Tag { get; set; } = "";

    /// <summary>The layer, 0 to 31, that cameras cull by.</summary>
    public int Layer { get; set; }

    public SceneObject? Parent { get; private set; }
    public ListView<SceneObject> Children => new(mChildren);
    public ListView<Component> Components => new(mComponents);
    public bool IsDestroyed { get; private set; }

    // ---- Transform ----

    public Vector3 LocalPosition { get; set; }
    public Quaternion LocalRotation { get; set; } = Quaternion.Identity;
    public Vector3 LocalScale { get; set; } = Vector3.One;

    public Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(LocalScale) * Matrix4x4.CreateFromQuaternion(LocalRotation) * Matrix4x4.CreateTranslation(LocalPosition);

    public Matrix4x4 WorldMatrix => Parent is null ? LocalMatrix : LocalMatrix * Parent.WorldMatrix;

    public Vector3 Position
    {
        get => Parent is null ? LocalPosition : Vector3.Transform(LocalPosition, Parent.WorldMatrix);
        set
        {
            if (Parent is null || !Matrix4x4.Invert(Parent.WorldMatrix, out var inverse))
                LocalPosition = value;
            else
                LocalPosition = Vector3.Transform(value, inverse);
        }
    }

    public Quaternion Rotation
    {
        get => Parent is null ? LocalRotation : Parent.Rotation * LocalRotation;
        set => LocalRotation = Parent is null ? value : Quaternion.Inverse(Parent.Rotation) * value;
    }

    /// <summary>The scale of the object in the world: its own and its ancestors' scales multiplied.</summary>
    public Vector3 LossyScale => Parent is null ? LocalScale : LocalScale * Parent.LossyScale;

    /// <summary>The rotation about the z axis in degrees, counter-clockwise.</summary>
    public float WorldAngle
    {
        get
        {
            var q = Rotation;
            return MathF.Atan2(2f * (q.W * q.Z + q.X * q.Y), 1f - 2f * (q.Y * q.Y + q.Z * q.Z)) * (180f / MathF.PI);
        }
    }

    // ---- Activity ----

    public bool ActiveSelf => mActiveSelf;

    public bool ActiveInHierarchy => mActiveSelf && !IsDestroyed && (Parent is null || Parent.ActiveInHierarchy);

    public void SetActive(bool active)
    {
        if (mActiveSelf == active) return;
        mActiveSelf = active;
        Scene.RefreshLiveTree(this);
    }

    // ---- Hierarchy ----

    /// <summary>Moves the object under a new parent (or to the roots), keeping its local transform.</summary>
    public void SetParent(SceneObject? parent)
    {
        if (parent == Parent) return;
        for (var p = parent; p is not null; p = p.Parent)
            if (p == this) throw new InvalidOperationException($"{Name} cannot become a child of its own descendant {parent!.Name}");
        (Parent?.mChildren ?? Scene.RootList).Remove(this);
        Parent = parent;
        (parent?.mChildren ?? Scene.RootList).Add(this);
        Scene.RefreshLiveTree(this);
    }

    /// <summary>Child number <paramref name="index"/>, or none when out of range.</summary>
    public SceneObject? Child(int index) => (uint)index < (uint)mChildren.Count ? mChildren[index] : null;

    /// <summary>The first child with this name, or none.</summary>
    public SceneObject? Child(string name)
    {
        foreach (var c in mChildren)
            if (!c.IsDestroyed && c.Name == name) return c;
        return null;
    }

    /// <summary>Follows a path of child names such as "Stats/HighScoreText"; none when a step is missing.</summary>
    public SceneObject? Find(string path)
    {
        var node = this;
        foreach (var range in path.AsSpan().Split('/'))
        {
            var name = path.AsSpan()[range];
            SceneObject? next = null;
            foreach (var c in node.mChildren)
                if (!c.IsDestroyed && name.SequenceEqual(c.Name)) { next = c; break; }
            if (next is null) return null;
            node = next;
        }
        return node;
    }

    /// <summary>The names from the root down, joined by "/".</summary>
    public string Path => Parent is null ? Name : Parent.Path + "/" + Name;

    // ---- Components ----

    public T AddComponent<T>() where T : Component, new() => (T)Attach(new T());

    internal Component Attach(Component component)
    {
        component.Attach(this);
        mComponents.Add(component);
        Scene.OnComponentAdded(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in mComponents)
            if (c is T t) return t;
        return null;
    }

    /// <summary>The first component of the type on this object or its descendants, depth first.</summary>
    public T? GetComponentInChildren<T>() where T : class
    {
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var c in mChildren)
        {
            var found = c.GetComponentInChildren<T>();
            if (found is not null) return found;
        }
        return null;
    }

    // ---- Cloning and destroying ----

    /// <summary>
    /// A copy of this object with its children and components, placed under <paramref name="parent"/>.
    /// References between components and objects inside the copied tree point to their copies.
    /// Creation hooks of the copy run at once when the scene has started.
    /// </summary>
    public SceneObject Clone(SceneObject? parent) => Scene.Clone(this, parent);

    internal SceneObject CopyTree(SceneObject? parent, Dictionary<object, object> map)
    {
        var copy = Scene.NewDetached(Name);
        map[this] = copy;
        copy.Tag = Tag;
        copy.Layer = Layer;
        copy.mActiveSelf = mActiveSelf;
        copy.LocalPosition = LocalPosition;
        copy.LocalRotation = LocalRotation;
        copy.LocalScale = LocalScale;
        copy.Parent = parent;
        (parent?.mChildren ?? Scene.RootList).Add(copy);
        foreach (var c in mComponents)
        {
            var cc = c.CloneFor(copy);
            map[c] = cc;
            copy.mComponents.Add(cc);
        }
        foreach (var child in mChildren)
            if (!child.IsDestroyed) child.CopyTree(copy, map);
        return copy;
    }

    /// <summary>Deactivates the object now and removes it from the scene at the end of the frame.</summary>
    public void Destroy()
    {
        if (IsDestroyed) return;
        IsDestroyed = true;
        Scene.RefreshLiveTree(this);
        Scene.MarkDestroyed(this);
    }

    internal void RemoveDestroyedChildren() => mChildren.RemoveAll(static c => c.IsDestroyed);

    public override string ToString() => Path;
}
