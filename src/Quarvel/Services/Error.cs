namespace Quarvel.Services;

/// <summary>
/// An explicit error report: constructing one sends it to the report server (an undelivered one is
/// stored and resent later) and, unless asked not to, tells the player with a toast at once.
/// The object holds nothing afterwards.
/// </summary>
public sealed class Error
{
    public Error(string? script, string? method, string? message) : this(script, method, message, true) { }

    public Error(string? script, string? method, string? message, bool showToast)
    {
        var manager = GameManager.Instance;
        manager.SendError(script, method, message, null, null, null);
        if (showToast) manager.TellError();
    }
}
