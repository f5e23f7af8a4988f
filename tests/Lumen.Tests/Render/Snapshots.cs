using Lumen.Game.Platform;
using Lumen.Render;
using Lumen.Tests.Support;
using SkiaSharp;

namespace Lumen.Tests.Render;

/// <summary>Renders scenes to bitmaps and PNGs in the test output's snapshots folder, and reads pixels.</summary>
internal static class Snapshots
{
    public static readonly string Folder = Path.Combine(AppContext.BaseDirectory, "snapshots");

    /// <summary>Renders the host at the canvas size (or another pixel size), saves it as NAME.png and returns it.</summary>
    public static SKBitmap Take(SceneHost host, string name, int width = 540, int height = 960)
    {
        using var renderer = new SceneRenderer();
        var bitmap = renderer.RenderBitmap(host, width, height);
        Directory.CreateDirectory(Folder);
        using (var image = SKImage.FromBitmap(bitmap))
        using (var data = image.Encode(SKEncodedImageFormat.Png, 100))
        using (var file = File.Create(Path.Combine(Folder, name + ".png")))
            data.SaveTo(file);
        return bitmap;
    }

    /// <summary>The pixel at canvas coordinates of a 540 × 960 render.</summary>
    public static SKColor At(SKBitmap bitmap, float x, float y) => bitmap.GetPixel((int)x, (int)y);

    public static bool Near(SKColor c, int r, int g, int b, int tolerance = 4) =>
        Math.Abs(c.Red - r) <= tolerance && Math.Abs(c.Green - g) <= tolerance && Math.Abs(c.Blue - b) <= tolerance;

    /// <summary>A fixture whose charge sits at the given share of the capacity, with the bar caught up.</summary>
    public static GameFixture Charged(double share)
    {
        var fx = new GameFixture();
        fx.Frames(1);
        fx.Hb.health = fx.Hb.maxHealth * share;
        // At a frame of 1/25 s the bar reaches its target at once.
        fx.Frames(1, 1f / 25f);
        return fx;
    }

    /// <summary>Taps until a level completes; returns after the frame that completed it.</summary>
    public static void CompleteLevel(GameFixture fx)
    {
        int level = fx.Hb.lvl;
        for (int i = 0; i < 1000 && fx.Hb.lvl == level; i++)
        {
            fx.Host.Click(fx.Screen.TapArea);
            fx.Frames(1);
        }
        Assert.Equal(level + 1, fx.Hb.lvl);
    }
}
