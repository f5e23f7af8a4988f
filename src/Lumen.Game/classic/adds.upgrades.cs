using Lumen.Game.Text;

namespace Lumen.Game.Classic;

// The three upgrades and the settings panel. Prices are singles, charged truncated to whole money.
public sealed partial class adds
{
    public void damageincbutton()
    {
        if (money < Truncate(cost1)) return; // never buy on credit (two presses within one frame)
        damageinc = damageinc + 0.05f;
        money = money - Truncate(cost1);
        damageinc = SnapToTwentieths(damageinc);
        cost1 = cost1 * 1.75f;
        SetText(number1, NumberText.Plain(damageinc));
        SetText(costx1, ScoreShow1(Truncate(cost1)));
    }

    public void moneyincbutton()
    {
        if (money < Truncate(cost2)) return;
        moneyinc = moneyinc + 0.05f;
        money = money - Truncate(cost2);
        moneyinc = SnapToTwentieths(moneyinc);
        cost2 = cost2 * 1.75f;
        SetText(number2, NumberText.Plain(moneyinc));
        SetText(costx2, ScoreShow1(Truncate(cost2)));
    }

    public void offlineincbutton()
    {
        if (money < Truncate(cost3)) return;
        offlineinc = offlineinc + 1f;
        money = money - Truncate(cost3);
        cost3 = cost3 + cost3;
        SetText(number3, NumberText.Plain(offlineinc));
        SetText(costx3, ScoreShow1(Truncate(cost3)));
    }

    // Keeps the strength on a multiple of 0.05 so that repeated single-precision additions do not drift.
    static float SnapToTwentieths(float value)
    {
        float p = value * 20f;
        return (float)Rounding.RoundWhole(p) / 20f;
    }

    public void settingsbutton() => settings?.Show();

    public void exitsettings() => settings?.Hide();
}
