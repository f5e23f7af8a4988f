using System.Runtime.CompilerServices;
using Lumen.Game.Platform;
using SkiaSharp;

namespace Lumen.Render;

/// <summary>A picture, shown unless its object's image is switched off; a hidden one is made ready for when it shows.</summary>
internal sealed class SpriteKind : WidgetKind<SpriteView>
{
    [ModuleInitializer]
    internal static void Register() => WidgetKinds.Register(new SpriteKind(), 300);

    public override void Carry(ref ObjectWidgets carried, Widget widget) => carried.Sprite ??= (SpriteView)widget;

    static bool Shown(in ObjectWidgets w, SpriteView sprite) => sprite.Visible && (w.Image == null || w.Image.Enabled);

    public override void AddBounds(Painter p, in CanvasTransform t, ref DrawItem item, in RectF rect, ref SKRect bounds)
    {
        if (item.Widgets.Sprite is not { Sprite: { } pic } sprite) return;
        if (!Shown(item.Widgets, sprite))
        {
            p.Sprites.Prewarm(t.Matrix, pic.Name, item.Look.Object.DrawnRect);
            return;
        }
        var at = sprite.PictureRect(rect);
        Union(ref bounds, p.Sprites.Bounds(pic.Name, at));
        // A picture drawn resampled (squashed) is filtered along spans that start at the clip's edge: a clip through
        // it changes its pixels as it does a shape's.
        if (p.Sprites.Resampled(pic.Name, at)) item.Look.Shapes = true;
    }

    public override void Draw(SKCanvas canvas, Painter p, ref DrawItem item, in Cover cover)
    {
        if (item.Widgets.Sprite is not { Sprite: { } pic } sprite || !Shown(item.Widgets, sprite)) return;
        var rect = item.Look.Rect;
        // A picture is copied pixel by pixel, so the panel's face may cut it (a shape it may not).
        if (cover.Scrim != null && !item.Above) SceneRenderer.DrawSpriteAround(canvas, p, sprite, rect, item.Look.Alpha, cover);
        else p.Sprites.Draw(canvas, pic.Name, sprite.PictureRect(rect), item.Look.Alpha, sprite.Squash);
    }
}
