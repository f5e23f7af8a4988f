using System.Diagnostics;
using System.Globalization;
using BenchmarkDotNet.Running;
using Lumen.Game.Platform;
using Lumen.Render;
using SkiaSharp;

namespace Lumen.Bench;

/// <summary>
/// BenchmarkDotNet over the frame step, the text forms and the renderer:
/// <c>dotnet run -c Release --project bench/Lumen.Bench -- --filter '*'</c>.
/// <c>parts</c> prints where a steady frame's time goes, part by part (<see cref="FrameParts"/>).
/// <c>window WxH</c> times tap play drawn as the window draws it at that size (<see cref="WindowPlay"/>).
/// <c>measure</c> instead prints the figures bench/compare.sh puts in its table (allocation per frame, the
/// renderer's p50/p99 over a stretch of play) as "name value" lines.
/// </summary>
public static class Program
{
    public static void Main(string[] args)
    {
        if (args is ["measure", ..]) { Measure(); return; }
        if (args is ["parts", ..]) { FrameParts.Run(); return; }
        if (args is ["memory", var minutes, ..])
        {
            var wh = args.Length > 2 ? args[2].Split('x') : ["432", "768"];
            MemoryPlay.Run(int.Parse(minutes, CultureInfo.InvariantCulture), int.Parse(wh[0], CultureInfo.InvariantCulture),
                int.Parse(wh[1], CultureInfo.InvariantCulture), args.Length > 3 ? int.Parse(args[3], CultureInfo.InvariantCulture) : 5);
            return;
        }
        if (args is ["window", var size, .. var rest]) { Window(size, rest); return; }
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }

    static void Window(string size, string[] rest)
    {
        var wh = size.Split('x');
        var inv = CultureInfo.InvariantCulture;
        WindowPlay.Run(int.Parse(wh[0], inv), int.Parse(wh[1], inv), rest.Length > 0 ? double.Parse(rest[0], inv) : 10,
            rest.Length > 1 ? double.Parse(rest[1], inv) : 30, rest is [_, _, "trace", ..]);
    }

    static void Print(string name, double value) =>
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{name} {value:0.###}"));

    static void Measure()
    {
        const float dt = 1f / 60f;
        // Steady play: nothing changes on screen.
        var steady = BenchScene.Create();
        // A long warm-up: tiered compilation optimises a busy method in the background some 100 ms after it got
        // busy, and 100,000 steady frames take less than that. Counted, not timed, so that every run measures the
        // same stretch of the game (the same autosaves and milestones).
        for (int i = 0; i < 3_000_000; i++) steady.Host.Frame(dt);
        const int n = 2_000_000;
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        var w = Stopwatch.StartNew();
        for (int i = 0; i < n; i++) steady.Host.Frame(dt);
        w.Stop();
        Print("steady-frame-ns", w.Elapsed.TotalNanoseconds / n);
        Print("steady-frame-bytes-with-autosaves", (GC.GetAllocatedBytesForCurrentThread() - bytes) / (double)n);
        // Between two autosaves (every 30 s of play a save writes the store's text): 1500 frames, 25 s.
        var store = (Lumen.Game.Services.MemoryPrefsStore)steady.Host.Services.Prefs;
        int flushes = store.FlushCount;
        while (store.FlushCount == flushes) steady.Host.Frame(dt);
        bytes = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1500; i++) steady.Host.Frame(dt);
        Print("steady-frame-bytes", (GC.GetAllocatedBytesForCurrentThread() - bytes) / 1500.0);

        // The money label changes every frame ("$1" .. "$900").
        var changing = BenchScene.Create();
        for (int i = 0; i < 1_000_000; i++) { changing.Controller.money = i % 900 + 1; changing.Host.Frame(dt); }
        long textBytes = 0;
        const int m = 200_000;
        bytes = GC.GetAllocatedBytesForCurrentThread();
        w.Restart();
        for (int i = 0; i < m; i++)
        {
            int v = i % 900 + 1;
            changing.Controller.money = v;
            changing.Host.Frame(dt);
            // The size of the label's new string on the heap: header, length, characters, terminator, aligned to 8.
            textBytes += (8 + 8 + 4 + 2 * (1 + Digits(v)) + 2 + 7) / 8 * 8;
        }
        w.Stop();
        Print("label-frame-ns", w.Elapsed.TotalNanoseconds / m);
        Print("label-frame-bytes", (GC.GetAllocatedBytesForCurrentThread() - bytes) / (double)m);
        Print("label-text-bytes", textBytes / (double)m);

        // The renderer at 540 x 960, every frame redrawn: taps (labels, bar), level-ups (burst), then a panel open.
        var play = BenchScene.Create();
        using var renderer = new SceneRenderer();
        using var surface = SKSurface.Create(new SKImageInfo(540, 960, SKColorType.Bgra8888, SKAlphaType.Premul));
        var times = new List<double>();
        var burst = new List<double>();
        var panel = new List<double>();
        var fx = play.Particles.Get<ParticleEffect>()!;
        for (int i = 0; i < 3600; i++)
        {
            if (i == 2400) play.Controller.settingsbutton();
            if (i % 3 == 0) play.Host.Click(play.TapArea);
            play.Host.Frame(dt);
            bool bursting = fx.IsPlaying;
            w.Restart();
            renderer.Render(surface.Canvas, play.Host, 540, 960);
            surface.Canvas.Flush();
            w.Stop();
            if (i < 120) continue; // warm-up
            double ms = w.Elapsed.TotalMilliseconds;
            times.Add(ms);
            if (bursting) burst.Add(ms);
            if (i >= 2400) panel.Add(ms);
        }
        var still = new List<double>();
        for (int i = 0; i < 600; i++)
        {
            w.Restart();
            renderer.Render(surface.Canvas, steady.Host, 540, 960);
            surface.Canvas.Flush();
            w.Stop();
            if (i >= 60) still.Add(w.Elapsed.TotalMilliseconds);
        }
        Print("render-still-p50-ms", Percentile(still, 0.50));
        Print("render-still-p99-ms", Percentile(still, 0.99));
        Print("render-p50-ms", Percentile(times, 0.50));
        Print("render-p99-ms", Percentile(times, 0.99));
        Print("render-burst-p99-ms", Percentile(burst, 0.99));
        Print("render-panel-p99-ms", Percentile(panel, 0.99));
        Print("render-levels", play.Controller.lvl);
    }

    static int Digits(int v) => v < 10 ? 1 : v < 100 ? 2 : 3;

    static double Percentile(List<double> values, double p)
    {
        if (values.Count == 0) return double.NaN;
        var sorted = values.ToArray();
        Array.Sort(sorted);
        return sorted[Math.Min(sorted.Length - 1, (int)(sorted.Length * p))];
    }
}
