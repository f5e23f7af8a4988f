/*
 * Connects labels to the scene drawing, with bounds and glyphs both worked out by SceneRenderer.
 */
using System.Runtime.CompilerServices;
using Lumen.Game.Platform;
using SkiaSharp;

namespace Lumen.Render;

/// <summary>A label's glyphs, unless a text field of the same object draws it.</summary>
internal sealed class LabelKind : WidgetKind<TextLabel>
{
    [ModuleInitializer]
    internal static void Register() => WidgetKinds.Register(new LabelKind(), 700);

    public override void Carry(ref ObjectWidgets carried, Widget widget) => carried.Label ??= (TextLabel)widget;

    /// <summary>
    /// AddBounds and Draw both ask this, so they agree on when a label shows; a field on the same
    /// object wins.
    /// </summary>
    static TextLabel? Drawn(in ObjectWidgets w) => w.Field == null && w.Label is { Enabled: true } label ? label : null;

    public override void AddBounds(Painter p, in CanvasTransform t, ref DrawItem item, in RectF rect, ref SKRect bounds)
    {
        // Shapes stays unset here, as glyphs may be cut by a clip, so TileCache can still tile a
        // label over earlier drawing.
        if (Drawn(item.Widgets) is { } label) Union(ref bounds, SceneRenderer.LabelBounds(p, label, rect));
    }

    public override void Draw(SKCanvas canvas, Painter p, ref DrawItem item, in Cover cover)
    {
        if (Drawn(item.Widgets) is { } label) SceneRenderer.DrawLabel(canvas, p, label, item.Look.Rect, item.Look.Alpha);
    }
}
