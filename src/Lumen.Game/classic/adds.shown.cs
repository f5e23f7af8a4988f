namespace Lumen.Game.Classic;

// What the classic screen's feedback reads: the money each frame's new charge paid, since it last looked.
public sealed partial class adds : Feedback.TapSource
{
    /// <summary>Money paid for new charge since the feedback last looked.</summary>
    internal double paidToShow;

    float Feedback.TapSource.TapPower => damageinc;

    double Feedback.TapSource.TakePaid()
    {
        double paid = paidToShow;
        paidToShow = 0;
        return paid;
    }

    double Feedback.TapSource.Charge => health;
    double Feedback.TapSource.Capacity => maxHealth;
    int Feedback.TapSource.Level => lvl;
}
