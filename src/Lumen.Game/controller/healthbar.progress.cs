using System.Runtime.CompilerServices;
using Lumen.Game.Platform;
using Lumen.Game.Text;

namespace Lumen.Game.Controller;

// Saved progress: nine keys, loaded at scene start and written at a new game, at every focus loss, at a
// restart and after every 30 s of play (so a crash loses at most half a minute). A focus loss and an autosave
// write the sibling components' part of the state with them (the offline stamp and the payout still waiting),
// all in one flush: whenever the game stops, the store holds one moment of it, so an absence is paid once.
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

    /// <summary>Seconds of play (ticked frames) since the last save.</summary>
    double playSinceSave;

    static readonly string[] ProgressKeys = [MoneyKey, LevelKey, TapPowerKey, IncomeKey, OfflineRateKey, Cost1Key, Cost2Key, Cost3Key, CapacityKey];

    public override void Begin()
    {
        // Any one of the nine keys marks a saved game: a value that cannot be read falls back on its own and
        // takes nothing else with it.
        if (Array.Exists(ProgressKeys, Services.Prefs.Contains))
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
        SaveProgress();
    }

    /// <summary>Saves the whole state of the game in one flush: the nine keys and the siblings' part of the state.</summary>
    internal void SaveProgress() => savedata(withSiblings: true);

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

    /// <param name="withSiblings">
    /// Whether the siblings' part of the state is written too. A new game and a restart store the nine keys alone:
    /// there is no absence to pay for yet.
    /// </param>
    void savedata(bool withSiblings = false)
    {
        var prefs = Services.Prefs;
        money = Finite(Rounding.Round2(money), MoneyKey);
        prefs.WriteText(MoneyKey, NumberText.StoredInvariant(money));
        prefs.WriteInt(LevelKey, lvl);
        prefs.WriteSingle(TapPowerKey, damageinc);
        prefs.WriteSingle(IncomeKey, moneyinc);
        prefs.WriteSingle(OfflineRateKey, offlineinc);
        cost1 = Finite(Rounding.Round2(cost1), Cost1Key);
        cost2 = Finite(Rounding.Round2(cost2), Cost2Key);
        cost3 = Finite(Rounding.Round2(cost3), Cost3Key);
        prefs.WriteText(Cost1Key, NumberText.StoredInvariant(cost1));
        prefs.WriteText(Cost2Key, NumberText.StoredInvariant(cost2));
        prefs.WriteText(Cost3Key, NumberText.StoredInvariant(cost3));
        maxHealth = Finite(maxHealth, CapacityKey);
        prefs.WriteText(CapacityKey, NumberText.StoredInvariant(maxHealth));
        if (withSiblings)
            foreach (var c in SceneObject.Components)
                if (c is SavedWithProgress part) part.WriteSavedState(prefs);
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
        if (lvl < FirstLevel)
        {
            Services.Log.Warning($"The saved level {lvl.ToString(System.Globalization.CultureInfo.InvariantCulture)} is below 1, so the game starts it at 1.");
            lvl = FirstLevel;
        }
        damageinc = ReadSingle(TapPowerKey, FirstStrength);
        moneyinc = ReadSingle(IncomeKey, FirstStrength);
        offlineinc = ReadSingle(OfflineRateKey, FirstStrength);
        cost1 = ReadNumberText(Cost1Key, FirstCost);
        cost2 = ReadNumberText(Cost2Key, FirstCost);
        cost3 = ReadNumberText(Cost3Key, FirstCost);
    }

    /// <summary>
    /// A value beyond the double range is stored as the largest finite one of its sign (and kept so); not-a-number
    /// cannot come from the store or from play, but would become the first-game value. Either way with a warning.
    /// </summary>
    double Finite(double value, string key)
    {
        if (double.IsFinite(value)) return value;
        double kept = double.IsNaN(value) ? FirstGameValue(key) : value > 0 ? double.MaxValue : double.MinValue;
        Services.Log.Warning($"The value {key} is {value.ToString(System.Globalization.CultureInfo.InvariantCulture)}; it is kept and saved as {NumberText.StoredInvariant(kept)}.");
        return kept;
    }

    static double FirstGameValue(string key) => key switch
    {
        MoneyKey => FirstMoney,
        CapacityKey => FirstCapacity,
        _ => FirstCost,
    };

    /// <summary>Counts ticked time; saves once an autosave period of play has passed since the last save.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    void CountPlayTowardsAutosave(float dt)
    {
        playSinceSave += dt;
        if (playSinceSave >= Rules.Autosave) SaveProgress();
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
