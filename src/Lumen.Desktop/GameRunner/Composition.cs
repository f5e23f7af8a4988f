using Lumen.Game.Platform;
using Lumen.Game.Screens;
using Lumen.Game.Services;

namespace Lumen.Desktop.GameRunner;

/// <summary>What the player chose on the command line for a game in the window.</summary>
internal sealed record PlayOptions(string? DataDir, bool AdsEnabled, bool Classic);

/// <summary>Exit codes of the program.</summary>
internal static class ExitCodes
{
    public const int Ok = 0;
    /// <summary>The window or the video system could not be started.</summary>
    public const int Failed = 1;
    /// <summary>A usage error, or a part of the game that is not there.</summary>
    public const int Usage = 2;
    /// <summary>The data folder is unusable or another instance holds it.</summary>
    public const int DataFolderBusy = 3;
}

/// <summary>
/// The composition root: the one place that picks the concrete services and builds the screen. The window, the
/// snapshot and the simulation all get their game from here.
/// </summary>
internal static class Composition
{
    /// <summary>
    /// The game on the player's data folder: the folder's instance lock, the log, the file-backed store, the
    /// analytics lines, the system clock, the shipped settings and the ad service. The scene is built, not started.
    /// </summary>
    public static int ForPlay(PlayOptions options, TextWriter err, out GameSession? session)
    {
        session = null;
        if (!OpenDataFolder(options.DataDir, err, out string dir, out var owned)) return ExitCodes.DataFolderBusy;

        var log = new ConsoleFileLog(Path.Combine(dir, DataFolder.LogFileName));
        owned.Add(log);
        var store = new FilePrefsStore(dir, log);
        owned.Add(store);
        var player = PlayerSettings.Open(dir, log);
        owned.Add(player);
        var analytics = new JsonLinesAnalytics(Path.Combine(dir, DataFolder.AnalyticsFileName));
        owned.Add(analytics);
        var ads = new SimulatedAdService(new SimulatedAdOptions { Enabled = options.AdsEnabled });
        var services = new GameServices
        {
            Prefs = store,
            Ads = ads,
            Analytics = analytics,
            Log = log,
            Clock = new SystemClock(),
            Settings = GameSettings.LoadShipped(log),
            Player = player,
        };
        session = Build(services, options.Classic, dir, log, owned);
        ads.AttachTo(session.Host);
        return ExitCodes.Ok;
    }

    /// <summary>
    /// The game for a headless picture: an in-memory store, or a copy of the data folder's saved progress when
    /// one is given (the folder is locked while the picture is made and is left as it was).
    /// </summary>
    public static int ForSnapshot(string? dataDir, bool classic, TextWriter err, out GameSession? session)
    {
        session = null;
        var owned = new List<IDisposable>();
        var log = new ConsoleFileLog(null);
        var store = new MemoryPrefsStore();
        if (dataDir != null)
        {
            if (!OpenDataFolder(dataDir, err, out string dir, out owned)) return ExitCodes.DataFolderBusy;
            using var saved = new FilePrefsStore(dir, log);
            CopyEntries(saved, store);
            dataDir = dir;
        }
        var services = new GameServices
        {
            Prefs = store,
            Ads = NoAds(),
            Analytics = new RecordingAnalytics(),
            Log = log,
            Clock = new SystemClock(),
            Settings = GameSettings.LoadShipped(log),
        };
        session = Build(services, classic, dataDir, log, owned);
        return ExitCodes.Ok;
    }

    /// <summary>The game on a throw-away in-memory store, with a clock the caller moves (the simulation).</summary>
    public static GameSession ForSimulation(Clock clock, AnalyticsService analytics)
    {
        var log = new NullLog();
        var services = new GameServices
        {
            Prefs = new MemoryPrefsStore { RecordsWrites = false },
            Ads = NoAds(),
            Analytics = analytics,
            Log = log,
            Clock = clock,
            Settings = GameSettings.LoadShipped(log),
        };
        return Build(services, classic: false, dataDir: null, log, []);
    }

    static GameSession Build(GameServices services, bool classic, string? dataDir, Log log, List<IDisposable> owned)
    {
        var host = new SceneHost(services);
        if (classic) return new GameSession(host, null, ClassicScreen.Build(host), dataDir, log, owned);
        return new GameSession(host, MainScreen.Build(host), null, dataDir, log, owned);
    }

    /// <summary>Headless runs have nobody to watch an ad: no ad is ever ready.</summary>
    static AdService NoAds() => new SimulatedAdService(new SimulatedAdOptions { Enabled = false });

    /// <summary>Locates and creates the data folder and takes its instance lock.</summary>
    static bool OpenDataFolder(string? cliDir, TextWriter err, out string dir, out List<IDisposable> owned)
    {
        owned = [];
        if (!DataFolder.TryResolve(cliDir, out dir, out string message))
        {
            err.WriteLine(message);
            return false;
        }
        if (!InstanceLock.TryAcquire(dir, out var lck, out message))
        {
            err.WriteLine(message);
            return false;
        }
        owned.Add(lck!);
        return true;
    }

    static void CopyEntries(MemoryPrefsStore from, MemoryPrefsStore to)
    {
        foreach (string key in from.KeysInWriteOrder)
        {
            if (!from.Entries.TryGetValue(key, out var e)) continue;
            switch (e.Kind)
            {
                case PrefKind.Text: to.WriteText(key, e.Text); break;
                case PrefKind.Int: to.WriteInt(key, e.Int); break;
                case PrefKind.Single: to.WriteSingle(key, e.Single); break;
            }
        }
    }
}
