using System.Runtime.InteropServices;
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
    /// <summary>Tiles of earlier looks kept per object (a card's dimming comes and goes).</summary>
    const int LooksKept = 2;

    /// <summary>Past this many pieces drawn before under it, an object is drawn directly.</summary>
    const int MaxUnder = 4;

    sealed class Tile(ObjectLook[] look, CanvasTransform transform, Backdrop backdrop, SKRectI rect)
    {
        public readonly ObjectLook[] Look = look;
        public readonly CanvasTransform Transform = transform;
        public readonly Backdrop Backdrop = backdrop;
        public readonly SKRectI Rect = rect;
        public CacheBudget.Kept Kept = null!;
        public SKImage Image => Kept.Image;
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
    DrawList _list = null!;
    int _from, _count;
    SKRectI _bounds;
    long _bytes;
    readonly CacheBudget _budget;

    /// <param name="budget">The budget its tiles are kept under, with the renderer's other caches.</param>
    public TileCache(CacheBudget budget) => _budget = budget;

    /// <summary>Bytes of pixels held.</summary>
    internal long Bytes => _bytes;
    CanvasTransform _t;
    Backdrop? _backdrop;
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
    public SKImage Begin(in CanvasTransform t, Backdrop backdrop, bool busy, in SKRectI hole)
    {
        Budget = busy ? 0 : 1;
        _t = t;
        _backdrop = backdrop;
        _drawn.Clear();
        return _base.Begin(backdrop, hole);
    }

    /// <summary>Something is drawn outside any tile, where it covers these device pixels (called before it is drawn).</summary>
    public void Drawn(SKCanvas canvas, in SKRectI d)
    {
        if (d.IsEmpty) return;
        _drawn.Add(d);
        _base.Touch(canvas, d);
    }

    /// <summary>The walk over the scene is over (the overlays come next).</summary>
    public void End(SKCanvas canvas) => _base.End(canvas);

    /// <summary>
    /// Draws the list's item at <paramref name="index"/> and its subtree from a tile (made now if their look has stood
    /// for two frames); false when they are to be drawn directly (the look is new, something else was drawn under
    /// it, something in it animates).
    /// </summary>
    public bool TryDraw(SKCanvas canvas, Painter p, DrawList list, int index, in SKRectI hole)
    {
        ref readonly var top = ref list[index];
        if (top.SubtreeAnimates) return false;
        var o = top.Look.Object;
        _list = list;
        _from = index;
        _count = top.End - index;
        _bounds = SKRectI.Empty;
        _shapes = false;
        for (int i = index; i < top.End; i++)
        {
            ref readonly var look = ref list[i].Look;
            if (!look.Drawn || look.Bounds.IsEmpty) continue;
            _bounds = _bounds.IsEmpty ? look.Bounds : SKRectI.Union(_bounds, look.Bounds);
            _shapes |= look.Shapes;
        }
        if (_bounds.IsEmpty) return false;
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
            if (state.Tiles.Count >= LooksKept) Drop(state, state.Tiles[0]);
            tile = Render(p, state);
        }
        else
        {
            Remember(state);
            _budget.Use(tile.Kept);
        }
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
            DrawDirectly(canvas, p);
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
            if (!look[i].Same(_list[_from + i].Look)) return false;
        return true;
    }

    void Remember(State state)
    {
        if (state.Last.Length < _count) state.Last = new ObjectLook[_count * 2];
        for (int i = 0; i < _count; i++) state.Last[i] = _list[_from + i].Look;
        state.LastCount = _count;
        state.LastTransform = _t;
    }

    /// <summary>The object and its subtree drawn as drawing straight onto the screen draws them.</summary>
    void DrawDirectly(SKCanvas canvas, Painter p) => SceneRenderer.DrawItems(canvas, p, _list, _from, _from + _count, default, null, whole: true);

    Tile Render(Painter p, State state)
    {
        var t = _t;
        var rect = _bounds;
        var image = Draw(p, t, rect);
        RenderCount++;
        var look = new ObjectLook[_count];
        for (int i = 0; i < _count; i++) look[i] = _list[_from + i].Look;
        var tile = new Tile(look, t, _backdrop!, rect);
        tile.Kept = _budget.Keep(image, gone =>
        {
            state.Tiles.Remove(tile);
            _bytes -= gone.Bytes;
        });
        _bytes += tile.Kept.Bytes;
        state.Tiles.Add(tile);
        return tile;
    }

    /// <summary>
    /// The tile's pixels: the backdrop and the object drawn over it on a surface of the screen's size with the screen's
    /// transform, then copied out. The surface lives only for this: its pixels are fresh pages from the system, and
    /// only the pages of the tile's rows are ever touched, so it costs the tile's rows for a moment rather than a
    /// screen of memory for good.
    /// </summary>
    unsafe SKImage Draw(Painter p, in CanvasTransform t, in SKRectI rect)
    {
        var info = new SKImageInfo(t.PixelWidth, t.PixelHeight, SKColorType.Bgra8888, SKAlphaType.Premul);
        byte* pixels = (byte*)NativeMemory.AllocZeroed((nuint)info.BytesSize64);
        try
        {
            using (var scratch = SKSurface.Create(info, (IntPtr)pixels, info.RowBytes))
            {
                var c = scratch.Canvas;
                c.Save();
                c.ClipRect(rect, SKClipOperation.Intersect, false);
                _base.DrawBackdrop(c, rect);
                c.ClipRect(t.ContentRect);
                c.Translate(t.OffsetX, t.OffsetY);
                c.Scale(t.Scale);
                DrawDirectly(c, p);
                c.Restore();
                c.Flush();
            }
            // Only pixels of the surface are copied (an edge rounded outwards may reach one past it).
            var inside = SKRectI.Intersect(rect, new SKRectI(0, 0, info.Width, info.Height));
            var start = (IntPtr)(pixels + (long)inside.Top * info.RowBytes + (long)inside.Left * 4);
            return SKImage.FromPixelCopy(info.WithSize(inside.Width, inside.Height), start, info.RowBytes);
        }
        finally
        {
            NativeMemory.Free(pixels);
        }
    }

    void Drop(State state, Tile tile)
    {
        state.Tiles.Remove(tile);
        _bytes -= tile.Kept.Bytes;
        _budget.Drop(tile.Kept);
    }

    void Clear()
    {
        foreach (var s in _states.Values)
        {
            foreach (var tile in s.Tiles) _budget.Drop(tile.Kept);
            s.Tiles.Clear();
        }
        _bytes = 0;
    }

    public void Dispose()
    {
        Clear();
        _states.Clear();
        _base.Dispose();
        _copy.Dispose();
    }
}
