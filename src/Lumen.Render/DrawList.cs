using Lumen.Game.Platform;
using SkiaSharp;

namespace Lumen.Render;

/// <summary>
/// One object as a frame draws it: its look (what the damage and the tiles compare), its widgets, its style's row,
/// the colour of its box, where it draws in canvas units, and where its subtree ends in the list.
/// </summary>
internal struct DrawItem
{
    public ObjectLook Look;
    public ObjectWidgets Widgets;
    public BoxStyle Box;
    /// <summary>What its object lets the renderer keep of its drawing.</summary>
    public Caching Caching;
    /// <summary>Whether its box is drawn (a button whose background is off draws none), and in which colour.</summary>
    public bool Boxed;
    public SKColor? Colour;
    /// <summary>The opaque face drawn under it by an ancestor, if any (a chip shades it).</summary>
    public SKColor? Under;
    /// <summary>Where its own drawing (not its children's) lands, in canvas units.</summary>
    public SKRect Bounds;
    /// <summary>The index after its last descendant.</summary>
    public int End;
    /// <summary>The open panel's scrim, inside it or drawn after it (the notes): over the panel's face, not under it.</summary>
    public bool Above;
    /// <summary>Wholly under the open panel's opaque face: only its children may show.</summary>
    public bool Hidden;
    /// <summary>A widget of it changes with time: no cache may keep its pixels.</summary>
    public bool Animates;
    /// <summary>It or something in its subtree animates.</summary>
    public bool SubtreeAnimates;

    public readonly bool Drawn => Look.Drawn;

    /// <summary>Its box is copied from the kept image of its shapes: its object allows it, and the box does not move
    /// (an image of each of its frames would be used once).</summary>
    public readonly bool FromFace => (Caching & Caching.Face) != 0 && !Animates;

    /// <summary>On the backdrop alone it may be drawn, with its subtree, from a kept tile.</summary>
    public readonly bool Tiled => (Caching & Caching.Tile) != 0;
}

/// <summary>
/// The frame's scene as one list, made by one walk: an item per object in drawing order (hidden objects too, marked
/// not drawn, so that a change of shape shows). The damage is the difference between this list and the last
/// frame's; tiles are keyed on a run of its items; drawing walks it.
/// </summary>
internal sealed class DrawList
{
    /// <summary>Device pixels added around what an object draws: antialiased edges and images snapped to whole pixels.</summary>
    public const float Slack = 3f;

    DrawItem[] _items = new DrawItem[64];
    Painter _p = null!;
    CanvasTransform _t;
    Cover _cover;
    // Drawing order passed the open panel's scrim: everything from there on is drawn over its face.
    bool _pastScrim;

    public int Count { get; private set; }
    public ref DrawItem this[int i] => ref _items[i];
    public ref readonly Cover Cover => ref _cover;
    public ref readonly CanvasTransform Transform => ref _t;

    public void Build(Painter p, SceneObject root, in CanvasTransform t, in Cover cover)
    {
        _p = p;
        _t = t;
        _cover = cover;
        Count = 0;
        _pastScrim = false;
        Walk(root, 1f, null, drawn: true);
    }

    void Walk(SceneObject o, float alpha, SKColor? surface, bool drawn)
    {
        drawn &= o.Active;
        int index = Count++;
        if (index == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        ref var item = ref _items[index];
        item = default;
        item.Look = new ObjectLook { Object = o, Drawn = drawn, Style = o.Style };
        if (drawn)
        {
            var carried = new ObjectWidgets(o);
            if (carried.Dimmed) alpha *= SceneRenderer.DimmedAlpha;
            // What a running boost says stays readable on its switched-off button.
            if (carried.Label is { Look.KeepsContrast: true }) alpha = 1f;
            var rect = o.DrawnRect;
            if (carried.Timed is { } timed)
            {
                alpha *= timed.Opacity;
                float s = timed.Scale;
                if (s != 1f) rect = rect.ScaledAboutCenter(s, s);
            }
            _pastScrim |= ReferenceEquals(o, _cover.Scrim);
            bool above = _pastScrim;
            var box = BoxStyle.Of(o.Style);
            var button = carried.Button;
            item.Widgets = carried;
            item.Box = box;
            item.Caching = o.Caching;
            item.Under = surface;
            item.Above = above;
            item.Look.Record(o, carried, alpha, surface);
            item.Look.Rect = rect;
            item.Boxed = box.DrawsBox && (button == null || button.Background.Enabled);
            item.Colour = item.Boxed && button != null ? Face(button) : null;
            if (item.Colour is { Alpha: 255 } face && box.IsFace) surface = face;
            item.Animates = carried.Animates;
            item.Bounds = OwnBounds(ref item, rect);
            item.Look.Bounds = item.Bounds.IsEmpty ? SKRectI.Empty : ToDevice(item.Bounds, _t);
            item.Hidden = _cover.Scrim != null && !above && _cover.Hides(item.Bounds);
        }
        bool animates = item.Animates;
        var children = o.Children;
        for (int i = 0; i < children.Count; i++)
        {
            int child = Count;
            Walk(children[i], alpha, surface, drawn);
            animates |= _items[child].SubtreeAnimates;
        }
        ref var done = ref _items[index];
        done.End = Count;
        done.SubtreeAnimates = animates;
    }

    /// <summary>Where an object's own drawing lands, in canvas units; notes in its look whether it draws
    /// antialiased shapes (not only images and glyphs).</summary>
    SKRect OwnBounds(ref DrawItem item, in RectF rect)
    {
        var bounds = SKRect.Empty;
        if (item.Boxed)
        {
            Union(ref bounds, item.Box.Bounds(rect));
            // A box drawn as shapes rather than copied from its image: a clip through it changes its edge pixels.
            if (item.Box.Antialiased && !item.FromFace) item.Look.Shapes = true;
        }
        for (uint kinds = item.Widgets.Present; ObjectWidgets.Next(ref kinds, out var kind);) kind.AddBounds(_p, _t, ref item, rect, ref bounds);
        return bounds;
    }

    /// <summary>A button's face: its background colour, lighter under the pointer, darker while pressed.</summary>
    static SKColor Face(ButtonWidget button)
    {
        var c = Palette.ToSk(button.Background.Color);
        if (!button.Interactable) return c;
        if (button.Pressed) return Palette.Shade(c, PressedShade);
        if (!button.Hovered) return c;
        // A see-through face (the gear's) shows more of itself; an opaque one turns lighter.
        return c.Alpha < 255 ? Palette.WithAlpha(c, 2.2f) : Palette.Tint(c, HoverTint);
    }

    public const float HoverTint = 0.14f;
    public const float PressedShade = 0.22f;

    static void Union(ref SKRect box, in SKRect r)
    {
        if (r.IsEmpty) return;
        box = box.IsEmpty ? r : SKRect.Union(box, r);
    }

    /// <summary>Canvas units to the device pixels they may touch, within the canvas area (nothing is drawn outside it).</summary>
    public static SKRectI ToDevice(in SKRect r, in CanvasTransform t)
    {
        var d = new SKRect(t.OffsetX + r.Left * t.Scale - Slack, t.OffsetY + r.Top * t.Scale - Slack,
            t.OffsetX + r.Right * t.Scale + Slack, t.OffsetY + r.Bottom * t.Scale + Slack);
        var c = t.ContentRect;
        d = SKRect.Intersect(d, new SKRect(MathF.Floor(c.Left), MathF.Floor(c.Top), MathF.Ceiling(c.Right), MathF.Ceiling(c.Bottom)));
        return d.IsEmpty ? SKRectI.Empty : SKRectI.Ceiling(d, outwards: true);
    }
}
