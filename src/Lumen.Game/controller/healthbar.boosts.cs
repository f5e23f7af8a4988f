using System.Collections;
using Lumen.Game.Platform;

namespace Lumen.Game.Controller;

// The two 120-second boosts. Each sequence switches its multiplier on, arms the countdown that Tick runs,
// and 120 s later switches the multiplier off and restores the offer; the countdown ends on its own.
public sealed partial class healthbar
{
    const float BoostSeconds = 120f;

    public void startX2() => StartSequence(AddBounceDelay2());

    public void startX3() => StartSequence(AddBounceDelay3());

    /// <summary>The income boost: payouts are doubled for 120 s.</summary>
    public IEnumerator AddBounceDelay2()
    {
        if (X2button != null) X2button.Interactable = false;
        if (addimage1 != null) addimage1.Enabled = false;
        if (timeTextX2 != null) timeTextX2.Enabled = true;
        addX2 = 2;
        ShowBoostBadge();
        timerIsRunning1 = true;
        timeRemaining = BoostSeconds;
        yield return new Wait(BoostSeconds);

        addX2 = 1;
        if (timeTextX2 != null) timeTextX2.Enabled = false;
        if (addimage1 != null) addimage1.Enabled = true;
        if (X2button != null) X2button.Interactable = true;
    }

    /// <summary>The tap boost: each tap adds twice the charge for 120 s.</summary>
    public IEnumerator AddBounceDelay3()
    {
        if (X3button != null) X3button.Interactable = false;
        if (addimage2 != null) addimage2.Enabled = false;
        if (timeTextX3 != null) timeTextX3.Enabled = true;
        addX2damage = 2;
        ShowBoostBadge();
        timerIsRunning2 = true;
        timeRemaining2 = BoostSeconds;
        yield return new Wait(BoostSeconds);

        addX2damage = 1;
        if (timeTextX3 != null) timeTextX3.Enabled = false;
        if (addimage2 != null) addimage2.Enabled = true;
        if (X3button != null) X3button.Interactable = true;
    }

    // Both boosts share one badge with the same text.
    void ShowBoostBadge()
    {
        X2image?.Show();
        boostRing?.Show();
        if (X2text != null) X2text.Text = "X2";
    }
}
