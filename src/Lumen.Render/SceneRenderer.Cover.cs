using Lumen.Game.Platform;
using SkiaSharp;

namespace Lumen.Render;

/// <summary>The opaque middle of the shown panel: in canvas units and, rounded inwards, in device pixels.</summary>
internal readonly struct Cover(SceneObject? scrim, SceneObject? panel, SKRect canvasHole, SKRectI deviceHole, float slack)
{
    public readonly SceneObject? Scrim = scrim;
    public readonly SceneObject? Panel = panel;
    public readonly SKRect CanvasHole = canvasHole;
    public readonly SKRectI DeviceHole = deviceHole;
    /// <summary>Antialiased edges and snapped images reach this far past an object's bounds, in canvas units.</summary>
    public readonly float Slack = slack;

    /// <summary>The device pixels the panel's face covers anyway; empty when no panel is open.</summary>
    public SKRectI HoleOrEmpty => Scrim != null ? DeviceHole : SKRectI.Empty;

    public bool Hides(in SKRect bounds) =>
        Scrim != null && !bounds.IsEmpty && bounds.Left - Slack >= CanvasHole.Left && bounds.Top - Slack >= CanvasHole.Top
        && bounds.Right + Slack <= CanvasHole.Right && bounds.Bottom + Slack <= CanvasHole.Bottom;
}

// An open panel covers most of the screen with its opaque face: what lies wholly under the face is not drawn,
// and the full-screen scrim is filled only around it. Both leave the pixels as drawing everything would.
public sealed partial class SceneRenderer
{
    /// <summary>For tests: the device pixels of the open panel's face that the scrim leaves out (empty when none).</summary>
    internal SKRectI PanelHole(SceneHost host, int pixelWidth, int pixelHeight) =>
        FindCover(host.Root, CanvasTransform.For(pixelWidth, pixelHeight)).DeviceHole;

    /// <summary>For tests: draw everything, as before the shortcuts, to compare pictures with.</summary>
    internal bool DrawEverything { get; set; }

    /// <summary>
    /// The last shown scrim among the root's children whose panel is opaque (nothing dims them); the rows of their
    /// styles in the table say which is a scrim and where a panel's face covers every pixel.
    /// </summary>
    Cover FindCover(SceneObject root, in CanvasTransform t)
    {
        if (DrawEverything || !root.Active) return default;
        var children = root.Children;
        for (int i = children.Count - 1; i >= 0; i--)
        {
            var scrim = children[i];
            if (!scrim.Active || !BoxStyle.Of(scrim.Style).IsScrim) continue;
            if (scrim.Get<ButtonWidget>() != null) return default;
            var panels = scrim.Children;
            for (int k = 0; k < panels.Count; k++)
            {
                var panel = panels[k];
                var box = BoxStyle.Of(panel.Style);
                if (!panel.Active || box.OpaqueInset <= 0 || panel.Get<ButtonWidget>() != null) continue;
                var hole = box.OpaqueRect(panel.DrawnRect);
                if (hole.Width <= 0 || hole.Height <= 0) continue;
                var device = new SKRectI(
                    (int)MathF.Ceiling(t.OffsetX + hole.Left * t.Scale), (int)MathF.Ceiling(t.OffsetY + hole.Top * t.Scale),
                    (int)MathF.Floor(t.OffsetX + hole.Right * t.Scale), (int)MathF.Floor(t.OffsetY + hole.Bottom * t.Scale));
                if (device.Width <= 0 || device.Height <= 0) continue;
                return new Cover(scrim, panel, hole, device, 4f / t.Scale);
            }
            return default;
        }
        return default;
    }

    /// <summary>
    /// Saves the canvas and clips it to the panel face's device pixels (<see cref="SKClipOperation.Intersect"/>) or to
    /// everything else (<see cref="SKClipOperation.Difference"/>), whole pixels, the drawing transform kept.
    /// The caller restores.
    /// </summary>
    static void ClipToHole(SKCanvas canvas, in Cover cover, SKClipOperation operation)
    {
        canvas.Save();
        var m = canvas.TotalMatrix;
        canvas.ResetMatrix();
        canvas.ClipRect(cover.DeviceHole, operation, false);
        canvas.SetMatrix(m);
    }

    /// <summary>Fills the scrim around the hole its panel's face fills anyway.</summary>
    static void DrawScrimAround(SKCanvas canvas, Painter p, BoxStyle style, in RectF rect, float alpha, in Cover cover)
    {
        ClipToHole(canvas, cover, SKClipOperation.Difference);
        p.DrawBox(canvas, style, rect, null, alpha, null, cached: false);
        canvas.Restore();
    }

    /// <summary>A picture under the panel, left out where the panel's face covers it.</summary>
    internal static void DrawSpriteAround(SKCanvas canvas, Painter p, SpriteView sprite, in RectF rect, float alpha, in Cover cover)
    {
        ClipToHole(canvas, cover, SKClipOperation.Difference);
        p.Sprites.Draw(canvas, sprite.Sprite!.Name, sprite.PictureRect(rect), alpha, sprite.Squash);
        canvas.Restore();
    }

    /// <summary>
    /// The panel's face: where it is opaque (the hole) its cached image is copied rather than blended, which gives
    /// the same pixels; its rim and shadow are blended as usual.
    /// </summary>
    static void DrawPanelFace(SKCanvas canvas, Painter p, BoxStyle style, in RectF rect, SKColor? colour, float alpha,
        SKColor? under, in Cover cover)
    {
        ClipToHole(canvas, cover, SKClipOperation.Intersect);
        bool cached = p.Faces.TryDraw(canvas, p, style, rect, colour, alpha, under, copy: true);
        canvas.Restore();
        if (!cached)
        {
            p.DrawBox(canvas, style, rect, colour, alpha, under);
            return;
        }
        ClipToHole(canvas, cover, SKClipOperation.Difference);
        p.Faces.TryDraw(canvas, p, style, rect, colour, alpha, under);
        canvas.Restore();
    }
}
