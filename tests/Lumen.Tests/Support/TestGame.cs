using Lumen.Game.Text;
using Lumen.Game.Platform;
using Lumen.Game.Services;

namespace Lumen.Tests.Support;

/// <summary>
/// The game on the headless host as the tests and the benchmarks build it: the services with defaults a caller may
/// replace (an in-memory store, the scripted ad double, recording analytics and log, a clock the caller moves, the
/// shipped settings), and frames stepped with a chosen length. The fixtures, the reliability rig, the scene-host
/// tests and the benchmarks' scene all start here.
/// </summary>
public static class TestGame
{
    /// <summary>The clock's default start: a fixed afternoon, so that stamps and texts are the same every run.</summary>
    public static readonly DateTime StartTime = new(2026, 3, 14, 15, 9, 26);

    static GameSettings? _shipped;

    /// <summary>The shipped settings file, read once.</summary>
    public static GameSettings Shipped => _shipped ??= GameSettings.LoadShipped();

    public static GameServices Services(PrefsStore? prefs = null, AdService? ads = null, AnalyticsService? analytics = null,
        Log? log = null, Clock? clock = null, GameSettings? settings = null, SoundService? sound = null,
        PlayerSettings? player = null, PrefsStore? statistics = null, FileDialogs? dialogs = null, Language? language = null) => new()
    {
        Language = language ?? Language.English,
        Prefs = prefs ?? new MemoryPrefsStore(),
        Ads = ads ?? new ScriptedAdService(),
        Analytics = analytics ?? new RecordingAnalytics(),
        Log = log ?? new RecordingLog(),
        Clock = clock ?? new ManualClock(StartTime),
        Settings = settings ?? Shipped,
        Sound = sound ?? new SilentSound(),
        Player = player ?? PlayerSettings.InMemory(),
        Statistics = statistics ?? new MemoryPrefsStore(),
        FileDialogs = dialogs ?? new NoFileDialogs(),
    };

    /// <summary>A host over <see cref="Services"/>, with nothing built into it yet.</summary>
    /// <param name="drawn">Whether anything draws the scene (<see cref="SceneHost.Drawn"/>).</param>
    public static SceneHost Host(PrefsStore? prefs = null, AdService? ads = null, AnalyticsService? analytics = null,
        Log? log = null, Clock? clock = null, GameSettings? settings = null, SoundService? sound = null,
        PlayerSettings? player = null, PrefsStore? statistics = null, FileDialogs? dialogs = null, bool drawn = true) =>
        new(Services(prefs, ads, analytics, log, clock, settings, sound, player, statistics, dialogs)) { Drawn = drawn };

    /// <summary>Steps frames of the given length.</summary>
    public static void Frames(SceneHost host, int count, float dt = 1f / 60f)
    {
        for (int i = 0; i < count; i++) host.Frame(dt);
    }
}
