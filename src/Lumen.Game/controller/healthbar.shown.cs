namespace Lumen.Game.Controller;

// What the screen's feedback reads from the controller and nothing in the game does. The money each new charge
// paid is announced (the floating "+N" over the bulb); the feedback sums it itself, so looking changes nothing here.
public sealed partial class healthbar : Feedback.TapSource
{
    /// <summary>Raised with each payout for new charge, in the frame it is paid.</summary>
    public event Action<double>? Paid;

    float Feedback.TapSource.TapPower => damageinc * addX2damage;
    double Feedback.TapSource.Charge => health;
    double Feedback.TapSource.Capacity => maxHealth;
    int Feedback.TapSource.Level => lvl;
}
