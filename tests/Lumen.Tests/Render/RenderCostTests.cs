using System.Diagnostics;
using Lumen.Render;
using Lumen.Tests.Support;
using SkiaSharp;

namespace Lumen.Tests.Render;

/// <summary>The cost of a frame: the backdrop and text are prepared once, a frame only draws.</summary>
[Collection(Timed)]
public sealed class RenderCostTests(ITestOutputHelper output)
{
    /// <summary>Tests that draw many frames run one after another, not beside this one's timing.</summary>
    public const string Timed = "Render timing";

    [Fact]
    public void A_frame_of_play_is_cheap_and_allocates_nothing_once_warm()
    {
        var fx = new GameFixture();
        fx.Frames(1);
        fx.Hb.money = 500;
        using var renderer = new SceneRenderer();
        using var surface = SKSurface.Create(new SKImageInfo(540, 960, SKColorType.Bgra8888, SKAlphaType.Premul));
        var canvas = surface.Canvas;

        // Play with taps, a level completion and its burst, so labels, the bar and particles change.
        var times = new List<double>();
        var sw = new Stopwatch();
        for (int i = 0; i < 400; i++)
        {
            if (i % 3 == 0) fx.Host.Click(fx.Screen.TapArea);
            fx.Frames(1);
            sw.Restart();
            renderer.Render(canvas, fx.Host, 540, 960);
            canvas.Flush();
            sw.Stop();
            if (i >= 40) times.Add(sw.Elapsed.TotalMilliseconds);
        }
        Assert.True(fx.Hb.lvl > 1, "the run completed a level");
        times.Sort();
        double p10 = times[times.Count / 10], p50 = times[times.Count / 2], p99 = times[(int)(times.Count * 0.99)];
        output.WriteLine($"render at 540x960: p10 {p10:F2} ms, p50 {p50:F2} ms, p99 {p99:F2} ms");
        Assert.Equal(1, renderer.BackgroundRenders);
        // A gross regression (a backdrop or text laid out per frame) shows even in the fastest frames; those
        // hold when the suite's parallel tests load the machine, where the median does not. The benchmark
        // measures the real figure.
        Assert.True(p10 < 4, $"p10 {p10:F2} ms (p50 {p50:F2} ms)");

        // A steady scene: drawing it again allocates nothing on the managed heap.
        for (int i = 0; i < 20; i++) renderer.Render(canvas, fx.Host, 540, 960);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 200; i++) renderer.Render(canvas, fx.Host, 540, 960);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        output.WriteLine($"allocated over 200 frames: {allocated} bytes");
        Assert.True(allocated < 200 * 16, $"{allocated} bytes over 200 frames");
    }

    [Fact]
    public void The_backdrop_is_rendered_once_per_pixel_size()
    {
        var fx = new GameFixture();
        fx.Frames(1);
        using var renderer = new SceneRenderer();
        using var a = SKSurface.Create(new SKImageInfo(540, 960));
        using var b = SKSurface.Create(new SKImageInfo(1080, 1200));
        for (int i = 0; i < 3; i++) renderer.Render(a.Canvas, fx.Host, 540, 960);
        Assert.Equal(1, renderer.BackgroundRenders);
        renderer.Render(b.Canvas, fx.Host, 1080, 1200);
        renderer.Render(b.Canvas, fx.Host, 1080, 1200);
        Assert.Equal(2, renderer.BackgroundRenders);
    }
}
