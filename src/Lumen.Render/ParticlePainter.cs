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
    readonly SKPaint _paint = new() { IsAntialias = true, StrokeCap = SKStrokeCap.Round };

    static readonly SKColor[] Colours = [new(255, 244, 190), new(255, 206, 84), new(255, 160, 60), new(255, 255, 255)];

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

    public void Draw(SKCanvas canvas, ParticleEffect fx, in RectF rect, float alpha)
    {
        if (!fx.IsPlaying || fx.Duration <= 0f) return;
        float t = Math.Clamp(fx.Age / fx.Duration, 0f, 1f);
        float cx = rect.CenterX, cy = rect.CenterY;
        float travel = 1f - (1f - t) * (1f - t) * (1f - t);   // fast out, slowing down
        float fade = 1f - t * t;

        // Flash ring.
        _paint.Style = SKPaintStyle.Stroke;
        _paint.StrokeWidth = 10f * (1f - t) + 1f;
        _paint.Color = new SKColor(255, 230, 150, (byte)(180 * (1f - t) * (1f - t) * alpha));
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

    public void Dispose() => _paint.Dispose();
}
