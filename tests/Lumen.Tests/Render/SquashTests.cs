using Lumen.Game.Feedback;
using Lumen.Game.Platform;
using Lumen.Render;
using Lumen.Tests.Render.Oracle;
using Lumen.Tests.Support;
using SkiaSharp;

namespace Lumen.Tests.Render;

/// <summary>
/// The bulb's squash at a tap is drawn from rasters of one standing size (its halo and its body), resampled: no
/// raster of its own for each frame, and a picture that stays that of the bulb's vectors at the squashed size but for
/// resampling's softness.
/// </summary>
[Collection(RenderCostTests.Timed)]
public sealed class SquashTests(ITestOutputHelper output)
{
    [Theory]
    [InlineData(540, 960)]
    [InlineData(432, 768)]
    [InlineData(1080, 1500)]
    [InlineData(1080, 1920)]
    [InlineData(2160, 3840)]
    public void A_squash_keeps_no_raster_and_looks_like_the_bulb_drawn_at_its_size(int width, int height)
    {
        var fx = new GameFixture();
        using var renderer = new SceneRenderer();
        // Two still pictures: the level's size stands and is kept.
        for (int i = 0; i < 2; i++)
        {
            fx.Frames(1);
            renderer.RenderBitmap(fx.Host, width, height).Dispose();
        }
        Squashes(fx, renderer, width, height);
        // A new level while the taps come faster than a squash lasts: the bulb never shows unsquashed at its new size.
        fx.Hb.lvl = 5;
        Squashes(fx, renderer, width, height);
    }

    /// <summary>
    /// Taps faster than a squash lasts, two rounds: the same sizes come again, as they do at every tap. The first
    /// squashed picture may add the two parts of the lit bulb at its standing size, and no picture after it changes
    /// what is kept.
    /// </summary>
    void Squashes(GameFixture fx, SceneRenderer renderer, int width, int height)
    {
        var before = renderer.CacheSizes;
        (int Rasters, long Bytes) kept = default;
        int squashed = 0;
        for (int frame = 0; frame < 40; frame++)
        {
            if (frame % 8 == 0) fx.Host.Click(fx.Screen.TapArea);
            fx.Frames(1);
            var (sx, sy) = Looks.DrawnScale(fx.Screen.Bulb);
            using var picture = renderer.RenderBitmap(fx.Host, width, height);
            Assert.NotEqual(sx, sy);
            if (squashed++ == 0)
            {
                kept = (renderer.CacheSizes.Rasters, renderer.CacheSizes.RasterBytes);
                // (Or fewer: at a large window the new parts push older rasters out.)
                Assert.True(kept.Rasters <= before.Rasters + 2, $"{kept.Rasters} rasters kept, {before.Rasters} before");
            }
            // A renderer that never drew the bulb makes its rasters for this frame alone.
            using var vectors = new SceneRenderer();
            using var reference = vectors.RenderBitmap(fx.Host, width, height);
            // Exactly: the squash is drawn from the scene alone, not from what the renderer drew before.
            Mismatch.AssertNone(picture, reference, $"squash-{width}x{height}-frame{frame}", $"frame {frame}: the kept renderer's squash differs from a fresh renderer's");
            var (far, max) = Differences(picture, reference, 32);
            var bulb = fx.Screen.Bulb.DrawnRect;
            float scale = MathF.Min(width / 540f, height / 960f);
            int area = (int)(bulb.Width * bulb.Height * scale * scale);
            // The bulb's own vectors played at the size it is drawn at, over the rest of the frame (in every fourth frame:
            // two more fresh renderers a frame).
            int farFromVectors = 0, maxFromVectors = 0;
            if (frame % 4 == 1)
            {
                var (drawn, played) = BulbDrawnAndPlayedAsVectors(fx, width, height);
                (farFromVectors, maxFromVectors) = Differences(drawn, played, 32);
                drawn.Dispose();
                played.Dispose();
            }
            output.WriteLine($"frame {frame} scale ({sx:F4}, {sy:F4}): {far} pixels differ by more than 32, by up to {max}; from the vectors {farFromVectors}, by up to {maxFromVectors}");
            // The edges of thin lines (the filament, the rim) soften; the bulb's area is 30,000 to 250,000 pixels.
            Assert.True(far <= area / 100, $"frame {frame}: {far} pixels of the bulb's {area} differ from the vectors by more than 32 (up to {max})");
            // Against the vectors the edges also move by up to half a pixel (a raster is placed on whole pixels), about
            // 2 % of the bulb's pixels at most; drawn at its resting size instead, its rim alone moves by pixels.
            Assert.True(farFromVectors <= area / 25, $"frame {frame}: {farFromVectors} pixels of the bulb's {area} differ from its vectors played at its size by more than 32 (up to {maxFromVectors})");
        }
        Assert.Equal(kept, (renderer.CacheSizes.Rasters, renderer.CacheSizes.RasterBytes));
    }

    /// <summary>
    /// The halo stands while the body squashes: a squash frame redraws the body's pixels and not the halo around it,
    /// and the picture kept that way is, after every frame, the one a fresh renderer draws whole.
    /// </summary>
    [Theory]
    [InlineData(432, 768)]
    [InlineData(1080, 1920)]
    public void A_squash_redraws_the_body_alone_and_the_picture_stays_true(int width, int height)
    {
        var fx = new GameFixture();
        using var oracle = new FreshRendererOracle();
        oracle.Resize(width, height);
        using var renderer = new SceneRenderer();
        using var picture = new SKBitmap(new SKImageInfo(width, height, SKColorType.Bgra8888, SKAlphaType.Premul));
        using var canvas = new SKCanvas(picture);
        var damaged = new List<SKRectI>();
        // A point of the halo left of the body, however far it squashes: glow and the backdrop, nothing else.
        var bulb = fx.Screen.Bulb.DrawnRect;
        float scale = MathF.Min(width / 540f, height / 960f);
        float offsetX = (width - 540f * scale) / 2f, offsetY = (height - 960f * scale) / 2f;
        var probe = new SKPointI((int)(offsetX + (bulb.X - bulb.Width * 0.25f) * scale), (int)(offsetY + bulb.CenterY * scale));
        int squashed = 0, haloRedrawn = 0;
        for (int frame = 0; frame < 40; frame++)
        {
            if (frame % 8 == 2) fx.Host.Click(fx.Screen.TapArea);
            fx.Frames(1);
            renderer.RenderChanges(canvas, fx.Host, width, height, frame == 0, damaged);
            oracle.AssertSame(fx.Host, "squash", $"frame {frame}");
            if (fx.Screen.Bulb.Get<SpriteView>()!.Squash == (1f, 1f) || frame == 0) continue;
            squashed++;
            if (damaged.Exists(r => r.Contains(probe.X, probe.Y))) haloRedrawn++;
        }
        // The glow's steps with the charge redraw the halo now and then; the squash alone never does.
        output.WriteLine($"{squashed} squashed frames, {haloRedrawn} of them redrew the halo at {probe}");
        Assert.True(squashed >= 20, $"only {squashed} squashed frames");
        Assert.True(haloRedrawn * 4 <= squashed, $"{haloRedrawn} of {squashed} squashed frames redrew the halo");
    }

    /// <summary>
    /// The frame as a fresh renderer draws it, and as it draws it with the bulb's picture left out and the picture then
    /// played over it as vectors where the renderer puts it (no raster, no resampling); in both, what a tap shows over
    /// the bulb (the floating amounts, the level's banner) is left out.
    /// </summary>
    static (SKBitmap Drawn, SKBitmap Played) BulbDrawnAndPlayedAsVectors(GameFixture fx, int width, int height)
    {
        var sprite = fx.Screen.Bulb.Get<SpriteView>()!;
        // The picture is fitted to the bulb's resting rectangle; its body is squashed about that rectangle's centre
        // and its halo stands.
        var rest = fx.Screen.Bulb.DrawnRect;
        var over = Enumerable.Range(1, TapFeedback.FloaterCount).Select(i => "floater" + i).Append("levelBanner")
            .Select(name => fx.Host.Root.Find(name)!).Where(o => o.Active).ToList();
        foreach (var o in over) o.Active = false;
        var drawn = FreshRendererOracle.Picture(fx.Host, width, height);
        sprite.Visible = false;
        var frame = FreshRendererOracle.Picture(fx.Host, width, height);
        sprite.Visible = true;
        foreach (var o in over) o.Active = true;
        using var art = new SpriteArt(FontLibrary.Get().Bold);
        Assert.True(art.TryGet(sprite.Sprite!.Name, out var bulb));
        var (s, x, y) = bulb.FitIn(rest);
        var t = CanvasTransform.For(width, height);
        using var canvas = new SKCanvas(frame);
        canvas.ClipRect(t.ContentRect);
        canvas.Translate(t.OffsetX, t.OffsetY);
        canvas.Scale(t.Scale);
        var fit = new SKMatrix(s, 0, x, 0, s, y, 0, 0, 1);
        var squash = sprite.Squash;
        var squashed = SKMatrix.CreateScale(squash.X, squash.Y, rest.CenterX, rest.CenterY).PreConcat(fit);
        if (bulb is { Halo: { } halo, Body: { } body })
        {
            canvas.DrawPicture(halo.Picture, in fit);
            canvas.DrawPicture(body.Picture, in squashed);
        }
        else canvas.DrawPicture(bulb.Picture, in squashed);
        canvas.Flush();
        return (drawn, frame);
    }

    /// <summary>Pixels that differ by more than <paramref name="by"/> in a channel, and the largest difference.</summary>
    static (int Far, int Max) Differences(SKBitmap a, SKBitmap b, int by)
    {
        var x = a.GetPixelSpan();
        var y = b.GetPixelSpan();
        int far = 0, max = 0;
        for (int i = 0; i < x.Length; i += 4)
        {
            int d = 0;
            for (int k = 0; k < 4; k++) d = Math.Max(d, Math.Abs(x[i + k] - y[i + k]));
            max = Math.Max(max, d);
            if (d > by) far++;
        }
        return (far, max);
    }
}
