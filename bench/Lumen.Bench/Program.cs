using System.Diagnostics;
using BenchmarkDotNet.Running;

namespace Lumen.Bench;

public static class Program
{
    public static void Main(string[] args)
    {
        // "quick": a Stopwatch loop over the frame step, for a fast look while working (not a BenchmarkDotNet run).
        if (args is ["quick", ..]) { Quick(args.Length > 1 ? args[1] : "both"); return; }
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }

    static void Quick(string which)
    {
        var steady = BenchScene.Create();
        var changing = BenchScene.Create();
        for (int round = 0; round < 3; round++)
        {
            const int n = 5_000_000;
            var w = Stopwatch.StartNew();
            if (which != "change") for (int i = 0; i < n; i++) steady.Host.Frame(1f / 60f);
            double a = w.Elapsed.TotalNanoseconds / n;
            w.Restart();
            if (which != "steady") for (int i = 0; i < n / 10; i++) { changing.Controller.money += 1; changing.Host.Frame(1f / 60f); }
            double b = w.Elapsed.TotalNanoseconds / (n / 10);
            Console.WriteLine($"steady frame {a:F1} ns, money label changes {b:F1} ns");
        }
    }
}
