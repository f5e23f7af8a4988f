using Lumen.Game.Platform;
using Lumen.Game.Text;

namespace Lumen.Game.Controller;

// The controller's text operations: one shared formatter serves every caller.
public sealed partial class healthbar
{
    public string ScoreShow1(int Score) => NumberText.ScoreShow1(Score);
    public string ScoreShow2(float Score) => NumberText.ScoreShow2(Score);
    public static string ScoreShow3(double Score) => NumberText.ScoreShow3(Score);

    /// <summary>Writes the countdown text of a boost into the given label.</summary>
    void DisplayTime(float timeToDisplay, TextLabel? timeText) => TimeText.DisplayTime(timeToDisplay, timeText);
}
