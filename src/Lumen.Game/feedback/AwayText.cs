using Lumen.Game.Text;

namespace Lumen.Game.Feedback;

/// <summary>How long the player was away, as the welcome-back card says it: "You were away 2 h 13 min."</summary>
public static class AwayText
{
    public static string For(double seconds)
    {
        if (!(seconds >= 60)) return "You were away less than a minute.";
        // Whole minutes; an absurd absence (a clock far off) stops at what an int holds.
        long minutes = (long)Math.Min(seconds / 60, int.MaxValue);
        long hours = minutes / 60, days = hours / 24;
        string span = days > 0 ? Join(days, "d", hours % 24, "h")
            : hours > 0 ? Join(hours, "h", minutes % 60, "min")
            : NumberText.Integer((int)minutes) + " min";
        return "You were away " + span + ".";
    }

    static string Join(long big, string bigUnit, long small, string smallUnit) =>
        NumberText.Integer((int)big) + " " + bigUnit + (small > 0 ? " " + NumberText.Integer((int)small) + " " + smallUnit : "");
}
