using Lumen.Desktop.Cli;

namespace Lumen.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        Window.MeasureHooks.Stage("main");
        return CommandLine.Run(args, Console.Out, Console.Error);
    }
}
