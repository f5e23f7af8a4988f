using Lumen.Game.Platform;
using SkiaSharp;

namespace Lumen.Render;

// Redrawing only what changed: a surface that keeps its last picture (the window's) needs only the damaged
// rectangles drawn again, each from the backdrop up, in the order a full redraw draws.
public sealed partial class SceneRenderer
{
    readonly DamageTracker _damage = new();
    readonly SKRegion _clip = new();

    /// <summary>
    /// Brings a surface that holds the picture of the last call up to date: finds what changed since then and
    /// redraws only those rectangles (all of it when <paramref name="full"/>, on the first call, after a change of
    /// size or when most of it changed). Returns true when everything was redrawn; <paramref name="damaged"/>
    /// gets the rectangles redrawn, in pixels (none when nothing changed).
    /// </summary>
    public bool RenderChanges(SKCanvas canvas, SceneHost host, int pixelWidth, int pixelHeight, bool full, List<SKRectI> damaged)
    {
        var painter = Tools();
        var t = CanvasTransform.For(pixelWidth, pixelHeight);
        _budget.FollowScale(t.Scale);
        painter.Sprites.BeginFrame();
        Walk(painter, host, t);
        bool all = _damage.Collect(_list, host.Overlays, full);
        var rects = _damage.Damage;
        damaged.Clear();
        for (int i = 0; i < rects.Count; i++) damaged.Add(rects[i]);
        if (all)
        {
            DrawScene(canvas, painter, host, t);
            return true;
        }
        if (rects.Count == 0) return false;
        for (int i = 0; i < rects.Count; i++)
        {
            canvas.Save();
            canvas.ResetMatrix();
            canvas.ClipRect(rects[i], SKClipOperation.Intersect, false);
            DrawScene(canvas, painter, host, t);
            canvas.Restore();
        }
        return false;
    }

    /// <summary>Waits for pictures being prepared on workers (the burst's flash), so that the next frame uses them.</summary>
    internal void AwaitBackgroundWork() => _painter?.Particles.AwaitFlash();

    /// <summary>The picture the surface holds is no longer the last one drawn: the next call redraws it all.</summary>
    public void ForgetPicture() => _damage.Forget();
}
