using Lumen.Game.Offline;

namespace Lumen.Game.Screens;

// Opening a panel by its name, as a picture of the screen asks for it.
public sealed partial class MainScreen
{
    /// <summary>The panels a picture of the screen can show open.</summary>
    public static readonly string[] PanelNames = ["statistics", "settings", "access", "welcome-back"];

    /// <summary>
    /// Opens the panel named <paramref name="name"/> (one of <see cref="PanelNames"/>) the way a player would reach
    /// it; the welcome-back card after an absence of <paramref name="awaySeconds"/>, by a real focus loss and return.
    /// Steps frames of <paramref name="frameSeconds"/>. False for a name that is none of them.
    /// </summary>
    public bool ShowPanel(string name, float frameSeconds, double awaySeconds = 2 * 3600 + 13 * 60)
    {
        switch (name)
        {
            case "statistics":
                Records.Open();
                break;
            case "settings":
                Controller.settingsbutton();
                break;
            case "access":
                Controller.settingsbutton();
                OpenAccess();
                break;
            case "welcome-back":
                Host.SetFocus(false);
                Host.Frame(frameSeconds);
                // What the save at that focus loss stamped, moved back by the absence.
                OfflineEarnings.StampLeftAt(Host.Services.Prefs, Host.Services.Clock.Now.AddSeconds(-awaySeconds));
                Host.SetFocus(true);
                break;
            default:
                return false;
        }
        Host.Frame(frameSeconds);
        return true;
    }
}
