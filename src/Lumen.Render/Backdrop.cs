using SkiaSharp;

namespace Lumen.Render;

/// <summary>
/// The screen's backdrop at one pixel size (the letterbox bars, the sky gradient, the soft halo behind the bulb and a
/// few specks of light), drawn where it is needed rather than kept as an image: a screen-sized copy of a smooth
/// gradient is a screen of memory (33 MB at 2160 × 3840), and the base image already holds it wherever a frame
/// starts from. It is drawn whole once, into the base image, and again only under a piece the base image gives up
/// and under a new tile. Every pixel is drawn at its own place on the screen with the same shaders, so a part drawn
/// alone has the pixels drawing it whole gives.
/// </summary>
internal sealed class Backdrop : IDisposable
{
    /// <summary>Where the halo sits, in canvas units: behind the bulb.</summary>
    public const float HaloX = 270f, HaloY = 318f, HaloRadius = 250f;

    const int SpeckCount = 34;

    readonly CanvasTransform _t;
    // Only shaders, no antialiased edges: a shader's colour at a pixel depends on the pixel alone, where an edge's
    // coverage can depend on the clip it is drawn through. Every shape is a rectangle its shader fades out within.
    readonly SKPaint _paint = new() { IsDither = true };
    readonly SKShader _sky, _halo;
    readonly SKShader[] _specks = new SKShader[SpeckCount];
    readonly SKRect[] _speckBounds = new SKRect[SpeckCount];

    public Backdrop(in CanvasTransform t)
    {
        _t = t;
        _sky = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, CanvasTransform.CanvasHeight),
            [Palette.SkyTop, Palette.SkyMiddle, Palette.SkyBottom], [0f, 0.55f, 1f], SKShaderTileMode.Clamp);
        // Past its radius the halo's gradient is clear, so the square around it is drawn.
        _halo = SKShader.CreateRadialGradient(new SKPoint(HaloX, HaloY), HaloRadius,
            [Palette.Halo, Palette.Halo.WithAlpha(0)], [0f, 1f], SKShaderTileMode.Clamp);
        // A few faint specks of light, always in the same places: discs whose rim fades over one device pixel, as
        // an antialiased edge does.
        float rim = 0.5f / t.Scale;
        uint h = 7;
        for (int i = 0; i < SpeckCount; i++)
        {
            h = h * 1103515245 + 12345;
            float x = (h >> 8) % 540;
            h = h * 1103515245 + 12345;
            float y = 100 + (h >> 8) % 500;
            h = h * 1103515245 + 12345;
            float r = 0.8f + ((h >> 8) % 100) / 100f * 1.6f;
            var colour = new SKColor(220, 210, 255, (byte)(30 + (h >> 16) % 60));
            float outer = r + rim;
            _specks[i] = SKShader.CreateRadialGradient(new SKPoint(x, y), outer, [colour, colour, colour.WithAlpha(0)],
                [0f, Math.Max(r - rim, 0f) / outer, 1f], SKShaderTileMode.Clamp);
            _speckBounds[i] = new SKRect(x - outer, y - outer, x + outer, y + outer);
        }
    }

    public int Width => _t.PixelWidth;
    public int Height => _t.PixelHeight;

    /// <summary>How many times it was drawn over the whole screen.</summary>
    public int WholeDraws { get; private set; }

    /// <summary>Draws the backdrop over the whole screen, wherever the canvas's clip lets it.</summary>
    public void DrawWhole(SKCanvas canvas)
    {
        WholeDraws++;
        DrawWithin(canvas);
    }

    /// <summary>Puts the backdrop's pixels in place of what the canvas holds inside <paramref name="rect"/> (device pixels).</summary>
    public void Draw(SKCanvas canvas, in SKRectI rect)
    {
        canvas.Save();
        canvas.ResetMatrix();
        canvas.ClipRect(rect, SKClipOperation.Intersect, false);
        DrawWithin(canvas);
        canvas.Restore();
    }

    void DrawWithin(SKCanvas canvas)
    {
        canvas.Save();
        canvas.ResetMatrix();
        canvas.Clear(Palette.Letterbox);
        canvas.ClipRect(_t.ContentRect);
        canvas.Translate(_t.OffsetX, _t.OffsetY);
        canvas.Scale(_t.Scale);
        _paint.Shader = _sky;
        canvas.DrawRect(0, 0, CanvasTransform.CanvasWidth, CanvasTransform.CanvasHeight, _paint);
        _paint.Shader = _halo;
        canvas.DrawRect(HaloX - HaloRadius, HaloY - HaloRadius, 2 * HaloRadius, 2 * HaloRadius, _paint);
        for (int i = 0; i < SpeckCount; i++)
        {
            _paint.Shader = _specks[i];
            canvas.DrawRect(_speckBounds[i], _paint);
        }
        _paint.Shader = null;
        canvas.Restore();
    }

    public void Dispose()
    {
        _paint.Dispose();
        _sky.Dispose();
        _halo.Dispose();
        foreach (var speck in _specks) speck.Dispose();
    }
}

/// <summary>The backdrop of the pixel size drawn now: made again only when the size changes.</summary>
internal sealed class BackgroundCache : IDisposable
{
    Backdrop? _backdrop;
    int _earlierWholeDraws;

    /// <summary>How many times a backdrop was drawn over the whole screen (once per pixel size: the base image starts from it).</summary>
    public int RenderCount => _earlierWholeDraws + (_backdrop?.WholeDraws ?? 0);

    public Backdrop Get(in CanvasTransform t)
    {
        if (_backdrop != null && _backdrop.Width == t.PixelWidth && _backdrop.Height == t.PixelHeight) return _backdrop;
        _earlierWholeDraws = RenderCount;
        _backdrop?.Dispose();
        return _backdrop = new Backdrop(t);
    }

    public void Dispose()
    {
        _backdrop?.Dispose();
        _backdrop = null;
    }
}
