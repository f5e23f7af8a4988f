using Lumen.Game.Platform;
using Lumen.Game.Text;

namespace Lumen.Game.Controller;

// The three upgrade purchases. The tick switches each button by its price; the handlers also refuse a
// purchase the money does not cover, since two presses can land between two ticks.
public sealed partial class healthbar
{
    public void damageincbutton() => BuyInTwentieths(ref damageinc, ref cost1, number1, costx1);

    public void moneyincbutton() => BuyInTwentieths(ref moneyinc, ref cost2, number2, costx2);

    public void offlineincbutton()
    {
        if (money < cost3) { Services.Sound.Play(SoundCue.Refusal); return; }
        offlineinc = NextOfflineRate(offlineinc);
        money = money - cost3;
        cost3 = cost3 + maxHealth;
        cost3 = Rounding.Round2(cost3);
        if (number3 != null) number3.Text = NumberText.Plain(offlineinc);
        if (costx3 != null) costx3.Text = ScoreShow3(cost3);
        Services.Sound.Play(SoundCue.Purchase);
    }

    /// <summary>Tap power or income after one more purchase: 0.05 more, snapped to twentieths.</summary>
    internal static float NextInTwentieths(float strength)
    {
        strength = (float)(strength + 0.05f);
        float p = (float)(strength * 20f);
        return (float)((float)Rounding.RoundWhole(p) / 20f);
    }

    /// <summary>The offline rate after one more purchase.</summary>
    internal static float NextOfflineRate(float rate) => (float)(rate + 1f);

    // Tap power and income rise by 0.05 and are snapped back to twentieths, so repeated single-precision
    // additions never drift (200 purchases from 1 give exactly 11).
    void BuyInTwentieths(ref float strength, ref double price, TextLabel? strengthLabel, TextLabel? priceLabel)
    {
        if (money < price) { Services.Sound.Play(SoundCue.Refusal); return; }
        money = money - price;
        strength = NextInTwentieths(strength);
        price = price + maxHealth * 0.5;
        price = Rounding.Round2(price);
        if (strengthLabel != null) strengthLabel.Text = NumberText.Plain(strength);
        if (priceLabel != null) priceLabel.Text = ScoreShow3(price);
        Services.Sound.Play(SoundCue.Purchase);
    }
}
