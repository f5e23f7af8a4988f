using Lumen.Render;
using Lumen.Tests.Support;
using static Lumen.Tests.Render.Snapshots;

namespace Lumen.Tests.Render;

/// <summary>The canvas fitted into windows of any shape: uniform scale, centred, dark bars, sharp vectors.</summary>
public sealed class LetterboxTests
{
    [Theory]
    [InlineData(540, 960, 1f, 0f, 0f)]
    [InlineData(1080, 1920, 2f, 0f, 0f)]
    [InlineData(1280, 720, 0.75f, 437.5f, 0f)]     // wide: bars left and right
    [InlineData(540, 1200, 1f, 0f, 120f)]          // tall: bars above and below
    [InlineData(1, 1, 1f / 960f, 0.21875f, 0f)]
    public void The_canvas_is_scaled_uniformly_and_centred(int w, int h, float scale, float ox, float oy)
    {
        var t = CanvasTransform.For(w, h);
        Assert.Equal(scale, t.Scale, 5);
        Assert.Equal(ox, t.OffsetX, 3);
        Assert.Equal(oy, t.OffsetY, 3);

        // Window pixels and canvas units map back and forth; the canvas corners land inside the window.
        var (px, py) = t.ToPixels(540, 960);
        Assert.True(px <= w + 0.01f && py <= h + 0.01f);
        var (cx, cy) = t.ToCanvas(px, py);
        Assert.Equal(540f, cx, 2);
        Assert.Equal(960f, cy, 2);
        Assert.True(t.OnCanvas(t.ToPixels(270, 480).X, t.ToPixels(270, 480).Y));
    }

    [Fact]
    public void A_point_on_a_bar_is_off_the_canvas()
    {
        var t = CanvasTransform.For(1280, 720);
        Assert.False(t.OnCanvas(100, 360));
        var (x, _) = t.ToCanvas(100, 360);
        Assert.True(x < 0);
    }

    [Fact]
    public void Wide_and_high_density_windows_show_bars_and_the_same_picture_at_scale()
    {
        var fx = Charged(0.5);
        using var wide = Take(fx.Host, "letterbox-1280x720", 1280, 720);
        var bar = At(wide, 100, 360);
        Assert.True(Near(bar, 10, 8, 18, 1), $"bar colour, got {bar}");

        // The charge bar's fill sits where the transform puts it, in the controller's colour.
        var track = fx.Screen.BarObject.DrawnRect;
        foreach (var (w, h) in new[] { (1280, 720), (1080, 1920) })
        {
            using var bmp = w == 1280 ? wide.Copy() : Take(fx.Host, $"hidpi-{w}x{h}", w, h);
            var t = CanvasTransform.For(w, h);
            var (px, py) = t.ToPixels(track.X + track.Width * 0.25f, track.CenterY + 4);
            var fill = bmp.GetPixel((int)px, (int)py);
            Assert.True(Near(fill, 128, 128, 0), $"{w}x{h}: fill colour, got {fill}");
        }
    }
}
