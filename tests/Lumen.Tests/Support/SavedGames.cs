using Lumen.Game.Platform;

namespace Lumen.Tests.Support;

/// <summary>Saved games written into a store as the controller writes its nine keys.</summary>
public static class SavedGames
{
    /// <summary>A game at <paramref name="level"/> with <paramref name="money"/> (its stored text), every upgrade at 1.</summary>
    public static void WriteProgress(PrefsStore store, string money = "0", int level = 1)
    {
        store.WriteText("moneyStr", money);
        store.WriteInt("lvl", level);
        store.WriteSingle("damageinc", 1f);
        store.WriteSingle("moneyinc", 1f);
        store.WriteSingle("offlineinc", 1f);
        store.WriteText("cost1Str", "1");
        store.WriteText("cost2Str", "1");
        store.WriteText("cost3Str", "1");
        store.WriteText("maxstr", "13");
    }
}
