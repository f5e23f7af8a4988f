using System.Globalization;
using Lumen.Game.Platform;
using Lumen.Render;
using SkiaSharp;

namespace Lumen.Bench;

/// <summary>
/// <c>memory MINUTES [WxH] [TAPS]</c>: plays the main screen faster than real time, drawn as the window draws it
/// (432 × 768 unless given, only what changed), with 5 taps a second unless given and an upgrade bought when one is
/// affordable, and prints once a minute of game time where the memory is: resident, the managed heap, Skia's caches
/// and the renderer's own.
/// </summary>
internal static class MemoryPlay
{
    public static void Run(int minutes, int width = 432, int height = 768, int tapsPerSecond = 5)
    {
        const float dt = 1f / 60f;
        int tapEvery = Math.Max(60 / Math.Max(tapsPerSecond, 1), 1);
        var screen = BenchScene.Create();
        var host = screen.Host;
        using var renderer = new SceneRenderer();
        using var surface = SKSurface.Create(new SKImageInfo(width, height, SKColorType.Bgra8888, SKAlphaType.Premul));
        var damaged = new List<SKRectI>();
        SceneObject[] cards = [screen.Upgrade1, screen.Upgrade2, screen.Upgrade3];
        Console.WriteLine("minute level rss-MB managed-heap-MB skia-resource-MB skia-font-MB faces face-MB tiles tile-MB rasters raster-MB");
        bool full = true;
        for (int f = 0; f < minutes * 3600; f++)
        {
            if (f % tapEvery == 0) host.Click(screen.TapArea);
            if (f % 60 == 0)
                foreach (var c in cards)
                    if (c.ActiveInHierarchy && c.Get<ButtonWidget>() is { Interactable: true }) { host.Click(c); break; }
            host.Frame(dt);
            if (host.ConsumeDirty() || host.IsAnimating || full)
            {
                damaged.Clear();
                renderer.RenderChanges(surface.Canvas, host, width, height, full, damaged);
                full = false;
            }
            if (f % 3600 == 0)
            {
                var c = renderer.CacheSizes;
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"{f / 3600} {screen.Controller.lvl} {Rss():F1} {GC.GetGCMemoryInfo().HeapSizeBytes / 1048576.0:F1} {SKGraphics.GetResourceCacheTotalBytesUsed() / 1048576.0:F1} {SKGraphics.GetFontCacheUsed() / 1048576.0:F1} {c.Faces} {c.FaceBytes / 1048576.0:F1} {c.Tiles} {c.TileBytes / 1048576.0:F1} {c.Rasters} {c.RasterBytes / 1048576.0:F1}"));
            }
        }
    }

    static double Rss()
    {
        foreach (string line in File.ReadLines("/proc/self/status"))
            if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
                return double.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture) / 1024;
        return 0;
    }
}
