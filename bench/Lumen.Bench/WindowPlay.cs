using System.Diagnostics;
using System.Globalization;
using Lumen.Game.Platform;
using Lumen.Render;
using SkiaSharp;

namespace Lumen.Bench;

/// <summary>
/// <c>window WxH [taps] [seconds] [trace]</c>: tap play as the window draws it, in-process: the bulb tapped R times a
/// second, an affordable upgrade bought once a second, each frame's damage redrawn over the last picture (the
/// window's surface) at the given pixel size. Prints the frame work's p50, p99 and max, of all frames and of the
/// burst's; with <c>trace</c>, each frame's time, damaged area and state too.
/// </summary>
internal static class WindowPlay
{
    public static void Run(int width, int height, double taps, double seconds, bool trace)
    {
        const float dt = 1f / 60f;
        var play = BenchScene.Create();
        using var renderer = new SceneRenderer();
        using var surface = SKSurface.Create(new SKImageInfo(width, height, SKColorType.Bgra8888, SKAlphaType.Premul));
        var damaged = new List<SKRectI>();
        var fx = play.Particles.Get<ParticleEffect>()!;
        SceneObject[] cards = [play.Upgrade1, play.Upgrade2, play.Upgrade3];
        var times = new List<double>();
        var burst = new List<double>();
        var w = new Stopwatch();
        double owed = 0;
        int frames = (int)(seconds * 60);
        bool full = true;
        for (int i = 0; i < frames; i++)
        {
            owed += taps * dt;
            while (owed >= 1) { play.Host.Click(play.TapArea); owed -= 1; }
            if (i % 60 == 59)
                foreach (var card in cards)
                    if (card.ActiveInHierarchy && card.Get<ButtonWidget>() is { Interactable: true }) { play.Host.Click(card); break; }
            play.Host.Frame(dt);
            bool bursting = fx.IsPlaying;
            w.Restart();
            renderer.RenderChanges(surface.Canvas, play.Host, width, height, full, damaged);
            surface.Canvas.Flush();
            w.Stop();
            full = false;
            if (i < 120) continue;
            times.Add(w.Elapsed.TotalMilliseconds);
            if (trace)
            {
                long area = 0;
                foreach (var r in damaged) area += (long)r.Width * r.Height;
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"trace {i} {w.Elapsed.TotalMilliseconds:0.00} ms area {area / 1e6:0.00} M rects {damaged.Count} burst {bursting} lvl {play.Controller.lvl} sq {play.Bulb.Get<SpriteView>()!.Squash.X:0.000}"));
            }
            if (bursting) burst.Add(w.Elapsed.TotalMilliseconds);
        }
        times.Sort();
        burst.Sort();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"window {width}x{height} taps {taps}: frames {times.Count} p50 {At(times, 0.5):0.00} p99 {At(times, 0.99):0.00} max {At(times, 1):0.00} ms; "
            + $"burst {burst.Count} p50 {At(burst, 0.5):0.00} p99 {At(burst, 0.99):0.00} ms; sum {times.Sum():0} ms; level {play.Controller.lvl}"));
    }

    static double At(List<double> sorted, double p) =>
        sorted.Count == 0 ? double.NaN : sorted[Math.Clamp((int)Math.Ceiling(p * sorted.Count) - 1, 0, sorted.Count - 1)];
}
