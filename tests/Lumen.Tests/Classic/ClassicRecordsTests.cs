using Lumen.Game.Classic;
using Lumen.Game.Platform;
using Lumen.Game.Screens;
using Lumen.Game.Services;
using Lumen.Tests.Support;

namespace Lumen.Tests.Classic;

/// <summary>
/// The classic screen counts into the same statistics as the main one (the same store, the same counts) and shows
/// them in the same panel: S or the top bar's chart button, Esc to close.
/// </summary>
public sealed class ClassicRecordsTests
{
    static void Tap(ClassicFixture fx, int clicks, int keys)
    {
        for (int i = 0; i < clicks; i++) { fx.Host.Click(fx.Screen.TapArea); fx.Frames(1); }
        for (int i = 0; i < keys; i++) { fx.Host.KeyDown(GameKey.Space); fx.Frames(1); }
    }

    static void Key(ClassicFixture fx, GameKey key)
    {
        fx.Host.KeyDown(key);
        fx.Frames(1);
    }

    [Fact]
    public void Classic_play_is_counted_and_the_main_screen_reads_the_same_record_after_a_restart()
    {
        var fx = new ClassicFixture(statistics: new MemoryPrefsStore());
        var stats = fx.Screen.Records.Statistics;
        Tap(fx, clicks: 4, keys: 2);
        Assert.Equal(6, stats.Taps);
        Assert.True(fx.C.money > 0);
        Assert.Equal(fx.C.money, stats.MoneyEarned, 9);

        // Purchases: what they took is not taken off the money earned; a refused key buys and counts nothing.
        fx.C.money = 250;
        fx.Frames(1);
        double earnedBefore = stats.MoneyEarned;
        Key(fx, GameKey.Digit1);
        Key(fx, GameKey.Digit3);
        Key(fx, GameKey.Digit2); // 50 left: refused
        Assert.Equal(50, fx.C.money);
        Assert.Equal((1L, 0L, 1L, 2L), (stats.TapUpgrades, stats.IncomeUpgrades, stats.OfflineUpgrades, stats.UpgradesBought));
        Assert.Equal(earnedBefore, stats.MoneyEarned, 9);

        // Two levels completed by tapping.
        for (int i = 0; i < 2000 && fx.C.lvl < 3; i++) { fx.Host.Click(fx.Screen.TapArea); fx.Frames(1); }
        Assert.Equal(3, fx.C.lvl);
        Assert.Equal((2L, 3L), (stats.LevelsCompleted, stats.HighestLevel));
        Assert.Equal(fx.Host.GameTime, stats.SecondsPlayed, 6);
        Assert.Equal(0, stats.BothBoosts);

        // The classic game saves at quit: the statistics are flushed into their own store beside it, and the
        // classic progress keeps its own keys.
        long taps = stats.Taps;
        double earned = stats.MoneyEarned;
        fx.Host.Quit();
        Assert.True(fx.StatsStore.FlushCount > 0);
        Assert.Equal(taps.ToString(System.Globalization.CultureInfo.InvariantCulture), fx.StatsStore.ReadText("taps"));
        Assert.DoesNotContain(fx.Store.Entries.Keys, k => fx.StatsStore.Contains(k));
        Assert.True(fx.Store.Contains(adds.SavedGameKey));

        // The same record, read by the main screen (another controller) from the same statistics store.
        var main = new GameFixture(statistics: fx.StatsStore).Screen.Statistics;
        Assert.Equal((taps, 2L, 2L, 3L), (main.Taps, main.UpgradesBought, main.LevelsCompleted, main.HighestLevel));
        Assert.Equal(earned, main.MoneyEarned, 9); // stored as text
        Assert.Equal(GameFixture.StartTime, main.FirstPlayed);
    }

    [Fact]
    public void S_and_the_chart_button_open_the_statistics_panel_with_the_taps_counted_and_Esc_closes_it()
    {
        var fx = new ClassicFixture();
        fx.Frames(1);
        var records = fx.Screen.Records;
        Tap(fx, clicks: 3, keys: 4);

        Key(fx, GameKey.S);
        Assert.True(records.Panel.Active);
        Assert.Equal("7", fx.Host.Root.Find("stat-taps")!.Get<TextLabel>()!.Text);
        Assert.Equal("Level: 1", fx.Host.Root.Find("level")!.Get<TextLabel>()!.Text);
        // Under the panel the bulb takes no tap; no export or import here (the classic save is not carried).
        fx.Host.Click(fx.Screen.TapArea);
        fx.Frames(1);
        Assert.Equal(7, records.Statistics.Taps);
        Assert.Null(records.ExportButton);
        Assert.Null(fx.Host.Root.Find("exportSave"));

        fx.Host.Click(records.ChartButton);
        fx.Frames(1);
        Assert.True(records.ChartPanel.Active);
        Key(fx, GameKey.Escape);
        Assert.False(records.ChartPanel.Active);
        Assert.True(records.Panel.Active);
        Key(fx, GameKey.Escape);
        Assert.False(records.Panel.Active);

        fx.Host.Click(records.OpenButton);
        fx.Frames(1);
        Assert.True(records.Panel.Active);
        Key(fx, GameKey.S);
        Assert.False(records.Panel.Active);

        // Over the settings S opens nothing, and Start on a pad does not open the settings over the panel.
        fx.C.settingsbutton();
        Key(fx, GameKey.S);
        Assert.False(records.Panel.Active);
        Key(fx, GameKey.Escape);
        Assert.False(fx.Screen.SettingsPanel.Active);
    }

    [Fact]
    public void A_milestone_reached_in_classic_play_is_announced_on_the_classic_screen()
    {
        var fx = new ClassicFixture(statistics: new MemoryPrefsStore());
        fx.Frames(1);
        for (int i = 0; i < 2000 && fx.C.lvl < 2; i++) { fx.Host.Click(fx.Screen.TapArea); fx.Frames(1); }
        string? seen = null;
        for (int i = 0; i < 600 && seen == null; i++)
        {
            fx.Frames(1);
            if (fx.Screen.Toasts.Current is { } note && note.StartsWith(RecordsPanel.MilestoneNotePrefix, StringComparison.Ordinal)) seen = note;
        }
        Assert.Equal(RecordsPanel.MilestoneNotePrefix + "First light", seen);
        Assert.True(fx.Screen.Records.Statistics.Reached.ContainsKey("level-up"));
    }

    [Theory]
    [InlineData(125)]
    [InlineData(150)]
    public void At_a_larger_text_the_classic_panel_is_paged_and_its_Close_stays_on_the_card(int percent)
    {
        var player = PlayerSettings.InMemory();
        player.SetInt(TextSize.Key, percent);
        var host = TestGame.Host(player: player, statistics: RecordsStores.AllMilestonesReached());
        var screen = ClassicScreen.Build(host);
        host.Start(focused: true);
        host.Frame(1f / 60f);
        var records = screen.Records;
        records.Open();
        host.Frame(1f / 60f);
        Assert.True(records.Next.Active);
        var card = host.Root.Find("statsCard")!.Rect;
        var close = records.Close.Rect;
        Assert.True(card.X <= close.X && close.X + close.Width <= card.X + card.Width && close.Y + close.Height <= card.Y + card.Height, $"{close} out of {card}");
        host.Click(records.Next);
        host.Frame(1f / 60f);
        Assert.Equal(1, records.Page);
        Assert.True(host.Root.Find("milestone-" + Lumen.Game.Records.Milestones.All[0].Id)!.Active);
    }
}
