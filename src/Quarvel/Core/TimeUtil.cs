using System.Globalization;

namespace Quarvel.Core;

public static class TimeUtil
{
    /// <summary>Whole seconds as minutes, a colon and two-digit seconds: 65.9 gives "1:05", 600 gives "10:00".</summary>
    public static string ProcessTime(float time)
    {
        int s = (int)MathF.Floor(time);
        int seconds = s % 60;
        return string.Create(CultureInfo.InvariantCulture, $"{s / 60}:{(seconds < 10 ? "0" : "")}{seconds}");
    }
}
