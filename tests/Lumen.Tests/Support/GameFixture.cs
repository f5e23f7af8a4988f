using Lumen.Game.Platform;
using Lumen.Game.Screens;
using Lumen.Game.Services;

namespace Lumen.Tests.Support;

/// <summary>
/// The main screen on the headless host with an in-memory store, a manual clock, a scripted ad service
/// and recording analytics and log: the same wiring the game uses, with the platform faked.
/// </summary>
public sealed class GameFixture : PlayedFixture
{
    public static DateTime StartTime => TestGame.StartTime;

    public MemoryPrefsStore Store { get; }
    public MemoryPrefsStore StatsStore { get; }
    public ScriptedAdService AdService { get; } = new();
    public RecordingAnalytics Analytics { get; } = new();
    public RecordingLog Log { get; } = new();
    public ManualClock Clock { get; } = new(StartTime);
    public RecordingSound Sound { get; } = new();
    public PlayerSettings Player { get; }
    public SceneHost Host { get; }
    public MainScreen Screen { get; }

    /// <param name="store">A store to start from (default: empty).</param>
    /// <param name="start">Run the scene start (Begin of every component, then the focus gain).</param>
    /// <param name="statistics">
    /// The statistics' store to start from. By default every milestone is reached already, so that no milestone's
    /// note joins the notes a test is about; the tests of the statistics pass a store of their own.
    /// </param>
    /// <param name="drawn">Whether anything draws the scene (false: as <c>lumen simulate</c> runs it).</param>
    public GameFixture(MemoryPrefsStore? store = null, bool start = true, bool focused = true, AdService? ads = null,
        PlayerSettings? player = null, MemoryPrefsStore? statistics = null, FileDialogs? dialogs = null, bool drawn = true)
    {
        Store = store ?? new MemoryPrefsStore();
        StatsStore = statistics ?? RecordsStores.AllMilestonesReached();
        Player = player ?? PlayerSettings.InMemory(Log);
        Host = TestGame.Host(Store, ads ?? AdService, Analytics, Log, Clock, sound: Sound, player: Player, statistics: StatsStore, dialogs: dialogs, drawn: drawn);
        Screen = MainScreen.Build(Host);
        if (start) Host.Start(focused);
    }

    public Lumen.Game.Controller.healthbar Hb => Screen.Controller;

    /// <summary>Steps frames of the given length.</summary>
    public void Frames(int count, float dt = 1f / 60f) => TestGame.Frames(Host, count, dt);

    /// <summary>Steps frames until at least the given game time has passed.</summary>
    public void Run(double seconds, float dt = 1f / 60f)
    {
        double end = Host.GameTime + seconds;
        while (Host.GameTime < end) Host.Frame(dt);
    }
}
