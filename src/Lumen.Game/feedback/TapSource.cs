namespace Lumen.Game.Feedback;

/// <summary>What the tap's feedback reads of a controller (the main game's or the classic one's); it changes nothing.</summary>
public interface TapSource
{
    /// <summary>What one tap adds now (tap power with its boost), which the squash grows with.</summary>
    float TapPower { get; }

    /// <summary>Raised with each payout for new charge, in the frame it is paid.</summary>
    event Action<double>? Paid;

    double Charge { get; }
    double Capacity { get; }
    int Level { get; }
}
