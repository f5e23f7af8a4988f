using Lumen.Game.Platform;
using Lumen.Render;
using Lumen.Tests.Render.Oracle;
using Lumen.Tests.Support;
using SkiaSharp;

namespace Lumen.Tests.Render;

/// <summary>
/// A picture kept up to date by redrawing only the damaged rectangles is, after every frame, the picture a full
/// redraw of that frame by a renderer made for it alone gives. Not run beside the render cost test, which times frames.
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
        // The kept picture's renderer lives through the stretch; the full redraw it is compared with is a renderer
        // made for its frame alone (the first frame of every step, and as often between as the size affords), so a
        // cache that kept a stale piece fails the comparison instead of being shared by both.
        using var oracle = new FreshRendererOracle { FreshEvery = FreshRendererOracle.AffordableEvery(width, height) };
        oracle.Resize(width, height);

        int frame = 0, pieces = 0, nothing = 0, full = 0;
        long damagedArea = 0;
        string? last = null;
        foreach (var (step, act) in Stretch())
        {
            act(fx);
            fx.Frames(1);
            var mismatch = oracle.Check(fx.Host, fresh: step != last);
            last = step;
            bool all = oracle.LastWhole;
            var damaged = oracle.LastDamaged;
            frame++;
            if (all) full++;
            else if (damaged.Count == 0) nothing++;
            else pieces++;
            foreach (var r in damaged) damagedArea += (long)r.Width * r.Height;

            string saved = mismatch?.Save(FreshRendererOracle.Folder, $"damaged-{width}x{height}-frame{frame}") ?? "";
            Assert.True(mismatch == null, $"frame {frame} ({step}): {mismatch} differ from a full redraw, all {all}. Pictures: {saved}");
        }
        output.WriteLine($"{frame} frames ({oracle.FreshFrames} against a fresh renderer): {full} redrawn whole, {pieces} in pieces, {nothing} unchanged; " +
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
}
