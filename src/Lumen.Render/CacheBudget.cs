using SkiaSharp;

namespace Lumen.Render;

/// <summary>
/// The one byte budget of the renderer's caches of pixels (box faces, tiles, picture rasters) and their one eviction
/// rule: past the budget, the image drawn least recently goes first, whichever cache keeps it. A cache asks the budget
/// to keep each image it makes, says when it draws one, and is told when one of its images goes. The budget does not
/// hold the backdrop or the screen-sized base image, one each whatever the scene.
/// </summary>
internal sealed class CacheBudget : IDisposable
{
    /// <summary>
    /// Bytes of pixels the caches keep in all. A screen's faces and tiles take a few megabytes at the default window
    /// (a 1080 × 1920 screen four times that); the rest holds the bulb's sizes of recent levels, which come again.
    /// </summary>
    public const long DefaultBytes = 32L << 20;

    /// <summary>An image a cache keeps under the budget.</summary>
    public sealed class Kept
    {
        internal Kept(SKImage image, long bytes, Action<Kept> gone)
        {
            Image = image;
            Bytes = bytes;
            Gone = gone;
        }

        public readonly SKImage Image;
        public readonly long Bytes;
        internal readonly Action<Kept> Gone;
        internal long LastUse;
        internal int Index = -1;
    }

    readonly List<Kept> _kept = new(64);
    long _clock;

    /// <param name="atCanvasSize">The budget at the canvas's own size (540 × 960 pixels) and below.</param>
    public CacheBudget(long atCanvasSize = DefaultBytes) => Limit = AtCanvasSize = atCanvasSize;

    /// <summary>The budget at the canvas's own size and below.</summary>
    public long AtCanvasSize { get; }

    /// <summary>The budget now: <see cref="AtCanvasSize"/>, or on a large screen two screens' worth (<see cref="FollowScale"/>).</summary>
    public long Limit { get; private set; }

    /// <summary>
    /// The screen is drawn at this device scale (pixels per canvas unit): what its faces, tiles and pictures take grows
    /// with the square of it, and the budget holds two screens of it (<see cref="PixelBudget"/>). Images past a
    /// smaller budget go as the next ones are kept.
    /// </summary>
    public void FollowScale(float deviceScale) => Limit = PixelBudget.At(AtCanvasSize, deviceScale);

    /// <summary>Bytes kept now.</summary>
    public long Bytes { get; private set; }

    public int Count => _kept.Count;

    /// <summary>
    /// Keeps a new image, counted as drawn now; images drawn least recently go (<paramref name="gone"/> of their cache
    /// is told, then they are disposed) until the budget holds it. An image larger than the budget alone is kept alone.
    /// </summary>
    public Kept Keep(SKImage image, Action<Kept> gone)
    {
        long bytes = (long)image.Width * image.Height * 4;
        while (_kept.Count > 0 && Bytes + bytes > Limit) Evict(Oldest());
        var kept = new Kept(image, bytes, gone) { LastUse = ++_clock, Index = _kept.Count };
        _kept.Add(kept);
        Bytes += bytes;
        return kept;
    }

    /// <summary>The image is drawn now.</summary>
    public void Use(Kept kept) => kept.LastUse = ++_clock;

    /// <summary>A cache lets go of one of its images itself (it is disposed; its cache is not told).</summary>
    public void Drop(Kept kept)
    {
        if (kept.Index < 0) return;
        Remove(kept);
        kept.Image.Dispose();
    }

    Kept Oldest()
    {
        var oldest = _kept[0];
        for (int i = 1; i < _kept.Count; i++)
            if (_kept[i].LastUse < oldest.LastUse) oldest = _kept[i];
        return oldest;
    }

    void Evict(Kept kept)
    {
        Remove(kept);
        kept.Gone(kept);
        kept.Image.Dispose();
    }

    void Remove(Kept kept)
    {
        // The last one takes the place of the one removed: no shifting, and every index stays right.
        int i = kept.Index;
        var last = _kept[^1];
        _kept[i] = last;
        last.Index = i;
        _kept.RemoveAt(_kept.Count - 1);
        kept.Index = -1;
        Bytes -= kept.Bytes;
    }

    public void Dispose()
    {
        foreach (var kept in _kept)
        {
            kept.Index = -1;
            kept.Image.Dispose();
        }
        _kept.Clear();
        Bytes = 0;
    }
}
