using Lumen.Desktop.Window;
using Lumen.Render;

namespace Lumen.Desktop.GameRunner;

/// <summary>A game in the window, from the data folder's lock to the exit code.</summary>
internal static class WindowGame
{
    /// <param name="size">The size asked for on the command line; null: the size the window had last, else the default.</param>
    public static int Play(PlayOptions options, Cli.WindowSize? size, bool fullscreen, TextWriter err)
    {
        MeasureHooks.Stage("play");
        // Before the sound starts, which names the program to the sound server.
        AppIdentity.Declare();
        // The first font scan is slow: it runs on a worker while the game and the window are set up.
        FontLibrary.Preload();

        // A quit asked for while the window is still opening is kept and honoured as soon as it is up.
        GameWindow? window = null;
        bool quitEarly = false;
        var gate = new object();
        void RequestQuit()
        {
            lock (gate)
            {
                if (window != null) window.RequestQuit();
                else quitEarly = true;
            }
        }
        using var signals = QuitSignals.Attach(RequestQuit);

        int code = Composition.ForPlay(options, err, out var session);
        if (code != ExitCodes.Ok || session == null) return code;
        MeasureHooks.Stage("composed");
        using (session)
        {
            var player = session!.Host.Services.Player;
            var opened = GameWindow.Open(WindowPlacement.Load(player), size, fullscreen, out string error);
            if (opened == null)
            {
                session!.Log.Warning(error);
                return ExitCodes.Failed;
            }
            MeasureHooks.Stage("window");
            using (opened)
            // A second start with this data folder brings this window to the front.
            using (session!.DataDir is { } folder ? FrontDoor.Open(folder, opened.RequestRaise) : null)
            {
                lock (gate)
                {
                    window = opened;
                    if (quitEarly) opened.RequestQuit();
                }
                opened.Run(session!, RunObserver.For(session!));
                lock (gate) window = null;
                // Written with the rest of the player's settings when the session closes.
                if (opened.Placement is { } placement) WindowPlacement.Save(player, placement);
            }
            // The quit's own save has run; one that did not reach the disk is the player's to know of.
            if (Lumen.Game.Scene.SaveNotice.ProblemOf(session!.Host.Services) is { } problem)
            {
                string message = $"Lumen quit without saving: {problem}. The progress since the last save is lost.";
                session.Log.Warning(message);
                return ExitCodes.NotSaved;
            }
        }
        return ExitCodes.Ok;
    }
}
