using Lumen.Game.Classic;
using Lumen.Game.Platform;
using Lumen.Game.Screens;
using Lumen.Game.Services;

namespace Lumen.Tests.Support;

/// <summary>The classic screen on the headless host with an in-memory store and recording analytics and log.</summary>
public sealed class ClassicFixture
{
    public MemoryPrefsStore Store { get; }
    public RecordingAnalytics Analytics { get; } = new();
    public RecordingLog Log { get; } = new();
    public SceneHost Host { get; }
    public ClassicScreen Screen { get; }

    /// <param name="store">A store to start from (default: empty); pass the same one to model a restart.</param>
    /// <param name="start">Run the scene start.</param>
    public ClassicFixture(MemoryPrefsStore? store = null, bool start = true)
    {
        Store = store ?? new MemoryPrefsStore();
        var services = new GameServices
        {
            Prefs = Store,
            Ads = new ScriptedAdService(),
            Analytics = Analytics,
            Log = Log,
            Clock = new ManualClock(GameFixture.StartTime),
            Settings = GameSettings.LoadShipped(),
        };
        Host = new SceneHost(services);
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

    /// <summary>A store as the classic controller leaves it at quit.</summary>
    public static MemoryPrefsStore SavedGame(int lvl, string money = "0", float damageinc = 1, float moneyinc = 1,
        float offlineinc = 1, float cost1 = 100, float cost2 = 100, float cost3 = 100)
    {
        var s = new MemoryPrefsStore();
        s.WriteText("moneyStr", money);
        s.WriteInt("lvl", lvl);
        s.WriteSingle("damageinc", damageinc);
        s.WriteSingle("moneyinc", moneyinc);
        s.WriteSingle("offlineinc", offlineinc);
        s.WriteSingle("cost1", cost1);
        s.WriteSingle("cost2", cost2);
        s.WriteSingle("cost3", cost3);
        return s;
    }
}
