using Lumen.Game.Platform;
using SkiaSharp;

namespace Lumen.Render;

/// <summary>
/// What an object looks like in one frame, as far as drawing it goes: shown or not, where, how dimmed, over which
/// face, its widgets' versions, its style and label look, and the device pixels it covers. Two frames whose looks
/// are the same draw the same pixels; the damage tracker and the tile cache both compare these.
/// </summary>
internal struct ObjectLook
{
    public SceneObject Object;
    public bool Drawn;
    public RectF Rect;
    public float Alpha;
    public SKColor Surface;
    public bool HasSurface;
    public int Versions;
    public int Widgets;
    public Style Style;
    public object? Look;
    public SKRectI Bounds;
    /// <summary>Draws antialiased shapes, whose edge pixels come out a little different when a clip cuts them.</summary>
    public bool Shapes;
    /// <summary>
    /// For a picture whose halo stands while its body moves (the bulb squashing): the standing part, the device
    /// pixels the body covers and the version of the picture's widget.
    /// </summary>
    public object? Standing;
    public SKRectI Moving;
    public int MovingVersion;

    /// <summary>The look of a shown object: its rectangle, dimming, face beneath and widgets.</summary>
    public void Record(SceneObject o, in ObjectWidgets carried, float alpha, SKColor? surface)
    {
        Rect = o.DrawnRect;
        Alpha = alpha;
        Surface = surface ?? default;
        HasSurface = surface.HasValue;
        Versions = carried.Versions;
        Widgets = o.Widgets.Count;
        Look = carried.Label?.Look;
    }

    /// <summary>The same look, wherever the object sits in the scene.</summary>
    public readonly bool SameLook(in ObjectLook e) =>
        Drawn == e.Drawn && Rect == e.Rect && Alpha == e.Alpha && Surface == e.Surface && HasSurface == e.HasSurface
        && Versions == e.Versions && Widgets == e.Widgets && Style == e.Style
        && ReferenceEquals(Look, e.Look) && Bounds == e.Bounds;

    /// <summary>
    /// The same look but for a picture's body moving over its standing halo: only the pixels the body covers, in
    /// either look, differ.
    /// </summary>
    public readonly bool MovesOnly(in ObjectLook e) =>
        Drawn && e.Drawn && Standing != null && ReferenceEquals(Standing, e.Standing) && Rect == e.Rect && Alpha == e.Alpha
        && Surface == e.Surface && HasSurface == e.HasSurface && Versions - MovingVersion == e.Versions - e.MovingVersion
        && Widgets == e.Widgets && Style == e.Style && ReferenceEquals(Look, e.Look);

    /// <summary>The same object with the same look.</summary>
    public readonly bool Same(in ObjectLook e) => ReferenceEquals(Object, e.Object) && SameLook(e);
}
