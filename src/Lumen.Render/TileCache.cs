using Lumen.Game.Platform;
using SkiaSharp;

namespace Lumen.Render;

/// <summary>
/// Objects drawn straight onto the backdrop (the top bar, the bulb, the upgrade cards, the boost buttons) kept as
/// opaque tiles: the backdrop's pixels under the object with the object and its children drawn over them, on a
/// surface of the screen's size with the screen's transform, so every shape, picture and glyph lands on exactly the
/// pixels it lands on in the picture. Where nothing else has been drawn yet, copying the tile gives the pixels
/// drawing the object gives. A tile is keyed on the look of every object in it (widget versions, drawn rectangle,
/// dimming, the face beneath, style, device bounds) and the transform, and made once a look has stood for two
/// frames, so a label that changes every frame is drawn directly rather than tiled over and over.
/// </summary>
internal sealed class TileCache : IDisposable
{
    /// <summary>Device pixels added around what an object draws: antialiased edges and images snapped to whole pixels.</summary>
    const float Slack = 3f;

    /// <summary>Tiles of earlier looks kept per object (a card's dimming comes and goes).</summary>
    const int LooksKept = 2;

    /// <summary>Past this many pieces drawn before under it, an object is drawn directly.</summary>
    const int MaxUnder = 4;

    /// <summary>Far more than a screen's tiles take; past it the cache starts over.</summary>
    const long LimitBytes = 48L << 20;

    /// <summary>Objects that are tiled when they sit on the backdrop alone.</summary>
    public static bool Candidate(string style) =>
        style is "topbar" or "bulb" or "card" or "ad-button" or "offer" or "badge";

    sealed class Tile(ObjectLook[] look, CanvasTransform transform, SKImage backdrop, SKRectI rect, SKImage image)
    {
        public readonly ObjectLook[] Look = look;
        public readonly CanvasTransform Transform = transform;
        public readonly SKImage Backdrop = backdrop;
        public readonly SKRectI Rect = rect;
        public readonly SKImage Image = image;
    }

    sealed class State
    {
        public ObjectLook[] Last = new ObjectLook[8];
        public int LastCount = -1;
        public CanvasTransform LastTransform;
        /// <summary>Frames the present look has stood, and how many it must stand before it is tiled.</summary>
        public int Stood, Wait = 2;
        /// <summary>Frames the last tile made was drawn from.</summary>
        public int Uses;
        public readonly List<Tile> Tiles = new(LooksKept);
    }

    readonly Dictionary<SceneObject, State> _states = new(ReferenceEqualityComparer.Instance);
    readonly List<SKRectI> _drawn = new(64);
    readonly List<SKRectI> _under = new(MaxUnder);
    bool _shapes;
    readonly SKPaint _copy = new() { BlendMode = SKBlendMode.Src };
    ObjectLook[] _now = new ObjectLook[8];
    int _count;
    SKRectI _bounds;
    SKSurface? _scratch;
    int _scratchWidth, _scratchHeight;
    long _bytes;
    CanvasTransform _t;
    SKImage? _backdrop;
    readonly BaseImage _base = new();

    /// <summary>The backdrop with the stable tiles on it (for tests).</summary>
    internal BaseImage Base => _base;

    /// <summary>How many tiles were rendered so far.</summary>
    public int RenderCount { get; private set; }

    public int Count
    {
        get
        {
            int n = 0;
            foreach (var s in _states.Values) n += s.Tiles.Count;
            return n;
        }
    }

    /// <summary>How many tiles are kept for an object (for tests).</summary>
    public int TilesOf(SceneObject o) => _states.TryGetValue(o, out var s) ? s.Tiles.Count : 0;

    /// <summary>Tiles that may still be made this frame.</summary>
    public int Budget;

    /// <summary>
    /// A frame begins. <paramref name="busy"/> when the frame is a costly one (the burst plays): tiles are made in
    /// the cheap frames that follow, one a frame. Returns the image to copy to the screen first, in place of the backdrop (outside <paramref name="hole"/>).
    /// </summary>
    public SKImage Begin(in CanvasTransform t, SKImage backdrop, bool busy, in SKRectI hole)
    {
        Budget = busy ? 0 : 1;
        _t = t;
        _backdrop = backdrop;
        _drawn.Clear();
        return _base.Begin(backdrop, hole);
    }

    /// <summary>Something is drawn outside any tile, where it covers these canvas units (called before it is drawn).</summary>
    public void Drawn(SKCanvas canvas, in SKRect canvasBounds)
    {
        var d = ToDevice(canvasBounds, _t);
        if (d.IsEmpty) return;
        _drawn.Add(d);
        _base.Touch(canvas, d);
    }

    /// <summary>The walk over the scene is over (the overlays come next).</summary>
    public void End(SKCanvas canvas) => _base.End(canvas);

    /// <summary>
    /// Draws the object and its children from a tile (made now if its look has stood for two frames); false when
    /// they are to be drawn directly (the look is new, something else was drawn under it, it animates).
    /// </summary>
    public bool TryDraw(SKCanvas canvas, Painter p, SceneObject o, float alpha, SKColor? surface,
        SceneRenderer.TileDrawer draw, in SKRectI hole)
    {
        _count = 0;
        _bounds = SKRectI.Empty;
        _shapes = false;
        if (!Capture(p, o, alpha, surface, drawn: true) || _bounds.IsEmpty) return false;
        // Where something was drawn before, the object is drawn directly over it, cut to those rectangles: only
        // pictures and glyphs may be cut (a shape's edge pixels change when a clip cuts it).
        _under.Clear();
        for (int i = 0; i < _drawn.Count; i++)
            if (SKRectI.Intersect(_drawn[i], _bounds) is { IsEmpty: false } under) _under.Add(under);
        if (_under.Count > 0 && (_shapes || _under.Count > MaxUnder)) return false;

        if (!_states.TryGetValue(o, out var state)) _states[o] = state = new State();
        var tile = Find(state);
        if (tile == null)
        {
            bool same = state.LastCount == _count && state.LastTransform == _t && SameAs(state.Last, state.LastCount);
            if (same) state.Stood++;
            else
            {
                // A look that keeps changing (a label counting up) is tiled later and later: a tile drawn from
                // only a few times costs more than it saves.
                if (state.Tiles.Count > 0 && state.Uses < 8) state.Wait = Math.Min(state.Wait * 2, 64);
                state.Stood = 1;
                state.Uses = 0;
            }
            Remember(state);
            if (state.Stood < state.Wait || Budget <= 0) return false;
            Budget--;
            tile = Render(p, o, alpha, surface, draw);
            if (state.Tiles.Count >= LooksKept)
            {
                Drop(state.Tiles[0]);
                state.Tiles.RemoveAt(0);
            }
            state.Tiles.Add(tile);
        }
        else Remember(state);
        if (++state.Uses == 60) state.Wait = 2;

        bool whole = _under.Count == 0;
        if (_base.Reach(canvas, o, tile, tile.Rect, whole))
        {
            _drawn.Add(tile.Rect);
            return true;
        }
        var m = canvas.TotalMatrix;
        canvas.Save();
        canvas.ResetMatrix();
        if (!hole.IsEmpty) canvas.ClipRect(hole, SKClipOperation.Difference, false);
        for (int i = 0; i < _under.Count; i++) canvas.ClipRect(_under[i], SKClipOperation.Difference, false);
        canvas.DrawImage(tile.Image, tile.Rect.Left, tile.Rect.Top, _copy);
        canvas.Restore();
        for (int i = 0; i < _under.Count; i++)
        {
            canvas.Save();
            canvas.ResetMatrix();
            canvas.ClipRect(_under[i], SKClipOperation.Intersect, false);
            for (int k = 0; k < i; k++) canvas.ClipRect(_under[k], SKClipOperation.Difference, false);
            canvas.SetMatrix(m);
            draw(canvas, p, o, alpha, surface);
            canvas.Restore();
        }
        // Stable enough to be drawn from: from the next frame on it comes with the base image.
        if (whole) _base.Add(o, tile, tile.Image, tile.Rect);
        _drawn.Add(tile.Rect);
        return true;
    }

    Tile? Find(State state)
    {
        foreach (var tile in state.Tiles)
            if (tile.Look.Length == _count && tile.Transform == _t && ReferenceEquals(tile.Backdrop, _backdrop)
                && SameAs(tile.Look, _count)) return tile;
        return null;
    }

    bool SameAs(ObjectLook[] look, int count)
    {
        if (count != _count) return false;
        for (int i = 0; i < count; i++)
            if (!look[i].Same(_now[i])) return false;
        return true;
    }

    void Remember(State state)
    {
        if (state.Last.Length < _count) state.Last = new ObjectLook[_now.Length];
        Array.Copy(_now, state.Last, _count);
        state.LastCount = _count;
        state.LastTransform = _t;
    }

    Tile Render(Painter p, SceneObject o, float alpha, SKColor? surface, SceneRenderer.TileDrawer draw)
    {
        var t = _t;
        if (_scratch == null || _scratchWidth != t.PixelWidth || _scratchHeight != t.PixelHeight)
        {
            _scratch?.Dispose();
            _scratch = SKSurface.Create(new SKImageInfo(t.PixelWidth, t.PixelHeight, SKColorType.Bgra8888, SKAlphaType.Premul));
            (_scratchWidth, _scratchHeight) = (t.PixelWidth, t.PixelHeight);
        }
        var rect = _bounds;
        var c = _scratch.Canvas;
        c.Save();
        c.ClipRect(rect, SKClipOperation.Intersect, false);
        c.DrawImage(_backdrop!, 0, 0, _copy);
        c.ClipRect(t.ContentRect);
        c.Translate(t.OffsetX, t.OffsetY);
        c.Scale(t.Scale);
        draw(c, p, o, alpha, surface);
        c.Restore();
        var image = _scratch.Snapshot(rect);
        long bytes = (long)rect.Width * rect.Height * 4;
        if (_bytes + bytes > LimitBytes) Clear();
        _bytes += bytes;
        RenderCount++;
        var look = new ObjectLook[_count];
        Array.Copy(_now, look, _count);
        return new Tile(look, t, _backdrop!, rect, image);
    }

    /// <summary>Records the look of the object and its children as the renderer's walk would draw them; false if
    /// something in it animates by itself (a burst, a text field's caret).</summary>
    bool Capture(Painter p, SceneObject o, float alpha, SKColor? surface, bool drawn)
    {
        drawn &= o.Active;
        if (_count == _now.Length) Array.Resize(ref _now, _now.Length * 2);
        ref var entry = ref _now[_count++];
        entry = new ObjectLook { Object = o, Drawn = drawn, Style = o.Style };
        if (drawn)
        {
            var carried = new ObjectWidgets(o);
            // A burst or a text field's caret moves by itself: not a thing to keep as a tile.
            if (carried.Particles != null || carried.Field != null) return false;
            var (button, image, sprite, label) = (carried.Button, carried.Image, carried.Sprite, carried.Label);
            if (carried.Dimmed) alpha *= SceneRenderer.DimmedAlpha;
            var rect = o.DrawnRect;
            string style = o.Style;
            entry.Record(o, carried, alpha, surface);
            if (image is { Enabled: true } && (style == "bar-fill" || sprite == null)) _shapes = true;
            var box = SceneRenderer.DrawnBounds(p, rect, style, button, image, sprite, null, label, null);
            if (style.Length != 0 && (button == null || button.Background.Enabled)
                && button != null && Palette.ToSk(button.Background.Color) is { Alpha: 255 } face && Painter.IsFace(style))
                surface = face;
            entry.Bounds = box.IsEmpty ? SKRectI.Empty : ToDevice(box, _t);
            if (!entry.Bounds.IsEmpty) _bounds = _bounds.IsEmpty ? entry.Bounds : SKRectI.Union(_bounds, entry.Bounds);
        }
        var children = o.Children;
        for (int i = 0; i < children.Count; i++)
            if (!Capture(p, children[i], alpha, surface, drawn)) return false;
        return true;
    }

    static SKRectI ToDevice(in SKRect r, in CanvasTransform t)
    {
        var d = new SKRect(t.OffsetX + r.Left * t.Scale - Slack, t.OffsetY + r.Top * t.Scale - Slack,
            t.OffsetX + r.Right * t.Scale + Slack, t.OffsetY + r.Bottom * t.Scale + Slack);
        d = SKRect.Intersect(d, new SKRect(0, 0, t.PixelWidth, t.PixelHeight));
        return d.IsEmpty ? SKRectI.Empty : SKRectI.Ceiling(d, outwards: true);
    }

    void Drop(Tile tile)
    {
        _bytes -= (long)tile.Rect.Width * tile.Rect.Height * 4;
        tile.Image.Dispose();
    }

    void Clear()
    {
        foreach (var s in _states.Values)
        {
            foreach (var tile in s.Tiles) tile.Image.Dispose();
            s.Tiles.Clear();
        }
        _bytes = 0;
    }

    public void Dispose()
    {
        Clear();
        _states.Clear();
        _scratch?.Dispose();
        _scratch = null;
        _base.Dispose();
        _copy.Dispose();
    }
}
