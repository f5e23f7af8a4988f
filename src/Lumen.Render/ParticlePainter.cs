using Lumen.Game.Platform;
using SkiaSharp;

namespace Lumen.Render;

/// <summary>
/// The level-up burst: a flash ring and sparks flying out from the centre of the effect's rectangle,
/// driven by the effect's age. The pattern is fixed (the same burst every time), so snapshots repeat.
/// </summary>
internal sealed class ParticlePainter : IDisposable
{
    const int SparkCount = 36;

    readonly float[] _dirX = new float[SparkCount], _dirY = new float[SparkCount];
    readonly float[] _reach = new float[SparkCount], _width = new float[SparkCount];
    readonly SKColor[] _colour = new SKColor[SparkCount];
    // Plain source-over: an additive blend would look a little more like light but costs about twenty
    // times as much per pixel on the CPU.
    readonly SKPaint _paint = new() { IsAntialias = true, StrokeCap = SKStrokeCap.Round };

    // The flash is a soft gradient, far too costly to draw per frame on the CPU. It is drawn from images
    // of it at a few sizes, rendered at the device scale on a worker thread the first time the scale is
    // seen; until they are ready one small image of it is scaled up instead (it has no edge to blur).
    const int FlashSteps = 10;
    const float FlashMin = 80f, FlashMax = 160f;
    readonly SKPaint _flash = new();
    readonly SKImage _flashImage = FlashImage(128);
    static readonly SKSamplingOptions Smooth = new(SKFilterMode.Linear, SKMipmapMode.None);
    Task<SKImage[]>? _flashFrames;
    int _flashScale;

    static readonly SKColor[] Colours = [new(255, 244, 190), new(255, 206, 84), new(255, 160, 60), new(255, 255, 255)];

    static SKImage FlashImage(int size)
    {
        using var surface = SKSurface.Create(new SKImageInfo(size, size, SKColorType.Bgra8888, SKAlphaType.Premul));
        using var shader = SKShader.CreateRadialGradient(new SKPoint(size / 2f, size / 2f), size / 2f,
            [new SKColor(255, 236, 170, 255), new SKColor(255, 190, 80, 110), new SKColor(255, 160, 60, 0)],
            [0f, 0.35f, 1f], SKShaderTileMode.Clamp);
        using var paint = new SKPaint { Shader = shader, IsDither = true };
        surface.Canvas.Clear(SKColors.Transparent);
        surface.Canvas.DrawRect(0, 0, size, size, paint);
        return surface.Snapshot();
    }

    public ParticlePainter()
    {
        uint h = 2166136261;
        for (int i = 0; i < SparkCount; i++)
        {
            h = (h ^ (uint)i) * 16777619; h ^= h >> 13; h *= 0x5bd1e995; h ^= h >> 15;
            float jitter = (h & 0xFF) / 255f - 0.5f;
            float a = (i + jitter * 0.8f) * MathF.Tau / SparkCount;
            _dirX[i] = MathF.Cos(a);
            _dirY[i] = MathF.Sin(a);
            _reach[i] = 120f + ((h >> 8) & 0xFF) / 255f * 130f;
            _width[i] = 3f + ((h >> 16) & 0x3) * 1.2f;
            _colour[i] = Colours[(h >> 20) & 3];
        }
    }

    /// <summary>
    /// Waits for the flash's images rather than scaling the small one up while they are being made: a picture drawn
    /// by a renderer made for it alone (the tests' independent one) is then the same every time.
    /// </summary>
    public bool WaitForFlash { get; set; }

    /// <summary>Whether a burst was drawn since the renderer last cleared this (its frames are the costly ones).</summary>
    public bool Drew { get; set; }

    public void Draw(SKCanvas canvas, ParticleEffect fx, in RectF rect, float alpha)
    {
        if (!fx.IsPlaying || fx.Duration <= 0f) return;
        Drew = true;
        float t = Math.Clamp(fx.Age / fx.Duration, 0f, 1f);
        float cx = rect.CenterX, cy = rect.CenterY;
        float travel = 1f - (1f - t) * (1f - t) * (1f - t);   // fast out, slowing down
        float fade = 1f - t * t;

        // A warm flash that swells and fades in the first part of the burst.
        float flash = 1f - t / 0.45f;
        if (flash > 0f) DrawFlash(canvas, cx, cy, FlashMin + (FlashMax - FlashMin) * travel, flash * alpha);

        // Flash ring.
        _paint.Style = SKPaintStyle.Stroke;
        _paint.StrokeWidth = 8f * (1f - t) + 1.5f;
        _paint.Color = new SKColor(255, 196, 90, (byte)(230 * (1f - t) * alpha));
        canvas.DrawCircle(cx, cy, 30f + 170f * travel, _paint);

        // Sparks: short streaks along their direction, falling a little as they fade.
        float fall = 70f * t * t;
        for (int i = 0; i < SparkCount; i++)
        {
            float d = 24f + _reach[i] * travel;
            float len = 6f + 22f * (1f - t);
            float x = cx + _dirX[i] * d, y = cy + _dirY[i] * d + fall;
            _paint.StrokeWidth = _width[i] * (1f - 0.5f * t);
            var c = _colour[i];
            _paint.Color = c.WithAlpha((byte)(255 * fade * alpha));
            canvas.DrawLine(x - _dirX[i] * len, y - _dirY[i] * len, x, y, _paint);
        }
    }

    /// <summary>Where <see cref="Draw"/> puts the burst at the effect's present age, in canvas units.</summary>
    public SKRect Bounds(ParticleEffect fx, in RectF rect)
    {
        if (!fx.IsPlaying || fx.Duration <= 0f) return SKRect.Empty;
        float t = Math.Clamp(fx.Age / fx.Duration, 0f, 1f);
        float cx = rect.CenterX, cy = rect.CenterY;
        float travel = 1f - (1f - t) * (1f - t) * (1f - t);
        // The ring (the flash, drawn from the nearest of its prepared sizes, stays inside it or the largest size).
        float reach = 30f + 170f * travel + 4f * (1f - t) + 1f;
        if (1f - t / 0.45f > 0f) reach = MathF.Max(reach, FlashMin + (FlashMax - FlashMin) * travel + (FlashMax - FlashMin) / (FlashSteps - 1) + 1f);
        float left = cx - reach, top = cy - reach, right = cx + reach, bottom = cy + reach;
        float fall = 70f * t * t;
        for (int i = 0; i < SparkCount; i++)
        {
            float d = 24f + _reach[i] * travel;
            float len = 6f + 22f * (1f - t);
            float x = cx + _dirX[i] * d, y = cy + _dirY[i] * d + fall;
            float half = _width[i] * (1f - 0.5f * t) / 2f + 1f;
            float x0 = x - _dirX[i] * len, y0 = y - _dirY[i] * len;
            left = MathF.Min(left, MathF.Min(x0, x) - half);
            right = MathF.Max(right, MathF.Max(x0, x) + half);
            top = MathF.Min(top, MathF.Min(y0, y) - half);
            bottom = MathF.Max(bottom, MathF.Max(y0, y) + half);
        }
        return new SKRect(left, top, right, bottom);
    }

    void DrawFlash(SKCanvas canvas, float cx, float cy, float radius, float alpha)
    {
        _flash.Color = SKColors.White.WithAlpha((byte)(255 * Math.Clamp(alpha, 0f, 1f)));
        var m = canvas.TotalMatrix;
        int scale = (int)MathF.Round(m.ScaleX * 1024f);
        if (m.SkewX == 0 && m.SkewY == 0 && m.ScaleX == m.ScaleY && scale > 0)
        {
            if (scale != _flashScale || _flashFrames == null)
            {
                _flashScale = scale;
                float deviceScale = scale / 1024f;
                var old = _flashFrames;
                _flashFrames = Task.Run(() => FlashFrames(deviceScale));
                old?.ContinueWith(t => { foreach (var i in t.Result) i.Dispose(); }, TaskContinuationOptions.OnlyOnRanToCompletion);
            }
            if (WaitForFlash) _flashFrames.Wait();
            if (_flashFrames.IsCompletedSuccessfully)
            {
                int step = (int)MathF.Round((radius - FlashMin) / (FlashMax - FlashMin) * (FlashSteps - 1));
                var image = _flashFrames.Result[Math.Clamp(step, 0, FlashSteps - 1)];
                float px = m.TransX + m.ScaleX * cx - image.Width / 2f, py = m.TransY + m.ScaleY * cy - image.Height / 2f;
                canvas.Save();
                canvas.ResetMatrix();
                canvas.DrawImage(image, MathF.Round(px), MathF.Round(py), _flash);
                canvas.Restore();
                return;
            }
        }
        canvas.DrawImage(_flashImage, new SKRect(cx - radius, cy - radius, cx + radius, cy + radius), Smooth, _flash);
    }

    readonly SKPaint _glow = new();
    SKImage? _glowImage;
    int _glowWidth, _glowHeight;

    /// <summary>
    /// A soft warm glow filling the rectangle (the bulb's, as strong as its charge). Its gradient is rendered once at
    /// the device's size and then copied at whole pixels, faded: scaling the small flash image every frame costs more.
    /// </summary>
    public void DrawGlow(SKCanvas canvas, in RectF rect, float opacity)
    {
        if (!(opacity > 0f)) return;
        _glow.Color = SKColors.White.WithAlpha((byte)Math.Clamp((int)MathF.Round(opacity * 255f), 0, 255));
        var m = canvas.TotalMatrix;
        int w = (int)MathF.Round(rect.Width * m.ScaleX), h = (int)MathF.Round(rect.Height * m.ScaleY);
        if (w <= 0 || h <= 0) return;
        if (_glowImage == null || w != _glowWidth || h != _glowHeight)
        {
            _glowImage?.Dispose();
            _glowImage = GlowImage(w, h);
            (_glowWidth, _glowHeight) = (w, h);
        }
        float px = m.TransX + m.ScaleX * rect.X, py = m.TransY + m.ScaleY * rect.Y;
        canvas.Save();
        canvas.ResetMatrix();
        canvas.DrawImage(_glowImage, MathF.Round(px), MathF.Round(py), _glow);
        canvas.Restore();
    }

    static SKImage GlowImage(int width, int height)
    {
        using var surface = SKSurface.Create(new SKImageInfo(width, height, SKColorType.Bgra8888, SKAlphaType.Premul));
        float r = MathF.Min(width, height) / 2f;
        using var shader = SKShader.CreateRadialGradient(new SKPoint(width / 2f, height / 2f), r,
            [new SKColor(255, 236, 170, 255), new SKColor(255, 190, 80, 110), new SKColor(255, 160, 60, 0)],
            [0f, 0.35f, 1f], SKShaderTileMode.Clamp);
        using var paint = new SKPaint { Shader = shader, IsDither = true };
        surface.Canvas.Clear(SKColors.Transparent);
        surface.Canvas.DrawRect(0, 0, width, height, paint);
        return surface.Snapshot();
    }

    /// <summary>Waits for the flash images being rendered on a worker, if any (for tests that compare pictures).</summary>
    internal void AwaitFlash() => _flashFrames?.Wait();

    static SKImage[] FlashFrames(float deviceScale)
    {
        var frames = new SKImage[FlashSteps];
        for (int k = 0; k < FlashSteps; k++)
        {
            float radius = FlashMin + (FlashMax - FlashMin) * k / (FlashSteps - 1);
            frames[k] = FlashImage(Math.Max(2, (int)MathF.Round(radius * 2 * deviceScale)));
        }
        return frames;
    }

    public void Dispose()
    {
        _paint.Dispose();
        _flash.Dispose();
        _flashImage.Dispose();
        _glow.Dispose();
        _glowImage?.Dispose();
        if (_flashFrames is { IsCompletedSuccessfully: true } done)
            foreach (var i in done.Result) i.Dispose();
    }
}
