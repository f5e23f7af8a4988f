using System.Globalization;
using Lumen.Game.Platform;

namespace Lumen.Game.Text;

/// <summary>The mm:ss countdown text shared by every countdown label.</summary>
public static class TimeText
{
    [ThreadStatic] static int t_minutes;
    [ThreadStatic] static int t_seconds;
    [ThreadStatic] static NumberFormatInfo? t_format;
    [ThreadStatic] static string? t_text;

    /// <summary>
    /// The mm:ss text in single precision: t = time + 1 (the seconds still begun), minutes = floor(t / 60),
    /// seconds = floor of t's remainder by 60 with the sign of t, each a two-digit field, ":" between.
    /// Minutes are not capped (5999 shows as 100:00); a time below -1 gives negative fields (-1.5 shows as -01:-01).
    /// </summary>
    public static string MinutesSeconds(float timeToDisplay)
    {
        float t = timeToDisplay + 1f;
        int minutes = ToInt32(MathF.Floor(t / 60f));
        int seconds = ToInt32(MathF.Floor(t % 60f));
        var nfi = NumberFormatInfo.CurrentInfo;
        // A countdown changes its text once a second but is written every frame: keep the last text.
        if (t_text != null && t_minutes == minutes && t_seconds == seconds && ReferenceEquals(t_format, nfi)) return t_text;

        Span<char> buf = stackalloc char[64 + 2 * nfi.NegativeSign.Length];
        int n = NumberForms.WriteFixed(buf, (float)minutes, NumberForms.SingleDigits, 0, 2, nfi);
        buf[n++] = ':';
        n += NumberForms.WriteFixed(buf[n..], (float)seconds, NumberForms.SingleDigits, 0, 2, nfi);
        var text = new string(buf[..n]);
        t_minutes = minutes;
        t_seconds = seconds;
        t_format = nfi;
        t_text = text;
        return text;
    }

    /// <summary>Writes the mm:ss text of a remaining time into a label.</summary>
    public static void DisplayTime(float timeToDisplay, TextLabel? timeText)
    {
        if (timeText != null) timeText.Text = MinutesSeconds(timeToDisplay);
    }

    /// <summary>To a 32-bit integer: toward zero, clamped to the range; not-a-number gives 0.</summary>
    static int ToInt32(float x)
    {
        if (float.IsNaN(x)) return 0;
        if (x >= 2147483648f) return int.MaxValue;
        if (x <= -2147483648f) return int.MinValue;
        return (int)x;
    }
}
