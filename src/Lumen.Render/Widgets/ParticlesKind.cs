/*
 * Connects particle bursts to the scene drawing, leaving both their extent and their pixels to the
 * painter's Particles.
 */
using System.Runtime.CompilerServices;
using Lumen.Game.Platform;
using SkiaSharp;

namespace Lumen.Render;

/// <summary>A burst of particles, drawn as antialiased shapes while it plays.</summary>
internal sealed class ParticlesKind : WidgetKind<ParticleEffect>
{
    [ModuleInitializer]
    internal static void Register() => WidgetKinds.Register(new ParticlesKind(), 400);

    public override void Carry(ref ObjectWidgets carried, Widget widget) => carried.Particles ??= (ParticleEffect)widget;

    public override void AddBounds(Painter p, in CanvasTransform t, ref DrawItem item, in RectF rect, ref SKRect bounds)
    {
        // A burst that isn't playing adds no bounds and leaves Shapes alone, so it doesn't enlarge
        // the object's area.
        if (item.Widgets.Particles is not { IsPlaying: true } burst) return;
        // The extent is computed from the burst as well as the rectangle, not taken as the
        // rectangle itself.
        Union(ref bounds, p.Particles.Bounds(burst, rect));
        item.Look.Shapes = true;
    }

    public override void Draw(SKCanvas canvas, Painter p, ref DrawItem item, in Cover cover)
    {
        if (item.Widgets.Particles is { } burst) p.Particles.Draw(canvas, burst, item.Look.Rect, item.Look.Alpha);
    }
}
