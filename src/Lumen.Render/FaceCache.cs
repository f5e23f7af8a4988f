using Lumen.Game.Platform;
using SkiaSharp;

namespace Lumen.Render;

/// <summary>
/// Boxes (cards, buttons, the panel, the bar's track) rendered once into images at the device scale and
/// position within a pixel, and blitted from then on: antialiased rounded shapes drawn each frame cost far
/// more than copying their pixels. Source-over is associative, so a box composed on a clear image and then
/// drawn over the scene gives the pixels drawing its shapes one by one gives.
/// </summary>
internal sealed class FaceCache : IDisposable
{
    /// <summary>
    /// A face's look: style, size, colours, scale and its offset within a device pixel, all exact: edges are
    /// rasterised on sub-pixel rows, so even a hundredth of a pixel can move an edge pixel's coverage.
    /// </summary>
    readonly record struct Key(Style Style, float Width, float Height, float FracX, float FracY, float Scale,
        SKColor Colour, bool HasColour, float Alpha, SKColor Surface, bool HasSurface);

    readonly Dictionary<Key, CacheBudget.Kept> _faces = [];
    readonly SKPaint _copy = new() { BlendMode = SKBlendMode.Src };
    readonly CacheBudget _budget;
    long _bytes;

    /// <param name="budget">The budget its images are kept under, with the renderer's other caches.</param>
    public FaceCache(CacheBudget budget) => _budget = budget;

    /// <summary>Bytes of pixels held.</summary>
    internal long Bytes => _bytes;

    public int Count => _faces.Count;

    /// <summary>
    /// Draws the box through its cached image; false where the canvas is not a plain scale and translation, or the box
    /// has no area (then the caller draws the shapes, which for no area is nothing).
    /// </summary>
    /// <param name="copy">Copy the image's pixels instead of blending them (where the clip keeps to its opaque part).</param>
    public bool TryDraw(SKCanvas canvas, Painter p, BoxStyle style, in RectF rect, SKColor? colour, float alpha, SKColor? surface,
        bool copy = false)
    {
        if (!(rect.Width > 0) || !(rect.Height > 0)) return false;
        var m = canvas.TotalMatrix;
        if (m.SkewX != 0 || m.SkewY != 0 || m.Persp0 != 0 || m.Persp1 != 0 || m.ScaleX <= 0 || m.ScaleX != m.ScaleY) return false;
        float s = m.ScaleX;
        float left = m.TransX + s * rect.X, top = m.TransY + s * rect.Y;
        float ix = MathF.Floor(left), iy = MathF.Floor(top);
        var key = new Key(style.Style, rect.Width, rect.Height, left - ix, top - iy, s,
            colour ?? default, colour.HasValue, alpha, surface ?? default, surface.HasValue);
        if (_faces.TryGetValue(key, out var kept)) _budget.Use(kept);
        else
        {
            kept = Keep(key, Render(p, style, rect.Width, rect.Height, key.FracX, key.FracY, s, colour, alpha, surface));
        }
        var image = kept.Image;
        canvas.Save();
        canvas.ResetMatrix();
        canvas.DrawImage(image, ix - Margin(s), iy - Margin(s), copy ? _copy : null);
        canvas.Restore();
        return true;
    }

    // Apart from TryDraw, so that only a face made, not every one drawn, allocates what its eviction needs.
    CacheBudget.Kept Keep(Key key, SKImage image)
    {
        var kept = _budget.Keep(image, gone =>
        {
            _faces.Remove(key);
            _bytes -= gone.Bytes;
        });
        _faces[key] = kept;
        _bytes += kept.Bytes;
        return kept;
    }

    /// <summary>Device pixels kept around the box: its antialiased edge and the panel's shadow below.</summary>
    static int Margin(float s) => (int)MathF.Ceiling(2 * s) + 1;

    static SKImage Render(Painter p, BoxStyle style, float width, float height, float fx, float fy, float s,
        SKColor? colour, float alpha, SKColor? surface)
    {
        int margin = Margin(s);
        int w = (int)MathF.Ceiling(width * s) + 2 * margin + 1;
        int h = (int)MathF.Ceiling((height + style.ShadowDrop) * s) + 2 * margin + 1;
        using var surfaceImage = SKSurface.Create(new SKImageInfo(w, h, SKColorType.Bgra8888, SKAlphaType.Premul));
        var c = surfaceImage.Canvas;
        c.Clear(SKColors.Transparent);
        c.Translate(margin + fx, margin + fy);
        c.Scale(s);
        p.DrawShapes(c, style, new RectF(0, 0, width, height), colour, alpha, surface);
        return surfaceImage.Snapshot();
    }

    void Clear()
    {
        foreach (var kept in _faces.Values) _budget.Drop(kept);
        _faces.Clear();
        _bytes = 0;
    }

    public void Dispose()
    {
        Clear();
        _copy.Dispose();
    }
}
