using Lumen.Game.Platform;
using Lumen.Game.Screens;

namespace Lumen.Desktop.GameRunner;

/// <summary>A composed game: the host with its screen built, and the services it owns.</summary>
internal sealed class GameSession : IDisposable
{
    readonly List<IDisposable> _owned;

    public GameSession(SceneHost host, MainScreen? main, ClassicScreen? classic, string? dataDir, Log log, List<IDisposable> owned)
    {
        Host = host;
        Main = main;
        Classic = classic;
        DataDir = dataDir;
        Log = log;
        _owned = owned;
    }

    public SceneHost Host { get; }

    /// <summary>The main screen, when that is the screen built (not for <c>--classic</c>).</summary>
    public MainScreen? Main { get; }

    /// <summary>The classic controller's screen, for <c>--classic</c>.</summary>
    public ClassicScreen? Classic { get; }

    /// <summary>The screen's notes (a screenshot saved), when the screen has them.</summary>
    public Lumen.Game.Feedback.Toasts? Toasts => Main?.Toasts ?? Classic?.Toasts;

    /// <summary>The data folder, or null for a run on a throw-away in-memory store.</summary>
    public string? DataDir { get; }

    /// <summary>Where F12 saves its screenshots: the Pictures folder, else the data folder.</summary>
    public string? ScreenshotFolder { get; set; }

    public Log Log { get; }

    /// <summary>The sound the window plays, for a game in the window.</summary>
    public Audio.GameSound? Sound { get; set; }

    /// <summary>Releases the services in the reverse order of their making; the instance lock goes last.</summary>
    public void Dispose()
    {
        for (int i = _owned.Count - 1; i >= 0; i--)
        {
            try { _owned[i].Dispose(); }
            catch (Exception e) when (e is IOException or ObjectDisposedException) { }
        }
        _owned.Clear();
    }
}
