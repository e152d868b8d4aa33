namespace Quarvel.Engine.Core;

/// <summary>
/// Work a scene does for a service once per frame, right after the time step: handing the
/// completions of a client to the main thread, or finishing what is due at this frame's time.
/// </summary>
public interface IFrameService
{
    void Pump(GameTime time);
}
