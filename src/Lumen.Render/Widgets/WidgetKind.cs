using Lumen.Game.Platform;
using SkiaSharp;

namespace Lumen.Render;

/// <summary>
/// What the renderer does with one kind of widget: notes it among what its object carries, says where its drawing
/// lands and whether that is antialiased shapes, and draws it. One instance per kind, in <see cref="ObjectWidgets.Kinds"/>.
/// </summary>
internal abstract class WidgetKind
{
    public abstract Type Type { get; }

    /// <summary>Notes the widget (the first of its kind) and the versions of the parts it owns.</summary>
    public virtual void Carry(ref ObjectWidgets carried, Widget widget) { }

    /// <summary>Adds where its drawing lands, in canvas units, to <paramref name="bounds"/>; notes antialiased shapes in the look.</summary>
    public virtual void AddBounds(Painter p, in CanvasTransform t, ref DrawItem item, in RectF rect, ref SKRect bounds) { }

    /// <summary>Draws it over the object's box and the kinds drawn before it.</summary>
    public virtual void Draw(SKCanvas canvas, Painter p, ref DrawItem item, in Cover cover) { }

    protected static void Union(ref SKRect box, in SKRect r)
    {
        if (r.IsEmpty) return;
        box = box.IsEmpty ? r : SKRect.Union(box, r);
    }
}

/// <summary>A kind of widget, by its type.</summary>
internal abstract class WidgetKind<T> : WidgetKind where T : Widget
{
    public sealed override Type Type => typeof(T);
}
