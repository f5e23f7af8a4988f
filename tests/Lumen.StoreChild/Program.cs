using System.Globalization;
using Lumen.Game.Platform;
using Lumen.Game.Screens;
using Lumen.Game.Services;

namespace Lumen.StoreChild;

/// <summary>
/// <c>save-loop FOLDER</c>: opens the store, goes on from the counter it holds, and saves increasing counters
/// forever, printing each counter once its flush has returned.
/// <c>hold-lock FOLDER</c>: takes the instance lock, prints "locked" and waits to be killed.
/// <c>play FOLDER START SEED</c>: the real main screen on the folder's store, its clock at START (ticks of local time),
/// started focused; it prints "ready", then plays frames of a third of a second without tapping, collects the
/// offline earnings after a few seconds, switches away and straight back once, and plays on (autosaving every 30 s
/// of game time) until it is killed.
/// <c>import FOLDER</c>: the real main screen on the folder's two stores (the progress and the statistics), finishing
/// an import a crash cut short as the game's start does; then it imports, through the statistics panel's Import
/// button and its question, two saves in turn (level 11 with 1111 taps, level 22 with 2222 taps), printing
/// "imported N" after each, until it is killed.
/// </summary>
public static class Program
{
    /// <summary>How many keys each save writes besides the counter, so a save spans more than one disk block.</summary>
    public const int Filler = 60;

    public static int Main(string[] args)
    {
        if (args.Length == 4 && args[0] == "play") return Play(args[1], long.Parse(args[2], CultureInfo.InvariantCulture), int.Parse(args[3], CultureInfo.InvariantCulture));
        if (args.Length != 2) return Usage();
        switch (args[0])
        {
            case "save-loop": return SaveLoop(args[1]);
            case "hold-lock": return HoldLock(args[1]);
            case "import": return ImportLoop(args[1]);
            default: return Usage();
        }
    }

    static int Usage()
    {
        Console.Error.WriteLine("usage: Lumen.StoreChild save-loop|hold-lock|import FOLDER | play FOLDER START SEED");
        return 2;
    }

    static int SaveLoop(string folder)
    {
        var log = new ConsoleFileLog(null);
        var store = new FilePrefsStore(folder, log);
        int n = store.ReadInt("counter");
        while (true)
        {
            n++;
            Write(store, n);
            store.Flush();
            store.WriteLog.Clear(); // the in-memory write log would grow without end in this loop
            Console.Out.WriteLine(n);
        }
    }

    /// <summary>One save's content: every key carries the counter so a torn or mixed file shows.</summary>
    public static void Write(FilePrefsStore store, int n)
    {
        store.WriteInt("counter", n);
        store.WriteText("text", $"save {n} — ünïcødé ✓");
        store.WriteSingle("single", n * 0.5f);
        for (int i = 0; i < Filler; i++) store.WriteText($"filler{i}", $"{n}:{new string('x', i)}");
    }

    static int Play(string folder, long startTicks, int seed)
    {
        var rng = new Random(seed);
        var log = new ConsoleFileLog(null);
        var clock = new ManualClock(new DateTime(startTicks, DateTimeKind.Local));
        var services = new GameServices
        {
            Prefs = new FilePrefsStore(folder, log),
            Ads = new SimulatedAdService(new SimulatedAdOptions { Enabled = false }),
            Analytics = new RecordingAnalytics(),
            Log = log,
            Clock = clock,
            Settings = GameSettings.LoadShipped(log),
        };
        var host = new SceneHost(services);
        var screen = MainScreen.Build(host);
        host.Start(focused: true);
        Console.Out.WriteLine("ready");
        int collectAt = rng.Next(0, 200), switchAt = rng.Next(0, 400);
        for (long frame = 0; ; frame++)
        {
            if (frame == collectAt && screen.OfflinePanel.Active) screen.Offline.collectcoins();
            if (frame == switchAt)
            {
                // The player switches to another window and straight back: a focus loss saves, no time passes away.
                host.SetFocus(false);
                host.Frame(0f);
                host.SetFocus(true);
                host.Frame(0f);
            }
            clock.Advance(TimeSpan.FromSeconds(1.0 / 3));
            host.Frame(1f / 3);
        }
    }

    /// <summary>A save of the given level whose statistics count as many taps as the level times 101.</summary>
    public static string SaveOf(int level)
    {
        var prefs = new MemoryPrefsStore();
        prefs.WriteText("moneyStr", (level * 100).ToString(CultureInfo.InvariantCulture));
        prefs.WriteInt("lvl", level);
        foreach (string key in new[] { "damageinc", "moneyinc", "offlineinc" }) prefs.WriteSingle(key, 1f);
        foreach (string key in new[] { "cost1Str", "cost2Str", "cost3Str", "maxstr" }) prefs.WriteText(key, "100");
        var stats = new MemoryPrefsStore();
        stats.WriteText("taps", (level * 101).ToString(CultureInfo.InvariantCulture));
        return Lumen.Game.Records.SaveTransfer.Export(prefs, stats);
    }

    static int ImportLoop(string folder)
    {
        var log = new ConsoleFileLog(null, echoInfo: false);
        var prefs = new FilePrefsStore(folder, log);
        var stats = new FilePrefsStore(folder, log, fileName: "stats.json");
        Lumen.Game.Records.ImportJournal.FinishInterrupted(folder, prefs, stats, log);
        var services = new GameServices
        {
            Prefs = prefs,
            Statistics = stats,
            Ads = new SimulatedAdService(new SimulatedAdOptions { Enabled = false }),
            Analytics = new RecordingAnalytics(),
            Log = log,
            Clock = new ManualClock(new DateTime(2026, 3, 4, 15, 9, 26)),
            Settings = GameSettings.LoadShipped(log),
        };
        var host = new SceneHost(services);
        var screen = MainScreen.Build(host);
        host.Start(focused: true);
        host.Frame(1f / 60);
        host.KeyDown(GameKey.S);
        host.Frame(1f / 60);
        Console.Out.WriteLine("ready");
        for (int n = 1; ; n++)
        {
            services.Clipboard.SetText(SaveOf(n % 2 == 1 ? 11 : 22));
            host.Click(screen.ImportButton);
            host.Frame(1f / 60);
            host.Click(screen.ImportConfirm);
            host.Frame(1f / 60);
            Console.Out.WriteLine($"imported {n}");
        }
    }

    static int HoldLock(string folder)
    {
        if (!InstanceLock.TryAcquire(folder, out var lck, out string message))
        {
            Console.Error.WriteLine(message);
            return 1;
        }
        using (lck)
        {
            Console.Out.WriteLine("locked");
            Thread.Sleep(Timeout.Infinite);
        }
        return 0;
    }
}
