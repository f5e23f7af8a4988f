using SkiaSharp;

namespace Lumen.Render;

/// <summary>
/// The screen's backdrop at one pixel size (the letterbox bars, the sky gradient, the soft halo behind the bulb and a
/// few specks of light). It is drawn whole once per pixel size, into the base image, and kept nowhere else: the base
/// image holds it outside its pieces and keeps what lies under each piece, so no screen-sized copy of a smooth
/// gradient (33 MB at 2160 × 3840) is needed beside it.
/// </summary>
internal sealed class Backdrop(CanvasTransform t)
{
    /// <summary>Where the halo sits, in canvas units: behind the bulb.</summary>
    public const float HaloX = 270f, HaloY = 318f, HaloRadius = 250f;

    public int Width => t.PixelWidth;
    public int Height => t.PixelHeight;

    /// <summary>How many times it was drawn.</summary>
    public int Draws { get; private set; }

    /// <summary>Draws the whole backdrop onto a canvas of its pixel size, wherever the canvas's clip lets it.</summary>
    public void DrawWhole(SKCanvas c)
    {
        Draws++;
        c.Save();
        c.ResetMatrix();
        c.Clear(Palette.Letterbox);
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
    }
}

/// <summary>The backdrop of the pixel size drawn now: made again only when the size changes.</summary>
internal sealed class BackgroundCache
{
    Backdrop? _backdrop;
    int _earlierDraws;

    /// <summary>How many times a backdrop was drawn (once per pixel size: the base image starts from it).</summary>
    public int RenderCount => _earlierDraws + (_backdrop?.Draws ?? 0);

    public Backdrop Get(in CanvasTransform t)
    {
        if (_backdrop != null && _backdrop.Width == t.PixelWidth && _backdrop.Height == t.PixelHeight) return _backdrop;
        _earlierDraws = RenderCount;
        return _backdrop = new Backdrop(t);
    }
}
