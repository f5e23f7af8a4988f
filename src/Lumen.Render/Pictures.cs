using Lumen.Game.Platform;
using SkiaSharp;

namespace Lumen.Render;

/// <summary>
/// Draws the game's pictures (<see cref="SpriteArt"/>) fitted into rectangles: rasterised once per device size from
/// their vectors (<see cref="PictureRasters"/>) and copied pixel for pixel, since their gradients would cost
/// milliseconds per frame on the CPU; squashed ones resampled (<see cref="Squash"/>); through a canvas that is not a
/// plain scale, played back as vectors.
/// </summary>
internal sealed class Pictures : IDisposable
{
    readonly SpriteArt _art;
    readonly PictureRasters _rasters;
    readonly SKPaint _imagePaint = new();

    public Pictures(SKTypeface bold, CacheBudget budget)
    {
        _art = new SpriteArt(bold);
        _rasters = new PictureRasters(budget);
    }

    public bool Has(string name) => _art.Has(name);

    public int RasterCount => _rasters.Count;

    /// <summary>Bytes of pixels the rasters hold.</summary>
    public long RasterBytes => _rasters.Bytes;

    /// <summary>A new picture begins (the renderer calls it once per frame it draws).</summary>
    public void BeginFrame() => _rasters.BeginFrame();

    /// <summary>Draws a picture fitted into <paramref name="rect"/> (aspect kept, centred), squashed by <paramref name="squash"/>.</summary>
    public void Draw(SKCanvas canvas, string name, in RectF rect, float alpha, (float X, float Y) squash = default)
    {
        if (!_art.TryGet(name, out var art) || alpha <= 0f) return;
        var (s, x, y) = art.FitIn(rect);
        if (!(s > 0f)) return;
        _imagePaint.Color = SKColors.White.WithAlpha((byte)(Math.Clamp(alpha, 0f, 1f) * 255f));
        var m = canvas.TotalMatrix;
        if (m.SkewX != 0 || m.SkewY != 0 || m.ScaleX != m.ScaleY || m.ScaleX <= 0)
        {
            var local = new SKMatrix(s, 0, x, 0, s, y, 0, 0, 1);
            if (alpha >= 1f) canvas.DrawPicture(art.Picture, in local);
            else canvas.DrawPicture(art.Picture, in local, _imagePaint);
            return;
        }
        int key = (int)MathF.Round(m.ScaleX * s * 1024f);
        if (key <= 0) return;
        if (!art.SameShape(rect))
        {
            int standing = Squash.StandingKey(art, rect, squash, m.ScaleX, key);
            Squash.Draw(canvas, _rasters.Raster(name, art, standing), art, m, x, y, key, standing, _imagePaint);
            return;
        }
        var image = _rasters.ForDraw(name, art, key, out var passing);
        using (passing)
        {
            float q = key / 1024f;
            // Device position of the picture's ink, snapped to whole pixels so the raster maps 1:1.
            float left = m.TransX + m.ScaleX * x + art.Ink.Left * q - 1;
            float top = m.TransY + m.ScaleY * y + art.Ink.Top * q - 1;
            canvas.Save();
            canvas.ResetMatrix();
            canvas.DrawImage(image, MathF.Round(left), MathF.Round(top), _imagePaint);
            canvas.Restore();
        }
    }

    /// <summary>Whether <see cref="Draw"/> draws the picture resampled from a raster of another size (squashed or stretched).</summary>
    public bool Resampled(string name, in RectF rect) => _art.TryGet(name, out var art) && !art.SameShape(rect);

    /// <summary>Where <see cref="Draw"/> puts a picture's ink, in canvas units (empty when it draws nothing).</summary>
    public SKRect Bounds(string name, in RectF rect)
    {
        if (!_art.TryGet(name, out var art)) return SKRect.Empty;
        var (s, x, y) = art.FitIn(rect);
        if (!(s > 0f)) return SKRect.Empty;
        return new SKRect(x + art.Ink.Left * s, y + art.Ink.Top * s, x + art.Ink.Right * s, y + art.Ink.Bottom * s);
    }

    /// <summary>
    /// Starts rasterising a picture that is hidden now but about to show (the bulb during the level blink already has
    /// its new size), on a worker, so showing it costs no frame.
    /// </summary>
    public void Prewarm(SKCanvas canvas, string name, in RectF rect) => Prewarm(canvas.TotalMatrix, name, rect);

    /// <inheritdoc cref="Prewarm(SKCanvas, string, in RectF)"/>
    public void Prewarm(in SKMatrix m, string name, in RectF rect)
    {
        if (!_art.TryGet(name, out var art)) return;
        var (s, _, _) = art.FitIn(rect);
        if (!(s > 0f) || m.SkewX != 0 || m.SkewY != 0 || m.ScaleX != m.ScaleY || !art.SameShape(rect)) return;
        int key = (int)MathF.Round(m.ScaleX * s * 1024f);
        if (key > 0) _rasters.Ahead(name, art, key);
    }

    public void Dispose()
    {
        // The rasters first: one being made on a worker still plays its picture back.
        _rasters.Dispose();
        _art.Dispose();
        _imagePaint.Dispose();
    }
}
