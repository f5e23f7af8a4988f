using System.Text;
using SkiaSharp;

namespace Lumen.Render;

/// <summary>
/// A line of text laid out once: its glyph blob, its width and the caret stops, at the size it was
/// fitted to. Rebuilt only when its text, size, weight or width limit changes.
/// </summary>
internal sealed class TextRun : IDisposable
{
    public string Text = "";
    public float RequestedSize;
    public bool Bold;
    public float MaxWidth;

    public SKTextBlob? Blob;
    /// <summary>Advance width of the whole line, in canvas units.</summary>
    public float Width;
    /// <summary>The size actually used: the requested one, shrunk so the line fits its width limit.</summary>
    public float Size;
    /// <summary>Height of capital letters above the baseline at <see cref="Size"/>.</summary>
    public float CapHeight;
    /// <summary>The x offset of each UTF-16 index 0..Text.Length (the caret positions).</summary>
    public float[] CaretStops = [0f];

    public bool Matches(string text, float size, bool bold, float maxWidth) =>
        ReferenceEquals(Text, text) && RequestedSize == size && Bold == bold && MaxWidth == maxWidth;

    public void Dispose()
    {
        Blob?.Dispose();
        Blob = null;
    }
}

/// <summary>
/// Lays out and keeps the text of every label, so a frame only draws prepared blobs. Glyphs that the
/// shipped face lacks (typed into the codes box, say) come from a system face that has them. Kerning
/// from the face's pair table is applied.
/// </summary>
internal sealed class TextCache : IDisposable
{
    /// <summary>Text is never shrunk below this share of its requested size to make it fit.</summary>
    const float MinShrink = 0.45f;

    readonly Dictionary<object, TextRun> _runs = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<int, SKTypeface?> _fallbackFaces = [];
    readonly SKTypeface _regular, _bold;
    readonly SKFont _font = new() { Edging = SKFontEdging.Antialias, Subpixel = true, LinearMetrics = true, Hinting = SKFontHinting.None };
    readonly List<Segment> _segments = new(8);
    readonly List<ushort> _glyphs = new(64);
    readonly List<float> _advances = new(64);

    readonly record struct Segment(SKTypeface Face, int Start, int End);

    public TextCache(SKTypeface regular, SKTypeface bold)
    {
        _regular = regular;
        _bold = bold;
    }

    public int Count => _runs.Count;

    /// <summary>The laid-out line kept under <paramref name="key"/>, rebuilt when its inputs changed.</summary>
    public TextRun Get(object key, string text, float size, bool bold, float maxWidth)
    {
        if (!_runs.TryGetValue(key, out var run))
        {
            run = new TextRun();
            _runs.Add(key, run);
        }
        else if (run.Matches(text, size, bold, maxWidth)) return run;

        Build(run, text, size, bold, maxWidth);
        return run;
    }

    void Build(TextRun run, string text, float size, bool bold, float maxWidth)
    {
        run.Dispose();
        run.Text = text;
        run.RequestedSize = size;
        run.Bold = bold;
        run.MaxWidth = maxWidth;

        var face = bold ? _bold : _regular;
        float fitted = size;
        float width = Layout(run, text, face, fitted, build: false);
        if (maxWidth > 0 && width > maxWidth)
        {
            fitted = MathF.Max(size * MinShrink, size * maxWidth / width);
            width = Layout(run, text, face, fitted, build: false);
        }
        run.Size = fitted;
        run.Width = Layout(run, text, face, fitted, build: true);
        _font.Typeface = face;
        _font.Size = fitted;
        _font.GetFontMetrics(out var metrics);
        run.CapHeight = metrics.CapHeight > 0 ? metrics.CapHeight : -metrics.Ascent * 0.7f;
    }

    /// <summary>Measures (and when <paramref name="build"/> is set, builds the blob and caret stops of) a line.</summary>
    float Layout(TextRun run, string text, SKTypeface primary, float size, bool build)
    {
        if (text.Length == 0)
        {
            if (build) run.CaretStops = [0f];
            return 0f;
        }
        Split(text, primary);
        float[]? stops = build ? new float[text.Length + 1] : null;
        using var builder = build ? new SKTextBlobBuilder() : null;
        float x = 0f;
        foreach (var seg in _segments)
        {
            _font.Typeface = seg.Face;
            _font.Size = size;
            var part = text.AsSpan(seg.Start, seg.End - seg.Start);
            var glyphs = _font.GetGlyphs(part);
            var widths = _font.GetGlyphWidths(glyphs, null);
            var kerning = seg.Face.GetKerningPairAdjustments(glyphs);
            float unit = size / seg.Face.UnitsPerEm;
            var positions = build ? new float[glyphs.Length] : null;
            int index = seg.Start;
            for (int g = 0; g < glyphs.Length; g++)
            {
                if (positions != null) positions[g] = x;
                // Each glyph stands for one code point: one or two UTF-16 units.
                int units = index + 1 < seg.End && char.IsSurrogatePair(text[index], text[index + 1]) ? 2 : 1;
                if (stops != null) for (int u = 0; u < units; u++) stops[index + u] = x;
                index += units;
                x += widths[g];
                if (g < kerning.Length && g + 1 < glyphs.Length) x += kerning[g] * unit;
            }
            if (builder != null) builder.AddHorizontalRun(glyphs, _font, positions, 0f);
        }
        if (stops != null)
        {
            stops[text.Length] = x;
            run.CaretStops = stops;
            run.Blob = builder!.Build();
        }
        return x;
    }

    /// <summary>Splits a line into runs of one face: the primary face where it has the glyph, a fallback elsewhere.</summary>
    void Split(string text, SKTypeface primary)
    {
        _segments.Clear();
        SKTypeface? current = null;
        int start = 0;
        for (int i = 0; i < text.Length;)
        {
            Rune.DecodeFromUtf16(text.AsSpan(i), out var rune, out int units);
            var face = FaceFor(primary, rune.Value);
            if (!ReferenceEquals(face, current))
            {
                if (current != null) _segments.Add(new Segment(current, start, i));
                current = face;
                start = i;
            }
            i += units;
        }
        if (current != null) _segments.Add(new Segment(current, start, text.Length));
    }

    SKTypeface FaceFor(SKTypeface primary, int codepoint)
    {
        if (primary.ContainsGlyph(codepoint) || codepoint < 0x20) return primary;
        if (!_fallbackFaces.TryGetValue(codepoint, out var face))
        {
            face = SKFontManager.Default.MatchCharacter(codepoint);
            _fallbackFaces[codepoint] = face;
        }
        return face ?? primary;
    }

    public void Dispose()
    {
        foreach (var run in _runs.Values) run.Dispose();
        _runs.Clear();
        foreach (var face in _fallbackFaces.Values) face?.Dispose();
        _fallbackFaces.Clear();
        _font.Dispose();
    }
}
