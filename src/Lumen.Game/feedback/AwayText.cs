using Lumen.Game.Text;

namespace Lumen.Game.Feedback;

/// <summary>How long the player was away, as the welcome-back card says it: "You were away 2 h 13 min."</summary>
public static class AwayText
{
    public static string For(double seconds, Language? language = null)
    {
        var words = language ?? Language.English;
        if (!(seconds >= 60)) return words["You were away less than a minute."];
        // Whole minutes; an absurd absence (a clock far off) stops at what an int holds.
        long minutes = (long)Math.Min(seconds / 60, int.MaxValue);
        long hours = minutes / 60, days = hours / 24;
        string span = days > 0 ? Join(words, days, "{0} d", hours % 24, "{0} h")
            : hours > 0 ? Join(words, hours, "{0} h", minutes % 60, "{0} min")
            : words.Format("{0} min", NumberText.Integer((int)minutes));
        return words.Format("You were away {0}.", span);
    }

    static string Join(Language words, long big, string bigUnit, long small, string smallUnit) =>
        words.Format(bigUnit, NumberText.Integer((int)big)) + (small > 0 ? " " + words.Format(smallUnit, NumberText.Integer((int)small)) : "");
}
