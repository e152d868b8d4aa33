using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using Quarvel.Engine.Input;
using Quarvel.Engine.Physics;
using Quarvel.Engine.Platform;
using Quarvel.Engine.Rendering;
using Quarvel.Engine.UI;

namespace Quarvel.Engine.Core;

/// <summary>
/// The object tree and the frame loop. A frame runs in a fixed order: input (written by the host
/// before <see cref="Frame"/>), time, first-frame hooks, UI pointer events, per-frame hooks, timed
/// tasks, after-frame hooks, removal of destroyed objects; <see cref="Draw"/> then fills the display list.
/// The services given in <see cref="FrameServices"/> are pumped right after the time step, so what they
/// complete sees this frame's time, and those in <see cref="EndOfFrameServices"/> after the after-frame
/// hooks, so what the frame asked of them and is due at once is done before it is drawn; the
/// <see cref="Overlays"/> given are drawn over everything.
/// An exception thrown by any hook or task is logged with its stack trace and the frame goes on.
/// A scene becomes the <see cref="Current"/> one of the calling flow when it is made and whenever it
/// starts, runs a frame, pauses or quits, so code that has no scene at hand finds this one.
/// </summary>
public sealed class Scene
{
    private static readonly AsyncLocal<Scene?> sCurrent = new();

    private readonly List<SceneObject> mRoots = new();
    private readonly List<Component> mFrameList = new();
    private readonly List<SceneObject> mDestroyed = new();
    private readonly TaskScheduler mTasks = new();
    private readonly PointerDispatcher mPointer;
    internal SceneRenderer Renderer { get; }

    public Scene(PlatformServices services, GameTime? time = null, GameRandom? random = null)
    {
        Services = services;
        Time = time ?? new GameTime();
        Random = random ?? new GameRandom();
        Physics = new PhysicsWorld();
        mPointer = new PointerDispatcher(this);
        Focus = new FocusNavigator(this, mPointer);
        Renderer = new SceneRenderer(this);
        MakeCurrent();
    }

    /// <summary>The scene this flow of control (a thread and the awaits that continue it) works on now; none before the first is made.</summary>
    public static Scene? Current => sCurrent.Value;

    /// <summary>What the game keeps for this scene; the engine never reads it.</summary>
    public object? Context { get; set; }

    // Setting a flow-local value allocates: only a change of scene sets it.
    private void MakeCurrent()
    {
        if (sCurrent.Value != this) sCurrent.Value = this;
    }

    public PlatformServices Services { get; }
    public GameTime Time { get; }
    public GameRandom Random { get; }
    public InputState Input { get; } = new();
    public PhysicsWorld Physics { get; }

    /// <summary>The keyboard focus over the UI's controls.</summary>
    public FocusNavigator Focus { get; }
    public Log Log => Services.Log;
    public IScreen Screen => Services.Screen;

    public ListView<SceneObject> Roots => new(mRoots);
    internal List<SceneObject> RootList => mRoots;
    public bool Started { get; private set; }

    /// <summary>Cameras that are active and on, in the order they became so.</summary>
    internal List<Camera> Cameras { get; } = new();

    /// <summary>Canvases that are active and on.</summary>
    internal List<Canvas> Canvases { get; } = new();

    /// <summary>Pumped once per frame right after the time step, in this order.</summary>
    public List<IFrameService> FrameServices { get; } = new();

    /// <summary>Pumped once per frame after the after-frame hooks, before destroyed objects are removed, in this order.</summary>
    public List<IFrameService> EndOfFrameServices { get; } = new();

    /// <summary>Drawn after the canvases and asked for the pointer before them, in this order.</summary>
    public List<IOverlay> Overlays { get; } = new();

    /// <summary>The first active camera tagged "MainCamera", or none.</summary>
    public Camera? MainCamera
    {
        get
        {
            foreach (var c in Cameras)
                if (c.SceneObject.Tag == Camera.MainCameraTag) return c;
            return null;
        }
    }

    public int TaskCount => mTasks.Count;

    // ---- Building ----

    public SceneObject CreateObject(string name, SceneObject? parent = null)
    {
        var obj = NewDetached(name);
        if (parent is null) mRoots.Add(obj);
        else obj.SetParent(parent);
        return obj;
    }

    internal SceneObject NewDetached(string name) => new(this, name);

    /// <summary>Follows a path of names from the roots ("Canvas/MainMenuPanel"); none when a step is missing.</summary>
    public SceneObject? Find(string path)
    {
        int slash = path.IndexOf('/');
        var rootName = slash < 0 ? path : path[..slash];
        foreach (var root in mRoots)
        {
            if (root.IsDestroyed || root.Name != rootName) continue;
            var found = slash < 0 ? root : root.Find(path[(slash + 1)..]);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>Runs the creation hooks of the whole scene, then the activation hooks.</summary>
    public void Start()
    {
        if (Started) throw new InvalidOperationException("the scene has started already");
        MakeCurrent();
        Started = true;
        var all = new List<Component>();
        CollectAll(all);
        foreach (var c in all) Create(c);
        foreach (var c in all) RefreshLive(c);
    }

    internal void OnComponentAdded(Component c)
    {
        if (!Started) return;
        Create(c);
        RefreshLive(c);
    }

    private void Create(Component c)
    {
        if (c.Created) return;
        c.Created = true;
        Call(c, Hook.Create);
    }

    // ---- Activity ----

    internal void RefreshLiveTree(SceneObject obj)
    {
        // By index: an activation hook may add components or children as we go.
        for (int i = 0; i < obj.Components.Count; i++) RefreshLive(obj.Components[i]);
        for (int i = 0; i < obj.Children.Count; i++) RefreshLiveTree(obj.Children[i]);
    }

    internal void RefreshLive(Component c)
    {
        if (!Started || !c.Created) return;
        bool objectActive = c.SceneObject.ActiveInHierarchy;
        bool live = objectActive && c.Enabled;
        if (!objectActive) mTasks.StopAll(c);
        if (live == c.Live) return;
        c.Live = live;
        Call(c, live ? Hook.Activate : Hook.Deactivate);
    }

    // ---- Timed tasks ----

    internal TimedTask StartTask(Component owner, IEnumerator<Wait> routine)
    {
        if (CanRunTaskOn(owner)) return mTasks.Start(owner, routine, Time, Log);
        var dead = new TimedTask(owner, routine);
        dead.Stop();
        return dead;
    }

    /// <summary>Starts a task again from its routine's start; on an inactive object it stays stopped, as a new one would.</summary>
    internal void RestartTask(TimedTask task)
    {
        if (CanRunTaskOn(task.Owner)) mTasks.Restart(task, Time, Log);
        else task.Stop();
    }

    private bool CanRunTaskOn(Component owner)
    {
        if (owner.SceneObject.ActiveInHierarchy) return true;
        Log.Warning($"a timed task cannot start on the inactive object {owner.SceneObject.Path}");
        return false;
    }

    internal void StopAllTasks(Component owner) => mTasks.StopAll(owner);

    // ---- The frame ----

    /// <summary>An overlay that holds the keyboard reads the key presses first; the UI and the components do not see them.</summary>
    private void GiveKeysToOverlay()
    {
        foreach (var overlay in Overlays)
        {
            if (!overlay.HoldsKeys) continue;
            Focus.NoteOverlayKeys(Input);
            overlay.Keys(Input);
            Input.ClearKeyPresses();
            return;
        }
    }

    /// <summary>Advances one frame. The host has written this frame's input into <see cref="Input"/>.</summary>
    public void Frame(float realSeconds)
    {
        MakeCurrent();
        if (!Started) Start();
        Time.Advance(realSeconds);
        Pump(FrameServices);

        BuildFrameList();
        foreach (var c in mFrameList)
        {
            if (c.HadFirstFrame || !c.IsActiveAndEnabled) continue;
            c.HadFirstFrame = true;
            Call(c, Hook.FirstFrame);
        }

        GiveKeysToOverlay();
        mPointer.Dispatch();
        Focus.Step();

        foreach (var c in mFrameList)
            if (c.HadFirstFrame && c.IsActiveAndEnabled) Call(c, Hook.Frame);

        mTasks.ResumeAll(Time, Log);

        foreach (var c in mFrameList)
            if (c.HadFirstFrame && c.IsActiveAndEnabled) Call(c, Hook.AfterFrame);

        Pump(EndOfFrameServices);
        RemoveDestroyed();
    }

    private void Pump(List<IFrameService> services)
    {
        // By index: a service's completion may give the scene another service.
        for (int i = 0; i < services.Count; i++) services[i].Pump(Time);
    }

    /// <summary>Fills the display list: cameras by depth, then canvases by sort order, then the cameras drawn over the UI, then the overlays.</summary>
    public void Draw(DrawList list)
    {
        MakeCurrent();
        Renderer.Draw(list);
    }

    /// <summary>Runs the pause (or resume) hooks of the live components; a pause then flushes the preference store, as the program may not come back.</summary>
    public void Pause(bool paused)
    {
        MakeCurrent();
        BuildFrameList();
        foreach (var c in mFrameList)
            if (c.IsActiveAndEnabled) Call(c, Hook.Pause, paused);
        if (paused) Services.Prefs.Flush();
    }

    /// <summary>Runs the quit hooks of every component, then flushes the preference store.</summary>
    public void Quit()
    {
        MakeCurrent();
        var all = new List<Component>();
        CollectAll(all);
        foreach (var c in all)
            if (c.Created && !c.SceneObject.IsDestroyed) Call(c, Hook.Quit);
        Services.Prefs.Flush();
    }

    private void BuildFrameList()
    {
        mFrameList.Clear();
        foreach (var root in mRoots) CollectActive(root);
    }

    private void CollectActive(SceneObject obj)
    {
        if (!obj.ActiveSelf || obj.IsDestroyed) return;
        foreach (var c in obj.Components)
            if (c.Created) mFrameList.Add(c);
        for (int i = 0; i < obj.Children.Count; i++) CollectActive(obj.Children[i]);
    }

    private void CollectAll(List<Component> into)
    {
        foreach (var root in mRoots) Collect(root, into);

        static void Collect(SceneObject obj, List<Component> into)
        {
            into.AddRange(obj.Components);
            foreach (var child in obj.Children) Collect(child, into);
        }
    }

    // ---- Cloning and destroying ----

    internal SceneObject Clone(SceneObject source, SceneObject? parent)
    {
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var copy = source.CopyTree(parent, map);
        foreach (var (original, clone) in map)
            if (original is Component) CloneReferences.Remap((Component)clone, map);
        if (Started)
        {
            var components = new List<Component>();
            foreach (var value in map.Values)
                if (value is Component c) components.Add(c);
            foreach (var c in components) Create(c);
            RefreshLiveTree(copy);
        }
        return copy;
    }

    internal void MarkDestroyed(SceneObject obj) => mDestroyed.Add(obj);

    private void RemoveDestroyed()
    {
        if (mDestroyed.Count == 0) return;
        foreach (var obj in mDestroyed)
        {
            if (obj.Parent is { } p) p.RemoveDestroyedChildren();
            else mRoots.Remove(obj);
        }
        mDestroyed.Clear();
    }

    // ---- Hooks, with every exception caught ----

    private void Call(Component c, Hook hook, bool paused = false)
    {
        try
        {
            c.Invoke(hook, paused);
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }
}

/// <summary>
/// Points the fields of a cloned component that refer into the copied tree at their copies: single
/// references to objects and components, and arrays of them (each gets its own remapped copy).
/// </summary>
internal static class CloneReferences
{
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, FieldInfo[]> sFields = new();

    public static void Remap(Component clone, Dictionary<object, object> map)
    {
        foreach (var field in FieldsOf(clone.GetType()))
        {
            switch (field.GetValue(clone))
            {
                case Array array:
                    var copy = (Array)array.Clone();
                    for (int i = 0; i < copy.Length; i++)
                        if (copy.GetValue(i) is { } item && map.TryGetValue(item, out var mapped)) copy.SetValue(mapped, i);
                    field.SetValue(clone, copy);
                    break;
                case { } value when map.TryGetValue(value, out var mappedValue):
                    field.SetValue(clone, mappedValue);
                    break;
            }
        }
    }

    private static FieldInfo[] FieldsOf([DynamicallyAccessedMembers(Component.ClonedMembers)] Type type)
    {
        return sFields.GetOrAdd(type, static t => Collect(t));
    }

    [UnconditionalSuppressMessage("Trimming", "IL2070", Justification = "Every type walked is a component, whose fields its class's annotation keeps.")]
    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = "Every type walked is a component, whose fields its class's annotation keeps.")]
    private static FieldInfo[] Collect(Type type)
    {
        var list = new List<FieldInfo>();
        for (var t = type; t is not null && t != typeof(Component); t = t.BaseType)
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (IsReference(f.FieldType) || f.FieldType.IsArray && IsReference(f.FieldType.GetElementType()!))
                    list.Add(f);
        return list.ToArray();
    }

    private static bool IsReference(Type t) => typeof(SceneObject).IsAssignableFrom(t) || typeof(Component).IsAssignableFrom(t);
}
