using Lumen.Desktop.Cli;

namespace Lumen.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        NativeHeap.Configure();
        Window.MeasureHooks.Stage("main");
        // Skia's library and the typefaces take the longest to load: a game in the window (no command) starts
        // loading them on a worker before the command line is even read.
        if (args.Length == 0 || args[0].StartsWith('-')) Lumen.Render.FontLibrary.Preload();
        int code = CommandLine.Run(args, Console.Out, Console.Error);
        Lumen.Render.FontLibrary.AwaitPreload();
        return code;
    }
}
