using Lumen.Game.Platform;
using Lumen.Render;
using Lumen.Tests.Render.Oracle;
using Lumen.Tests.Support;
using SkiaSharp;

namespace Lumen.Tests.Render;

/// <summary>
/// A widget that changes with time says so, and then no cache keeps its pixels: a pulse on an upgrade card (an
/// object otherwise drawn from a tile and a cached face) moves on screen every frame, and the picture through the
/// tiles and through damaged redraws is the picture a renderer made for the frame alone draws, taking no shortcut.
/// </summary>
[Collection(RenderCostTests.Timed)]
public sealed class TimedWidgetTests
{
    [Theory]
    [InlineData(540, 960)]
    [InlineData(701, 903)]
    public void A_pulse_inside_a_tiled_card_moves_and_every_way_of_drawing_agrees(int width, int height)
    {
        var fx = new GameFixture();
        var card = fx.Screen.Upgrade1;
        var r = card.Rect;
        var dot = new SceneObject("dot", new RectF(r.X + 110, r.Y + 8, 36, 36)) { Style = Style.Pill };
        dot.Add(new Pulse { Period = 0.5f, Grow = 0.3f });
        card.Add(dot);
        dot.Hide();
        using var cached = new SceneRenderer();
        var info = new SKImageInfo(width, height, SKColorType.Bgra8888, SKAlphaType.Premul);
        using var kept = new SKBitmap(info);
        using var keptCanvas = new SKCanvas(kept);
        var damaged = new List<SKRectI>();
        // The card stands still for a while first, so that it is tiled and in the base image before it pulses.
        for (int i = 0; i < 10; i++)
        {
            fx.Frames(1);
            cached.RenderBitmap(fx.Host, width, height).Dispose();
            cached.RenderChanges(keptCanvas, fx.Host, width, height, full: i == 0, damaged);
        }
        Assert.True(cached.Tiles.TilesOf(card) > 0, "the still card is drawn from a tile");
        Assert.False(fx.Host.IsAnimating);

        dot.Show();
        byte[]? previous = null;
        int moved = 0;
        for (int frame = 0; frame < 40; frame++)
        {
            fx.Frames(1);
            using var a = cached.RenderBitmap(fx.Host, width, height);
            using var b = FreshRendererOracle.Picture(fx.Host, width, height, everything: true);
            cached.RenderChanges(keptCanvas, fx.Host, width, height, full: false, damaged);
            keptCanvas.Flush();
            Mismatch.AssertNone(a, b, $"pulse-{width}x{height}-frame{frame}-whole", $"frame {frame}: the cached picture differs from a fresh renderer's");
            Mismatch.AssertNone(kept, b, $"pulse-{width}x{height}-frame{frame}-damaged", $"frame {frame}: the damaged redraw differs from a fresh renderer's");
            var pixels = b.GetPixelSpan().ToArray();
            if (previous != null && !previous.AsSpan().SequenceEqual(pixels)) moved++;
            previous = pixels;
        }
        Assert.True(moved >= 38, $"the pulse moved the picture in {moved} of 39 frames");
        Assert.True(fx.Host.IsAnimating, "the window keeps drawing while the pulse runs");

        dot.Hide();
        fx.Frames(1);
        Assert.False(fx.Host.IsAnimating, "a hidden pulse lets the window sleep");
    }
}
