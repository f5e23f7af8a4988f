using Lumen.Game.Platform;
using SkiaSharp;

namespace Lumen.Render;

/// <summary>
/// An image: a bar's fill, a glow, or a rounded patch of colour; under a picture it only says whether the picture shows.
/// </summary>
internal sealed class ImageKind : WidgetKind<ImageWidget>
{
    public override void Carry(ref ObjectWidgets carried, Widget widget) => carried.Image ??= (ImageWidget)widget;

    public override void AddBounds(Painter p, in CanvasTransform t, ref DrawItem item, in RectF rect, ref SKRect bounds)
    {
        if (item.Widgets.Image is not { Enabled: true }) return;
        if (item.Box.Style != Style.BarFill && item.Widgets.Sprite != null) return;
        Union(ref bounds, Painter.Sk(rect));
        // The glow is an image copied to whole pixels, which a clip may cut; the rest are shapes.
        if (item.Box.Style != Style.Glow) item.Look.Shapes = true;
    }

    public override void Draw(SKCanvas canvas, Painter p, ref DrawItem item, in Cover cover)
    {
        if (item.Widgets.Image is not { Enabled: true } image) return;
        var rect = item.Look.Rect;
        float alpha = item.Look.Alpha;
        if (item.Box.Style == Style.BarFill) p.DrawBarFill(canvas, rect, image.FillAmount, Palette.ToSk(image.Color, alpha));
        else if (item.Box.Style == Style.Glow) p.Particles.DrawGlow(canvas, rect, image.Color.A * alpha);
        else if (item.Widgets.Sprite == null) p.FillRound(canvas, Painter.Sk(rect), 8, Palette.ToSk(image.Color, alpha));
    }
}
