/*
 * Draws a chart widget onto a Skia canvas, tracing its points twice through one shared path:
 * closed down to the baseline for the fill, then open for the line. The path and both paints are
 * fields changed by each call, so calls must not overlap, and DisposeChart must come after the
 * last one.
 */
using Lumen.Game.Platform;
using SkiaSharp;

namespace Lumen.Render;

/// <summary>A line chart: the points joined across the rectangle, the area under them lightly filled, a dot at the end.</summary>
internal sealed partial class Painter
{
    const float ChartLine = 3f, ChartCorner = 12f;
    readonly SKPath _chartPath = new();
    readonly SKPaint _chartStroke = new() { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = ChartLine,
        StrokeJoin = SKStrokeJoin.Round, StrokeCap = SKStrokeCap.Round };
    readonly SKPaint _chartFill = new() { IsAntialias = true, Style = SKPaintStyle.Fill };

    public void DrawChart(SKCanvas canvas, ChartWidget chart, in RectF rect, float alpha)
    {
        // The chart's own ground, drawn also while it has no points yet.
        var ground = Sk(rect);
        FillRound(canvas, ground, ChartCorner, new SKColor(0, 0, 0, (byte)(90 * alpha)));
        var xs = chart.Xs;
        var ys = chart.Ys;
        // Returns before Save, so the canvas state stays balanced.
        if (xs.Length == 0) return;
        canvas.Save();
        canvas.ClipRoundRect(new SKRoundRect(ground, ChartCorner), SKClipOperation.Intersect, true);
        // Inset by the line's width, so the line at 0 or 1 is drawn whole.
        float left = rect.X + ChartLine * 2, width = rect.Width - 4 * ChartLine;
        float bottom = rect.Bottom - ChartLine * 2, height = rect.Height - 4 * ChartLine;
        // Coordinates are fractions of the inset area, with y growing upwards: ys of 0 lands on
        // bottom, 1 on bottom - height. ys needs at least as many entries as xs.
        static SKPoint At(ReadOnlySpan<float> xs, ReadOnlySpan<float> ys, int i, float left, float width, float bottom, float height) => new(left + xs[i] * width, bottom - ys[i] * height);

        var colour = Palette.ToSk(chart.Color, alpha);
        _chartPath.Reset();
        // Starting on the baseline under the first point makes the closing edge run flat.
        _chartPath.MoveTo(At(xs, ys, 0, left, width, bottom, height).X, bottom);
        for (int i = 0; i < xs.Length; i++) _chartPath.LineTo(At(xs, ys, i, left, width, bottom, height));
        _chartPath.LineTo(At(xs, ys, xs.Length - 1, left, width, bottom, height).X, bottom);
        _chartPath.Close();
        // An opaque colour gives 255 * 0.22 = 56.
        _chartFill.Color = colour.WithAlpha((byte)(colour.Alpha * 0.22f));
        canvas.DrawPath(_chartPath, _chartFill);

        // Without this reset the stroke would also outline the area's sides and baseline.
        _chartPath.Reset();
        _chartPath.MoveTo(At(xs, ys, 0, left, width, bottom, height));
        for (int i = 1; i < xs.Length; i++) _chartPath.LineTo(At(xs, ys, i, left, width, bottom, height));
        _chartStroke.Color = colour;
        canvas.DrawPath(_chartPath, _chartStroke);
        // The dot needs the full colour again; its radius of 4.8 stays within the 6-unit inset.
        _chartFill.Color = colour;
        var end = At(xs, ys, xs.Length - 1, left, width, bottom, height);
        canvas.DrawCircle(end.X, end.Y, ChartLine * 1.6f, _chartFill);
        canvas.Restore();
    }

    void DisposeChart()
    {
        _chartPath.Dispose();
        _chartStroke.Dispose();
        _chartFill.Dispose();
    }
}
