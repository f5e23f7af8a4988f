/*
 * Connects charts to the scene drawing: Carry notes an object's chart, AddBounds claims its
 * rectangle, and Draw passes it to the painter.
 */
using System.Runtime.CompilerServices;
using Lumen.Game.Platform;
using SkiaSharp;

namespace Lumen.Render;

/// <summary>A chart: its lines and frame are antialiased shapes within its rectangle.</summary>
internal sealed class ChartKind : WidgetKind<ChartWidget>
{
    [ModuleInitializer]
    internal static void Register() => WidgetKinds.Register(new ChartKind(), 500);

    /// <summary>
    /// The first chart carried is kept; a later one on the same object is ignored.
    /// </summary>
    public override void Carry(ref ObjectWidgets carried, Widget widget) => carried.Chart ??= (ChartWidget)widget;

    public override void AddBounds(Painter p, in CanvasTransform t, ref DrawItem item, in RectF rect, ref SKRect bounds)
    {
        if (item.Widgets.Chart == null) return;
        Union(ref bounds, Painter.Sk(rect));
        // TileCache reads this flag and won't tile the object over something already drawn.
        item.Look.Shapes = true;
    }

    public override void Draw(SKCanvas canvas, Painter p, ref DrawItem item, in Cover cover)
    {
        if (item.Widgets.Chart is { } chart) p.DrawChart(canvas, chart, item.Look.Rect, item.Look.Alpha);
    }
}
