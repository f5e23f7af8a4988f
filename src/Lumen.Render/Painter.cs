using Lumen.Game.Platform;
using SkiaSharp;

namespace Lumen.Render;

/// <summary>
/// The drawing tools kept for the life of the renderer: paints, the text cache, the pictures and the
/// particle painter. Nothing here allocates per frame once the text of the screen has been laid out.
/// </summary>
internal sealed partial class Painter : IDisposable
{
    readonly SKPaint _fill = new() { IsAntialias = true, Style = SKPaintStyle.Fill };
    readonly SKPaint _aliased = new() { IsAntialias = false, Style = SKPaintStyle.Fill };
    readonly SKPaint _stroke = new() { IsAntialias = true, Style = SKPaintStyle.Stroke };
    readonly SKPaint _text = new() { IsAntialias = true, Style = SKPaintStyle.Fill };

    readonly CacheBudget? _ownBudget;

    /// <param name="budget">The byte budget its caches of pixels share with the renderer's tiles (its own when none).</param>
    public Painter(CacheBudget? budget = null)
    {
        if (budget == null) budget = _ownBudget = new CacheBudget();
        var faces = FontLibrary.Get();
        Text = new TextCache(faces);
        Sprites = new Pictures(faces.Bold, budget);
        Faces = new FaceCache(budget);
    }

    public TextCache Text { get; }
    public Pictures Sprites { get; }
    public ParticlePainter Particles { get; } = new();
    public FaceCache Faces { get; }

    /// <summary>
    /// Draws one line of text kept under <paramref name="key"/>, aligned in <paramref name="rect"/> and
    /// centred vertically on its capital height (on its ink where that would leave the rectangle); shrunk to fit the
    /// rectangle's width.
    /// </summary>
    public TextRun DrawText(SKCanvas canvas, object key, string text, float size, bool bold, SKColor colour,
        in RectF rect, TextAlign align, float padding = 0f)
    {
        var run = Text.Get(key, text, size, bold, MathF.Max(rect.Width - padding * 2, 1f));
        if (run.Blob == null || colour.Alpha == 0) return run;
        var (x, baseline) = Place(run, rect, align, padding);
        _text.Color = colour;
        canvas.DrawText(run.Blob, x, baseline, _text);
        return run;
    }

    static (float X, float Baseline) Place(TextRun run, in RectF rect, TextAlign align, float padding)
    {
        float x = align switch
        {
            TextAlign.Left => rect.X + padding,
            TextAlign.Right => rect.Right - padding - run.Width,
            _ => rect.CenterX - run.Width / 2f,
        };
        float baseline = rect.CenterY + run.CapHeight / 2f;
        // Letters that reach far above the capitals or below the line (Arabic's tall strokes and deep tails) are
        // centred by their ink where the capitals' centring would put it past the box.
        if (!run.Ink.IsEmpty && (baseline + run.Ink.Top < rect.Y || baseline + run.Ink.Bottom > rect.Bottom))
            baseline = rect.CenterY - (run.Ink.Top + run.Ink.Bottom) / 2f;
        return (x, baseline);
    }

    /// <summary>Where <see cref="DrawText"/> puts the glyphs of a line (laying it out if its text is new).</summary>
    public SKRect TextBounds(object key, string text, float size, bool bold, in RectF rect, TextAlign align, float padding = 0f)
    {
        var run = Text.Get(key, text, size, bold, MathF.Max(rect.Width - padding * 2, 1f));
        if (run.Blob == null) return SKRect.Empty;
        var (x, baseline) = Place(run, rect, align, padding);
        var b = run.Blob.Bounds;
        return new SKRect(b.Left + x, b.Top + baseline, b.Right + x, b.Bottom + baseline);
    }

    public void FillRound(SKCanvas canvas, in SKRect r, float radius, SKColor colour)
    {
        if (colour.Alpha == 0) return;
        _fill.Color = colour;
        canvas.DrawRoundRect(r, radius, radius, _fill);
    }

    public void StrokeRound(SKCanvas canvas, in SKRect r, float radius, SKColor colour, float width)
    {
        if (colour.Alpha == 0) return;
        _stroke.Color = colour;
        _stroke.StrokeWidth = width;
        canvas.DrawRoundRect(r, radius, radius, _stroke);
    }

    public void FillRect(SKCanvas canvas, in SKRect r, SKColor colour)
    {
        if (colour.Alpha == 0) return;
        _fill.Color = colour;
        canvas.DrawRect(r, _fill);
    }

    /// <summary>Fills a rectangle without antialiasing: every pixel whose centre it holds, wholly.</summary>
    public void FillRectAliased(SKCanvas canvas, in SKRect r, SKColor colour)
    {
        if (colour.Alpha == 0) return;
        _aliased.Color = colour;
        canvas.DrawRect(r, _aliased);
    }

    public void Line(SKCanvas canvas, float x0, float y0, float x1, float y1, SKColor colour, float width)
    {
        _stroke.Color = colour;
        _stroke.StrokeWidth = width;
        _stroke.StrokeCap = SKStrokeCap.Round;
        canvas.DrawLine(x0, y0, x1, y1, _stroke);
        _stroke.StrokeCap = SKStrokeCap.Butt;
    }

    public static SKRect Sk(in RectF r) => new(r.X, r.Y, r.Right, r.Bottom);

    public void Dispose()
    {
        _fill.Dispose();
        _aliased.Dispose();
        _stroke.Dispose();
        _text.Dispose();
        Text.Dispose();
        Sprites.Dispose();
        Particles.Dispose();
        Faces.Dispose();
        DisposeChart();
        _ownBudget?.Dispose();
    }
}
