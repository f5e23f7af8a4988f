/*
 * Paints a one-line text entry, back to front: box and edge first, then either the placeholder or
 * the clipped text with its selection and caret. Caret and selection positions come from the text
 * run's CaretStops, and one scroll offset shifts selection, glyphs and caret together so they stay
 * aligned. An empty, unfocused field returns before any run is fetched.
 */
using Lumen.Game.Platform;
using SkiaSharp;

namespace Lumen.Render;

/// <summary>The one-line text entry: its box, the typed text, the placeholder and the caret.</summary>
internal sealed partial class Painter
{
    const float FieldPadding = 16f;

    public void DrawTextField(SKCanvas canvas, TextField field, in RectF rect, float alpha)
    {
        var box = Sk(rect);
        float radius = 14f;
        FillRound(canvas, box, radius, Palette.WithAlpha(Palette.Field, alpha));
        StrokeRound(canvas, Inset(box, 1), radius - 1, Palette.WithAlpha(field.Focused ? Palette.FieldFocus : Palette.FieldEdge, alpha), 2);

        var label = field.Label;
        var look = label.Look;
        // The floor of 1 keeps the text width positive when the box is narrower than its two
        // paddings.
        var area = new RectF(rect.X + FieldPadding, rect.Y, MathF.Max(rect.Width - FieldPadding * 2, 1f), rect.Height);
        string text = label.Text;

        if (text.Length == 0 && !field.Focused)
        {
            if (field.Placeholder.Length != 0)
                DrawText(canvas, field, field.Placeholder, label.DrawnSize, false, Palette.WithAlpha(Palette.Placeholder, alpha), area, TextAlign.Left);
            return;
        }

        // Typed text is never shrunk: it scrolls so the caret stays in view.
        var run = Text.Get(label, text, label.DrawnSize, look.Bold, 0f);
        // The caret index is held within the run's stops, so a stale or out-of-range caret cannot
        // index past them.
        int caret = Math.Clamp(field.Caret, 0, run.CaretStops.Length - 1);
        float caretX = run.CaretStops[caret];
        // With an area 200 wide and the caret at 260, scroll is 60 and the caret sits on the right
        // edge; at 200 or less nothing moves.
        float scroll = caretX > area.Width ? caretX - area.Width : 0f;
        float baseline = area.CenterY + run.CapHeight / 2f;

        canvas.Save();
        // The 2 extra units each side keep a caret at either edge from being cut in half.
        canvas.ClipRect(new SKRect(area.X - 2, rect.Y, area.Right + 2, rect.Bottom), SKClipOperation.Intersect, true);
        if (field.AllSelected)
        {
            float half = label.DrawnSize * 0.7f;
            float end = run.CaretStops[^1];
            FillRect(canvas, new SKRect(area.X - scroll - 1, area.CenterY - half, area.X - scroll + end + 1, area.CenterY + half),
                Palette.WithAlpha(Palette.Selection, alpha));
        }
        if (run.Blob != null)
        {
            _text.Color = look.Color is { } c ? Palette.ToSk(c, alpha) : Palette.WithAlpha(Palette.TextLight, alpha);
            canvas.DrawText(run.Blob, area.X - scroll, baseline, _text);
        }
        if (field.Focused)
        {
            float x = area.X + caretX - scroll;
            float half = label.DrawnSize * 0.62f;
            Line(canvas, x, area.CenterY - half, x, area.CenterY + half, Palette.WithAlpha(Palette.Caret, alpha), 2.5f);
        }
        canvas.Restore();
    }
}
