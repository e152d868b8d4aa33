namespace Quarvel.Core;

/// <summary>How long a toast stays on screen.</summary>
public enum ToastDuration
{
    /// <summary>2.0 seconds.</summary>
    Short = 0,

    /// <summary>3.5 seconds.</summary>
    Long = 1,
}

/// <summary>Where what the player must know is told: short messages over the screen, one at a time.</summary>
public interface IToast
{
    /// <summary>Shows <paramref name="text"/> now, or queues it behind the message on screen unless <paramref name="force"/> replaces that one.</summary>
    void Show(string text, ToastDuration duration, bool force = false);
}
