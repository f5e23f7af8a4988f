using System.Collections;
using Lumen.Game.Platform;

namespace Lumen.Game.Controller;

// The two boosts (TimedRules.Boost long). Each sequence switches its multiplier on, arms the countdown that Tick runs,
// and when it ends switches the multiplier off and restores the offer; the countdown ends on its own.
public sealed partial class healthbar
{
    public void startX2() => StartSequence(AddBounceDelay2());

    public void startX3() => StartSequence(AddBounceDelay3());

    /// <summary>The income boost: payouts are doubled while it runs.</summary>
    public IEnumerator AddBounceDelay2() => Boost(X2button, addimage1, timeTextX2, on =>
    {
        addX2 = on ? 2 : 1;
        if (on) (timerIsRunning1, timeRemaining) = (true, Rules.Boost);
    });

    /// <summary>The tap boost: each tap adds twice the charge while it runs.</summary>
    public IEnumerator AddBounceDelay3() => Boost(X3button, addimage2, timeTextX3, on =>
    {
        addX2damage = on ? 2 : 1;
        if (on) (timerIsRunning2, timeRemaining2) = (true, Rules.Boost);
    });

    /// <summary>
    /// A boost: its button off and its ad badge giving way to the countdown, the multiplier on and the countdown
    /// armed (<paramref name="switchOn"/>), and when the boost ends the multiplier off and the button back.
    /// </summary>
    IEnumerator Boost(ButtonWidget? button, ImageWidget? adImage, TextLabel? countdown, Action<bool> switchOn)
    {
        if (button != null) button.Interactable = false;
        if (adImage != null) adImage.Enabled = false;
        if (countdown != null) countdown.Enabled = true;
        switchOn(true);
        ShowBoostBadge();
        yield return new Wait(Rules.Boost);

        switchOn(false);
        if (countdown != null) countdown.Enabled = false;
        if (adImage != null) adImage.Enabled = true;
        if (button != null) button.Interactable = true;
    }

    // Both boosts share one badge with the same text.
    void ShowBoostBadge()
    {
        X2image?.Show();
        boostRing?.Show();
        if (X2text != null) X2text.Text = "X2";
    }
}
