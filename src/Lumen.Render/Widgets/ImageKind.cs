/*
 * Connects images to the scene drawing, where the object's style, not the image, picks what is
 * painted. Carry keeps the first image, and AddBounds and Draw both skip a missing or disabled
 * one.
 */
using System.Runtime.CompilerServices;
using Lumen.Game.Platform;
using SkiaSharp;

namespace Lumen.Render;

/// <summary>
/// An image, drawn as its object's style says (<see cref="ImageLook"/>): a rounded patch of colour, a bar's fill, a glow.
/// </summary>
internal sealed class ImageKind : WidgetKind<ImageWidget>
{
    [ModuleInitializer]
    internal static void Register() => WidgetKinds.Register(new ImageKind(), 200);

    public override void Carry(ref ObjectWidgets carried, Widget widget) => carried.Image ??= (ImageWidget)widget;

    public override void AddBounds(Painter p, in CanvasTransform t, ref DrawItem item, in RectF rect, ref SKRect bounds)
    {
        if (item.Widgets.Image is not { Enabled: true }) return;
        // A carried sprite stops this kind from claiming bounds, except for a bar fill, which is
        // painted whether or not there is a sprite.
        if (item.Box.Image != ImageLook.BarFill && item.Widgets.Sprite != null) return;
        Union(ref bounds, Painter.Sk(rect));
        item.Look.Shapes = true;
    }

    public override void Draw(SKCanvas canvas, Painter p, ref DrawItem item, in Cover cover)
    {
        if (item.Widgets.Image is not { Enabled: true } image) return;
        var rect = item.Look.Rect;
        float alpha = item.Look.Alpha;
        // A style with no case here paints nothing.
        switch (item.Box.Image)
        {
            case ImageLook.BarFill: p.DrawBarFill(canvas, rect, image.FillAmount, Palette.ToSk(image.Color, alpha)); break;
            // Only the image colour's alpha is used: 0.5 on an object at 0.5 gives a glow of 0.25.
            case ImageLook.Glow: p.Particles.DrawGlow(canvas, rect, image.Color.A * alpha); break;
            case ImageLook.Patch when item.Widgets.Sprite == null: p.FillRound(canvas, Painter.Sk(rect), 8, Palette.ToSk(image.Color, alpha)); break;
        }
    }
}
