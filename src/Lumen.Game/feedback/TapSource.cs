namespace Lumen.Game.Feedback;

/// <summary>What the tap's feedback reads of a controller (the main game's or the classic one's); it changes nothing.</summary>
public interface TapSource
{
    /// <summary>What one tap adds now (tap power with its boost), which the squash grows with.</summary>
    float TapPower { get; }

    /// <summary>The money paid for new charge since the last call, counting again from 0.</summary>
    double TakePaid();

    double Charge { get; }
    double Capacity { get; }
    int Level { get; }
}
