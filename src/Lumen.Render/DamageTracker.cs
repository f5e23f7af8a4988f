using Lumen.Game.Platform;
using SkiaSharp;

namespace Lumen.Render;

/// <summary>
/// Finds what changed on screen since the last frame it looked at: the draw list's items are compared with the
/// last frame's, and where an object's look changed (its widgets' versions, its rectangle as drawn, its dimming,
/// whether it shows), or where it animates, the device rectangles it covered before and covers now are damaged.
/// A change in the scene's shape, in the pixel size or in an overlay damages the whole surface.
/// </summary>
internal sealed class DamageTracker
{
    /// <summary>Past this share of the surface one full redraw is cheaper than several pieces (each walks the scene).</summary>
    const float MostOfTheSurface = 0.5f;
    /// <summary>One piece (a burst over a large screen) is cheaper than the whole surface until it is nearly all of it.</summary>
    const float NearlyAllOfTheSurface = 0.9f;

    /// <summary>What an overlay shows: the ad's state with its countdown as the whole seconds shown.</summary>
    readonly record struct OverlayLook(bool Active, bool Ad, AdOverlayPainter.AdState State, int Seconds);

    ObjectLook[] _last = new ObjectLook[64];
    int _lastCount;
    List<OverlayLook> _lastOverlays = [], _nowOverlays = [];
    int _width, _height;
    bool _known;

    /// <summary>The damaged rectangles of the last call, merged, in device pixels.</summary>
    public DamageRects Damage { get; } = new();

    /// <summary>
    /// Compares this frame's list with the last one's; true when the whole surface is to be redrawn (then
    /// <see cref="Damage"/> holds the surface's rectangle), false when <see cref="Damage"/> holds all that changed
    /// (maybe nothing).
    /// </summary>
    public bool Collect(DrawList list, IReadOnlyList<SceneOverlay> overlays, bool full)
    {
        ref readonly var t = ref list.Transform;
        (_lastOverlays, _nowOverlays) = (_nowOverlays, _lastOverlays);
        _nowOverlays.Clear();
        Damage.Reset(t.PixelWidth, t.PixelHeight);
        for (int i = 0; i < overlays.Count; i++) _nowOverlays.Add(LookOf(overlays[i]));

        bool all = full || !_known || t.PixelWidth != _width || t.PixelHeight != _height || !SameOverlays()
            || list.Count != _lastCount;
        _known = true;
        _width = t.PixelWidth;
        _height = t.PixelHeight;
        // An ad's opaque sheet covers the whole canvas: what changes under it does not show, and redrawing it there
        // would cut the sheet's shapes.
        bool hidden = AdShown(overlays);
        for (int i = 0; i < list.Count && !all && !hidden; i++)
        {
            ref readonly var now = ref list[i];
            ref readonly var last = ref _last[i];
            if (!ReferenceEquals(now.Look.Object, last.Object)) { all = true; break; }
            if (now.Look.SameLook(last) && !(now.Animates && now.Drawn)) continue;
            if (!now.Animates && now.Look.MovesOnly(last))
            {
                Damage.Add(last.Moving);
                Damage.Add(now.Look.Moving);
                continue;
            }
            if (last.Drawn) Damage.Add(last.Bounds);
            if (now.Drawn) Damage.Add(now.Look.Bounds);
        }
        Remember(list);
        if (!all) TakeWholeShapes(list);
        float share = Damage.Count == 1 ? NearlyAllOfTheSurface : MostOfTheSurface;
        if (!all && Damage.Area <= share * t.PixelWidth * t.PixelHeight) return false;
        Damage.Reset(t.PixelWidth, t.PixelHeight);
        Damage.Add(new SKRectI(0, 0, t.PixelWidth, t.PixelHeight));
        return true;
    }

    void Remember(DrawList list)
    {
        if (_last.Length < list.Count) _last = new ObjectLook[list.Count * 2];
        for (int i = 0; i < list.Count; i++) _last[i] = list[i].Look;
        _lastCount = list.Count;
    }

    /// <summary>
    /// Skia's rasteriser does not give a shape's edge pixels the same coverage when a clip cuts through the shape
    /// as when it does not; so every shape the damage touches is redrawn whole (images and glyphs are copied
    /// pixel by pixel and may be cut).
    /// </summary>
    void TakeWholeShapes(DrawList list)
    {
        bool grown = Damage.Count > 0;
        while (grown)
        {
            grown = false;
            for (int i = 0; i < list.Count; i++)
            {
                ref readonly var e = ref list[i].Look;
                if (!e.Drawn || !e.Shapes || e.Bounds.IsEmpty || !Damage.Cuts(e.Bounds)) continue;
                Damage.Add(e.Bounds);
                grown = true;
            }
        }
    }

    static bool AdShown(IReadOnlyList<SceneOverlay> overlays)
    {
        for (int i = 0; i < overlays.Count; i++)
            if (overlays[i] is { IsActive: true } and AdOverlayView) return true;
        return false;
    }

    /// <summary>Forgets the last picture: the next call redraws everything.</summary>
    public void Forget() => _known = false;

    bool SameOverlays()
    {
        if (_nowOverlays.Count != _lastOverlays.Count) return false;
        for (int i = 0; i < _nowOverlays.Count; i++)
            if (_nowOverlays[i] != _lastOverlays[i]) return false;
        return true;
    }

    static OverlayLook LookOf(SceneOverlay overlay)
    {
        if (!overlay.IsActive) return new OverlayLook(false, false, default, 0);
        if (overlay is not AdOverlayView ad) return new OverlayLook(true, false, default, 0);
        var state = AdOverlayPainter.StateOf(ad);
        return new OverlayLook(true, true, state with { SecondsLeft = 0 }, AdOverlayPainter.ShownSeconds(state.SecondsLeft));
    }
}

/// <summary>
/// A short list of device rectangles that together cover the damage: rectangles that touch or nearly touch are
/// merged, so a frame redraws and presents a few pieces rather than many slivers.
/// </summary>
internal sealed class DamageRects
{
    /// <summary>Rectangles this close are merged: drawing a strip between them costs less than another piece.</summary>
    const int Gap = 16;
    const int MaxPieces = 8;

    readonly List<SKRectI> _rects = new(MaxPieces + 1);
    int _width, _height;

    public IReadOnlyList<SKRectI> Rects => _rects;
    public int Count => _rects.Count;
    public SKRectI this[int i] => _rects[i];

    public long Area
    {
        get
        {
            long a = 0;
            for (int i = 0; i < _rects.Count; i++) a += (long)_rects[i].Width * _rects[i].Height;
            return a;
        }
    }

    /// <summary>Whether some rectangle overlaps <paramref name="r"/> without holding all of it.</summary>
    public bool Cuts(SKRectI r)
    {
        r = SKRectI.Intersect(r, new SKRectI(0, 0, _width, _height));
        for (int i = 0; i < _rects.Count; i++)
        {
            var q = _rects[i];
            if (q.Left < r.Right && r.Left < q.Right && q.Top < r.Bottom && r.Top < q.Bottom && !q.Contains(r)) return true;
        }
        return false;
    }

    public void Reset(int width, int height)
    {
        _rects.Clear();
        _width = width;
        _height = height;
    }

    public void Add(SKRectI r)
    {
        r = SKRectI.Intersect(r, new SKRectI(0, 0, _width, _height));
        if (r.IsEmpty) return;
        bool merged = true;
        while (merged)
        {
            merged = false;
            for (int i = 0; i < _rects.Count; i++)
            {
                var q = _rects[i];
                if (q.Left - Gap <= r.Right && r.Left <= q.Right + Gap && q.Top - Gap <= r.Bottom && r.Top <= q.Bottom + Gap)
                {
                    r = SKRectI.Union(r, q);
                    _rects.RemoveAt(i);
                    merged = true;
                    break;
                }
            }
        }
        _rects.Add(r);
        if (_rects.Count <= MaxPieces) return;
        // Too many pieces: one rectangle around them all.
        var all = _rects[0];
        for (int i = 1; i < _rects.Count; i++) all = SKRectI.Union(all, _rects[i]);
        _rects.Clear();
        _rects.Add(all);
    }
}
