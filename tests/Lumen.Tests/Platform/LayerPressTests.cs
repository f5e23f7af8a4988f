using System.Globalization;
using Lumen.Game.Platform;
using Lumen.Game.Services;
using Lumen.Tests.Support;

namespace Lumen.Tests.Platform;

/// <summary>
/// A press acts only within the layer that was in front when it was made: the click that closes an ad or a panel
/// never reaches what lay beneath it. The input here is doubled as a window manager once doubled it (every click
/// arriving as two press-and-release pairs on the same spot before the next frame), so that the guard is shown to
/// hold on its own.
/// </summary>
public sealed class LayerPressTests
{
    const float Dt = 1f / 60f;

    /// <summary>One click as the doubling window manager delivered it: two pairs, queued before the next frame.</summary>
    static void DoubledClick(SceneHost host, float x, float y)
    {
        host.Click(x, y);
        host.Click(x, y);
    }

    /// <summary>Counts the clicks of the button that lies at the point once nothing is in front of it.</summary>
    static Func<int> CountClicksBeneath(SceneHost host, float x, float y, string expectedOwner)
    {
        var beneath = host.HitButton(x, y, out var owner);
        Assert.NotNull(beneath);
        Assert.Equal(expectedOwner, owner!.Name);
        Assert.True(beneath.Interactable);
        int clicks = 0;
        beneath.AddListener(() => clicks++);
        return () => clicks;
    }

    [Fact]
    public void The_Close_of_a_rewarded_ad_does_not_buy_the_Income_upgrade_beneath_it()
    {
        var ads = new SimulatedAdService(new SimulatedAdOptions { Seed = 7 });
        var fx = new GameFixture(ads: ads, start: false);
        ads.AttachTo(fx.Host);
        fx.Host.Start();
        fx.Hb.money = 12;
        fx.Frames(100); // the rewarded ad loads in 1.5 s; the upgrade buttons switch on
        var close = SimulatedAdService.CloseButtonRect;
        var incomeClicks = CountClicksBeneath(fx.Host, close.CenterX, close.CenterY, "upgrade2");

        fx.Screen.Ads.bounceadd();
        fx.Frames(1);
        Assert.True(ads.IsActive);
        fx.Frames((int)(5.2 / Dt)); // played to the end: Close is up
        Assert.True(ads.CanClose);
        DoubledClick(fx.Host, close.CenterX, close.CenterY);
        fx.Frames(2);

        Assert.False(ads.IsActive);
        Assert.Equal(0, incomeClicks());
        Assert.Equal(1f, fx.Hb.moneyinc);
        Assert.Equal(12 + 3, fx.Hb.money); // the bounce reward of first-game prices, and nothing spent
    }

    [Fact]
    public void Collect_on_the_offline_panel_does_not_press_what_lies_beneath_it()
    {
        var store = new MemoryPrefsStore();
        store.WriteText("LAST_LOGIN", (GameFixture.StartTime - TimeSpan.FromMinutes(5)).ToString("G", CultureInfo.CurrentCulture));
        var fx = new GameFixture(store: store);
        fx.Frames(1);
        var panel = fx.Screen.OfflinePanel;
        Assert.True(panel.Active);
        var collect = fx.Screen.Collect.DrawnRect;
        panel.Hide();
        var beneathClicks = CountClicksBeneath(fx.Host, collect.CenterX, collect.CenterY, "tapArea");
        panel.Show();

        DoubledClick(fx.Host, collect.CenterX, collect.CenterY);
        fx.Frames(1);

        Assert.False(panel.Active);
        Assert.Equal(0, beneathClicks());
        Assert.Equal(5, fx.Hb.money); // collected once
        Assert.Equal(0, fx.Hb.health); // and the bulb beneath was not tapped

        // With the panel gone from the screen, the next click there is the player's own tap on the bulb.
        fx.Host.Click(collect.CenterX, collect.CenterY);
        fx.Frames(1);
        Assert.Equal(1, beneathClicks());
        Assert.Equal(6, fx.Hb.money);
    }

    [Theory]
    [InlineData("settings")]
    [InlineData("statistics")]
    public void A_double_click_on_a_panels_Close_buys_no_card_beneath_it(string panel)
    {
        var fx = new GameFixture();
        fx.Hb.money = 100;
        fx.Frames(1);
        var close = panel == "settings" ? fx.Screen.CloseSettings : fx.Screen.CloseStatistics;
        if (panel == "settings") fx.Hb.settingsbutton(); else fx.Host.KeyDown(GameKey.S);
        fx.Frames(1);
        var at = close.DrawnRect;
        var shown = (panel == "settings" ? fx.Screen.SettingsPanel : fx.Screen.StatisticsPanel);
        shown.Hide();
        var card = fx.Host.HitButton(at.CenterX, at.CenterY, out var owner)!;
        Assert.StartsWith("upgrade", owner!.Name);
        shown.Show();
        fx.Frames(1);
        int bought = 0;
        card.AddListener(() => bought++);

        // The two clicks of a double click, in frames of their own.
        fx.Host.Click(at.CenterX, at.CenterY);
        fx.Frames(6);
        Assert.False(shown.Active);
        fx.Host.Click(at.CenterX, at.CenterY);
        fx.Frames(6);
        Assert.Equal(0, bought);
        Assert.Equal(100, fx.Hb.money);

        // Later, a click there is the player's own purchase.
        fx.Frames((int)(SceneHost.AfterOverlaySeconds / Dt) + 1);
        fx.Host.Click(at.CenterX, at.CenterY);
        fx.Frames(1);
        Assert.Equal(1, bought);
    }

    [Fact]
    public void Fast_presses_within_one_layer_all_count()
    {
        // The guard is no filter of quick presses: two pairs on the bulb before a frame are two taps.
        var fx = new GameFixture();
        var tap = fx.Screen.TapArea.DrawnRect;
        DoubledClick(fx.Host, tap.CenterX, tap.CenterY);
        fx.Frames(1);
        Assert.Equal(2, fx.Hb.money);
    }
}
