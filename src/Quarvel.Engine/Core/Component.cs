using System.Diagnostics.CodeAnalysis;
using Quarvel.Engine.Input;

namespace Quarvel.Engine.Core;

/// <summary>
/// Behaviour attached to a scene object. The scene calls the hooks in the frame order of the
/// engine; a component that is switched off gets no per-frame or after-frame hooks, but its timed
/// tasks go on until they are stopped or its object is deactivated.
/// Every component type keeps its fields in a trimmed program, as cloning remaps them by reflection.
/// </summary>
[DynamicallyAccessedMembers(ClonedMembers)]
public abstract class Component
{
    internal const DynamicallyAccessedMemberTypes ClonedMembers = DynamicallyAccessedMemberTypes.PublicFields | DynamicallyAccessedMemberTypes.NonPublicFields;

    private bool mEnabled = true;

    public SceneObject SceneObject { get; private set; } = null!;
    public Scene Scene => SceneObject.Scene;

    protected GameTime Time => Scene.Time;
    protected InputState Input => Scene.Input;
    protected GameRandom Random => Scene.Random;

    internal bool Created { get; set; }
    internal bool HadFirstFrame { get; set; }

    /// <summary>Whether the activation hook has run without a deactivation since.</summary>
    internal bool Live { get; set; }

    /// <summary>Switched on or off. Switching runs the activation or deactivation hook when the object is active.</summary>
    public bool Enabled
    {
        get => mEnabled;
        set
        {
            if (mEnabled == value) return;
            mEnabled = value;
            if (SceneObject is not null) Scene.RefreshLive(this);
        }
    }

    /// <summary>Active in the hierarchy and switched on.</summary>
    public bool IsActiveAndEnabled => mEnabled && SceneObject.ActiveInHierarchy && !SceneObject.IsDestroyed;

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();

    /// <summary>Starts a timed task: its first step runs now, up to its first wait.</summary>
    public TimedTask StartTask(IEnumerator<Wait> routine) => Scene.StartTask(this, routine);

    public void StopAllTasks() => Scene.StopAllTasks(this);

    internal void Attach(SceneObject owner) => SceneObject = owner;

    /// <summary>A shallow copy for a clone of the object. Components that own mutable state override <see cref="OnCloned"/>.</summary>
    internal Component CloneFor(SceneObject owner)
    {
        var copy = (Component)MemberwiseClone();
        copy.SceneObject = owner;
        copy.Created = false;
        copy.HadFirstFrame = false;
        copy.Live = false;
        copy.OnCloned();
        return copy;
    }

    /// <summary>Runs one hook; the scene catches what it throws.</summary>
    internal void Invoke(Hook hook, bool paused)
    {
        switch (hook)
        {
            case Hook.Create: OnCreate(); break;
            case Hook.Activate: OnActivate(); break;
            case Hook.Deactivate: OnDeactivate(); break;
            case Hook.FirstFrame: OnFirstFrame(); break;
            case Hook.Frame: OnFrame(); break;
            case Hook.AfterFrame: OnAfterFrame(); break;
            case Hook.Pause: OnPause(paused); break;
            case Hook.Quit: OnQuit(); break;
        }
    }

    // ---- Hooks ----

    /// <summary>The copy made for a clone gets fresh copies of the state it must not share.</summary>
    protected virtual void OnCloned() { }

    /// <summary>Creation: once, before any first-frame hook of the scene.</summary>
    protected virtual void OnCreate() { }

    protected virtual void OnActivate() { }
    protected virtual void OnDeactivate() { }
    protected virtual void OnFirstFrame() { }
    protected virtual void OnFrame() { }
    protected virtual void OnAfterFrame() { }
    protected virtual void OnPause(bool paused) { }
    protected virtual void OnQuit() { }
}

internal enum Hook { Create, Activate, Deactivate, FirstFrame, Frame, AfterFrame, Pause, Quit }
