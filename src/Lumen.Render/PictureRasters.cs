using SkiaSharp;
using Art = Lumen.Render.SpriteArt.Art;

namespace Lumen.Render;

/// <summary>
/// Rasters of the pictures, one per picture and device size, kept under the renderer's byte budget. A size seen for
/// the first time passes through one scratch raster instead (the bulb grows into a new level at a new size every
/// frame); a size asked for again in a later picture stands and is kept. A picture about to show may be rasterised
/// ahead on a worker. Every raster is made the one way (<see cref="Paint"/>), so all three hold the same pixels.
/// </summary>
internal sealed class PictureRasters : IDisposable
{
    readonly record struct RasterKey(string Name, int Scale);

    readonly CacheBudget _budget;
    readonly Dictionary<RasterKey, CacheBudget.Kept> _rasters = [];
    long _bytes;
    /// <summary>
    /// Sizes drawn and not kept (through the scratch raster), with the picture they were first drawn in; drawn again
    /// in a later picture, a size is kept.
    /// </summary>
    readonly Dictionary<RasterKey, long> _seenOnce = [];
    long _frame;
    const int MaxSeenOnce = 256;
    SKBitmap? _scratch;
    // The canvas over the scratch pixels, kept with them: a surface made for each passing size cost a wrapper and
    // its table of owned objects every time.
    SKCanvas? _scratchCanvas;
    readonly Dictionary<RasterKey, Task<SKImage>> _pending = [];

    public PictureRasters(CacheBudget budget) => _budget = budget;

    public int Count => _rasters.Count;

    /// <summary>Bytes of pixels the rasters hold.</summary>
    public long Bytes => _bytes;

    /// <summary>A new picture begins (the renderer calls it once per frame it draws).</summary>
    public void BeginFrame() => _frame++;

    /// <summary>Whether this size of the picture stands: kept, being made, or asked for in an earlier picture too.</summary>
    bool Stands(in RasterKey id) =>
        _rasters.ContainsKey(id) || _pending.ContainsKey(id) || _seenOnce.TryGetValue(id, out long first) && first < _frame;

    /// <summary>
    /// The picture at this size for one draw: a kept raster when the size stands, else an image over the scratch
    /// pixels that <paramref name="passing"/> returns too (the caller disposes it once drawn, before the next).
    /// </summary>
    public SKImage ForDraw(Art art, int key, out SKImage? passing)
    {
        var id = new RasterKey(art.Name, key);
        // A size seen once (a frame of the bulb's growth) is drawn through the one scratch raster, not kept: a raster
        // kept for each such frame churns the native heap, which keeps what it was given.
        bool keep = Stands(id);
        if (!keep) _seenOnce.TryAdd(id, _frame);
        passing = keep ? null : Scratch(art, key);
        if (_seenOnce.Count > MaxSeenOnce) _seenOnce.Clear();
        return passing ?? Raster(art, key);
    }

    /// <summary>The kept raster of the picture at this size, made now (or taken from its worker) if need be.</summary>
    public SKImage Raster(Art art, int key)
    {
        var id = new RasterKey(art.Name, key);
        if (_rasters.TryGetValue(id, out var kept))
        {
            _budget.Use(kept);
            return kept.Image;
        }
        _seenOnce.Remove(id);
        SKImage image = _pending.Remove(id, out var task) ? task.GetAwaiter().GetResult() : Rasterize(art, key);
        Keep(id, image);
        return image;
    }

    // Apart from Raster, so that only a raster made, not every one drawn, allocates what its eviction needs.
    void Keep(RasterKey id, SKImage image)
    {
        var kept = _budget.Keep(image, gone =>
        {
            _rasters.Remove(id);
            _bytes -= gone.Bytes;
        });
        _rasters[id] = kept;
        _bytes += kept.Bytes;
    }

    /// <summary>Starts rasterising the picture at this size on a worker, when the size stands and is not kept yet.</summary>
    public void Ahead(Art art, int key)
    {
        var id = new RasterKey(art.Name, key);
        // Only a size that stands: not every frame of an animation.
        if (!Stands(id))
        {
            _seenOnce.TryAdd(id, _frame);
            return;
        }
        if (!_rasters.ContainsKey(id) && !_pending.ContainsKey(id)) _pending[id] = Task.Run(() => Rasterize(art, key));
    }

    /// <summary>
    /// The picture rasterised at this size into the scratch pixels (grown when too small, never given back), as an
    /// image over them that the caller draws and disposes before the next: the same pixels a kept raster has.
    /// </summary>
    SKImage Scratch(Art art, int key)
    {
        var (w, h) = SizeOf(art, key);
        if (_scratch == null || _scratch.Width < w || _scratch.Height < h)
        {
            int sw = Math.Max(w, _scratch?.Width ?? 0), sh = Math.Max(h, _scratch?.Height ?? 0);
            _scratchCanvas?.Dispose();
            _scratch?.Dispose();
            _scratch = new SKBitmap(new SKImageInfo(sw, sh, SKColorType.Bgra8888, SKAlphaType.Premul));
            _scratchCanvas = new SKCanvas(_scratch);
        }
        var info = new SKImageInfo(w, h, SKColorType.Bgra8888, SKAlphaType.Premul);
        IntPtr pixels = _scratch.GetPixels();
        var c = _scratchCanvas!;
        Paint(c, art, key / 1024f, w, h);
        c.Flush();
        return SKImage.FromPixels(info, pixels, _scratch.RowBytes);
    }

    /// <summary>The pixel size of the picture's raster at this size: its ink and a pixel of margin around it.</summary>
    internal static (int W, int H) SizeOf(Art art, int key)
    {
        float q = key / 1024f;
        return (Math.Max((int)MathF.Ceiling(art.Ink.Width * q) + 2, 1), Math.Max((int)MathF.Ceiling(art.Ink.Height * q) + 2, 1));
    }

    // Pictures are immutable, so they may be played back on a worker thread.
    static SKImage Rasterize(Art art, int key)
    {
        var (w, h) = SizeOf(art, key);
        using var surface = SKSurface.Create(new SKImageInfo(w, h, SKColorType.Bgra8888, SKAlphaType.Premul));
        Paint(surface.Canvas, art, key / 1024f, w, h);
        return surface.Snapshot();
    }

    /// <summary>
    /// The picture played back into the top left <paramref name="w"/> × <paramref name="h"/> pixels of a canvas: the
    /// one way every raster of it is made, so a raster kept, one passing through the scratch pixels and one made on
    /// a worker hold the same pixels.
    /// </summary>
    static void Paint(SKCanvas c, Art art, float q, int w, int h)
    {
        c.Save();
        c.ClipRect(new SKRect(0, 0, w, h));
        c.Clear(SKColors.Transparent);
        c.Translate(1 - art.Ink.Left * q, 1 - art.Ink.Top * q);
        c.Scale(q);
        c.DrawPicture(art.Picture);
        c.Restore();
    }

    public void Dispose()
    {
        // A picture being rasterised on a worker is still in use: wait for those before the pictures go.
        foreach (var t in _pending.Values) t.GetAwaiter().GetResult().Dispose();
        _pending.Clear();
        foreach (var kept in _rasters.Values) _budget.Drop(kept);
        _rasters.Clear();
        _bytes = 0;
        _scratchCanvas?.Dispose();
        _scratch?.Dispose();
    }
}
