using Lumen.Game.Platform;
using SkiaSharp;

namespace Lumen.Render;

/// <summary>The boxes behind objects, as their row of the style table says: flat shapes with a darker lip below for buttons.</summary>
internal sealed partial class Painter
{
    /// <summary>How far the darker lip of a raised button shows below it, in canvas units.</summary>
    public const float Lip = 5f;

    /// <summary>The width of a ring's line, in canvas units.</summary>
    const float RingWidth = 4f;

    /// <summary>
    /// Draws the box of a style. <paramref name="colour"/> is the button's background colour where the
    /// object is a button; <paramref name="alpha"/> dims the whole box; <paramref name="cached"/> lets it be copied
    /// from the kept image of its shapes.
    /// </summary>
    public void DrawBox(SKCanvas canvas, BoxStyle style, in RectF rect, SKColor? colour, float alpha, SKColor? surface = null,
        bool cached = true)
    {
        if (cached && Faces.TryDraw(canvas, this, style, rect, colour, alpha, surface)) return;
        DrawShapes(canvas, style, rect, colour, alpha, surface);
    }

    /// <summary>Draws the shapes of a style's box (what <see cref="FaceCache"/> keeps as an image).</summary>
    public void DrawShapes(SKCanvas canvas, BoxStyle style, in RectF rect, SKColor? colour, float alpha, SKColor? surface)
    {
        var r = Sk(rect);
        float radius = style.RadiusFor(r);
        var face = colour ?? style.Fallback;
        switch (style.Shape)
        {
            case BoxShape.TopBar:
                FillRect(canvas, r, Palette.Dim(Palette.TopBar, alpha));
                FillRect(canvas, new SKRect(r.Left, r.Bottom - 1, r.Right, r.Bottom), Palette.WithAlpha(Palette.TopBarLine, alpha));
                break;
            case BoxShape.Sheet:
                // Not antialiased: where the canvas only half covers a column at the screen's edge, a clip through the
                // sheet (a damaged rectangle's) would give that column's pixels other coverage.
                FillRectAliased(canvas, r, Palette.WithAlpha(style.Fallback, alpha));
                break;
            case BoxShape.Panel:
                FillRound(canvas, Offset(r, 0, style.ShadowDrop), radius, Palette.WithAlpha(Palette.PanelShadow, alpha));
                FillRound(canvas, r, radius, Palette.Dim(Palette.Panel, alpha));
                StrokeRound(canvas, Inset(r, 1), radius - 1, Palette.WithAlpha(Palette.PanelEdge, alpha), 2);
                break;
            case BoxShape.Raised:
                Raised(canvas, r, radius, face, alpha);
                break;
            case BoxShape.RaisedRimmed:
                Raised(canvas, r, radius, face, alpha);
                StrokeRound(canvas, Inset(r, 1.5f), radius - 1.5f, Palette.WithAlpha(Palette.Gold, alpha * 0.85f), 2.5f);
                break;
            case BoxShape.Circle:
                _fill.Color = Palette.WithAlpha(face, alpha);
                canvas.DrawCircle(r.MidX, r.MidY, MathF.Min(r.Width, r.Height) / 2, _fill);
                break;
            case BoxShape.Shaded:
                // On a known opaque face the chip is that face darkened, drawn opaque (cheaper to fill).
                if (colour == null && surface is { } under) FillRound(canvas, r, radius, Palette.Dim(Palette.Shade(under, 0.3f), alpha));
                else FillRound(canvas, r, radius, Palette.WithAlpha(face, alpha));
                break;
            case BoxShape.Round:
                FillRound(canvas, r, radius, Palette.WithAlpha(face, alpha));
                break;
            case BoxShape.Line:
                FillRect(canvas, r, Palette.WithAlpha(Palette.TopBarLine, alpha * 1.4f));
                break;
            case BoxShape.Ring:
                if (face.Alpha == 0) break;
                _stroke.Color = Palette.WithAlpha(face, alpha);
                _stroke.StrokeWidth = RingWidth;
                canvas.DrawCircle(r.MidX, r.MidY, MathF.Min(r.Width, r.Height) / 2 - RingWidth / 2, _stroke);
                break;
            case BoxShape.Outline:
                StrokeRound(canvas, Inset(r, 2), radius - 2, Palette.WithAlpha(face, alpha), 4);
                break;
            case BoxShape.Track:
                FillRound(canvas, r, radius, Palette.Dim(Palette.Track, alpha));
                StrokeRound(canvas, Inset(r, 1), radius - 1, Palette.WithAlpha(Palette.TrackEdge, alpha), 2);
                break;
        }
    }

    /// <summary>A flat raised shape: a darker lip below, the face, and a soft light line along the top.</summary>
    void Raised(SKCanvas canvas, in SKRect r, float radius, SKColor face, float alpha)
    {
        var faceRect = new SKRect(r.Left, r.Top, r.Right, r.Bottom - Lip);
        // Only the lower band of the lip can show below the face: fill just that (it saves fill work).
        float lipTop = MathF.Max(r.Top + Lip, r.Bottom - Lip - radius * 2);
        FillRound(canvas, new SKRect(r.Left, lipTop, r.Right, r.Bottom), radius, Palette.Dim(Palette.Shade(face, 0.42f), alpha));
        FillRound(canvas, faceRect, radius, Palette.Dim(face, alpha));
        var gloss = new SKRect(faceRect.Left + radius * 0.6f, faceRect.Top + 3, faceRect.Right - radius * 0.6f, faceRect.Top + 5);
        FillRound(canvas, gloss, 1, Palette.WithAlpha(Palette.Gloss, alpha));
    }

    /// <summary>The charge bar's fill: a rounded bar as wide as the fill amount, in the widget's colour.</summary>
    public void DrawBarFill(SKCanvas canvas, in RectF rect, float amount, SKColor colour)
    {
        if (!(amount > 0f) || colour.Alpha == 0) return;
        var track = Inset(Sk(rect), 4);
        float radius = track.Height / 2;
        float width = track.Width * amount;
        canvas.Save();
        canvas.ClipRect(new SKRect(track.Left, track.Top, track.Left + width, track.Bottom), SKClipOperation.Intersect, true);
        // A sliver of fill is drawn as a full pill clipped to its width, so its left end stays round.
        float right = MathF.Max(track.Left + width, track.Left + radius * 2);
        FillRound(canvas, new SKRect(track.Left, track.Top, right, track.Bottom), radius, colour);
        FillRound(canvas, new SKRect(track.Left + radius * 0.5f, track.Top + 3, right - radius * 0.5f, track.Top + 7), 2, Palette.WithAlpha(Palette.Gloss, colour.Alpha / 255f));
        canvas.Restore();
    }

    public static SKRect Inset(in SKRect r, float d) => new(r.Left + d, r.Top + d, r.Right - d, r.Bottom - d);
    static SKRect Offset(in SKRect r, float dx, float dy) => new(r.Left + dx, r.Top + dy, r.Right + dx, r.Bottom + dy);
}
