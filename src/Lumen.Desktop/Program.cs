using Lumen.Desktop.Cli;

namespace Lumen.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        NativeHeap.Configure();
        Window.MeasureHooks.Stage("main");
        bool windowGame = args.Length == 0 || args[0].StartsWith('-');
        // The quit signals are the game's from its first instant, so that none ends it without a save.
        if (windowGame) Window.QuitSignals.Install();
        // Skia's library and the typefaces take the longest to load: a game in the window (no command) starts
        // loading them on a worker before the command line is even read.
        if (windowGame) Lumen.Render.FontLibrary.Preload();
        int code = CommandLine.Run(args, Console.Out, Console.Error);
        // No exit while a worker is still in Skia (loading fonts, drawing the backdrop): the process would tear Skia
        // down under it.
        Lumen.Render.FontLibrary.WaitForPreload();
        Lumen.Render.BackdropAhead.GiveUp();
        return code;
    }
}
