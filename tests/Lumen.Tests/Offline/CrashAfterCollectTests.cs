using Lumen.Game.Services;
using Lumen.Tests.Store;
using Lumen.Tests.Support;

namespace Lumen.Tests.Offline;

/// <summary>A crash after the player collected: the next start pays the time since the last save, and only that.</summary>
public class CrashAfterCollectTests
{
    [Fact]
    public void A_crash_after_a_collect_and_an_autosave_offers_only_the_time_since_that_save()
    {
        using var folder = new StoreFolder();
        // Away 10 minutes, back, and gone again with the card still showing.
        var first = new GameFixture(folder.Open());
        first.Hb.offlineinc = 1f;
        OfflineTests.Away(first, TimeSpan.FromMinutes(10), 1f);
        Assert.Equal(10f, first.Screen.Offline.moneymade);
        first.Host.Quit();
        var leftAt = first.Clock.Now;

        // An hour later: the card offers the 10 waiting and the hour; the player collects and plays past an autosave.
        var second = new GameFixture(folder.Open(), start: false);
        second.Clock.Advance(leftAt + TimeSpan.FromHours(1) - second.Clock.Now);
        second.Host.Start(focused: true);
        Assert.Equal(70f, second.Screen.Offline.moneymade);
        second.Screen.Offline.collectcoins();
        second.Run(31);
        Assert.Equal(70d, second.Hb.money);
        var crashedAt = second.Clock.Now; // killed here: no quit, no last save

        var third = new GameFixture(folder.Open(), start: false);
        third.Clock.Advance(crashedAt + TimeSpan.FromMinutes(5) - third.Clock.Now);
        third.Host.Start(focused: true);
        Assert.Equal(70d, third.Hb.money);
        Assert.True(third.Screen.OfflinePanel.Active);
        Assert.Equal(5f, third.Screen.Offline.moneymade); // 5 minutes and the second since the autosave, nothing twice
    }
}
