using Lumen.Game.Platform;
using Lumen.Game.Services;
using SkiaSharp;

namespace Lumen.Render;

/// <summary>
/// Finds what changed on screen since the last frame it looked at: every object's look (its widgets' versions,
/// its rectangle as drawn, its dimming, whether it shows) is kept from frame to frame, and the device rectangles
/// an object covered before and covers now are damaged when its look changes. A change in the scene's shape, in
/// the pixel size or in an overlay damages the whole surface.
/// </summary>
internal sealed class DamageTracker
{
    /// <summary>Device pixels added around what an object draws: antialiased edges and images snapped to whole pixels.</summary>
    const float Slack = 3f;

    /// <summary>Past this share of the surface one full redraw is cheaper than the pieces.</summary>
    const float MostOfTheSurface = 0.5f;

    /// <summary>What an overlay shows: the ad's state with its countdown as the whole seconds shown.</summary>
    readonly record struct OverlayLook(bool Active, int Kind, AdOverlayPainter.AdState Ad, int Seconds);

    List<ObjectLook> _last = [], _now = [];
    List<OverlayLook> _lastOverlays = [], _nowOverlays = [];
    int _width, _height;
    bool _known;

    /// <summary>The damaged rectangles of the last call, merged, in device pixels.</summary>
    public DamageRects Damage { get; } = new();

    /// <summary>
    /// Looks at the scene as it is now; true when the whole surface is to be redrawn (then <see cref="Damage"/>
    /// holds the surface's rectangle), false when <see cref="Damage"/> holds all that changed (maybe nothing).
    /// </summary>
    public bool Collect(Painter p, SceneHost host, in CanvasTransform t, bool full)
    {
        (_last, _now) = (_now, _last);
        (_lastOverlays, _nowOverlays) = (_nowOverlays, _lastOverlays);
        _now.Clear();
        _nowOverlays.Clear();
        Damage.Reset(t.PixelWidth, t.PixelHeight);

        Walk(p, host.Root, t, 1f, null, drawn: true);
        var overlays = host.Overlays;
        for (int i = 0; i < overlays.Count; i++) _nowOverlays.Add(LookOf(overlays[i]));

        bool all = full || !_known || t.PixelWidth != _width || t.PixelHeight != _height || !SameOverlays()
            || _now.Count != _last.Count;
        _known = true;
        _width = t.PixelWidth;
        _height = t.PixelHeight;
        if (!all)
        {
            for (int i = 0; i < _now.Count && !all; i++)
            {
                var now = _now[i];
                var last = _last[i];
                if (!ReferenceEquals(now.Object, last.Object)) { all = true; break; }
                if (now.SameLook(last)) continue;
                if (last.Drawn) Damage.Add(last.Bounds);
                if (now.Drawn) Damage.Add(now.Bounds);
            }
        }
        if (!all) TakeWholeShapes();
        if (!all && Damage.Area <= MostOfTheSurface * t.PixelWidth * t.PixelHeight) return false;
        Damage.Reset(t.PixelWidth, t.PixelHeight);
        Damage.Add(new SKRectI(0, 0, t.PixelWidth, t.PixelHeight));
        return true;
    }

    /// <summary>
    /// Skia's rasteriser does not give a shape's edge pixels the same coverage when a clip cuts through the shape
    /// as when it does not; so every shape the damage touches is redrawn whole (images and glyphs are copied
    /// pixel by pixel and may be cut).
    /// </summary>
    void TakeWholeShapes()
    {
        bool grown = Damage.Count > 0;
        while (grown)
        {
            grown = false;
            for (int i = 0; i < _now.Count; i++)
            {
                var e = _now[i];
                if (!e.Drawn || !e.Shapes || e.Bounds.IsEmpty || !Damage.Cuts(e.Bounds)) continue;
                Damage.Add(e.Bounds);
                grown = true;
            }
        }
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
        if (!overlay.IsActive) return new OverlayLook(false, 0, default, 0);
        if (overlay is AdOverlayView ad)
        {
            var state = AdOverlayPainter.StateOf(ad);
            return new OverlayLook(true, 1, state with { SecondsLeft = 0 }, AdOverlayPainter.ShownSeconds(state.SecondsLeft));
        }
        if (overlay is SimulatedAdService sim)
        {
            var state = AdOverlayPainter.StateOf(sim);
            return new OverlayLook(true, 2, state with { SecondsLeft = 0 }, AdOverlayPainter.ShownSeconds(state.SecondsLeft));
        }
        return new OverlayLook(true, 3, default, 0);
    }

    /// <summary>Mirrors <see cref="SceneRenderer"/>'s walk: the same objects, dimming and faces, without drawing.</summary>
    void Walk(Painter p, SceneObject o, in CanvasTransform t, float alpha, SKColor? surface, bool drawn)
    {
        drawn &= o.Active;
        var entry = new ObjectLook { Object = o, Drawn = drawn, Style = o.Style };
        if (drawn)
        {
            var carried = new ObjectWidgets(o);
            var (button, image, sprite, particles, label, field) =
                (carried.Button, carried.Image, carried.Sprite, carried.Particles, carried.Label, carried.Field);
            if (carried.Dimmed) alpha *= SceneRenderer.DimmedAlpha;
            var rect = o.DrawnRect;
            string style = o.Style;
            entry.Record(o, carried, alpha, surface);

            var box = SKRect.Empty;
            if (style.Length != 0 && (button == null || button.Background.Enabled))
            {
                // Boxes keep to their rectangle but for the panel's shadow below.
                Union(ref box, new SKRect(rect.X, rect.Y, rect.Right, rect.Bottom + (style == "panel" ? Painter.ShadowDrop : 0f)));
                if (button != null && Palette.ToSk(button.Background.Color) is { Alpha: 255 } face && Painter.IsFace(style)) surface = face;
            }
            bool pictureShown = image == null || image.Enabled;
            if (image is { Enabled: true } && (style == "bar-fill" || sprite == null))
            {
                Union(ref box, Painter.Sk(rect));
                entry.Shapes = true;
            }
            if (sprite is { Sprite: { } pic })
            {
                if (sprite.Visible && pictureShown) Union(ref box, p.Sprites.Bounds(pic.Name, rect));
                else p.Sprites.Prewarm(t.Matrix, pic.Name, rect);
            }
            if (particles is { IsPlaying: true })
            {
                Union(ref box, p.Particles.Bounds(particles, rect));
                entry.Shapes = true;
            }
            if (field != null)
            {
                Union(ref box, Painter.Sk(rect));
                entry.Shapes = true;
            }
            else if (label is { Enabled: true }) Union(ref box, SceneRenderer.LabelBounds(p, label, rect));
            entry.Bounds = box.IsEmpty ? SKRectI.Empty : ToDevice(box, t);
        }
        _now.Add(entry);
        var children = o.Children;
        for (int i = 0; i < children.Count; i++) Walk(p, children[i], t, alpha, surface, drawn);
    }

    static void Union(ref SKRect box, in SKRect r)
    {
        if (r.IsEmpty) return;
        box = box.IsEmpty ? r : SKRect.Union(box, r);
    }

    static SKRectI ToDevice(in SKRect r, in CanvasTransform t)
    {
        var d = new SKRect(t.OffsetX + r.Left * t.Scale - Slack, t.OffsetY + r.Top * t.Scale - Slack,
            t.OffsetX + r.Right * t.Scale + Slack, t.OffsetY + r.Bottom * t.Scale + Slack);
        // Nothing is drawn outside the canvas area.
        var c = t.ContentRect;
        d = SKRect.Intersect(d, new SKRect(MathF.Floor(c.Left), MathF.Floor(c.Top), MathF.Ceiling(c.Right), MathF.Ceiling(c.Bottom)));
        return d.IsEmpty ? SKRectI.Empty : SKRectI.Ceiling(d, outwards: true);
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
