namespace Lumen.Game.Controller;

// What the statistics read of this controller.
public sealed partial class healthbar : Records.RecordedGame
{
    double Records.RecordedGame.Money => money;
    int Records.RecordedGame.Level => lvl;
    bool Records.RecordedGame.BothBoostsRunning => timerIsRunning1 && timerIsRunning2;
}
