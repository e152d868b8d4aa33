using Quarvel.Engine.Core;
using Quarvel.Engine.Platform;

namespace Quarvel.Services;

/// <summary>
/// What every post to the report server shares: the address of a path on it, the product and version
/// fields a form starts with and the device fields it ends with, and the post itself, which takes the
/// control characters out of every field.
/// </summary>
internal static class ReportServer
{
    public static string Url(string path) => QuarvelGame.Settings.ReportServerUrl.TrimEnd('/') + path;

    /// <summary>A form holding the product name and the version, with room for <paramref name="capacity"/> fields.</summary>
    public static List<KeyValuePair<string, string>> NewForm(DeviceInfo device, int capacity) => new(capacity)
    {
        new("a", device.ProductName),
        new("av", device.Version),
    };

    public static void AddDevice(List<KeyValuePair<string, string>> form, DeviceInfo device)
    {
        form.Add(new("dm", device.DeviceModel));
        form.Add(new("dt", device.DeviceType.ToString()));
        form.Add(new("os", device.OperatingSystem));
    }

    /// <summary>
    /// Posts <paramref name="form"/> URL-encoded to <paramref name="url"/>, its values without control
    /// characters, then calls <paramref name="action"/> once: true when it answered below 400. The web
    /// client's time-out bounds the wait.
    /// </summary>
    public static IEnumerator<Wait> Post(IWebClient web, string url, IReadOnlyList<KeyValuePair<string, string>> form, Action<bool> action)
    {
        var request = web.PostForm(url, form.Select(f => KeyValuePair.Create(f.Key, WithoutControlCharacters(f.Value))).ToArray());
        yield return Wait.For(request);
        action(request.Succeeded);
    }

    /// <summary>
    /// <paramref name="text"/> without its control characters, but for the line breaks and tabs that lay
    /// out messages and stack traces: they carry nothing readable, and U+0000 is refused by the report
    /// server's PostgreSQL store, so a report holding one would be stored and resent for ever.
    /// </summary>
    public static string WithoutControlCharacters(string text)
    {
        if (!text.Any(IsRemoved)) return text;
        return string.Concat(text.Where(c => !IsRemoved(c)));
    }

    private static bool IsRemoved(char c) => char.IsControl(c) && c is not ('\r' or '\n' or '\t');
}
