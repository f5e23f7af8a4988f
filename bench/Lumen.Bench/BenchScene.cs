using Lumen.Game.Platform;
using Lumen.Game.Screens;
using Lumen.Game.Services;
using Lumen.Tests.Support;

namespace Lumen.Bench;

/// <summary>The main screen on the headless host with throw-away services, as the benchmarks use it.</summary>
internal static class BenchScene
{
    sealed class NullAnalytics : AnalyticsService
    {
        public AnalyticsResult RecordEvent(string eventName) => AnalyticsResult.Ok;
    }

    public static MainScreen Create()
    {
        // No ad is ever ready (the scripted double with nothing ready); nothing recorded grows over a long run.
        var host = TestGame.Host(ads: new ScriptedAdService(), analytics: new NullAnalytics(), log: new NullLog(), clock: new SystemClock());
        var screen = MainScreen.Build(host);
        host.Start(focused: true);
        // Settle the first frames (labels written, offline earnings collected).
        for (int i = 0; i < 10; i++) host.Frame(1f / 60f);
        screen.Offline.collectcoins();
        for (int i = 0; i < 10; i++) host.Frame(1f / 60f);
        return screen;
    }
}
