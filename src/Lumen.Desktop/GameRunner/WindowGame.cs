using Lumen.Desktop.Window;

namespace Lumen.Desktop.GameRunner;

/// <summary>A game in the window, from the data folder's lock to the exit code.</summary>
internal static class WindowGame
{
    public static int Play(PlayOptions options, Cli.WindowSize size, bool fullscreen, TextWriter err)
    {
        int code = Composition.ForPlay(options, err, out var session);
        if (code != ExitCodes.Ok) return code;
        using (session)
        {
            using var window = GameWindow.Open(size.Width, size.Height, fullscreen, out string error);
            if (window == null)
            {
                session!.Log.Warning(error);
                return ExitCodes.Failed;
            }
            using var signals = new QuitSignals(window.RequestQuit);
            window.Run(session!);
        }
        return ExitCodes.Ok;
    }
}
