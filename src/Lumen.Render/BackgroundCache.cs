using SkiaSharp;

namespace Lumen.Render;

/// <summary>
/// The screen's backdrop (the letterbox bars, the sky gradient and the soft halo behind the bulb),
/// rendered once per pixel size into an opaque image: a full-screen gradient redrawn every frame would
/// cost several milliseconds on the CPU.
/// </summary>
internal sealed class BackgroundCache : IDisposable
{
    /// <summary>Where the halo sits, in canvas units: behind the bulb.</summary>
    public const float HaloX = 270f, HaloY = 318f, HaloRadius = 250f;

    SKImage? _image;
    int _width, _height;

    public int RenderCount { get; private set; }

    public SKImage Get(in CanvasTransform t)
    {
        if (_image != null && _width == t.PixelWidth && _height == t.PixelHeight) return _image;
        _image?.Dispose();
        _image = Render(t);
        _width = t.PixelWidth;
        _height = t.PixelHeight;
        RenderCount++;
        return _image;
    }

    static SKImage Render(in CanvasTransform t)
    {
        var info = new SKImageInfo(t.PixelWidth, t.PixelHeight, SKColorType.Bgra8888, SKAlphaType.Opaque);
        using var surface = SKSurface.Create(info);
        var c = surface.Canvas;
        c.Clear(Palette.Letterbox);
        c.Save();
        c.ClipRect(t.ContentRect);
        c.Translate(t.OffsetX, t.OffsetY);
        c.Scale(t.Scale);

        using var paint = new SKPaint { IsAntialias = true, IsDither = true };
        using (var sky = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, CanvasTransform.CanvasHeight),
                   [Palette.SkyTop, Palette.SkyMiddle, Palette.SkyBottom], [0f, 0.55f, 1f], SKShaderTileMode.Clamp))
        {
            paint.Shader = sky;
            c.DrawRect(0, 0, CanvasTransform.CanvasWidth, CanvasTransform.CanvasHeight, paint);
        }
        using (var halo = SKShader.CreateRadialGradient(new SKPoint(HaloX, HaloY), HaloRadius,
                   [Palette.Halo, Palette.Halo.WithAlpha(0)], [0f, 1f], SKShaderTileMode.Clamp))
        {
            paint.Shader = halo;
            c.DrawCircle(HaloX, HaloY, HaloRadius, paint);
        }
        paint.Shader = null;

        // A few faint specks of light, always in the same places.
        uint h = 7;
        for (int i = 0; i < 34; i++)
        {
            h = h * 1103515245 + 12345;
            float x = (h >> 8) % 540;
            h = h * 1103515245 + 12345;
            float y = 100 + (h >> 8) % 500;
            h = h * 1103515245 + 12345;
            float r = 0.8f + ((h >> 8) % 100) / 100f * 1.6f;
            paint.Color = new SKColor(220, 210, 255, (byte)(30 + (h >> 16) % 60));
            c.DrawCircle(x, y, r, paint);
        }
        c.Restore();
        return surface.Snapshot();
    }

    public void Dispose()
    {
        _image?.Dispose();
        _image = null;
    }
}
