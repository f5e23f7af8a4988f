using Lumen.Desktop.Window;
using Lumen.Game.Services;
using Lumen.Tests.Support;

namespace Lumen.Tests.Desktop;

/// <summary>The bot behind the window's long measurements must keep playing: an interstitial would stop it for good.</summary>
public sealed class TapBotTests
{
    [Fact]
    public void The_bot_buys_upgrades_sits_through_each_interstitial_closes_it_and_plays_on()
    {
        const float dt = 1f / 60f;
        var ads = new SimulatedAdService(new SimulatedAdOptions { Seed = 7 });
        var fx = new GameFixture(ads: ads, start: false);
        ads.AttachTo(fx.Host);
        fx.Host.Start();
        var bot = new TapBot(5, fx.Screen.TapArea, [fx.Screen.Upgrade1, fx.Screen.Upgrade2, fx.Screen.Upgrade3]);

        int adFrames = 0, levelAtFirstAd = 0;
        for (int i = 0; i < 300 * 60; i++)
        {
            bot.Step(fx.Host, dt);
            fx.Host.Frame(dt);
            if (fx.Host.OverlayActive && adFrames++ == 0) levelAtFirstAd = fx.Hb.lvl;
        }

        Assert.True(ads.ShownCount >= 2, $"{ads.ShownCount} ads shown in 5 minutes");
        // Each interstitial stays up for its 3 s and is closed at once when Close appears.
        Assert.InRange(adFrames, ads.ShownCount * 3 * 60, ads.ShownCount * (3 * 60 + 3));
        Assert.True(fx.Hb.lvl > levelAtFirstAd, $"level {fx.Hb.lvl}, {levelAtFirstAd} at the first ad");
        Assert.True(fx.Hb.damageinc > 1, $"tap power {fx.Hb.damageinc}: no upgrade bought");
    }
}
