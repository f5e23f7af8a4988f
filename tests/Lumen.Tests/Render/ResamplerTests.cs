using Lumen.Render;
using SkiaSharp;

namespace Lumen.Tests.Render;

/// <summary>
/// The squash's bilinear resampling: the vector form gives the bytes of the plain one, and both are a plain model of
/// bilinear sampling but for rounding, wherever the rectangle falls on the pixel grid.
/// </summary>
public sealed class ResamplerTests
{
    [Theory]
    // A squash (wider and shorter), a stretch, nearly none at half a pixel, a small picture, one far larger.
    [InlineData(97, 131, 10.3f, 20.7f, 1.046f, 0.968f)]
    [InlineData(97, 131, 3.5f, 1.25f, 0.95f, 1.07f)]
    [InlineData(64, 64, 0.5f, 0.5f, 1.01f, 0.99f)]
    [InlineData(9, 7, 2.2f, 7.9f, 1.3f, 0.8f)]
    [InlineData(300, 410, 0f, 0f, 1.1f, 0.93f)]
    public void Vector_and_plain_forms_agree_and_match_the_model(int w, int h, float left, float top, float sx, float sy)
    {
        using var source = Picture(w, h);
        var dest = new SKRect(left, top, left + w * sx, top + h * sy);
        using var vector = new Resampler { Vector = true };
        using var plain = new Resampler { Vector = false };
        var a = Pixels(vector, source, dest, out var at);
        var b = Pixels(plain, source, dest, out var atPlain);
        Assert.Equal(at, atPlain);
        Assert.Equal(b, a);

        // The plain model: each channel of each device pixel whose centre lies in the rectangle, from its centre's
        // place in the picture, weighted in real numbers; nothing outside the picture.
        using var pixmap = source.PeekPixels();
        var src = pixmap.GetPixelSpan().ToArray();
        int largest = 0;
        for (int y = 0; y < at.Height; y++)
            for (int x = 0; x < at.Width; x++)
                for (int c = 0; c < 4; c++)
                {
                    double expected = Model(src, pixmap.RowBytes, w, h, dest, at.Left + x + 0.5, at.Top + y + 0.5, c);
                    largest = Math.Max(largest, (int)Math.Abs(a[(y * at.Width + x) * 4 + c] - Math.Round(expected)));
                }
        // Weights in 256ths and a rounding after each of the two passes: within 2 of the real blend.
        Assert.True(largest <= 2, $"a byte differs from the model by {largest}");
    }

    static double Model(byte[] src, int rowBytes, int w, int h, SKRect dest, double px, double py, int c)
    {
        if (px < dest.Left || px >= dest.Right || py < dest.Top || py >= dest.Bottom) return 0;
        double u = (px - dest.Left) * w / dest.Width - 0.5, v = (py - dest.Top) * h / dest.Height - 0.5;
        int x0 = (int)Math.Floor(u), y0 = (int)Math.Floor(v);
        double fx = u - x0, fy = v - y0;
        double At(int x, int y) => x < 0 || y < 0 || x >= w || y >= h ? 0 : src[y * rowBytes + x * 4 + c];
        return (At(x0, y0) * (1 - fx) + At(x0 + 1, y0) * fx) * (1 - fy) + (At(x0, y0 + 1) * (1 - fx) + At(x0 + 1, y0 + 1) * fx) * fy;
    }

    [Fact]
    public void The_same_squash_is_made_once_and_a_new_one_replaces_it()
    {
        using var source = Picture(40, 60);
        using var resampler = new Resampler();
        var first = new SKRect(1.5f, 2.5f, 43.5f, 60.5f);
        var image = resampler.Resample(source, first, out var at)!;
        var before = Pixels(image, at);
        Assert.Same(image, resampler.Resample(source, first, out _));
        var second = new SKRect(0.5f, 4.5f, 41.5f, 59.5f);
        var again = resampler.Resample(source, second, out var at2)!;
        Assert.NotEqual(before, Pixels(again, at2));
        // Back to the first: the same bytes as the first time.
        Assert.Equal(before, Pixels(resampler.Resample(source, first, out _)!, at));
    }

    /// <summary>A premultiplied picture with hard and soft edges and transparent corners: every kind of neighbour.</summary>
    static SKImage Picture(int w, int h)
    {
        using var surface = SKSurface.Create(new SKImageInfo(w, h, SKColorType.Bgra8888, SKAlphaType.Premul));
        var c = surface.Canvas;
        c.Clear(SKColors.Transparent);
        using var paint = new SKPaint { IsAntialias = true };
        using var shader = SKShader.CreateRadialGradient(new SKPoint(w / 2f, h / 2f), Math.Max(w, h) / 2f,
            [new SKColor(255, 240, 200), new SKColor(255, 160, 40, 120), new SKColor(90, 40, 200, 0)], [0f, 0.6f, 1f], SKShaderTileMode.Clamp);
        paint.Shader = shader;
        c.DrawOval(new SKRect(1, 1, w - 1, h - 1), paint);
        paint.Shader = null;
        paint.Color = new SKColor(40, 200, 90, 200);
        c.DrawRect(new SKRect(w * 0.3f, h * 0.2f, w * 0.45f, h * 0.8f), paint);
        return surface.Snapshot();
    }

    static byte[] Pixels(Resampler resampler, SKImage source, in SKRect dest, out SKRectI at) =>
        Pixels(resampler.Resample(source, dest, out at)!, at);

    /// <summary>The image's pixels that the resampled rectangle covers, row by row.</summary>
    static byte[] Pixels(SKImage image, SKRectI at)
    {
        using var pixmap = image.PeekPixels();
        var all = pixmap.GetPixelSpan();
        var bytes = new byte[at.Width * at.Height * 4];
        for (int y = 0; y < at.Height; y++) all.Slice(y * pixmap.RowBytes, at.Width * 4).CopyTo(bytes.AsSpan(y * at.Width * 4));
        return bytes;
    }
}
