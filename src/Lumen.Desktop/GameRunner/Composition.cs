using Lumen.Game.Platform;
using Lumen.Game.Screens;
using Lumen.Game.Services;
using Lumen.Game.Text;

namespace Lumen.Desktop.GameRunner;

/// <summary>What the player chose on the command line for a game in the window.</summary>
/// <param name="Verbose">Information lines go to the terminal too, not only to lumen.log.</param>
/// <param name="Language">The language for this run (a shipped language's tag); null: the player's or the desktop's.</param>
internal sealed record PlayOptions(string? DataDir, bool AdsEnabled, bool Classic, bool Verbose = false, bool Muted = false,
    string? Language = null);

/// <summary>Exit codes of the program.</summary>
internal static class ExitCodes
{
    public const int Ok = 0;
    /// <summary>The window or the video system could not be started.</summary>
    public const int Failed = 1;
    /// <summary>A usage error, or a part of the game that is not there.</summary>
    public const int Usage = 2;
    /// <summary>Another game is running with the data folder.</summary>
    public const int DataFolderBusy = 3;
    /// <summary>The data folder cannot be used: it is a file, cannot be created, or cannot be written to.</summary>
    public const int DataFolderUnusable = 4;
    /// <summary>The game quit, but its last save did not reach the disk: the progress since the last good save is lost.</summary>
    public const int NotSaved = 5;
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
    /// <returns>Ok with no session when another game holds the folder and its window was brought to the front.</returns>
    public static int ForPlay(PlayOptions options, TextWriter err, out GameSession? session)
    {
        session = null;
        int opened = OpenDataFolder(options.DataDir, err, out string dir, out var owned);
        if (opened != ExitCodes.Ok || owned.Count == 0) return opened;

        // Under the data folder's lock, so that no other game is using the files an older version kept there.
        var notes = new List<string>();
        var folders = PlayerFolders.For(dir, PlayerFolders.Named(options.DataDir)).Settle(notes);
        var log = new ConsoleFileLog(Path.Combine(folders.Log, DataFolder.LogFileName), echoInfo: options.Verbose);
        owned.Add(log);
        foreach (string note in notes) log.Info(note);
        var folderLock = (InstanceLock)owned[0];
        if (folderLock.MovedAside is { } movedAside) log.Warning(movedAside);
        var store = new FilePrefsStore(dir, log, folderLock);
        owned.Add(store);
        var player = PlayerSettings.Open(folders.Settings, log, folderLock);
        owned.Add(player);
        var statistics = new FilePrefsStore(dir, log, folderLock, Lumen.Game.Records.Statistics.FileName);
        owned.Add(statistics);
        Lumen.Game.Records.ImportJournal.FinishInterrupted(dir, store, statistics, log);
        var analytics = new JsonLinesAnalytics(Path.Combine(dir, DataFolder.AnalyticsFileName), log);
        owned.Add(analytics);
        var ads = new SimulatedAdService(new SimulatedAdOptions { Enabled = options.AdsEnabled });
        var sound = new Audio.GameSound(log, startMuted: options.Muted);
        owned.Add(sound);
        var services = new GameServices
        {
            Prefs = store,
            Ads = ads,
            Analytics = analytics,
            Log = log,
            Clock = new SystemClock(),
            Settings = GameSettings.LoadShipped(log),
            Player = player,
            Sound = sound,
            Statistics = statistics,
            Clipboard = new Window.SdlClipboard(),
            FileDialogs = new Window.SdlFileDialogs(),
            Language = LanguageChoice.For(options.Language, player, log, keepFirstChoice: true),
        };
        session = Build(services, options.Classic, dir, log, owned);
        session.Sound = sound;
        session.ScreenshotFolder = folders.Pictures;
        ads.AttachTo(session.Host);
        return ExitCodes.Ok;
    }

    /// <summary>
    /// The game for a headless picture: an in-memory store, fresh or with the progress saved in the data folder when
    /// one is given. The folder is only read: no lock, no repair, nothing created (a game may be running with it).
    /// </summary>
    public static int ForSnapshot(string? dataDir, bool classic, TextWriter err, out GameSession? session, string? language = null)
    {
        session = null;
        var log = new ConsoleFileLog(null);
        var store = new MemoryPrefsStore();
        if (dataDir != null)
        {
            if (!DataFolder.TryLocateExisting(dataDir, out string dir, out string message))
            {
                err.WriteLine(message);
                return ExitCodes.DataFolderUnusable;
            }
            store = FilePrefsStore.ReadOnly(dir, out var source);
            if (source is PrefsSource.Backup or PrefsSource.Salvaged)
                log.Warning(source == PrefsSource.Backup
                    ? $"The preferences file in {dir} could not be read; the picture shows its backup."
                    : $"Some saved entries in {dir} could not be read; the picture shows the others.");
            dataDir = dir;
        }
        var player = dataDir != null ? PlayerSettings.ReadOnly(dataDir, log) : PlayerSettings.InMemory(log);
        var services = new GameServices
        {
            Prefs = store,
            Ads = NoAds(),
            Analytics = new RecordingAnalytics(),
            Log = log,
            Clock = new SystemClock(),
            Settings = GameSettings.LoadShipped(log),
            // The picture shows the player's own choices (the text size, the language) as the folder keeps them.
            Player = player,
            // A fresh game's picture is in English unless a language is asked for: it does not follow the desktop.
            Language = language != null || dataDir != null
                ? LanguageChoice.For(language, player, log, keepFirstChoice: false, _ => null)
                : Language.English,
        };
        session = Build(services, classic, dataDir, log, []);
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
        return Build(services, classic: false, dataDir: null, log, [], drawn: false);
    }

    static GameSession Build(GameServices services, bool classic, string? dataDir, Log log, List<IDisposable> owned, bool drawn = true)
    {
        var host = new SceneHost(services) { Drawn = drawn };
        if (classic) return new GameSession(host, null, ClassicScreen.Build(host), dataDir, log, owned);
        return new GameSession(host, MainScreen.Build(host), null, dataDir, log, owned);
    }

    /// <summary>Headless runs have nobody to watch an ad: no ad is ever ready.</summary>
    static AdService NoAds() => new SimulatedAdService(new SimulatedAdOptions { Enabled = false, LooksReady = true });

    /// <summary>
    /// A second start with a folder another game holds: that game's window is brought to the front (Ok, and no
    /// session). Where it cannot be reached, the reason goes to a dialog as well, since a start from the menu has no
    /// terminal to read, and the exit code is 3.
    /// </summary>
    static int AnotherGameHolds(string dir, string message, TextWriter err)
    {
        if (Window.FrontDoor.Knock(dir))
        {
            err.WriteLine("Lumen is already running with this data folder: its window was brought to the front.");
            return ExitCodes.Ok;
        }
        err.WriteLine(message);
        Window.GameWindow.ShowMessage(message);
        return ExitCodes.DataFolderBusy;
    }

    /// <summary>
    /// Locates and creates the data folder, makes sure progress can be saved in it and takes its instance lock; an
    /// exit code and a message for the player when one of these fails.
    /// </summary>
    static int OpenDataFolder(string? cliDir, TextWriter err, out string dir, out List<IDisposable> owned)
    {
        owned = [];
        if (!DataFolder.TryResolve(cliDir, out dir, out string message) || !DataFolder.TryCheckWritable(dir, out message))
        {
            err.WriteLine(message);
            return ExitCodes.DataFolderUnusable;
        }
        if (!InstanceLock.TryAcquire(dir, out var lck, out message, out bool heldElsewhere))
        {
            if (heldElsewhere) return AnotherGameHolds(dir, message, err);
            err.WriteLine(message);
            return ExitCodes.DataFolderUnusable;
        }
        owned.Add(lck!);
        return ExitCodes.Ok;
    }
}
