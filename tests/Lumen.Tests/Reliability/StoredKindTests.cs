using System.Globalization;
using Lumen.Game.Controller;
using Lumen.Game.Offline;
using Lumen.Game.Platform;
using Lumen.Game.Services;
using Lumen.Tests.Support;

namespace Lumen.Tests.Reliability;

/// <summary>
/// A saved value found under its key as another kind than the game writes there (a hand-edited or foreign file)
/// is as good as missing: the field keeps its first-game value, as for any unreadable stored number.
/// </summary>
public sealed class StoredKindTests
{
    [Fact]
    public void The_main_controller_takes_first_game_values_for_values_of_another_kind()
    {
        var store = new MemoryPrefsStore();
        store.WriteText("moneyStr", "250");
        store.WriteText("lvl", "7");            // text where an integer belongs
        store.WriteInt("damageinc", 3);          // integer where a single belongs
        store.WriteText("moneyinc", "2.5");
        store.WriteSingle("offlineinc", 4f);
        var fx = new GameFixture(store: store);

        Assert.Equal(250d, fx.Hb.money);
        Assert.Equal(1, fx.Hb.lvl);
        Assert.Equal(1f, fx.Hb.damageinc);
        Assert.Equal(1f, fx.Hb.moneyinc);
        Assert.Equal(4f, fx.Hb.offlineinc);
        Assert.Contains(fx.Log.Warnings, w => w.Contains("lvl"));
        Assert.Equal("7", store.ReadText("lvl")); // left as it is until the next save
    }

    [Fact]
    public void The_classic_controller_takes_first_game_values_for_values_of_another_kind()
    {
        var store = new MemoryPrefsStore();
        store.WriteSingle("cost1", 250f);
        store.WriteText("cost2", "5");           // text where a single belongs: the price stays 100, not 1
        store.WriteSingle("lvl", 4f);            // a single where an integer belongs
        var fx = new ClassicFixture(store: store);

        Assert.Equal(250f, fx.C.cost1);
        Assert.Equal(100f, fx.C.cost2);
        Assert.Equal(1, fx.C.lvl);
    }

    public static TheoryData<string, float> UnusableWaitingPayouts => new()
    {
        { "OFFLINE_PENDING", -5f },
        { "ADDDS_PENDING", -5f },
        { "OFFLINE_PENDING", float.NaN },
        { "ADDDS_PENDING", float.NegativeInfinity },
    };

    /// <summary>
    /// A waiting payout below zero or not a number is no amount the game writes: it is ignored with a warning
    /// that names it, and five minutes away pay their $5 on the panel as if nothing had waited.
    /// </summary>
    [Theory]
    [MemberData(nameof(UnusableWaitingPayouts))]
    public void A_stored_waiting_payout_that_is_no_amount_is_ignored_with_a_warning(string key, float stored)
    {
        var store = new MemoryPrefsStore();
        var clock = new ManualClock(GameFixture.StartTime);
        store.WriteText("LAST_LOGIN", (clock.Now - TimeSpan.FromMinutes(5)).ToString("G", CultureInfo.CurrentCulture));
        store.WriteSingle(key, stored);
        var log = new RecordingLog();
        var host = new SceneHost(new GameServices
        {
            Prefs = store, Ads = new ScriptedAdService(), Analytics = new RecordingAnalytics(), Log = log, Clock = clock,
            Settings = new GameSettings(),
        });
        var game = host.Root.Add(new SceneObject("game"));
        game.AddComponent(new healthbar());
        var panel = host.Root.Add(new SceneObject("offlineUI"));
        var gold = panel.Add(new TextLabel("$0"));
        if (key == "OFFLINE_PENDING") game.AddComponent(new offline { offlineUI = panel, goldText = gold });
        else game.AddComponent(new addds { offlineUI = panel, goldText = gold });
        panel.Hide();

        host.Start(focused: true);

        string shown = stored.ToString(CultureInfo.InvariantCulture);
        Assert.Contains(log.Warnings, w => w.Contains(shown, StringComparison.Ordinal) && w.Contains("offline earnings", StringComparison.Ordinal));
        Assert.True(panel.Active);
        Assert.Equal("$5", gold.Text);
    }
}
