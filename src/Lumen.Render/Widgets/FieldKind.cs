/*
 * Connects text fields to the scene drawing: Carry notes the field, AddBounds claims its
 * rectangle, and Draw has the painter draw box, text and caret together.
 */
using System.Runtime.CompilerServices;
using Lumen.Game.Platform;
using SkiaSharp;

namespace Lumen.Render;

/// <summary>A text field: its frame, caret and text, its label included (the object's label is then not drawn apart).</summary>
internal sealed class FieldKind : WidgetKind<TextField>
{
    [ModuleInitializer]
    internal static void Register() => WidgetKinds.Register(new FieldKind(), 600);

    public override void Carry(ref ObjectWidgets carried, Widget widget)
    {
        var f = (TextField)widget;
        carried.Field ??= f;
        // The label's version is added to the object's sum, so a change to the text's version
        // shows there too.
        carried.Versions += f.Label.Version;
    }

    public override void AddBounds(Painter p, in CanvasTransform t, ref DrawItem item, in RectF rect, ref SKRect bounds)
    {
        if (item.Widgets.Field == null) return;
        Union(ref bounds, Painter.Sk(rect));
        // The box has antialiased edges, which a clip would alter.
        item.Look.Shapes = true;
    }

    public override void Draw(SKCanvas canvas, Painter p, ref DrawItem item, in Cover cover)
    {
        if (item.Widgets.Field is { } field) p.DrawTextField(canvas, field, item.Look.Rect, item.Look.Alpha);
    }
}
