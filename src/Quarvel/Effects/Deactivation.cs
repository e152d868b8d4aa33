using Quarvel.Engine.Core;

namespace Quarvel.Effects;

/// <summary>Switches its own object off after a delay of game time.</summary>
public sealed class Deactivation : Component
{
    /// <summary>
    /// Switches the object off <paramref name="delay"/> seconds from now. Calls run side by side;
    /// the first to come due switches the object off, which ends the others.
    /// </summary>
    public void Deactivate(float delay) => StartTask(DeactivateAfter(delay));

    private IEnumerator<Wait> DeactivateAfter(float delay)
    {
        yield return Wait.Seconds(delay);
        SceneObject.SetActive(false);
    }

    protected override void OnQuit() => StopAllTasks();
}
