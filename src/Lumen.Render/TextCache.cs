using System.Globalization;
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
    /// <summary>Where the glyphs' ink lies, tightly, from the start of the line on its baseline (empty for no ink).</summary>
    public SKRect Ink;
    /// <summary>The line was drawn smaller than asked, to fit its width limit.</summary>
    public bool Shrunk => Size < RequestedSize;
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
/// Lays out and keeps the text of every label, so a frame only draws prepared blobs. Each character is drawn
/// by the first face that has it: the shipped face, then the shipped fallback faces of the same weight (the
/// cultures' decimal separators and symbols), then a system face that fontconfig picks (anything a player
/// types). An invisible format character (a bidi mark in a culture's minus sign) that no shipped face has
/// takes no room. Kerning from the face's pair table is applied.
/// </summary>
internal sealed class TextCache : IDisposable
{
    /// <summary>Text is never shrunk below this share of its requested size to make it fit.</summary>
    const float MinShrink = 0.45f;

    readonly Dictionary<object, TextRun> _runs = new(ReferenceEqualityComparer.Instance);
    /// <summary>The face for each character the main face lacks, by code point and weight; null when it takes no room.</summary>
    readonly Dictionary<int, SKTypeface?> _fallbackFaces = [];
    /// <summary>The system faces looked up for characters no shipped face has; owned by this cache.</summary>
    readonly List<SKTypeface> _systemFaces = [];
    readonly SKTypeface _regular, _bold;
    readonly SKTypeface[] _regularFallbacks, _boldFallbacks;
    readonly SKFont _font = new() { Edging = SKFontEdging.Antialias, Subpixel = true, LinearMetrics = true, Hinting = SKFontHinting.None };
    readonly List<Segment> _segments = new(8);
    // Scratch for laying out one face's run of a line, grown to the longest run seen and kept: a label whose text
    // changes (the money after every tap) is laid out again, and fresh arrays each time were most of what a minute
    // of play left for the collector.
    ushort[] _glyphs = new ushort[64];
    float[] _widths = new float[64], _positions = new float[64];
    SKRect[] _inks = new SKRect[64];
    int[] _kerning = new int[64];
    readonly SKTextBlobBuilder _builder = new();

    /// <summary>A run of characters drawn by one face; no face: characters that take no room.</summary>
    readonly record struct Segment(SKTypeface? Face, int Start, int End);

    public TextCache(SKTypeface regular, SKTypeface bold, SKTypeface[]? regularFallbacks = null, SKTypeface[]? boldFallbacks = null)
    {
        _regular = regular;
        _bold = bold;
        _regularFallbacks = regularFallbacks ?? [];
        _boldFallbacks = boldFallbacks ?? [];
    }

    internal TextCache(FontLibrary.Faces faces) : this(faces.Regular, faces.Bold, faces.RegularFallbacks, faces.BoldFallbacks)
    {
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
        float width = Layout(run, text, face, bold, fitted, build: false);
        if (maxWidth > 0 && width > maxWidth)
        {
            fitted = MathF.Max(size * MinShrink, size * maxWidth / width);
            width = Layout(run, text, face, bold, fitted, build: false);
        }
        run.Size = fitted;
        run.Width = Layout(run, text, face, bold, fitted, build: true);
        _font.Typeface = face;
        _font.Size = fitted;
        _font.GetFontMetrics(out var metrics);
        run.CapHeight = metrics.CapHeight > 0 ? metrics.CapHeight : -metrics.Ascent * 0.7f;
    }

    /// <summary>Measures (and when <paramref name="build"/> is set, builds the blob and caret stops of) a line.</summary>
    float Layout(TextRun run, string text, SKTypeface primary, bool bold, float size, bool build)
    {
        if (build) run.Ink = SKRect.Empty;
        if (text.Length == 0)
        {
            if (build) run.CaretStops = [0f];
            return 0f;
        }
        Split(text, primary, bold);
        float[]? stops = build ? new float[text.Length + 1] : null;
        float x = 0f;
        foreach (var seg in _segments)
        {
            if (seg.Face == null)
            {
                if (stops != null) for (int u = seg.Start; u < seg.End; u++) stops[u] = x;
                continue;
            }
            _font.Typeface = seg.Face;
            _font.Size = size;
            var part = text.AsSpan(seg.Start, seg.End - seg.Start);
            int count = _font.CountGlyphs(part);
            GrowScratch(count);
            var glyphs = _glyphs.AsSpan(0, count);
            var widths = _widths.AsSpan(0, count);
            var inks = _inks.AsSpan(0, count);
            var positions = _positions.AsSpan(0, count);
            var kerning = _kerning.AsSpan(0, count);
            _font.GetGlyphs(part, glyphs);
            if (build) _font.GetGlyphWidths(glyphs, widths, inks, null);
            else _font.GetGlyphWidths(glyphs, widths, Span<SKRect>.Empty, null);
            seg.Face.GetKerningPairAdjustments(glyphs, kerning);
            float unit = size / seg.Face.UnitsPerEm;
            int index = seg.Start;
            for (int g = 0; g < count; g++)
            {
                positions[g] = x;
                if (build && !inks[g].IsEmpty) Union(ref run.Ink, new SKRect(x + inks[g].Left, inks[g].Top, x + inks[g].Right, inks[g].Bottom));
                // Each glyph stands for one code point: one or two UTF-16 units.
                int units = index + 1 < seg.End && char.IsSurrogatePair(text[index], text[index + 1]) ? 2 : 1;
                if (stops != null) for (int u = 0; u < units; u++) stops[index + u] = x;
                index += units;
                x += widths[g];
                if (g + 1 < count) x += kerning[g] * unit;
            }
            if (build) _builder.AddHorizontalRun(glyphs, _font, positions, 0f);
        }
        if (stops != null)
        {
            stops[text.Length] = x;
            run.CaretStops = stops;
            run.Blob = _builder.Build();
        }
        return x;
    }

    void GrowScratch(int count)
    {
        if (count <= _glyphs.Length) return;
        int n = Math.Max(count, _glyphs.Length * 2);
        _glyphs = new ushort[n];
        _widths = new float[n];
        _positions = new float[n];
        _inks = new SKRect[n];
        _kerning = new int[n];
    }

    static void Union(ref SKRect into, in SKRect r)
    {
        if (into.IsEmpty) into = r;
        else into.Union(r);
    }

    /// <summary>Splits a line into runs of one face (see <see cref="FaceFor"/>).</summary>
    void Split(string text, SKTypeface primary, bool bold)
    {
        _segments.Clear();
        SKTypeface? current = null;
        int start = 0;
        for (int i = 0; i < text.Length;)
        {
            Rune.DecodeFromUtf16(text.AsSpan(i), out var rune, out int units);
            var face = FaceFor(primary, bold, rune);
            if (i == 0) current = face;
            else if (!ReferenceEquals(face, current))
            {
                _segments.Add(new Segment(current, start, i));
                current = face;
                start = i;
            }
            i += units;
        }
        _segments.Add(new Segment(current, start, text.Length));
    }

    /// <summary>
    /// The face that draws a character: the primary face where it has the glyph, else the first shipped fallback
    /// of the weight that has it, else a system face that has it, else the primary face (its missing-glyph box).
    /// Null for an invisible format character the primary face lacks: it is not drawn and takes no room.
    /// </summary>
    internal SKTypeface? FaceFor(SKTypeface primary, bool bold, Rune rune)
    {
        int codepoint = rune.Value;
        if (codepoint < 0x20 || primary.ContainsGlyph(codepoint)) return primary;
        int key = bold ? codepoint | 0x1000000 : codepoint;
        if (_fallbackFaces.TryGetValue(key, out var face)) return face;
        // Not even a fallback's glyph for these: some fonts give such a mark a blank glyph with an advance
        // (Noto Sans Arabic's letter mark, in the Arabic cultures' minus sign, is 0.6 em wide).
        if (Invisible(rune)) face = null;
        else if ((face = Shipped(bold ? _boldFallbacks : _regularFallbacks, codepoint)) == null)
        {
            var system = SKFontManager.Default.MatchCharacter(null, bold ? SKFontStyle.Bold : SKFontStyle.Normal, null, codepoint);
            if (system != null) _systemFaces.Add(system);
            face = system ?? primary;
        }
        _fallbackFaces[key] = face;
        return face;
    }

    /// <summary>
    /// A format character that is never seen (a bidi or joining mark, say): Unicode's format category less the
    /// few marks that are drawn (the Arabic number and year signs and their kin).
    /// </summary>
    internal static bool Invisible(Rune rune)
    {
        if (Rune.GetUnicodeCategory(rune) != UnicodeCategory.Format) return false;
        int c = rune.Value;
        bool drawn = c is >= 0x0600 and <= 0x0605 or 0x06DD or 0x070F or 0x0890 or 0x0891 or 0x08E2 or 0x110BD or 0x110CD;
        return !drawn;
    }

    static SKTypeface? Shipped(SKTypeface[] faces, int codepoint)
    {
        foreach (var face in faces)
            if (face.ContainsGlyph(codepoint)) return face;
        return null;
    }

    public void Dispose()
    {
        foreach (var run in _runs.Values) run.Dispose();
        _runs.Clear();
        // The shipped faces belong to the font library and outlive this cache; only the system ones are ours.
        foreach (var face in _systemFaces) face.Dispose();
        _systemFaces.Clear();
        _fallbackFaces.Clear();
        _builder.Dispose();
        _font.Dispose();
    }
}
