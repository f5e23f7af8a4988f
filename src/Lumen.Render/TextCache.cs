using System.Globalization;
using System.Text;
using SkiaSharp;
using SkiaSharp.HarfBuzz;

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
    /// <summary>Glyphs drawn: fewer than the characters where shaping made ligatures.</summary>
    public int GlyphCount;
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
/// takes no room. Each run is shaped by HarfBuzz (kerning, Arabic joining, marks, the Indic scripts' clusters) and
/// right-to-left runs are shown right to left (<see cref="Bidi"/>).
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
    float[] _widths = new float[64];
    SKPoint[] _points = new SKPoint[64];
    SKRect[] _inks = new SKRect[64];
    byte[] _levels = new byte[64];
    Bidi.Kind[] _kinds = new Bidi.Kind[64];
    int[] _order = new int[8];
    byte[] _runLevels = new byte[8];
    readonly SKTextBlobBuilder _builder = new();
    readonly HarfBuzzSharp.Buffer _buffer = new();
    readonly Dictionary<SKTypeface, Shaper> _shapers = new(ReferenceEqualityComparer.Instance);

    /// <summary>A run of characters drawn by one face at one bidirectional level; no face: characters that take no room.</summary>
    readonly record struct Segment(SKTypeface? Face, int Start, int End, byte Level);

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

    /// <summary>
    /// Measures (and when <paramref name="build"/> is set, builds the blob and caret stops of) a line: split into runs
    /// of one face and one direction, each shaped by HarfBuzz, shown in the order the bidirectional algorithm gives.
    /// </summary>
    float Layout(TextRun run, string text, SKTypeface primary, bool bold, float size, bool build)
    {
        if (build) run.Ink = SKRect.Empty;
        if (text.Length == 0)
        {
            if (build) run.CaretStops = [0f];
            return 0f;
        }
        byte paragraph = ResolveLevels(text);
        Split(text, primary, bold);
        int runs = _segments.Count;
        GrowRuns(runs);
        for (int i = 0; i < runs; i++) _runLevels[i] = _segments[i].Level;
        Bidi.Reorder(_runLevels.AsSpan(0, runs), _order.AsSpan(0, runs));

        float[]? stops = build ? new float[text.Length + 1] : null;
        if (stops != null) stops.AsSpan().Fill(float.NaN);
        if (build) run.GlyphCount = 0;
        float x = 0f, end = float.NaN;
        for (int r = 0; r < runs; r++)
        {
            var seg = _segments[_order[r]];
            if (seg.Face == null) continue;
            bool rightToLeft = (seg.Level & 1) == 1;
            var shaper = ShaperFor(seg.Face);
            _buffer.ClearContents();
            _buffer.AddUtf16(text.AsSpan(), seg.Start, seg.End - seg.Start);
            _buffer.GuessSegmentProperties();
            _buffer.Direction = rightToLeft ? HarfBuzzSharp.Direction.RightToLeft : HarfBuzzSharp.Direction.LeftToRight;
            shaper.Font.Shape(_buffer, NoFeatures);
            var infos = _buffer.GetGlyphInfoSpan();
            var places = _buffer.GetGlyphPositionSpan();
            int count = infos.Length;
            GrowScratch(count);
            var glyphs = _glyphs.AsSpan(0, count);
            var points = _points.AsSpan(0, count);
            var inks = _inks.AsSpan(0, count);
            float unit = size / shaper.UnitsPerEm;
            for (int g = 0; g < count; g++) glyphs[g] = (ushort)infos[g].Codepoint;
            _font.Typeface = seg.Face;
            _font.Size = size;
            if (build) _font.GetGlyphWidths(glyphs, _widths.AsSpan(0, count), inks, null);
            for (int g = 0; g < count; g++)
            {
                float advance = places[g].XAdvance * unit;
                points[g] = new SKPoint(x + places[g].XOffset * unit, -places[g].YOffset * unit);
                if (build && !inks[g].IsEmpty)
                    Union(ref run.Ink, new SKRect(points[g].X + inks[g].Left, points[g].Y + inks[g].Top,
                        points[g].X + inks[g].Right, points[g].Y + inks[g].Bottom));
                if (stops != null)
                {
                    // The caret stands before a character: on its left edge when it reads left to right, its right one otherwise.
                    int cluster = (int)infos[g].Cluster;
                    float before = rightToLeft ? x + advance : x;
                    if (float.IsNaN(stops[cluster]) || (rightToLeft ? before > stops[cluster] : before < stops[cluster]))
                        stops[cluster] = before;
                    if (cluster >= LastCluster(text)) end = rightToLeft ? x : x + advance;
                }
                x += advance;
            }
            if (build)
            {
                _builder.AddPositionedRun(glyphs, _font, points);
                run.GlyphCount += count;
            }
        }
        if (stops != null)
        {
            // Units inside a cluster, and characters that take no room, stand where the character before them does.
            bool leftToRight = (paragraph & 1) == 0;
            for (int u = 0; u < text.Length; u++)
                if (float.IsNaN(stops[u])) stops[u] = u > 0 ? stops[u - 1] : leftToRight ? 0f : x;
            stops[text.Length] = float.IsNaN(end) ? (leftToRight ? x : 0f) : end;
            run.CaretStops = stops;
            run.Blob = _builder.Build();
        }
        return x;
    }

    static readonly HarfBuzzSharp.Feature[] NoFeatures = [];

    /// <summary>The index of the first unit of the line's last character.</summary>
    static int LastCluster(string text) =>
        text.Length >= 2 && char.IsSurrogatePair(text[^2], text[^1]) ? text.Length - 2 : text.Length - 1;

    /// <summary>
    /// The level of each unit of the line in <see cref="_levels"/>, and the line's paragraph level: a line with no
    /// right-to-left letter reads left to right throughout (the marks in a culture's number signs leave it so).
    /// </summary>
    byte ResolveLevels(string text)
    {
        if (_levels.Length < text.Length)
        {
            _levels = new byte[Math.Max(text.Length, _levels.Length * 2)];
            _kinds = new Bidi.Kind[_levels.Length];
        }
        var levels = _levels.AsSpan(0, text.Length);
        if (!Bidi.HasRightToLeft(text))
        {
            levels.Clear();
            return 0;
        }
        byte paragraph = Bidi.ParagraphLevel(text, 0);
        Bidi.Resolve(text, paragraph, _kinds.AsSpan(0, text.Length), levels);
        return paragraph;
    }

    /// <summary>HarfBuzz's view of a face, made once per face.</summary>
    sealed class Shaper(HarfBuzzSharp.Blob blob, HarfBuzzSharp.Face face, HarfBuzzSharp.Font font, int unitsPerEm) : IDisposable
    {
        public HarfBuzzSharp.Font Font { get; } = font;
        public int UnitsPerEm { get; } = unitsPerEm;

        public void Dispose()
        {
            Font.Dispose();
            face.Dispose();
            blob.Dispose();
        }
    }

    Shaper ShaperFor(SKTypeface face)
    {
        if (_shapers.TryGetValue(face, out var shaper)) return shaper;
        // The blob takes the stream and releases it with itself.
        var blob = face.OpenStream(out int index).ToHarfBuzzBlob();
        var hbFace = new HarfBuzzSharp.Face(blob, index);
        var font = new HarfBuzzSharp.Font(hbFace);
        int upem = face.UnitsPerEm > 0 ? face.UnitsPerEm : 1000;
        font.SetScale(upem, upem);
        shaper = new Shaper(blob, hbFace, font, upem);
        _shapers.Add(face, shaper);
        return shaper;
    }

    void GrowRuns(int count)
    {
        if (count <= _order.Length) return;
        int n = Math.Max(count, _order.Length * 2);
        _order = new int[n];
        _runLevels = new byte[n];
    }

    void GrowScratch(int count)
    {
        if (count <= _glyphs.Length) return;
        int n = Math.Max(count, _glyphs.Length * 2);
        _glyphs = new ushort[n];
        _widths = new float[n];
        _points = new SKPoint[n];
        _inks = new SKRect[n];
    }

    static void Union(ref SKRect into, in SKRect r)
    {
        if (into.IsEmpty) into = r;
        else into.Union(r);
    }

    /// <summary>Splits a line into runs of one face (see <see cref="FaceFor"/>) and one level (<see cref="_levels"/>).</summary>
    void Split(string text, SKTypeface primary, bool bold)
    {
        _segments.Clear();
        SKTypeface? current = null;
        byte level = 0;
        int start = 0;
        for (int i = 0; i < text.Length;)
        {
            Rune.DecodeFromUtf16(text.AsSpan(i), out var rune, out int units);
            var face = FaceFor(primary, bold, rune);
            byte at = _levels[i];
            if (i == 0) (current, level) = (face, at);
            else if (!ReferenceEquals(face, current) || at != level)
            {
                _segments.Add(new Segment(current, start, i, level));
                (current, level) = (face, at);
                start = i;
            }
            i += units;
        }
        _segments.Add(new Segment(current, start, text.Length, level));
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
        foreach (var shaper in _shapers.Values) shaper.Dispose();
        _shapers.Clear();
        _buffer.Dispose();
        foreach (var face in _systemFaces) face.Dispose();
        _systemFaces.Clear();
        _fallbackFaces.Clear();
        _builder.Dispose();
        _font.Dispose();
    }
}
