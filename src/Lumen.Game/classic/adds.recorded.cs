namespace Lumen.Game.Classic;

// What the statistics read of the classic controller: it has no boosts.
public sealed partial class adds : Records.RecordedGame
{
    double Records.RecordedGame.Money => money;
    int Records.RecordedGame.Level => lvl;
    bool Records.RecordedGame.BothBoostsRunning => false;
}
