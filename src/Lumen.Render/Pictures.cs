using Lumen.Game.Platform;
using SkiaSharp;
using Art = Lumen.Render.SpriteArt.Art;

namespace Lumen.Render;

/// <summary>
/// Draws the game's pictures (<see cref="SpriteArt"/>) fitted into rectangles: rasterised once per device size from
/// their vectors (<see cref="PictureRasters"/>) and copied pixel for pixel, since their gradients would cost
/// milliseconds per frame on the CPU; squashed ones resampled (<see cref="Squash"/>); through a canvas that is not a
/// plain scale, played back as vectors. A picture with a halo is drawn as its halo and its body over it, each from
/// its own raster, so the halo is the same whether the body squashes or not.
/// </summary>
internal sealed class Pictures : IDisposable
{
    readonly SpriteArt _art;
    readonly PictureRasters _rasters;
    readonly SKPaint _imagePaint = new();
    readonly Resampler _resampler = new();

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

    static bool PlainScale(in SKMatrix m) => m.SkewX == 0 && m.SkewY == 0 && m.ScaleX == m.ScaleY && m.ScaleX > 0;

    /// <summary>
    /// Draws a picture fitted into <paramref name="rect"/> (aspect kept, centred), squashed by <paramref name="squash"/>
    /// about the rectangle's centre (its halo, if it has one, stands).
    /// </summary>
    public void Draw(SKCanvas canvas, string name, in RectF rect, float alpha, (float X, float Y) squash = default)
    {
        if (!_art.TryGet(name, out var art) || alpha <= 0f) return;
        var (s, x, y) = art.FitIn(rect);
        if (!(s > 0f)) return;
        _imagePaint.Color = SKColors.White.WithAlpha((byte)(Math.Clamp(alpha, 0f, 1f) * 255f));
        bool squashed = Squash.Squashes(squash);
        var m = canvas.TotalMatrix;
        if (!PlainScale(m))
        {
            DrawVectors(canvas, art, rect, s, x, y, squashed ? squash : (1f, 1f), alpha);
            return;
        }
        int key = (int)MathF.Round(m.ScaleX * s * 1024f);
        if (key <= 0) return;
        var centre = new SKPoint(m.TransX + m.ScaleX * rect.CenterX, m.TransY + m.ScaleY * rect.CenterY);
        var body = art;
        if (art is { Halo: { } halo, Body: { } parted })
        {
            // A squash's frames keep the rasters they draw from: the next frame draws the same ones.
            if (squashed) CopyRaster(canvas, _rasters.Raster(halo, key), StillAt(halo, m, x, y, key));
            else DrawStill(canvas, halo, m, x, y, key);
            body = parted;
        }
        if (squashed) Squash.Draw(canvas, _resampler, _rasters.Raster(body, key), StillAt(body, m, x, y, key), centre, squash, _imagePaint);
        else DrawStill(canvas, body, m, x, y, key);
    }

    /// <summary>The picture's raster at this size copied to whole pixels (kept when the size stands).</summary>
    void DrawStill(SKCanvas canvas, Art art, in SKMatrix m, float x, float y, int key)
    {
        var image = _rasters.ForDraw(art, key, out var passing);
        using (passing) CopyRaster(canvas, image, StillAt(art, m, x, y, key));
    }

    void CopyRaster(SKCanvas canvas, SKImage image, SKPoint at)
    {
        canvas.Save();
        canvas.ResetMatrix();
        canvas.DrawImage(image, at.X, at.Y, _imagePaint);
        canvas.Restore();
    }

    /// <summary>Where a raster of the picture at this size goes: its ink's device position, snapped to whole pixels so the raster maps 1:1.</summary>
    static SKPoint StillAt(Art art, in SKMatrix m, float x, float y, int key)
    {
        float q = key / 1024f;
        return new SKPoint(MathF.Round(m.TransX + m.ScaleX * x + art.Ink.Left * q - 1),
            MathF.Round(m.TransY + m.ScaleY * y + art.Ink.Top * q - 1));
    }

    void DrawVectors(SKCanvas canvas, Art art, in RectF rect, float s, float x, float y, (float X, float Y) squash, float alpha)
    {
        var fit = new SKMatrix(s, 0, x, 0, s, y, 0, 0, 1);
        var squashing = SKMatrix.CreateScale(squash.X, squash.Y, rect.CenterX, rect.CenterY);
        if (art is { Halo: { } halo, Body: { } body })
        {
            Play(canvas, halo.Picture, fit, alpha);
            Play(canvas, body.Picture, squashing.PreConcat(fit), alpha);
        }
        else Play(canvas, art.Picture, squashing.PreConcat(fit), alpha);
    }

    void Play(SKCanvas canvas, SKPicture picture, in SKMatrix local, float alpha)
    {
        if (alpha >= 1f) canvas.DrawPicture(picture, in local);
        else canvas.DrawPicture(picture, in local, _imagePaint);
    }

    /// <summary>
    /// Where <see cref="Draw"/> puts a picture, in canvas units: all its ink (empty when it draws nothing); the part
    /// that stands while the rest moves, if it has one (its halo), and where the rest (its body) is.
    /// </summary>
    internal readonly record struct Placement(SKRect Bounds, object? Standing, SKRect Moving);

    /// <inheritdoc cref="Placement"/>
    public Placement Place(string name, in RectF rect, (float X, float Y) squash)
    {
        if (!_art.TryGet(name, out var art)) return default;
        var (s, x, y) = art.FitIn(rect);
        if (!(s > 0f)) return default;
        bool squashed = Squash.Squashes(squash);
        var centre = new SKPoint(rect.CenterX, rect.CenterY);
        SKRect InkOf(Art a)
        {
            var ink = new SKRect(x + a.Ink.Left * s, y + a.Ink.Top * s, x + a.Ink.Right * s, y + a.Ink.Bottom * s);
            return squashed ? Squash.About(ink, centre, squash) : ink;
        }
        if (art is { Halo: { } halo, Body: { } body })
        {
            var stands = new SKRect(x + halo.Ink.Left * s, y + halo.Ink.Top * s, x + halo.Ink.Right * s, y + halo.Ink.Bottom * s);
            var moving = InkOf(body);
            return new Placement(SKRect.Union(stands, moving), halo, moving);
        }
        return new Placement(InkOf(art), null, SKRect.Empty);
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
        if (!(s > 0f) || !PlainScale(m) || !art.SameShape(rect)) return;
        int key = (int)MathF.Round(m.ScaleX * s * 1024f);
        if (key <= 0) return;
        if (art is { Halo: { } halo, Body: { } body })
        {
            _rasters.Ahead(halo, key);
            _rasters.Ahead(body, key);
        }
        else _rasters.Ahead(art, key);
    }

    public void Dispose()
    {
        // The rasters first: one being made on a worker still plays its picture back.
        _rasters.Dispose();
        _art.Dispose();
        _imagePaint.Dispose();
        _resampler.Dispose();
    }
}
