using Lumen.Game.Platform;
using SkiaSharp;

namespace Lumen.Render;

/// <summary>
/// How one label's text sat in its box in the last frame drawn: the size asked and the size used (smaller when the
/// line was shrunk to fit its width), its box and where its glyphs' ink fell, in canvas units.
/// </summary>
public readonly record struct LabelFit(SceneObject Object, TextLabel Label, float Requested, float Used, RectF Box, RectF Ink)
{
    /// <summary>
    /// Drawn at the size asked, less at most <paramref name="shrink"/> of it, with its ink inside its box (give or
    /// take <paramref name="slack"/> canvas units).
    /// </summary>
    public bool Fits(float shrink, float slack) =>
        Used >= Requested * (1f - shrink)
        && Ink.X >= Box.X - slack && Ink.Right <= Box.Right + slack
        && Ink.Y >= Box.Y - slack && Ink.Bottom <= Box.Bottom + slack;

    public override string ToString() =>
        $"{Object.Name} \"{Label.Text}\": asked {Requested:0.#}, drawn {Used:0.#}, box {Box}, ink {Ink}";
}

public sealed partial class SceneRenderer
{
    /// <summary>Every label of the last frame drawn that shows text (not under an open panel's face), and how it fit.</summary>
    public List<LabelFit> LabelFits()
    {
        var fits = new List<LabelFit>();
        if (_painter is not { } p) return fits;
        for (int i = 0; i < _list.Count; i++)
        {
            ref var item = ref _list[i];
            if (!item.Drawn || item.Hidden || item.Widgets.Field != null) continue;
            if (item.Widgets.Label is not { Enabled: true, Text.Length: > 0 } label) continue;
            var rect = item.Look.Rect;
            var look = label.Look;
            var run = p.Text.Get(label, label.Text, label.DrawnSize, look.Bold, MathF.Max(rect.Width - LabelPadding(look) * 2, 1f));
            if (run.Blob == null) continue;
            var ink = LabelBounds(p, label, rect);
            // The blob's own bounds are loose (the faces' largest glyph box); the run keeps the glyphs' tight ink.
            var left = ink.Left - run.Blob.Bounds.Left;
            var baseline = ink.Top - run.Blob.Bounds.Top;
            var tight = new SKRect(left + run.Ink.Left, baseline + run.Ink.Top, left + run.Ink.Right, baseline + run.Ink.Bottom);
            fits.Add(new LabelFit(item.Look.Object, label, label.DrawnSize, run.Size, rect,
                new RectF(tight.Left, tight.Top, tight.Width, tight.Height)));
        }
        return fits;
    }
}
