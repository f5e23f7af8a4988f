using Lumen.Tests.Support;
using Lumen.Game.Services;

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
}
