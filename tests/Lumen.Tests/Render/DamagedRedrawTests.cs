using Lumen.Game.Platform;
using Lumen.Render;
using Lumen.Tests.Support;
using SkiaSharp;

namespace Lumen.Tests.Render;

/// <summary>
/// A picture kept up to date by redrawing only the damaged rectangles is, after every frame, the picture a full
/// redraw of that frame gives. Not run beside the render cost test, which times frames.
/// </summary>
[Collection(RenderCostTests.Timed)]
public sealed class DamagedRedrawTests(ITestOutputHelper output)
{
    /// <summary>
    /// Plays a stretch of the game frame by frame: idle, taps moving the bar and the money, a level completed with
    /// its burst, the settings panel opened, a code typed (caret, text) and the panel closed, a boost's countdown,
    /// the upgrade cards' dimming as money comes and goes.
    /// </summary>
    static IEnumerable<(string Step, Action<GameFixture> Act)> Stretch()
    {
        for (int i = 0; i < 10; i++) yield return ("idle", _ => { });
        for (int i = 0; i < 60; i++) yield return ("taps", fx => { if (i % 3 == 0) fx.Host.Click(fx.Screen.TapArea); });
        yield return ("money", fx => fx.Hb.money = 5000);
        for (int i = 0; i < 400; i++)
            yield return ("level", fx => { if (fx.Hb.lvl == 1 && i % 2 == 0) fx.Host.Click(fx.Screen.TapArea); });
        yield return ("settings", fx => fx.Hb.settingsbutton());
        for (int i = 0; i < 5; i++) yield return ("settings open", _ => { });
        yield return ("field focused", fx => fx.Host.FocusTextField(fx.Screen.CodesField));
        yield return ("typed", fx => fx.Host.TextInput("GLOW"));
        yield return ("caret", fx => fx.Host.KeyDown(GameKey.Left));
        yield return ("backspace", fx => fx.Host.KeyDown(GameKey.Backspace));
        for (int i = 0; i < 3; i++) yield return ("typing", _ => { });
        yield return ("closed", fx => fx.Hb.exitsettings());
        for (int i = 0; i < 5; i++) yield return ("closed", _ => { });
        yield return ("boost", fx => fx.Hb.startX2());
        for (int i = 0; i < 150; i++) yield return ("countdown", fx => { if (i % 20 == 0) fx.Host.Click(fx.Screen.TapArea); });
        yield return ("spent", fx => fx.Hb.money = 0);
        for (int i = 0; i < 5; i++) yield return ("after", _ => { });
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(432, 768)]
    [InlineData(700, 900)]
    public void Damaged_redraws_give_the_picture_of_a_full_redraw_after_every_frame(int width, int height)
    {
        var fx = new GameFixture();
        fx.Frames(1);
        // One renderer draws both pictures, so both find the same caches (the burst's flash images are
        // rendered on a worker and used once ready).
        using var renderer = new SceneRenderer();
        var info = new SKImageInfo(width, height, SKColorType.Bgra8888, SKAlphaType.Premul);
        using var kept = new SKBitmap(info);
        using var keptCanvas = new SKCanvas(kept);
        using var fresh = new SKBitmap(info);
        using var freshCanvas = new SKCanvas(fresh);
        var damaged = new List<SKRectI>();
        // The burst's flash images are rendered on a worker the first time a scale is seen; a burst drawn once
        // beforehand, waited for, keeps that from landing between the two pictures of a frame.
        var warm = new GameFixture();
        warm.Frames(1);
        warm.Screen.Particles.Get<ParticleEffect>()!.Play();
        warm.Frames(1);
        renderer.Render(freshCanvas, warm.Host, width, height);
        renderer.AwaitBackgroundWork();

        int frame = 0, pieces = 0, nothing = 0, full = 0;
        long damagedArea = 0;
        foreach (var (step, act) in Stretch())
        {
            act(fx);
            fx.Frames(1);
            bool all = renderer.RenderChanges(keptCanvas, fx.Host, width, height, full: frame == 0, damaged);
            keptCanvas.Flush();
            renderer.Render(freshCanvas, fx.Host, width, height);
            freshCanvas.Flush();
            frame++;
            if (all) full++;
            else if (damaged.Count == 0) nothing++;
            else pieces++;
            foreach (var r in damaged) damagedArea += (long)r.Width * r.Height;

            var (count, max, at) = Differences(kept, fresh);
            Assert.True(count == 0, $"frame {frame} ({step}): {count} pixels differ from a full redraw, by up to {max}, first at {at}; damaged {string.Join(", ", damaged)}, all {all}");
        }
        output.WriteLine($"{frame} frames: {full} redrawn whole, {pieces} in pieces, {nothing} unchanged; " +
            $"{damagedArea / (double)frame / (width * height):P1} of the surface a frame");
        Assert.True(fx.Hb.lvl > 1 && fx.Hb.timerIsRunning1, "the stretch completed a level and runs a boost");
        // The comparison means something only if most frames were drawn in pieces or not at all (the burst, as it
        // spreads over most of the screen, and the panel's opening are drawn whole).
        Assert.True(pieces >= 150 && pieces + nothing >= frame * 8 / 10, $"{full} of {frame} frames were redrawn whole");
        Assert.True(nothing >= 10, $"{nothing} frames found nothing changed");
    }

    [Fact]
    public void A_still_frame_damages_nothing_and_the_bar_alone_damages_only_its_track()
    {
        var fx = new GameFixture();
        fx.Frames(1);
        using var renderer = new SceneRenderer();
        using var surface = SKSurface.Create(new SKImageInfo(540, 960, SKColorType.Bgra8888, SKAlphaType.Premul));
        var damaged = new List<SKRectI>();
        Assert.True(renderer.RenderChanges(surface.Canvas, fx.Host, 540, 960, full: false, damaged));
        Assert.Equal([new SKRectI(0, 0, 540, 960)], damaged);

        fx.Frames(1);
        Assert.False(renderer.RenderChanges(surface.Canvas, fx.Host, 540, 960, full: false, damaged));
        Assert.Empty(damaged);

        fx.Hb.Bar!.FillAmount = 0.5f;
        Assert.False(renderer.RenderChanges(surface.Canvas, fx.Host, 540, 960, full: false, damaged));
        var track = fx.Screen.BarObject.DrawnRect;
        var piece = Assert.Single(damaged);
        Assert.True(piece.Left <= track.X && piece.Right >= track.Right && piece.Top <= track.Y && piece.Bottom >= track.Bottom,
            $"{piece} covers the track {track}");
        Assert.True(piece.Width <= track.Width + 8 && piece.Height <= track.Height + 8, $"{piece} is about the track {track}");

        // A new size, and a forgotten picture, redraw everything.
        Assert.True(renderer.RenderChanges(surface.Canvas, fx.Host, 500, 960, full: false, damaged));
        Assert.False(renderer.RenderChanges(surface.Canvas, fx.Host, 500, 960, full: false, damaged));
        renderer.ForgetPicture();
        Assert.True(renderer.RenderChanges(surface.Canvas, fx.Host, 500, 960, full: false, damaged));
        Assert.True(renderer.RenderChanges(surface.Canvas, fx.Host, 500, 960, full: true, damaged));
    }

    static (int Count, int Max, (int X, int Y) First) Differences(SKBitmap a, SKBitmap b)
    {
        var x = a.GetPixelSpan();
        var y = b.GetPixelSpan();
        if (x.SequenceEqual(y)) return (0, 0, (-1, -1));
        int count = 0, max = 0, first = -1;
        for (int i = 0; i < x.Length; i += 4)
        {
            int d = 0;
            for (int k = 0; k < 4; k++) d = Math.Max(d, Math.Abs(x[i + k] - y[i + k]));
            if (d == 0) continue;
            if (first < 0) first = i / 4;
            max = Math.Max(max, d);
            count++;
        }
        return (count, max, (first % a.Width, first / a.Width));
    }
}
