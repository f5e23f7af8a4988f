using Lumen.Render;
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
            // A renderer that never drew the bulb rasterises it from its vectors at this size.
            using var vectors = new SceneRenderer();
            using var reference = vectors.RenderBitmap(fx.Host, width, height);
            var (far, max) = Differences(picture, reference, 32);
            var bulb = fx.Screen.Bulb.DrawnRect;
            float scale = MathF.Min(width / 540f, height / 960f);
            int area = (int)(bulb.Width * bulb.Height * scale * scale);
            output.WriteLine($"frame {frame} scale ({sx:F4}, {sy:F4}): {far} pixels differ by more than 32, by up to {max}");
            // The edges of thin lines (the filament, the rim) soften; the bulb's area is 30,000 to 250,000 pixels.
            Assert.True(far <= area / 100, $"frame {frame}: {far} pixels of the bulb's {area} differ from the vectors by more than 32 (up to {max})");
        }
        Assert.Equal(kept, (renderer.CacheSizes.Rasters, renderer.CacheSizes.RasterBytes));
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
