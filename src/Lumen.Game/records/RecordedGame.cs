namespace Lumen.Game.Records;

/// <summary>
/// What the statistics read of the controller that plays (the main game's or the classic one's), once a frame and
/// around a purchase; they change nothing. The controller is a component on the same object as the statistics.
/// </summary>
public interface RecordedGame
{
    double Money { get; }
    int Level { get; }
    /// <summary>Both boosts running at once (a controller without boosts never has them).</summary>
    bool BothBoostsRunning { get; }
}
