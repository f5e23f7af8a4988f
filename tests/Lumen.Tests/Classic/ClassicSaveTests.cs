/*
 * Checks what the classic screen writes when it quits and what it makes of the store it starts
 * from: its own save, one left by the main game, or one with missing or damaged values. A restart
 * is played by building a second fixture on the same store, so whatever the second one knows came
 * through the saved keys. The fixture reads the store while it is built, so a store has to be
 * prepared or damaged beforehand. Calling Quitting writes the values, while Host.Quit also flushes
 * the store afterwards.
 */
using Lumen.Game.Services;
using Lumen.Game.Text;
using Lumen.Tests.Support;

namespace Lumen.Tests.Classic;

public class ClassicSaveTests
{
    /// <summary>
    /// Listed in the order of writing, because the test compares the write log as a sequence. The
    /// kinds asserted beside it follow the same order.
    /// </summary>
    static readonly string[] SavedKeys = ["moneyStr", "lvl", "damageinc", "moneyinc", "offlineinc", "cost1", "cost2", "cost3"];

    [Fact]
    public void Quitting_counts_the_session_logs_the_multipliers_and_writes_eight_keys_without_a_flush()
    {
        var fx = new ClassicFixture();
        var c = fx.C;
        c.money = 581;
        fx.Host.Frame(0);
        fx.Host.Click(fx.Screen.Upgrade1);
        fx.Host.Frame(0);
        fx.Host.Click(fx.Screen.Upgrade3);
        fx.Host.Frame(0);

        // Called directly instead of through Host.Quit, so that the flush count of 0 shows the
        // controller's own part.
        c.Quitting();

        Assert.Equal(1, c.session);
        Assert.Equal(["session1"], fx.Analytics.Events);
        // Tap power, income and offline multiplier, in that order. The income upgrade wasn't
        // bought, so it is still 1.
        Assert.Equal([NumberText.Plain(1.05f), NumberText.Plain(1f), NumberText.Plain(2f)], fx.Log.Infos);
        Assert.Equal(SavedKeys, fx.Store.WriteLog.Select(w => w.Key));
        Assert.Equal([PrefKind.Text, PrefKind.Int, PrefKind.Single, PrefKind.Single, PrefKind.Single, PrefKind.Single, PrefKind.Single, PrefKind.Single],
            fx.Store.WriteLog.Select(w => w.Kind));
        Assert.Equal(0, fx.Store.FlushCount);
        // 581 less 100 for each of the two first purchases.
        Assert.Equal(NumberText.GeneralInvariant(381), fx.Store.ReadText("moneyStr"));
        Assert.Equal(1.05f, fx.Store.ReadSingle("damageinc"));
        Assert.Equal(175f, fx.Store.ReadSingle("cost1"));
        Assert.Equal(200f, fx.Store.ReadSingle("cost3"));
    }

    [Theory]
    [InlineData(0.30000000000000004, "0.3", 0.3)]
    [InlineData(2.5, "2.5", 2.5)]
    [InlineData(1234567.25, "1234567.25", 1234567.25)]
    public void Money_is_stored_with_a_decimal_point_whatever_the_culture(double money, string text, double restored)
    {
        // German writes a decimal comma. Both the save and the load below run inside this scope,
        // so neither the text written nor its parsing may follow the culture.
        using var culture = new CultureScope("de-DE");
        var fx = new ClassicFixture();
        fx.C.money = money;
        fx.Host.Quit();
        Assert.Equal(text, fx.Store.ReadText("moneyStr"));

        var again = new ClassicFixture(fx.Store);
        // The text doesn't carry every digit of a double: 0.30000000000000004 is stored as 0.3 and
        // comes back as 0.3.
        Assert.Equal(restored, again.C.money);
        // No warning means that the text was parsed, not replaced by a first-game value.
        Assert.Empty(again.Log.Warnings);
    }

    [Fact]
    public void A_classic_game_loads_again_after_the_program_restarts()
    {
        var store = new MemoryPrefsStore();
        var first = new ClassicFixture(store);
        // Pays for two first upgrades at 100 each and leaves 5. Both clicks below fall within one
        // frame, so the money has to cover both prices from the start.
        first.C.money = 100 + 100 + 5;
        first.Host.Frame(0);
        first.Host.Click(first.Screen.Upgrade1);
        first.Host.Click(first.Screen.Upgrade3);
        first.Host.Frame(0);
        first.C.health = 100;
        first.Host.Frame(0); // a level: capacity 110.00000014901161, paid 20
        first.Host.Quit();
        Assert.Equal(1, store.FlushCount); // the host's flush after the quit notifications

        var second = new ClassicFixture(store);
        var c = second.C;
        Assert.Equal(2, c.lvl);
        // The 5 left after the purchases plus the 20 paid for the level.
        Assert.Equal(25d, c.money);
        Assert.Equal((1.05f, 1f, 2f), (c.damageinc, c.moneyinc, c.offlineinc));
        Assert.Equal((175f, 100f, 200f), (c.cost1, c.cost2, c.cost3));
        Assert.Equal(110d, c.maxHealth); // rebuilt from the level, the growth narrowed
        Assert.Equal(0d, c.health);
        // This test runs no frame on the second fixture, so the labels have to show the saved
        // strengths and prices as soon as it has started.
        Assert.Equal(NumberText.Plain(1.05f), second.Host.Root.Find("upgrade1Strength")!.Get<Lumen.Game.Platform.TextLabel>()!.Text);
        Assert.Equal(NumberText.ScoreShow1(200), second.Host.Root.Find("upgrade3Price")!.Get<Lumen.Game.Platform.TextLabel>()!.Text);
        Assert.Empty(second.Log.Warnings);
    }

    [Fact]
    public void A_store_from_the_main_game_does_not_pass_for_a_classic_save()
    {
        var main = new GameFixture();
        main.Hb.lvl = 7;
        main.Hb.money = 5000;
        main.Host.Quit();
        // Both games save under this key, so finding it in a store doesn't prove that the save is
        // a classic one.
        Assert.True(main.Store.Contains("moneyStr"));

        var fx = new ClassicFixture(main.Store);
        // The level of 7 and the money of 5000 are both ignored, and the classic game starts as a
        // first game.
        Assert.Equal((1, 0d, 100f, 100d), (fx.C.lvl, fx.C.money, fx.C.cost1, fx.C.maxHealth));
    }

    [Fact]
    public void The_main_screen_starts_from_a_store_last_written_by_the_classic_screen()
    {
        var classic = new ClassicFixture();
        classic.C.money = 42.5;
        classic.C.health = 100;
        classic.Host.Frame(0);
        classic.Host.Quit();

        var main = new GameFixture(classic.Store);
        main.Frames(120);
        main.Host.Click(main.Screen.TapArea);
        main.Frames(10);
        // These checks ask for a usable state after some play, not for the classic level or money
        // to carry over.
        Assert.True(main.Hb.lvl >= 1);
        Assert.True(double.IsFinite(main.Hb.money));
        Assert.True(double.IsFinite(main.Hb.maxHealth));
    }

    /// <summary>
    /// Each row holds a label, a key to leave out of the save and an edit to make in the store; a
    /// row uses one of the last two. The test picks the value that should fall back by how the
    /// label begins, so a new row has to begin with money, tap power, price or level.
    /// </summary>
    public static TheoryData<string, string?, Action<MemoryPrefsStore>?> Damaged => new()
    {
        { "money text missing", "moneyStr", null },
        { "money text not a number", null, s => s.WriteText("moneyStr", "12,5 Euro") },
        { "money text empty", null, s => s.WriteText("moneyStr", "") },
        { "money infinite", null, s => s.WriteText("moneyStr", "Infinity") },
        { "money not a number", null, s => s.WriteText("moneyStr", "NaN") },
        { "tap power not a number", null, s => s.WriteSingle("damageinc", float.NaN) },
        { "price infinite", null, s => s.WriteSingle("cost2", float.PositiveInfinity) },
        { "level missing", "lvl", null },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void Unreadable_saved_values_keep_their_first_game_value_with_a_warning(string what, string? without, Action<MemoryPrefsStore>? damage)
    {
        // Level 3, 50 money, power 1.5 and price 175 all differ from the first-game values 1, 0, 1
        // and 100, so a value that fell back can be told from one that was read.
        var store = ClassicFixture.SavedGame(3, money: "50", damageinc: 1.5f, cost2: 175f, without: without);
        damage?.Invoke(store);
        // Counted after the damage is done, so that the test's own writes aren't taken for the
        // screen's.
        var writes = store.WriteLog.Count;

        var fx = new ClassicFixture(store);
        // A second or so of frames gives a NaN or infinity that slipped through time to spread
        // into other values.
        fx.Frames(60);
        var c = fx.C;

        Assert.NotEmpty(fx.Log.Warnings);
        Assert.True(double.IsFinite(c.money) && float.IsFinite(c.damageinc) && float.IsFinite(c.cost2), what);
        // One bad value doesn't spoil the rest: the damaged one falls back, and the others keep
        // what was saved.
        Assert.Equal(what.StartsWith("money") ? 0d : 50d, c.money);
        Assert.Equal(what.StartsWith("tap power") ? 1f : 1.5f, c.damageinc);
        Assert.Equal(what.StartsWith("price") ? 100f : 175f, c.cost2);
        Assert.Equal(what.StartsWith("level") ? 1 : 3, c.lvl);
        Assert.Equal(writes, store.WriteLog.Count); // the store is left alone until the next save
    }
}
