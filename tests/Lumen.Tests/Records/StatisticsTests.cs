using Lumen.Game.Platform;
using Lumen.Game.Records;
using Lumen.Game.Screens;
using Lumen.Game.Services;
using Lumen.Tests.Support;

namespace Lumen.Tests.Records;

public sealed class StatisticsTests
{
    static void Tap(GameFixture fx, int clicks, int keys)
    {
        for (int i = 0; i < clicks; i++) { fx.Host.Click(fx.Screen.TapArea); fx.Frames(1); }
        for (int i = 0; i < keys; i++) { fx.Host.KeyDown(GameKey.Space); fx.Frames(1); }
    }

    [Fact]
    public void A_scripted_session_is_counted_exactly_and_survives_a_restart_of_the_program()
    {
        var fx = new GameFixture(statistics: new MemoryPrefsStore());
        var stats = fx.Screen.Statistics;
        Tap(fx, clicks: 5, keys: 3);
        Assert.Equal(8, stats.Taps);

        // Two purchases: what they took is not taken off the money earned.
        fx.Hb.money = 0; // nothing earned by this line (a fall)
        fx.Frames(1);
        double earnedBefore = stats.MoneyEarned;
        Tap(fx, clicks: 6, keys: 0);
        double paid = fx.Hb.money; // what the taps paid, all of it earned
        fx.Host.KeyDown(GameKey.Digit1);
        fx.Frames(1);
        fx.Host.KeyDown(GameKey.Digit2);
        fx.Frames(1);
        fx.Hb.money = 0;
        fx.Frames(1);
        fx.Host.KeyDown(GameKey.Digit3); // nothing left to pay with: refused, no purchase
        fx.Frames(1);
        Assert.Equal((1L, 1L, 0L, 2L), (stats.TapUpgrades, stats.IncomeUpgrades, stats.OfflineUpgrades, stats.UpgradesBought));
        Assert.Equal(paid, stats.MoneyEarned - earnedBefore, 9);

        // A completed level.
        for (int i = 0; i < 1000 && fx.Hb.lvl == 1; i++) { fx.Host.Click(fx.Screen.TapArea); fx.Frames(1); }
        Assert.Equal(2, fx.Hb.lvl);
        Assert.Equal(1, stats.LevelsCompleted);
        Assert.Equal(2, stats.HighestLevel);

        // Both boosts through watched ads.
        fx.AdService.ReadyAll();
        fx.Host.Click(fx.Screen.IncomeBoost);
        fx.Frames(1);
        fx.AdService.Finish(ScriptedAdService.Rewarded, AdShowResult.Finished);
        fx.Frames(1);
        fx.Host.Click(fx.Screen.TapBoost);
        fx.Frames(1);
        fx.AdService.Finish(ScriptedAdService.Rewarded, AdShowResult.Finished);
        fx.Frames(2);
        Assert.Equal(2, stats.RewardsWatched);
        Assert.Equal(1, stats.BothBoosts);

        // Ten minutes away, collected on the panel.
        fx.Host.SetFocus(false);
        fx.Frames(1);
        fx.Clock.Advance(TimeSpan.FromMinutes(10));
        fx.Host.SetFocus(true);
        fx.Frames(1);
        float payout = fx.Screen.Offline.moneymade;
        Assert.True(payout > 0);
        fx.Host.Click(fx.Screen.Collect);
        fx.Frames(1);
        Assert.Equal(payout, stats.OfflineEarned);
        Assert.Equal(1, stats.OfflinePayouts);
        Assert.Equal(fx.Host.GameTime, stats.SecondsPlayed, 6);

        // Flushed with the save at the focus loss; a new run reads the same counts.
        fx.Host.SetFocus(false);
        fx.Frames(1);
        Assert.True(fx.StatsStore.FlushCount > 0);
        Assert.DoesNotContain(fx.Store.Entries.Keys, k => fx.StatsStore.Contains(k));
        var again = new GameFixture(fx.Store, statistics: fx.StatsStore).Screen.Statistics;
        Assert.Equal((stats.Taps, stats.UpgradesBought, stats.LevelsCompleted, stats.HighestLevel, stats.RewardsWatched, stats.OfflinePayouts),
            (again.Taps, again.UpgradesBought, again.LevelsCompleted, again.HighestLevel, again.RewardsWatched, again.OfflinePayouts));
        Assert.Equal(stats.MoneyEarned, again.MoneyEarned);
        Assert.Equal(GameFixture.StartTime, again.FirstPlayed);
    }

    [Fact]
    public void A_level_completed_and_a_level_skipped_in_the_same_frame_count_as_two_levels()
    {
        var fx = new GameFixture(statistics: new MemoryPrefsStore());
        var stats = fx.Screen.Statistics;
        fx.AdService.ReadyAll();
        fx.Host.Click(fx.Screen.SkipLevel);
        fx.Frames(1);
        // The skip's reward comes in while the charge is one short of full; the next tap fills it: one frame, both.
        fx.Hb.health = fx.Hb.maxHealth - 2;
        fx.AdService.Finish(ScriptedAdService.Rewarded, AdShowResult.Finished);
        fx.Host.KeyDown(GameKey.Space);
        fx.Frames(1);

        Assert.Equal(3, fx.Hb.lvl);
        Assert.Equal((2L, 3L), (stats.LevelsCompleted, stats.HighestLevel));
    }

    [Fact]
    public void Unreadable_counts_start_from_zero_and_Start_over_keeps_the_record()
    {
        var stored = new MemoryPrefsStore();
        stored.WriteText(Statistics.TapsKey, "-4");
        stored.WriteText(Statistics.EarnedKey, "NaN");
        stored.WriteText(Statistics.LevelsKey, "12");
        var fx = new GameFixture(statistics: stored);
        var stats = fx.Screen.Statistics;
        Assert.Equal((0L, 0.0, 12L), (stats.Taps, stats.MoneyEarned, stats.LevelsCompleted));
        Assert.Equal("the statistic \"taps\" is not a whole number", Statistics.Problem(stored));

        Tap(fx, clicks: 3, keys: 0);
        fx.Hb.restart();
        fx.Frames(1);
        Assert.Equal(3, stats.Taps);
        Assert.Equal(12, stats.LevelsCompleted);
    }
}

public sealed class MilestoneTests
{
    static Statistics From(params (string Key, string Value)[] values)
    {
        var store = new MemoryPrefsStore();
        foreach (var (k, v) in values) store.WriteText(k, v);
        var s = new Statistics();
        s.Load(store);
        return s;
    }

    // Each milestone just short of its condition, then at it.
    public static TheoryData<string, string, string, string> Edges => new()
    {
        { "level-up", Statistics.LevelsKey, "0", "1" },
        { "level-10", Statistics.HighestLevelKey, "9", "10" },
        { "level-50", Statistics.HighestLevelKey, "49", "50" },
        { "level-100", Statistics.HighestLevelKey, "99", "100" },
        { "level-500", Statistics.HighestLevelKey, "499", "500" },
        { "taps-100", Statistics.TapsKey, "99", "100" },
        { "taps-1000", Statistics.TapsKey, "999", "1000" },
        { "taps-10000", Statistics.TapsKey, "9999", "10000" },
        { "taps-100000", Statistics.TapsKey, "99999", "100000" },
        { "money-1k", Statistics.EarnedKey, "999.99", "1000" },
        { "money-1m", Statistics.EarnedKey, "999999.99", "1000000" },
        { "money-1b", Statistics.EarnedKey, "999999999.99", "1000000000" },
        { "offline-1", Statistics.OfflinePayoutsKey, "0", "1" },
        { "upgrade-1", Statistics.Upgrade3Key, "0", "1" },
        { "upgrade-100", Statistics.Upgrade1Key, "99", "100" },
        { "reward-1", Statistics.RewardsKey, "0", "1" },
        { "both-boosts", Statistics.BothBoostsKey, "0", "1" },
        { "played-1h", Statistics.PlayedKey, "3599.9", "3600" },
        { "played-10h", Statistics.PlayedKey, "35999.9", "36000" },
    };

    [Theory, MemberData(nameof(Edges))]
    public void Each_milestone_is_reached_exactly_at_its_edge(string id, string key, string below, string at)
    {
        var m = Milestones.All.Single(x => x.Id == id);
        Assert.False(m.IsReached(From((key, below))));
        Assert.True(m.IsReached(From((key, at))));
    }

    [Fact]
    public void Every_upgrade_ten_times_needs_all_three()
    {
        var m = Milestones.All.Single(x => x.Id == "upgrade-each-10");
        Assert.False(m.IsReached(From((Statistics.Upgrade1Key, "50"), (Statistics.Upgrade2Key, "50"), (Statistics.Upgrade3Key, "9"))));
        Assert.True(m.IsReached(From((Statistics.Upgrade1Key, "10"), (Statistics.Upgrade2Key, "10"), (Statistics.Upgrade3Key, "10"))));
    }

    [Fact]
    public void A_milestone_shows_its_note_once_keeps_its_date_and_pays_nothing()
    {
        var fx = new GameFixture(statistics: new MemoryPrefsStore());
        var notes = new List<string>();
        fx.Screen.Statistics.MilestoneReached += m => notes.Add(m.Id);
        for (int i = 0; i < 1000 && fx.Hb.lvl == 1; i++) { fx.Host.Click(fx.Screen.TapArea); fx.Frames(1); }
        double money = fx.Hb.money;
        fx.Frames(3);
        Assert.Equal(["level-up"], notes.Where(n => n == "level-up"));
        Assert.Contains(MainScreen.MilestoneNotePrefix + "First light", fx.Screen.Toasts.Waiting.Append(fx.Screen.Toasts.Current));
        Assert.Equal(fx.Clock.Now, fx.Screen.Statistics.Reached["level-up"]);
        Assert.Equal(money, fx.Hb.money);

        // Saved with its date, and not announced again in the next run.
        fx.Host.SetFocus(false);
        fx.Frames(1);
        var next = new GameFixture(fx.Store, statistics: fx.StatsStore);
        var again = new List<string>();
        next.Screen.Statistics.MilestoneReached += m => again.Add(m.Id);
        next.Frames(3);
        Assert.DoesNotContain("level-up", again);
        Assert.Equal(GameFixture.StartTime, next.Screen.Statistics.Reached["level-up"]);
    }

    /// <summary>
    /// The statistics ask a milestone only once a count has come to the next goal of its kind: every milestone is
    /// still reached in the very frame in which its count first comes to its goal, dated then, and the ones reached
    /// in the same frame are announced in the panel's order. Counts start just short of their goals (some already
    /// past, so several are reached at the start at once) and the play crosses them in random orders.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void A_milestone_is_reached_in_the_frame_its_count_first_comes_to_its_goal(int seed)
    {
        var stored = new MemoryPrefsStore();
        foreach (var (key, value) in new[] { (Statistics.TapsKey, "995"), (Statistics.EarnedKey, "999990"), (Statistics.HighestLevelKey, "48"),
                     (Statistics.Upgrade1Key, "9"), (Statistics.Upgrade2Key, "9"), (Statistics.Upgrade3Key, "8"), (Statistics.PlayedKey, "3599.5") })
            stored.WriteText(key, value);
        var heard = new List<(long Frame, string Id)>();
        var fx = new GameFixture(statistics: stored, start: false);
        var stats = fx.Screen.Statistics;
        stats.MilestoneReached += m => heard.Add((fx.Host.FrameCount, m.Id));
        fx.Host.Start();
        var random = new Random(seed);
        var reachedIn = new Dictionary<string, long>();
        void Check()
        {
            // The plain rule: every milestone whose condition holds now is reached, and no other.
            foreach (var m in Milestones.All)
            {
                bool holds = m.IsReached(stats);
                Assert.Equal(holds, stats.Reached.ContainsKey(m.Id));
                if (holds && !reachedIn.ContainsKey(m.Id))
                {
                    reachedIn[m.Id] = fx.Host.FrameCount;
                    Assert.Equal(fx.Clock.Now, stats.Reached[m.Id]);
                }
            }
        }
        Check();
        for (int frame = 0; frame < 900; frame++)
        {
            switch (random.Next(8))
            {
                case 0: fx.Host.Click(fx.Screen.TapArea); break;
                case 1: fx.Host.KeyDown(GameKey.Space); break;
                case 2:
                    fx.Hb.money += 1e6;
                    fx.Host.KeyDown(GameKey.Digit1 + random.Next(3));
                    break;
                case 3: fx.Hb.money += random.Next(1, 5); break;
                case 4 when random.Next(8) == 0: fx.Hb.lvl += 12; break;
                default: break;
            }
            fx.Clock.Advance(TimeSpan.FromSeconds(1f / 60f));
            fx.Frames(1);
            Check();
        }
        // All but those out of this play's reach were crossed.
        Assert.Superset(new HashSet<string> { "taps-1000", "money-1m", "level-50", "upgrade-each-10", "played-1h", "level-up" }, reachedIn.Keys.ToHashSet());
        // Heard once each, when reached, in the panel's order within a frame.
        Assert.Equal(reachedIn.OrderBy(r => r.Value).ThenBy(r => Order(r.Key)).Select(r => (r.Value, r.Key)), heard);
        static int Order(string id) => Milestones.All.IndexOf(Milestones.All.Single(m => m.Id == id));
    }
}
