using Lumen.Game.Platform;
using Lumen.Game.Screens;
using Lumen.Game.Services;

namespace Lumen.Bench;

/// <summary>The main screen on the headless host with throw-away services, as the benchmarks use it.</summary>
internal static class BenchScene
{
    sealed class NeverReadyAds : AdService
    {
        public void RegisterListener(AdListener listener) { }
        public void UnregisterListener(AdListener listener) { }
        public void InitService(string gameId, bool testMode) { }
        public bool IsPlacementReady(string placementId) => false;
        public void ShowPlacement(string placementId) { }
    }

    sealed class NullAnalytics : AnalyticsService
    {
        public AnalyticsResult RecordEvent(string eventName) => AnalyticsResult.Ok;
    }

    public static MainScreen Create()
    {
        var host = new SceneHost(new GameServices
        {
            Prefs = new MemoryPrefsStore(),
            Ads = new NeverReadyAds(),
            Analytics = new NullAnalytics(),
            Log = new NullLog(),
            Clock = new SystemClock(),
            Settings = GameSettings.LoadShipped(),
        });
        var screen = MainScreen.Build(host);
        host.Start(focused: true);
        // Settle the first frames (labels written, offline earnings collected).
        for (int i = 0; i < 10; i++) host.Frame(1f / 60f);
        screen.Offline.collectcoins();
        for (int i = 0; i < 10; i++) host.Frame(1f / 60f);
        return screen;
    }
}
