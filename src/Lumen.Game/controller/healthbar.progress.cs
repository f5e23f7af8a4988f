using System.Runtime.CompilerServices;
using Lumen.Game.Platform;
using Lumen.Game.Text;

namespace Lumen.Game.Controller;

// Saved progress: nine keys, loaded at scene start and written at a new game, at every focus loss, at a
// restart and after every 30 s of play (so a crash loses at most half a minute).
public sealed partial class healthbar
{
    const string MoneyKey = "moneyStr";
    const string LevelKey = "lvl";
    const string TapPowerKey = "damageinc";
    const string IncomeKey = "moneyinc";
    const string OfflineRateKey = "offlineinc";
    const string Cost1Key = "cost1Str";
    const string Cost2Key = "cost2Str";
    const string Cost3Key = "cost3Str";
    const string CapacityKey = "maxstr";

    // First-game values, also the fallback for a stored value that cannot be used.
    const double FirstMoney = 0;
    const double FirstCapacity = 13;
    const int FirstLevel = 1;
    const float FirstStrength = 1f;
    const double FirstCost = 1;

    const double AutosaveSeconds = 30;

    /// <summary>Seconds of play (ticked frames) since the last save.</summary>
    double playSinceSave;

    public override void Begin()
    {
        if (Services.Prefs.Contains(MoneyKey))
        {
            takedata();
        }
        else
        {
            money = FirstMoney;
            maxHealth = FirstCapacity;
            lvl = FirstLevel;
            damageinc = moneyinc = offlineinc = FirstStrength;
            cost1 = cost2 = cost3 = FirstCost;
            savedata();
        }

        if (coins?.Owner?.Get<TextLabel>() is { } carried) coins = carried;

        health = 0;

        // Raised values reach the store at the next save. Not-a-number cannot come from the store.
        if (damageinc < 1f) damageinc = 1f;
        if (moneyinc < 1f) moneyinc = 1f;
        if (offlineinc < 1f) offlineinc = 1f;
        if (cost1 < 1) cost1 = 1;
        if (cost2 < 1) cost2 = 1;
        if (cost3 < 1) cost3 = 1;

        ShowUpgradeLabels();
    }

    public override void FocusChanged(bool focus)
    {
        if (focus) return;
        session = session + 1;
        Services.Analytics.RecordEvent("session" + NumberText.Integer(session));
        savedata();
    }

    /// <summary>Wipes the whole store (every component's keys) and starts a new game; boosts already running go on.</summary>
    public void restart()
    {
        Services.Prefs.Clear();
        session = 0;
        health = 0;
        maxHealth = FirstCapacity;
        money = FirstMoney;
        lvl = FirstLevel;
        addX2 = 1;
        damageinc = FirstStrength;
        moneyinc = FirstStrength;
        offlineinc = FirstStrength;
        moneymade = 0;
        moneytook = 0;
        cost1 = FirstCost;
        cost2 = FirstCost;
        cost3 = FirstCost;
        savedata();
        ShowUpgradeLabels();
    }

    void savedata()
    {
        var prefs = Services.Prefs;
        money = Rounding.Round2(money);
        prefs.WriteText(MoneyKey, NumberText.GeneralInvariant(money));
        prefs.WriteInt(LevelKey, lvl);
        prefs.WriteSingle(TapPowerKey, damageinc);
        prefs.WriteSingle(IncomeKey, moneyinc);
        prefs.WriteSingle(OfflineRateKey, offlineinc);
        cost1 = Rounding.Round2(cost1);
        cost2 = Rounding.Round2(cost2);
        cost3 = Rounding.Round2(cost3);
        prefs.WriteText(Cost1Key, NumberText.GeneralInvariant(cost1));
        prefs.WriteText(Cost2Key, NumberText.GeneralInvariant(cost2));
        prefs.WriteText(Cost3Key, NumberText.GeneralInvariant(cost3));
        prefs.WriteText(CapacityKey, NumberText.GeneralInvariant(maxHealth));
        prefs.Flush();
        playSinceSave = 0;
        _saved = SavedValues();
    }

    /// <summary>The values behind the nine keys, bit for bit (so 0 and -0, which write different texts, differ).</summary>
    readonly record struct Progress(long Money, int Level, int TapPower, int Income, int OfflineRate,
        long Cost1, long Cost2, long Cost3, long Capacity);

    /// <summary>The progress last saved; null until the first save of this run.</summary>
    Progress? _saved;

    Progress SavedValues() => new(BitConverter.DoubleToInt64Bits(money), lvl, BitConverter.SingleToInt32Bits(damageinc),
        BitConverter.SingleToInt32Bits(moneyinc), BitConverter.SingleToInt32Bits(offlineinc), BitConverter.DoubleToInt64Bits(cost1),
        BitConverter.DoubleToInt64Bits(cost2), BitConverter.DoubleToInt64Bits(cost3), BitConverter.DoubleToInt64Bits(maxHealth));

    /// <summary>Whether a save now would write what the last save wrote.</summary>
    bool ProgressIsSaved() => _saved is { } saved && saved == SavedValues();

    // A value that is missing or not a finite number keeps its first-game value and is left in the store
    // as it is; the next save overwrites it. This also lets a store left by the classic controller load.
    void takedata()
    {
        money = ReadNumberText(MoneyKey, FirstMoney);
        maxHealth = ReadNumberText(CapacityKey, FirstCapacity);
        lvl = ReadInt(LevelKey, FirstLevel);
        damageinc = ReadSingle(TapPowerKey, FirstStrength);
        moneyinc = ReadSingle(IncomeKey, FirstStrength);
        offlineinc = ReadSingle(OfflineRateKey, FirstStrength);
        cost1 = ReadNumberText(Cost1Key, FirstCost);
        cost2 = ReadNumberText(Cost2Key, FirstCost);
        cost3 = ReadNumberText(Cost3Key, FirstCost);
    }

    /// <summary>Counts ticked time; saves once 30 s of play have passed since the last save.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    void CountPlayTowardsAutosave(float dt)
    {
        playSinceSave += dt;
        if (playSinceSave >= AutosaveSeconds) savedata();
    }

    double ReadNumberText(string key, double firstGame)
    {
        if (NumberText.TryParseInvariant(Services.Prefs.ReadText(key), out double value)) return value;
        WarnUnreadable(key, NumberText.GeneralInvariant(firstGame));
        return firstGame;
    }

    // A value stored under the key as another kind is as good as missing.
    int ReadInt(string key, int firstGame)
    {
        if (Services.Prefs.TryReadInt(key, out int value)) return value;
        WarnUnreadable(key, NumberText.GeneralInvariant(firstGame));
        return firstGame;
    }

    float ReadSingle(string key, float firstGame)
    {
        if (Services.Prefs.TryReadSingle(key, out float value) && float.IsFinite(value)) return value;
        WarnUnreadable(key, NumberText.GeneralInvariant(firstGame));
        return firstGame;
    }

    void WarnUnreadable(string key, string firstGameText) =>
        Services.Log.Warning($"The saved value {key} is missing or not a finite number, so the game starts it at {firstGameText}.");

    // The strength labels, then the price labels.
    void ShowUpgradeLabels()
    {
        if (number1 != null) number1.Text = NumberText.Plain(damageinc);
        if (number2 != null) number2.Text = NumberText.Plain(moneyinc);
        if (number3 != null) number3.Text = NumberText.Plain(offlineinc);
        if (costx1 != null) costx1.Text = ScoreShow3(cost1);
        if (costx2 != null) costx2.Text = ScoreShow3(cost2);
        if (costx3 != null) costx3.Text = ScoreShow3(cost3);
    }
}
