/*
 * Checks what the game controller writes to, reads from and resets in an in-memory preferences
 * store. Building a GameFixture already loads the store it is given, or saves a new game where
 * there is none, so many assertions need no frame first. Tests seed a store with SavedGame, change
 * fields through fx.Hb, cause a save by taking the focus away, and then read the store or its
 * write log. A second fixture on the same store stands for the next start of the game.
 */
using Lumen.Game.Services;
using Lumen.Game.Text;
using Lumen.Tests.Support;

namespace Lumen.Tests.Controller;

public class ProgressTests
{
    /// <summary>
    /// The order counts: the save is expected to write the keys in this sequence, and the arrays
    /// are paired by index with NineKinds. AssertFirstGameStore sorts them, so there only the set
    /// of keys matters.
    /// </summary>
    static readonly string[] NineKeys =
        ["moneyStr", "lvl", "damageinc", "moneyinc", "offlineinc", "cost1Str", "cost2Str", "cost3Str", "maxstr"];

    /// <summary>
    /// Entry i is the kind under which NineKeys[i] is written. Zip stops at the shorter array, so a
    /// key added to one array alone would drop out of the comparison without an error.
    /// </summary>
    static readonly PrefKind[] NineKinds =
        [PrefKind.Text, PrefKind.Int, PrefKind.Single, PrefKind.Single, PrefKind.Single, PrefKind.Text, PrefKind.Text, PrefKind.Text, PrefKind.Text];

    /// <summary>A complete saved game; <paramref name="change"/> may overwrite or leave out keys.</summary>
    static MemoryPrefsStore SavedGame(Action<MemoryPrefsStore>? change = null, params string[] without)
    {
        var s = new MemoryPrefsStore();
        // Leaves a key out when it is listed in without. The integer and single values are written
        // by other methods, so they repeat the same check themselves.
        void Text(string k, string v) { if (!without.Contains(k)) s.WriteText(k, v); }
        Text("moneyStr", "250.5");
        if (!without.Contains("lvl")) s.WriteInt("lvl", 6);
        if (!without.Contains("damageinc")) s.WriteSingle("damageinc", 1.5f);
        if (!without.Contains("moneyinc")) s.WriteSingle("moneyinc", 2f);
        if (!without.Contains("offlineinc")) s.WriteSingle("offlineinc", 3f);
        Text("cost1Str", "20.5");
        Text("cost2Str", "27");
        Text("cost3Str", "40");
        Text("maxstr", "18");
        // Runs after the defaults so that its writes win. It can also put back a key that without
        // left out.
        change?.Invoke(s);
        return s;
    }

    static void LoseFocus(GameFixture fx)
    {
        fx.Host.SetFocus(false);
        // The frame gives the game a tick in which to handle the lost focus before a test reads
        // the store.
        fx.Frames(1);
    }

    static void GainFocus(GameFixture fx)
    {
        fx.Host.SetFocus(true);
        fx.Frames(1);
    }

    static void AssertFirstGameStore(MemoryPrefsStore s)
    {
        // Both sides are sorted, so this fails on a missing key and also on an extra one, such as
        // a LAST_LOGIN that outlived a restart.
        Assert.Equal(NineKeys.Order(), s.Entries.Keys.Order());
        Assert.Equal("0", s.ReadText("moneyStr"));
        Assert.Equal(1, s.ReadInt("lvl"));
        Assert.Equal((1f, 1f, 1f), (s.ReadSingle("damageinc"), s.ReadSingle("moneyinc"), s.ReadSingle("offlineinc")));
        Assert.Equal(["1", "1", "1", "13"], new[] { "cost1Str", "cost2Str", "cost3Str", "maxstr" }.Select(s.ReadText));
    }

    [Fact]
    public void A_new_game_is_stored_at_once_in_key_order_and_flushed()
    {
        var fx = new GameFixture();
        // No frame has run yet, so these writes come from the start itself. Each log entry is a
        // pair of key and kind, the same shape Zip produces.
        Assert.Equal(NineKeys.Zip(NineKinds), fx.Store.WriteLog.Take(9));
        // Nine writes share one flush; a flush for each key would give 9 here.
        Assert.Equal(1, fx.Store.FlushCount);
        AssertFirstGameStore(fx.Store);
        Assert.Equal(["1", "1", "1"], new[] { fx.Hb.number1!, fx.Hb.number2!, fx.Hb.number3! }.Select(l => l.Text));
        Assert.All(new[] { fx.Hb.costx1!, fx.Hb.costx2!, fx.Hb.costx3! }, l => Assert.Equal("1", l.Text));
    }

    [Fact]
    public void A_saved_game_loads_every_value()
    {
        var fx = new GameFixture(SavedGame());
        var hb = fx.Hb;
        Assert.Equal((250.5, 6, 18.0), (hb.money, hb.lvl, hb.maxHealth));
        Assert.Equal((1.5f, 2f, 3f), (hb.damageinc, hb.moneyinc, hb.offlineinc));
        Assert.Equal((20.5, 27.0, 40.0), (hb.cost1, hb.cost2, hb.cost3));
        Assert.Empty(fx.Log.Warnings);
    }

    [Fact]
    public void Stored_texts_use_a_decimal_point_in_a_comma_culture_and_load_back()
    {
        // Set before the first fixture and kept until the test ends, so saving and loading both
        // run under German rules. There the point groups thousands, and "1234.56" read by those
        // rules would come back as 123456.
        using var culture = new CultureScope("de-DE");
        var fx = new GameFixture();
        (fx.Hb.money, fx.Hb.cost1) = (1234.56, 7.5);
        LoseFocus(fx);
        Assert.Equal("1234.56", fx.Store.ReadText("moneyStr"));
        Assert.Equal("7.5", fx.Store.ReadText("cost1Str"));

        // Loads from the same store object, so what comes back went through the stored text and
        // not through the first controller's fields.
        var again = new GameFixture(fx.Store);
        Assert.Equal((1234.56, 7.5), (again.Hb.money, again.Hb.cost1));
    }

    [Theory]
    [InlineData(12345678.125, "12345678.12", 12345678.12)] // ×100 is exactly ...12.5: the half goes to even
    [InlineData(2e15, "2E+15", 2e15)]
    public void Money_is_rounded_into_the_field_and_stored_as_invariant_text(double money, string text, double after)
    {
        var fx = new GameFixture();
        fx.Hb.money = money;
        LoseFocus(fx);
        // The save rounds the field as well as the text: 12345678.125 becomes 12345678.12 in the
        // running game too, so play goes on with the amount a reload would give.
        Assert.Equal(after, fx.Hb.money);
        Assert.Equal(text, fx.Store.ReadText("moneyStr"));
        Assert.Equal(after, new GameFixture(fx.Store).Hb.money);
    }

    [Fact]
    public void Values_below_one_are_raised_but_the_store_keeps_them_until_the_next_save()
    {
        // Both values are readable but lie under the minimum of 1. Loading raises only the fields,
        // writes nothing back and gives no warning, unlike a level below 1.
        var store = SavedGame(s =>
        {
            s.WriteSingle("damageinc", 0.5f);
            s.WriteText("cost2Str", "0.99");
        });
        var fx = new GameFixture(store);
        Assert.Equal((1f, 1.0), (fx.Hb.damageinc, fx.Hb.cost2));
        Assert.Equal(0.5f, store.ReadSingle("damageinc"));
        Assert.Equal("0.99", store.ReadText("cost2Str"));
        Assert.Empty(fx.Log.Warnings);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-5)]
    [InlineData(int.MinValue)]
    public void A_stored_level_below_one_loads_as_one_with_a_warning(int stored)
    {
        var store = SavedGame(s => s.WriteInt("lvl", stored));
        var fx = new GameFixture(store);
        Assert.Equal(1, fx.Hb.lvl);
        // The warning has to name the stored number, for example -5, so that the log still shows
        // it after the next save replaces it.
        Assert.Contains(fx.Log.Warnings, w => w.Contains("level") && w.Contains(stored.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        Assert.Equal(stored, store.ReadInt("lvl")); // until the next save
        // The level label is filled by a tick, so it is read only after a frame.
        fx.Frames(1);
        Assert.Equal("Level: 1", fx.Hb.level!.Text);
    }

    [Fact]
    public void The_level_stops_at_the_largest_one_instead_of_wrapping()
    {
        // Starts at 2147483646. The first completion reaches 2147483647 and the other two must
        // leave it there, where a plain int increment would wrap to -2147483648.
        var fx = new GameFixture(SavedGame(s => s.WriteInt("lvl", int.MaxValue - 1)));
        for (int completions = 0; completions < 3; completions++)
        {
            // Full health makes the next tick complete the level. The capacity is read anew in
            // each round because a completion may change it.
            fx.Hb.health = fx.Hb.maxHealth;
            fx.Frames(1);
        }
        Assert.Equal(int.MaxValue, fx.Hb.lvl);
        fx.Frames(1);
        Assert.Equal("Level: 2147483647", fx.Hb.level!.Text);
    }

    [Fact]
    public void Each_focus_loss_counts_a_session_and_saves()
    {
        var fx = new GameFixture();
        // A save writes moneyStr once, so counting that key counts saves. The count taken here
        // covers the save made by the new game itself.
        int saves = fx.Store.WriteLog.Count(w => w.Key == "moneyStr");
        LoseFocus(fx);
        GainFocus(fx);
        LoseFocus(fx);
        GainFocus(fx);

        Assert.Equal(["session1", "session2"], fx.Analytics.Events.Where(e => e.StartsWith("session")));
        Assert.Equal(saves + 2, fx.Store.WriteLog.Count(w => w.Key == "moneyStr"));
        // Other keys, such as the last-seen time, are written around a save as well. Filtering to
        // the nine keys first makes the last nine entries exactly one save.
        var lastSave = fx.Store.WriteLog.Where(w => NineKeys.Contains(w.Key)).TakeLast(9);
        Assert.Equal(NineKeys.Zip(NineKinds), lastSave);
    }

    [Fact]
    public void Restart_wipes_the_store_and_starts_a_new_game()
    {
        var fx = new GameFixture();
        var hb = fx.Hb;
        LoseFocus(fx); // also leaves the last-seen timestamp in the store
        GainFocus(fx);
        Assert.True(fx.Store.Contains("LAST_LOGIN"));
        (hb.lvl, hb.money, hb.session, hb.maxHealth, hb.damageinc, hb.cost3) = (7, 500, 3, 19, 1.3f, 44);
        hb.startX2();
        hb.startX3();
        hb.used1 = 1;
        hb.moneymade = hb.moneytook = 4;
        // Taken after the set-up, whose focus loss may flush too, so the later difference belongs
        // to restart alone.
        int flushes = fx.Store.FlushCount;

        hb.restart();

        AssertFirstGameStore(fx.Store);
        // Wiping the store and writing the new game end in a single flush.
        Assert.Equal(flushes + 1, fx.Store.FlushCount);
        Assert.Equal((0, 1, 0.0, 13.0, 0.0), (hb.session, hb.lvl, hb.money, hb.maxHealth, hb.health));
        Assert.Equal((0.0, 0.0, 1.0), (hb.moneymade, hb.moneytook, hb.cost3));
        Assert.Equal(1f, hb.damageinc);
        Assert.Equal("1", hb.number1!.Text);
        Assert.Equal("1", hb.costx3!.Text);
        // The income boost stops paying double at once; the tap boost and the one-time code's mark stay.
        Assert.Equal((1, 2, 1), (hb.addX2, hb.addX2damage, hb.used1));
        Assert.True(hb.timerIsRunning1);

        LoseFocus(fx);
        // The session count went back to 0, so the next focus loss reports session1 again; the 3
        // set above would have led to session4. Last picks the newest event, because the focus
        // loss before the restart had already logged a session1.
        Assert.Equal("session1", fx.Analytics.Events.Last(e => e.StartsWith("session")));
    }

    [Fact]
    public void A_store_left_by_the_classic_controller_loads()
    {
        // The older layout keeps its prices as singles under cost1 to cost3 and has no capacity at
        // all. The current text keys are therefore missing: prices load as 1 and not 9, capacity
        // as 13, each with a warning, while the shared keys load normally.
        var store = new MemoryPrefsStore();
        store.WriteText("moneyStr", "12.5");
        store.WriteInt("lvl", 4);
        store.WriteSingle("damageinc", 1.5f);
        store.WriteSingle("moneyinc", 2f);
        store.WriteSingle("offlineinc", 3f);
        store.WriteSingle("cost1", 9f);
        store.WriteSingle("cost2", 9f);
        store.WriteSingle("cost3", 9f);

        var fx = new GameFixture(store);
        var hb = fx.Hb;
        Assert.Equal((12.5, 4, 13.0), (hb.money, hb.lvl, hb.maxHealth));
        Assert.Equal((1.5f, 2f, 3f), (hb.damageinc, hb.moneyinc, hb.offlineinc));
        Assert.Equal((1.0, 1.0, 1.0), (hb.cost1, hb.cost2, hb.cost3));
        foreach (var key in new[] { "maxstr", "cost1Str", "cost2Str", "cost3Str" })
            Assert.Contains(fx.Log.Warnings, w => w.Contains(key));
        Assert.False(store.Contains("cost1Str")); // nothing written before the next save

        fx.Frames(60);
        // Nobody taps, so a second of frames must leave health at 0.
        Assert.Equal(0, fx.Hb.health);
    }

    [Theory]
    [InlineData("moneyStr", "abc")]
    [InlineData("moneyStr", "NaN")]
    [InlineData("moneyStr", "Infinity")]
    [InlineData("moneyStr", "1,5")]
    [InlineData("moneyStr", "")]
    [InlineData("maxstr", "1e400")]
    [InlineData("cost2Str", "-Infinity")]
    [InlineData("damageinc", "NaN")]
    [InlineData("moneyinc", "Infinity")]
    [InlineData("offlineinc", null)]
    [InlineData("lvl", null)]
    [InlineData("maxstr", null)]
    public void An_unusable_stored_value_keeps_its_first_game_value_and_the_store_is_untouched(string key, string? bad)
    {
        MemoryPrefsStore store;
        // A null leaves the key out of the store. The two rates are stored as singles, so their
        // bad text is parsed into a real NaN or infinity first; the other keys hold the text as
        // given.
        if (bad == null) store = SavedGame(null, key);
        else if (key is "damageinc" or "moneyinc") store = SavedGame(s => s.WriteSingle(key, float.Parse(bad, System.Globalization.CultureInfo.InvariantCulture)));
        else store = SavedGame(s => s.WriteText(key, bad));
        var before = store.Entries.ToDictionary();

        var fx = new GameFixture(store);
        fx.Frames(1);

        var hb = fx.Hb;
        // The arms mix double, int and float, whose common type is double, so this switch and the
        // next both box doubles and the level 1 compares as 1.0.
        object value = key switch
        {
            "moneyStr" => hb.money, "maxstr" => hb.maxHealth, "cost2Str" => hb.cost2, "lvl" => hb.lvl,
            "damageinc" => hb.damageinc, "moneyinc" => hb.moneyinc, _ => hb.offlineinc,
        };
        object firstGame = key switch
        {
            "moneyStr" => 0.0, "maxstr" => 13.0, "cost2Str" => 1.0, "lvl" => 1, _ => 1f,
        };
        Assert.Equal(firstGame, value);
        Assert.Contains(fx.Log.Warnings, w => w.Contains(key));
        // Compares only entries that were there before the start. A missing key is covered by the
        // next assertion, which expects it to stay missing.
        foreach (var (k, v) in before)
            Assert.Equal(v, store.Entries[k]);
        Assert.Equal(bad != null, store.Contains(key));
        // Every other value still loads.
        Assert.Equal(20.5, hb.cost1);
    }

    [Fact]
    public void Thirty_seconds_of_play_save_without_a_session()
    {
        var fx = new GameFixture();
        int Saves() => fx.Store.WriteLog.Count(w => w.Key == "moneyStr");
        int saves = Saves();
        fx.Hb.money = 77;

        fx.Run(29.8, 0.1f);
        // The save is due after 30 seconds of play. Stopping at 29.8 and going on to 30.1 leaves
        // room for the rounding of 0.1-second steps on both sides of the limit.
        Assert.Equal(saves, Saves());
        fx.Run(0.3, 0.1f);
        Assert.Equal(saves + 1, Saves());
        Assert.Equal("77", fx.Store.ReadText("moneyStr"));
        Assert.DoesNotContain(fx.Analytics.Events, e => e.StartsWith("session"));
        Assert.Equal(0, fx.Hb.session);

        // Time away does not count as play.
        fx.Host.SetFocus(false);
        // 400 frames of 0.1 seconds are 40 seconds away. If they counted as play, 10 would be left
        // over after one save and the next would fall inside the 29.8 seconds that follow.
        fx.Frames(400, 0.1f);
        int afterLoss = Saves();
        fx.Host.SetFocus(true);
        fx.Run(29.8, 0.1f);
        Assert.Equal(afterLoss, Saves());
        fx.Run(0.3, 0.1f);
        Assert.Equal(afterLoss + 1, Saves());
    }
}
