using System.Globalization;
using Lumen.Game.Platform;

namespace Lumen.Game.Text;

/// <summary>The mm:ss countdown text shared by every countdown label.</summary>
/// <remarks>PLACEHOLDER body: being replaced by the exact implementation.</remarks>
public static class TimeText
{
    public static string MinutesSeconds(float timeToDisplay)
    {
        float t = timeToDisplay + 1f;
        float minutes = MathF.Floor(t / 60f);
        float seconds = MathF.Floor(t % 60f);
        return string.Format(CultureInfo.CurrentCulture, "{0:00}:{1:00}", minutes, seconds);
    }

    /// <summary>Writes the mm:ss text of a remaining time into a label.</summary>
    public static void DisplayTime(float timeToDisplay, TextLabel? timeText)
    {
        if (timeText != null) timeText.Text = MinutesSeconds(timeToDisplay);
    }
}
