using System.Globalization;
using Lumen.Game.Controller;
using Lumen.Game.Platform;
using Lumen.Game.Screens;
using Lumen.Game.Services;
using Lumen.Tests.Support;

namespace Lumen.Tests.Reliability;

/// <summary>
/// The main screen on the headless host over any store, wired as the game wires it: the same components, the
/// shipped settings, an ad service of the caller's choice and a clock the test moves.
/// </summary>
sealed class GameRig
{
    public static GameSettings Settings => TestGame.Shipped;

    public GameRig(PrefsStore store, DateTime now, AdService? ads = null, Log? log = null, AnalyticsService? analytics = null, PrefsStore? statistics = null)
    {
        Store = store;
        Clock = new ManualClock(now);
        Log = log ?? new RecordingLog();
        Ads = ads ?? AlwaysReady();
        // The statistics are saved with every save of the progress: a store that kept a record of every write would
        // grow for as long as a long run plays, as the game's own file store does not.
        Host = TestGame.Host(store, Ads, analytics ?? new CountingAnalytics(), Log, Clock, statistics: statistics ?? new MemoryPrefsStore { RecordsWrites = false });
        Screen = MainScreen.Build(Host);
        if (Ads is SimulatedAdService simulated) simulated.AttachTo(Host);
    }

    public PrefsStore Store { get; }
    public ManualClock Clock { get; }
    public Log Log { get; }
    public AdService Ads { get; }
    public SceneHost Host { get; }
    public MainScreen Screen { get; }
    public healthbar Hb => Screen.Controller;

    public void Frames(int n, float dt = 1f / 60f) => TestGame.Frames(Host, n, dt);

    /// <summary>The scripted ad double with every placement ready: its ads never end unless the test ends them.</summary>
    public static ScriptedAdService AlwaysReady()
    {
        var ads = new ScriptedAdService();
        ads.ReadyAll();
        return ads;
    }
}

/// <summary>Counts events without keeping them, so that a long run holds no growing list of its own.</summary>
sealed class CountingAnalytics : AnalyticsService
{
    public long Count { get; private set; }
    public AnalyticsResult RecordEvent(string eventName)
    {
        Count++;
        return AnalyticsResult.Ok;
    }
}

/// <summary>Counts log lines and keeps only the first few, for the same reason.</summary>
sealed class CountingLog : Log
{
    public long Infos { get; private set; }
    public long Warnings { get; private set; }
    public List<string> FirstWarnings { get; } = [];
    public void Info(string message) => Infos++;
    public void Warning(string message)
    {
        Warnings++;
        if (FirstWarnings.Count < 10) FirstWarnings.Add(message);
    }
}

/// <summary>What must hold of the controller after every frame, whatever the player does.</summary>
static class Invariants
{
    /// <summary>Every numeric field of the controller: none may be not-a-number or infinite.</summary>
    public static IEnumerable<(string Name, double Value)> Numbers(healthbar hb) =>
    [
        ("amount", hb.amount), ("money", hb.money), ("increse", hb.increse), ("health", hb.health),
        ("maxHealth", hb.maxHealth), ("timeRemaining", hb.timeRemaining), ("timeRemaining2", hb.timeRemaining2),
        ("damageinc", hb.damageinc), ("moneyinc", hb.moneyinc), ("offlineinc", hb.offlineinc), ("timer", hb.timer),
        ("stopwatch", hb.stopwatch), ("moneymade", hb.moneymade), ("moneytook", hb.moneytook),
        ("cost1", hb.cost1), ("cost2", hb.cost2), ("cost3", hb.cost3),
    ];

    /// <summary>Null when everything holds after a tick, else what broke.</summary>
    public static string? AfterTick(healthbar hb)
    {
        if (Sane(hb) is { } broken) return broken;
        if (hb.health > hb.maxHealth) return $"charge {hb.health} above the capacity {hb.maxHealth}";
        return null;
    }

    /// <summary>
    /// What holds even on a stored game whose capacity the player's file made 0 or negative (such a game completes
    /// a level every frame, by the game's rules, until the capacity is positive again).
    /// </summary>
    public static string? Sane(healthbar hb)
    {
        foreach (var (name, value) in Numbers(hb))
            if (!double.IsFinite(value)) return $"{name} is {value.ToString(CultureInfo.InvariantCulture)}";
        if (hb.health < 0) return $"charge {hb.health} below 0";
        if (hb.moneytook != hb.moneymade) return $"moneytook {hb.moneytook} differs from moneymade {hb.moneymade}";
        if (hb.cost1 < 1 || hb.cost2 < 1 || hb.cost3 < 1) return $"a price below 1: {hb.cost1} {hb.cost2} {hb.cost3}";
        if (hb.damageinc < 1 || hb.moneyinc < 1 || hb.offlineinc < 1) return $"a strength below 1: {hb.damageinc} {hb.moneyinc} {hb.offlineinc}";
        return null;
    }
}
