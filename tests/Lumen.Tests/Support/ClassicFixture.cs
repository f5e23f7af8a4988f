using Lumen.Game.Classic;
using Lumen.Game.Platform;
using Lumen.Game.Screens;
using Lumen.Game.Services;

namespace Lumen.Tests.Support;

/// <summary>The classic screen on the headless host with an in-memory store and recording analytics and log.</summary>
public sealed class ClassicFixture
{
    public MemoryPrefsStore Store { get; }
    public MemoryPrefsStore StatsStore { get; }
    public RecordingAnalytics Analytics { get; } = new();
    public RecordingLog Log { get; } = new();
    public RecordingSound Sound { get; } = new();
    public SceneHost Host { get; }
    public ClassicScreen Screen { get; }

    /// <param name="store">A store to start from (default: empty); pass the same one to model a restart.</param>
    /// <param name="start">Run the scene start.</param>
    /// <param name="statistics">The statistics' store (default: every milestone reached, so no milestone's note joins a test's).</param>
    public ClassicFixture(MemoryPrefsStore? store = null, bool start = true, MemoryPrefsStore? statistics = null)
    {
        Store = store ?? new MemoryPrefsStore();
        StatsStore = statistics ?? RecordsStores.AllMilestonesReached();
        Host = TestGame.Host(Store, analytics: Analytics, log: Log, sound: Sound, statistics: StatsStore);
        Screen = ClassicScreen.Build(Host);
        if (start) Host.Start(focused: true);
    }

    public adds C => Screen.Controller;

    public void Frames(int count, float dt = 1f / 60f)
    {
        for (int i = 0; i < count; i++) Host.Frame(dt);
    }

    /// <summary>Clicks an object and steps one frame so the click is delivered and the tick follows.</summary>
    public void ClickAndFrame(SceneObject target, float dt = 0f)
    {
        Host.Click(target);
        Host.Frame(dt);
    }

    /// <summary>A store as the classic controller leaves it at quit (optionally without one key).</summary>
    public static MemoryPrefsStore SavedGame(int lvl, string money = "0", float damageinc = 1, float moneyinc = 1,
        float offlineinc = 1, float cost1 = 100, float cost2 = 100, float cost3 = 100, string? without = null)
    {
        var s = new MemoryPrefsStore();
        void Text(string k, string v) { if (k != without) s.WriteText(k, v); }
        void Single(string k, float v) { if (k != without) s.WriteSingle(k, v); }
        Text("moneyStr", money);
        if (without != "lvl") s.WriteInt("lvl", lvl);
        Single("damageinc", damageinc);
        Single("moneyinc", moneyinc);
        Single("offlineinc", offlineinc);
        Single("cost1", cost1);
        Single("cost2", cost2);
        Single("cost3", cost3);
        return s;
    }
}
