using Lumen.Game.Platform;

namespace Lumen.Game.Screens;

/// <summary>
/// Gives the text of one part of the screen (the main screen, or one panel) the room its size needs: each label is
/// drawn at the player's text size, and the rows that hold text grow so their labels keep that size instead of
/// shrinking. The part is laid out once at 100 %; at a larger size the heights covered by a label that needs more
/// room stretch as much as that label needs, everything else moves with them. Boxes (a card, a button, a chip) keep
/// their edges on the stretched rows and so grow; pictures, bars and dividers keep their size and stay centred on
/// their row. A flexible band (the room around the bulb) gives back what the rows took; a part without one (a
/// panel) grows and stays centred on the canvas.
/// </summary>
internal sealed class TextRoom
{
    /// <summary>The height a line of text needs, as a share of its size: its ink centred on the capitals (ascenders
    /// 0.4 above the middle, descenders 0.57 below in Lato) and a little air.</summary>
    public const float LineRoom = Text.Language.DefaultLineRoom;

    /// <summary>The line room of this part's language (a script with taller letters needs more).</summary>
    public float Lines { get; set; } = LineRoom;

    /// <summary>A flexible band keeps at least this share of its height.</summary>
    const float MinFlex = 0.35f;

    readonly List<(SceneObject O, RectF Base, bool Box)> _objects = [];
    readonly List<(TextLabel Label, RectF Base, float Size, TextAlign Align)> _labels = [];
    /// <summary>Where objects sit in the 100 % layout used for a larger text (a row that needs more width).</summary>
    readonly Dictionary<SceneObject, RectF> _large = [];
    readonly (float Top, float Bottom)? _flex;
    (float Top, float Bottom)? _largeFlex;
    bool _useLarge;
    readonly SceneObject?[] _apart;
    float[] _at = [], _factor = [], _mapped = [];
    float _shift;

    /// <summary>The part under <paramref name="scope"/>: its objects, less the panels in it and the layers in
    /// <paramref name="apart"/> (notes, floaters, tooltips), which place themselves.</summary>
    public TextRoom(SceneObject scope, (float Top, float Bottom)? flex = null, params SceneObject?[] apart)
    {
        _flex = flex;
        Scope = scope;
        _apart = apart;
        Collect(scope, scope);
        foreach (var (o, r, _) in _objects.ToArray())
            if (o.Get<TextLabel>() is { } label) _labels.Add((label, r, label.Look.FontSize, label.Look.Align));
        for (int i = 0; i < _objects.Count; i++)
        {
            var (o, r, _) = _objects[i];
            _objects[i] = (o, r, IsBox(o, r));
        }
    }

    public SceneObject Scope { get; }

    /// <summary>Above 100 %, lays <paramref name="o"/> out at <paramref name="r"/> before its rows grow.</summary>
    public void Large(SceneObject o, RectF r) => _large[o] = r;

    /// <summary>Above 100 %, moves <paramref name="o"/> and everything in it by this much before its rows grow.</summary>
    public void LargeMove(SceneObject o, float dx, float dy)
    {
        var r = _large.TryGetValue(o, out var at) ? at : o.Rect;
        _large[o] = r with { X = r.X + dx, Y = r.Y + dy };
        foreach (var c in o.Children) LargeMove(c, dx, dy);
    }

    /// <summary>Above 100 %, the band that gives way.</summary>
    public void LargeFlex(float top, float bottom) => _largeFlex = (top, bottom);

    RectF BaseOf(SceneObject o, RectF r) => _useLarge && _large.TryGetValue(o, out var l) ? l : r;

    (float Top, float Bottom)? Flex => _useLarge && _largeFlex != null ? _largeFlex : _flex;

    void Collect(SceneObject o, SceneObject scope)
    {
        if (o != scope && (o.Modal || Array.IndexOf(_apart, o) >= 0)) return;
        _objects.Add((o, o.Rect, false));
        foreach (var c in o.Children) Collect(c, scope);
    }

    /// <summary>A box holds a label (it grows with its text); a picture never does, nor does the whole canvas.</summary>
    bool IsBox(SceneObject o, RectF r)
    {
        if (o.Get<SpriteView>() != null && o.Get<TextLabel>() == null) return false;
        if (r.Width >= SceneHost.CanvasWidth && r.Height >= SceneHost.CanvasHeight) return false;
        foreach (var (_, l, _, _) in _labels)
            if (l.Y >= r.Y && l.Bottom <= r.Bottom && l.X >= r.X && l.Right <= r.Right) return true;
        return false;
    }

    /// <summary>The labels' sizes at a text size of <paramref name="percent"/>, and the room they take.</summary>
    public void Apply(int percent)
    {
        _useLarge = percent > TextSize.Default;
        foreach (var (label, _, size, align) in _labels)
        {
            label.TextScale = TextSize.Intended(size, percent) / size;
            var shown = Mirrored ? Flip(align) : align;
            if (label.Look.Align != shown) label.Look = label.Look with { Align = shown };
        }
        Stretch(percent);
        foreach (var (o, r, box) in _objects)
        {
            var placed = Place(BaseOf(o, r), box);
            o.Rect = Mirrored ? placed with { X = SceneHost.CanvasWidth - placed.Right } : placed;
        }
    }

    /// <summary>
    /// Laid out for a language read from the right: every row in reverse order across the canvas and text that
    /// started at a row's left edge starting at its right one. The pictures keep their drawing (a coin, a gear) and a
    /// centred part, such as the bulb, stays where it is.
    /// </summary>
    public bool Mirrored { get; set; }

    /// <summary>The 100 % layout as it was built, mirrored or not (<see cref="Mirrored"/>).</summary>
    public void Reflect()
    {
        foreach (var (label, _, _, align) in _labels)
        {
            var shown = Mirrored ? Flip(align) : align;
            if (label.Look.Align != shown) label.Look = label.Look with { Align = shown };
        }
        foreach (var (o, r, _) in _objects) o.Rect = Mirrored ? r with { X = SceneHost.CanvasWidth - r.Right } : r;
    }

    static TextAlign Flip(TextAlign align) => align switch
    {
        TextAlign.Left => TextAlign.Right,
        TextAlign.Right => TextAlign.Left,
        _ => align,
    };

    /// <summary>Where a rectangle of the 100 % layout goes now.</summary>
    public RectF Place(RectF r, bool box)
    {
        if (r.Width >= SceneHost.CanvasWidth && r.Height >= SceneHost.CanvasHeight) return r;
        if (box)
        {
            float top = Map(r.Y), bottom = Map(r.Bottom);
            return r with { Y = top, Height = bottom - top };
        }
        float mid = Map(r.CenterY);
        float f = MathF.Min(1f, FactorAt(r.CenterY));
        float w = r.Width * f, h = r.Height * f;
        return new RectF(r.CenterX - w / 2, mid - h / 2, w, h);
    }

    /// <summary>Where a height of the 100 % layout goes now.</summary>
    public float Map(float y)
    {
        if (_at.Length == 0) return y;
        if (y <= _at[0]) return y - _at[0] + _mapped[0] + _shift;
        for (int i = 0; i + 1 < _at.Length; i++)
            if (y <= _at[i + 1]) return _mapped[i] + (y - _at[i]) * _factor[i] + _shift;
        return _mapped[^1] + y - _at[^1] + _shift;
    }

    float FactorAt(float y)
    {
        for (int i = 0; i + 1 < _at.Length; i++)
            if (y >= _at[i] && y <= _at[i + 1]) return _factor[i];
        return 1f;
    }

    void Stretch(int percent)
    {
        var edges = new SortedSet<float>();
        var labels = new List<(RectF R, float Size)>(_labels.Count);
        foreach (var (label, r, size, _) in _labels) labels.Add((BaseOf(label.Owner!, r), size));
        foreach (var (r, _) in labels) { edges.Add(r.Y); edges.Add(r.Bottom); }
        if (Flex is { } band) { edges.Add(band.Top); edges.Add(band.Bottom); }
        _at = [.. edges];
        int n = Math.Max(_at.Length - 1, 0);
        _factor = new float[n];
        for (int i = 0; i < n; i++)
        {
            float f = 1f;
            foreach (var (r, size) in labels)
                if (r.Y <= _at[i] && r.Bottom >= _at[i + 1] && r.Height > 0)
                    f = MathF.Max(f, Lines * TextSize.Intended(size, percent) / r.Height);
            _factor[i] = f;
        }
        float grown = 0f, flexLength = 0f;
        for (int i = 0; i < n; i++)
        {
            if (InFlex(i)) flexLength += _at[i + 1] - _at[i];
            else grown += (_factor[i] - 1f) * (_at[i + 1] - _at[i]);
        }
        if (flexLength > 0)
        {
            float give = MathF.Max(MinFlex, (flexLength - grown) / flexLength);
            for (int i = 0; i < n; i++) if (InFlex(i)) _factor[i] = MathF.Min(_factor[i], give);
        }
        _mapped = new float[_at.Length];
        if (_at.Length > 0) _mapped[0] = _at[0];
        for (int i = 0; i < n; i++) _mapped[i + 1] = _mapped[i] + (_at[i + 1] - _at[i]) * _factor[i];
        _shift = 0f;
        if (flexLength == 0 && _at.Length > 0)
        {
            // A panel grows both ways, as far as the canvas lets it.
            float top = _at[0], bottom = _at[^1], height = _mapped[^1] - _mapped[0];
            float want = (top + bottom) / 2 - height / 2;
            want = Math.Clamp(want, MathF.Min(top, Margin), MathF.Max(top, SceneHost.CanvasHeight - Margin - height));
            _shift = want - _mapped[0];
        }
    }

    /// <summary>How near the canvas's edges a grown panel's text may come (its card's edge lies beyond).</summary>
    const float Margin = 30f;

    bool InFlex(int i) => Flex is { } band && _at[i] >= band.Top && _at[i + 1] <= band.Bottom;
}
