namespace Lumen.Game.Controller;

// What the screen's feedback reads from the controller and nothing in the game does: the money the charge paid
// since the feedback last looked (the floating "+N" over the bulb).
public sealed partial class healthbar : Feedback.TapSource
{
    /// <summary>Money paid for new charge since <see cref="TakePaid"/> was last called.</summary>
    internal double paidToShow;

    /// <summary>The money paid for new charge since the last call, and starts counting again from 0.</summary>
    internal double TakePaid()
    {
        double paid = paidToShow;
        paidToShow = 0;
        return paid;
    }

    float Feedback.TapSource.TapPower => damageinc * addX2damage;
    double Feedback.TapSource.TakePaid() => TakePaid();
    double Feedback.TapSource.Charge => health;
    double Feedback.TapSource.Capacity => maxHealth;
    int Feedback.TapSource.Level => lvl;
}
