using Lumen.Game.Platform;
using Lumen.Game.Text;

namespace Lumen.Game.Classic;

/// <summary>
/// The classic controller: the earlier, self-contained form of the game. Taps charge the bulb, the charge
/// drains, every rise above the level's peak pays a fifth of itself times the income, and a full bar
/// completes the level and grows the capacity by a tenth. Progress is stored only when the game quits.
/// </summary>
/// <remarks>
/// This file declares the record (every field in declaration order) with the start and the quit; the
/// frame tick and the handlers live in the partial files beside it.
/// </remarks>
public sealed partial class adds : TickingComponent
{
    /// <summary>Drain rate of the charge, units per second; only the scene sets it.</summary>
    public int amount;
    public int lvl = 1;
    /// <summary>Quits counted in this run; only used in analytics event names, never stored.</summary>
    public int session;
    /// <summary>Never rounded.</summary>
    public double money;
    /// <summary>No operation reads or writes it.</summary>
    public float increse;
    /// <summary>The charge.</summary>
    public double health;
    /// <summary>The capacity; a level completes at capacity minus 0.5. The scene's value is the base at start.</summary>
    public double maxHealth = 100;
    /// <summary>This frame's bar interpolation factor.</summary>
    internal float lerpSpeed;
    /// <summary>Tap power.</summary>
    public float damageinc = 1;
    /// <summary>No operation reads it.</summary>
    public float healthdec = 1;
    /// <summary>Money per unit of new charge, before the division by 5.</summary>
    public float moneyinc = 1;
    /// <summary>Offline-rate level: shown, bought and stored; this controller pays no offline earnings.</summary>
    public float offlineinc = 1;
    /// <summary>The highest charge already paid for in the current level (the peak).</summary>
    internal double moneymade;
    /// <summary>The charge at the last payout.</summary>
    internal double moneytook;
    internal float cost1 = 100;
    internal float cost2 = 100;
    internal float cost3 = 100;

    public ImageWidget? Bar;
    public TextLabel? coins;
    public TextLabel? level;
    public TextLabel? number1;
    public TextLabel? number2;
    public TextLabel? number3;
    public TextLabel? costx1;
    public TextLabel? costx2;
    public TextLabel? costx3;
    public ButtonWidget? upgrade1;
    public ButtonWidget? upgrade2;
    public ButtonWidget? upgrade3;
    public SceneObject? lightbulb;
    public SceneObject? ps;
    public SceneObject? settings;

    // The single nearest 0.1, widened: the growth factor of the capacity.
    static readonly double Growth = 0.1f;

    /// <summary>
    /// The key whose presence marks a saved classic game. Only this controller writes it (the main
    /// controller keeps its prices under "cost1Str"), so a classic save is found again at the next start.
    /// </summary>
    internal const string SavedGameKey = "cost1";

    public override void Begin()
    {
        var prefs = Services.Prefs;
        if (prefs.Contains(SavedGameKey))
        {
            LoadMoney(prefs);
            lvl = prefs.TryReadInt("lvl", out int level) ? level : Missing("lvl", 1);
            damageinc = ReadSingle(prefs, "damageinc", 1);
            moneyinc = ReadSingle(prefs, "moneyinc", 1);
            offlineinc = ReadSingle(prefs, "offlineinc", 1);
            cost1 = ReadSingle(prefs, "cost1", 100);
            cost2 = ReadSingle(prefs, "cost2", 100);
            cost3 = ReadSingle(prefs, "cost3", 100);
        }
        else
        {
            moneyinc = 1;
            offlineinc = 1;
            cost1 = 100;
            cost2 = 100;
            money = 0;
            lvl = 1;
            damageinc = 1;
            cost3 = 100;
        }

        if (coins?.Owner?.Get<TextLabel>() is { } label) coins = label;
        health = 0;

        // The capacity is not stored: rebuild it from the level, each step's growth narrowed to single.
        for (int i = 1; i < lvl && double.IsFinite(maxHealth); i++)
        {
            double inc = maxHealth * Growth;
            maxHealth = maxHealth + (float)inc;
        }

        if (damageinc < 1) damageinc = 1;
        if (moneyinc < 1) moneyinc = 1;
        if (offlineinc < 1) offlineinc = 1;
        if (cost1 < 1) cost1 = 1;
        if (cost2 < 1) cost2 = 1;
        if (cost3 < 1) cost3 = 1;

        SetText(number1, NumberText.Plain(damageinc));
        SetText(number2, NumberText.Plain(moneyinc));
        SetText(number3, NumberText.Plain(offlineinc));
        SetText(costx1, ScoreShow1(Truncate(cost1)));
        SetText(costx2, ScoreShow1(Truncate(cost2)));
        SetText(costx3, ScoreShow1(Truncate(cost3)));
    }

    // A missing or unreadable money text keeps the first-game money; the store is left for the next save.
    void LoadMoney(PrefsStore prefs)
    {
        if (!prefs.Contains("moneyStr"))
        {
            Services.Log.Warning("The saved classic game has no money; starting from 0.");
            return;
        }
        string text = prefs.ReadText("moneyStr");
        if (NumberText.TryParseInvariant(text, out double value) && double.IsFinite(value))
            money = value;
        else
            Services.Log.Warning($"The saved money \"{text}\" is not a number; starting from 0.");
    }

    float ReadSingle(PrefsStore prefs, string key, float firstGame)
    {
        // A value stored under the key as another kind is as good as missing.
        if (!prefs.TryReadSingle(key, out float v)) return Missing(key, firstGame);
        if (float.IsFinite(v)) return v;
        Services.Log.Warning($"The saved value of {key} is not a number; using {NumberText.Plain(firstGame)}.");
        return firstGame;
    }

    T Missing<T>(string key, T firstGame)
    {
        Services.Log.Warning($"The saved classic game has no {key}; using {firstGame}.");
        return firstGame;
    }

    public override void Quitting()
    {
        session = session + 1;
        Services.Analytics.RecordEvent("session" + NumberText.Integer(session));
        var prefs = Services.Prefs;
        prefs.WriteText("moneyStr", NumberText.StoredInvariant(money));
        prefs.WriteInt("lvl", lvl);
        Services.Log.Info(NumberText.Plain(damageinc));
        Services.Log.Info(NumberText.Plain(moneyinc));
        Services.Log.Info(NumberText.Plain(offlineinc));
        prefs.WriteSingle("damageinc", damageinc);
        prefs.WriteSingle("moneyinc", moneyinc);
        prefs.WriteSingle("offlineinc", offlineinc);
        prefs.WriteSingle("cost1", cost1);
        prefs.WriteSingle("cost2", cost2);
        prefs.WriteSingle("cost3", cost3);
        // No flush here: the host flushes the store after every component has had its quit notification.
    }

    /// <summary>Toward zero to an int32, clamped to the int32 range; not a number gives 0.</summary>
    internal static int Truncate(double value)
    {
        if (double.IsNaN(value)) return 0;
        if (value >= int.MaxValue) return int.MaxValue;
        if (value <= int.MinValue) return int.MinValue;
        return (int)value;
    }

    static void SetText(TextLabel? label, string text)
    {
        if (label != null) label.Text = text;
    }

    public string ScoreShow1(int Score) => NumberText.ScoreShow1(Score);
    public string ScoreShow2(float Score) => NumberText.ScoreShow2(Score);
    public static string ScoreShow3(double Score) => NumberText.ScoreShow3(Score);
}
