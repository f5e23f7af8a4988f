namespace Lumen.Game.Classic;

// What the classic screen's feedback reads: each payout for new charge is announced; the feedback sums it itself.
public sealed partial class adds : Feedback.TapSource
{
    /// <summary>Raised with each payout for new charge, in the frame it is paid.</summary>
    public event Action<double>? Paid;

    float Feedback.TapSource.TapPower => damageinc;
    double Feedback.TapSource.Charge => health;
    double Feedback.TapSource.Capacity => maxHealth;
    int Feedback.TapSource.Level => lvl;
}
