using Lumen.Game.Platform;
using SkiaSharp;

namespace Lumen.Render;

/// <summary>
/// The game's pictures, drawn with paths and recorded once as vector pictures in their own design
/// units; each frame plays them back at the final scale, so they stay sharp at any window size.
/// </summary>
internal sealed class SpriteArt : IDisposable
{
    /// <param name="Ink">Where the picture draws, in its design units (the bulb's glow reaches past its box).</param>
    sealed record Art(SKPicture Picture, float Width, float Height, SKRect Ink);

    readonly record struct RasterKey(string Name, int Scale);

    readonly Dictionary<string, Art> _art = new(StringComparer.Ordinal);
    sealed class KeptRaster(SKImage image, long bytes)
    {
        public readonly SKImage Image = image;
        public readonly long Bytes = bytes;
        public long LastUse;
    }

    readonly Dictionary<RasterKey, KeptRaster> _rasters = [];
    long _rasterBytes, _uses;
    /// <summary>
    /// Sizes drawn and not kept (through <see cref="_scratch"/>), with the picture they were first drawn in; drawn
    /// again in a later picture, a size is kept.
    /// </summary>
    readonly Dictionary<RasterKey, long> _seenOnce = [];
    long _frame;
    const int MaxSeenOnce = 256;
    SKBitmap? _scratch;
    // The canvas over the scratch pixels, kept with them: a surface made for each passing size cost a wrapper and
    // its table of owned objects every time.
    SKCanvas? _scratchCanvas;
    readonly Dictionary<RasterKey, Task<SKImage>> _pending = [];
    /// <summary>
    /// The size each picture was last drawn at, unsquashed, at each place (the bulb at its level's size): the raster a
    /// squash there is drawn from.
    /// </summary>
    readonly Dictionary<(string Name, int X, int Y), int> _standing = [];
    /// <summary>Pictures drawn in two parts when squashed: the part beneath, resampled by the nearest pixel, and the rest.</summary>
    readonly Dictionary<string, (string Under, string Over)> _parts = new(StringComparer.Ordinal);
    const string BulbLitHalo = "bulbLit/halo", BulbLitBody = "bulbLit/body";
    readonly SKPaint _imagePaint = new();

    /// <summary>
    /// Bytes of rasters kept at once at the canvas's own size and below (more on larger screens: <see cref="PixelBudget"/>);
    /// past this the least recently drawn go (a raster larger than this alone is kept
    /// alone). What stands is the level's bulb (0.2 to 0.9 MB at the default window, up to 5 MB at 1080 × 1920) and
    /// the small icons; the bulb's sizes of earlier levels come again only ten levels on, and are rasterised ahead
    /// on a worker then. (A count of 40 with a clear-all, as before, let the squash sizes of several levels pile up
    /// to 40 MB; a bound of 16 MB kept every level's size, 5 MB at the default window; the squash is drawn from
    /// the level's raster now.)
    /// </summary>
    const long MaxRasterBytes = 4L << 20;
    long _rasterBudget = MaxRasterBytes;

    public const float BulbWidth = 140f, BulbHeight = 200f;

    public SpriteArt(SKTypeface bold)
    {
        var glow = new SKRect(70 - GlowRadius, 72 - GlowRadius, 70 + GlowRadius, 72 + GlowRadius);
        var litInk = SKRect.Union(glow, new SKRect(0, 0, BulbWidth, BulbHeight));
        Add(Sprites.BulbLit.Name, BulbWidth, BulbHeight, c => DrawBulb(c, lit: true), litInk);
        // The lit bulb's halo and body apart, for its squash: the halo (two thirds of its pixels, a soft gradient)
        // resampled by the nearest pixel, the body smoothly, at a third of the cost of resampling it all smoothly.
        Add(BulbLitHalo, BulbWidth, BulbHeight, c => DrawBulb(c, lit: true, part: BulbPart.Halo), litInk);
        Add(BulbLitBody, BulbWidth, BulbHeight, c => DrawBulb(c, lit: true, part: BulbPart.Body));
        _parts[Sprites.BulbLit.Name] = (BulbLitHalo, BulbLitBody);
        Add(Sprites.BulbDark.Name, BulbWidth, BulbHeight, c => DrawBulb(c, lit: false));
        Add(Sprites.SwitchOff.Name, 100, 60, c => DrawSwitch(c, on: false));
        Add(Sprites.SwitchOn.Name, 100, 60, c => DrawSwitch(c, on: true));
        Add(Sprites.AdBadge.Name, 40, 40, c => DrawAdBadge(c, bold));
        Add(Sprites.Gear.Name, 48, 48, DrawGear);
        Add(Sprites.Coin.Name, 40, 40, c => DrawCoin(c, bold));
        Add(Sprites.TapIcon.Name, 40, 40, DrawBolt);
        Add(Sprites.IncomeIcon.Name, 40, 40, c => DrawCoin(c, bold));
        Add(Sprites.OfflineIcon.Name, 40, 40, DrawMoon);
        Add(Sprites.StatsIcon.Name, 48, 48, DrawBars);
    }

    public bool Has(string name) => _art.ContainsKey(name);

    public int RasterCount => _rasters.Count;

    /// <summary>
    /// Draws a picture fitted into <paramref name="rect"/> (aspect kept, centred). The picture is
    /// rasterised once per device scale, from its vectors at that scale, and then drawn as an image:
    /// its gradients would cost milliseconds per frame on the CPU.
    /// </summary>
    public void Draw(SKCanvas canvas, string name, in RectF rect, float alpha)
    {
        if (!_art.TryGetValue(name, out var art) || alpha <= 0f) return;
        float s = MathF.Min(rect.Width / art.Width, rect.Height / art.Height);
        if (!(s > 0f)) return;
        float x = rect.X + (rect.Width - art.Width * s) / 2f;
        float y = rect.Y + (rect.Height - art.Height * s) / 2f;

        var m = canvas.TotalMatrix;
        if (m.SkewX != 0 || m.SkewY != 0 || m.ScaleX != m.ScaleY || m.ScaleX <= 0)
        {
            var local = new SKMatrix(s, 0, x, 0, s, y, 0, 0, 1);
            DrawPicture(canvas, art.Picture, local, alpha);
            return;
        }
        float deviceScale = m.ScaleX * s;
        int key = (int)MathF.Round(deviceScale * 1024f);
        if (key <= 0) return;
        var place = Place(name, rect);
        if (!SameShape(art, rect))
        {
            // Squashed or stretched for a moment (the bulb's answer to a tap): drawn smaller from the picture at its
            // standing size here, resampled, and no raster of its own for each frame of the squash. Taps that come
            // faster than a squash lasts never show the bulb unsquashed at a new level: then the size that fits the
            // stretched side stands in (no squash is drawn larger than it, nor a quarter smaller).
            if (!(_standing.TryGetValue(place, out int standing) && key <= standing && key * 4 >= standing * 3))
            {
                float wide = MathF.Max(rect.Width / art.Width, rect.Height / art.Height);
                standing = Math.Min((int)MathF.Round(m.ScaleX * wide * 1024f), key * 4 / 3);
                Stand(place, standing);
            }
            if (_parts.TryGetValue(name, out var parts))
            {
                var under = _art[parts.Under];
                var over = _art[parts.Over];
                DrawResampled(canvas, Raster(parts.Under, under, standing), under, art, m, x, y, key, standing, alpha, Nearest);
                DrawResampled(canvas, Raster(parts.Over, over, standing), over, art, m, x, y, key, standing, alpha, Smooth);
            }
            else DrawResampled(canvas, Raster(name, art, standing), art, art, m, x, y, key, standing, alpha, Smooth);
            return;
        }
        Stand(place, key);
        var id = new RasterKey(name, key);
        // A size seen for the first time is drawn through the one scratch raster: the bulb grows into a new level
        // at a new size every frame, and a raster made and kept for each of those frames churned a megabyte a
        // frame through the native heap, which keeps what it was given (resident memory swung by 30 MB and more).
        // A size asked for again in a later picture stands (the level's own size), and is kept.
        bool keep = _rasters.ContainsKey(id) || _pending.ContainsKey(id) || _seenOnce.TryGetValue(id, out long first) && first < _frame;
        if (!keep) _seenOnce.TryAdd(id, _frame);
        using var passing = keep ? null : Scratch(art, key);
        if (_seenOnce.Count > MaxSeenOnce) _seenOnce.Clear();
        var image = passing ?? Raster(name, art, key);
        float q = key / 1024f;
        // Device position of the picture's ink, snapped to whole pixels so the raster maps 1:1.
        float left = m.TransX + m.ScaleX * x + art.Ink.Left * q - 1;
        float top = m.TransY + m.ScaleY * y + art.Ink.Top * q - 1;
        canvas.Save();
        canvas.ResetMatrix();
        _imagePaint.Color = SKColors.White.WithAlpha((byte)(Math.Clamp(alpha, 0f, 1f) * 255f));
        canvas.DrawImage(image, MathF.Round(left), MathF.Round(top), _imagePaint);
        canvas.Restore();
    }

    /// <summary>
    /// A picture's raster drawn at another size, from its pixels: <paramref name="standing"/> is the raster's key,
    /// <paramref name="key"/> the size asked for. Placed where a raster of its own would go (snapped to whole pixels
    /// as that is).
    /// </summary>
    void DrawResampled(SKCanvas canvas, SKImage image, Art art, Art whole, in SKMatrix m, float x, float y, int key, int standing,
        float alpha, in SKSamplingOptions sampling)
    {
        float q = key / 1024f, f = (float)key / standing;
        // A part of a picture lands where it lands in the whole picture's raster.
        float left = MathF.Round(m.TransX + m.ScaleX * x + whole.Ink.Left * q - 1) + 1 + (art.Ink.Left - whole.Ink.Left) * q - f;
        float top = MathF.Round(m.TransY + m.ScaleY * y + whole.Ink.Top * q - 1) + 1 + (art.Ink.Top - whole.Ink.Top) * q - f;
        canvas.Save();
        canvas.ResetMatrix();
        _imagePaint.Color = SKColors.White.WithAlpha((byte)(Math.Clamp(alpha, 0f, 1f) * 255f));
        canvas.DrawImage(image, new SKRect(left, top, left + image.Width * f, top + image.Height * f), sampling, _imagePaint);
        canvas.Restore();
    }

    /// <summary>
    /// How a raster is drawn at another size: bilinear, good at the small changes of a squash (a tenth at most) and
    /// a seventh of a cubic filter's cost (0.6 ms against 7 ms for the largest bulb at the default window).
    /// </summary>
    static readonly SKSamplingOptions Smooth = new(SKFilterMode.Linear);

    /// <summary>A quarter of bilinear's cost; for a soft gradient, where neighbouring pixels hardly differ.</summary>
    static readonly SKSamplingOptions Nearest = new(SKFilterMode.Nearest);

    /// <summary>Whether <paramref name="rect"/> has the picture's own shape (it is drawn without squash).</summary>
    static bool SameShape(Art art, in RectF rect) =>
        MathF.Abs(rect.Width * art.Height - rect.Height * art.Width) <= 1e-5f * rect.Width * art.Height;

    /// <summary>Remembers the standing size at a place (a picture that moves about would add places without end).</summary>
    void Stand(in (string, int, int) place, int key)
    {
        if (_standing.Count >= MaxSeenOnce && !_standing.ContainsKey(place)) _standing.Clear();
        _standing[place] = key;
    }

    /// <summary>
    /// A picture's place on the canvas: its name and the middle of its rectangle, in hundredths of a unit (a squash
    /// or the level's growth scales an object about its middle, so the place stays).
    /// </summary>
    static (string, int, int) Place(string name, in RectF rect) =>
        (name, (int)MathF.Round(rect.CenterX * 100f), (int)MathF.Round(rect.CenterY * 100f));

    /// <summary>Where <see cref="Draw"/> puts a picture's ink, in canvas units (empty when it draws nothing).</summary>
    public SKRect Bounds(string name, in RectF rect)
    {
        if (!_art.TryGetValue(name, out var art)) return SKRect.Empty;
        float s = MathF.Min(rect.Width / art.Width, rect.Height / art.Height);
        if (!(s > 0f)) return SKRect.Empty;
        float x = rect.X + (rect.Width - art.Width * s) / 2f;
        float y = rect.Y + (rect.Height - art.Height * s) / 2f;
        return new SKRect(x + art.Ink.Left * s, y + art.Ink.Top * s, x + art.Ink.Right * s, y + art.Ink.Bottom * s);
    }

    SKImage Raster(string name, Art art, int key)
    {
        var id = new RasterKey(name, key);
        if (_rasters.TryGetValue(id, out var kept))
        {
            kept.LastUse = ++_uses;
            return kept.Image;
        }
        _seenOnce.Remove(id);
        SKImage image = _pending.Remove(id, out var task) ? task.GetAwaiter().GetResult() : Rasterize(art, key);
        long bytes = (long)image.Width * image.Height * 4;
        while (_rasters.Count > 0 && _rasterBytes + bytes > _rasterBudget) Evict();
        _rasters[id] = new KeptRaster(image, bytes) { LastUse = ++_uses };
        _rasterBytes += bytes;
        return image;
    }

    /// <summary>
    /// The picture rasterised at this size into the scratch pixels (grown when too small, never given back), as an
    /// image over them that the caller draws and disposes before the next: the same pixels a kept raster has.
    /// </summary>
    SKImage Scratch(Art art, int key)
    {
        float q = key / 1024f;
        int w = Math.Max((int)MathF.Ceiling(art.Ink.Width * q) + 2, 1), h = Math.Max((int)MathF.Ceiling(art.Ink.Height * q) + 2, 1);
        if (_scratch == null || _scratch.Width < w || _scratch.Height < h)
        {
            int sw = Math.Max(w, _scratch?.Width ?? 0), sh = Math.Max(h, _scratch?.Height ?? 0);
            _scratchCanvas?.Dispose();
            _scratch?.Dispose();
            _scratch = new SKBitmap(new SKImageInfo(sw, sh, SKColorType.Bgra8888, SKAlphaType.Premul));
            _scratchCanvas = new SKCanvas(_scratch);
        }
        var info = new SKImageInfo(w, h, SKColorType.Bgra8888, SKAlphaType.Premul);
        IntPtr pixels = _scratch.GetPixels();
        var c = _scratchCanvas!;
        c.Save();
        // Only the picture's own corner of the scratch: the image below is that corner.
        c.ClipRect(new SKRect(0, 0, w, h));
        c.Clear(SKColors.Transparent);
        c.Translate(1 - art.Ink.Left * q, 1 - art.Ink.Top * q);
        c.Scale(q);
        c.DrawPicture(art.Picture);
        c.Restore();
        c.Flush();
        return SKImage.FromPixels(info, pixels, _scratch.RowBytes);
    }

    /// <summary>Lets go of the raster drawn least recently.</summary>
    void Evict()
    {
        RasterKey oldest = default;
        long use = long.MaxValue;
        foreach (var (k, r) in _rasters)
            if (r.LastUse < use) (oldest, use) = (k, r.LastUse);
        var gone = _rasters[oldest];
        _rasters.Remove(oldest);
        _rasterBytes -= gone.Bytes;
        gone.Image.Dispose();
    }

    /// <summary>A new picture begins at this device scale (the renderer calls it once per frame it draws).</summary>
    public void BeginFrame(float deviceScale = 1f)
    {
        _frame++;
        _rasterBudget = PixelBudget.At(MaxRasterBytes, deviceScale);
    }

    /// <summary>Bytes of pixels the rasters hold.</summary>
    public long RasterBytes => _rasterBytes;

    /// <summary>
    /// Starts rasterising a picture that is hidden now but about to show (the bulb during the level
    /// blink already has its new size), on a worker, so showing it costs no frame.
    /// </summary>
    public void Prewarm(SKCanvas canvas, string name, in RectF rect) => Prewarm(canvas.TotalMatrix, name, rect);

    /// <inheritdoc cref="Prewarm(SKCanvas, string, in RectF)"/>
    public void Prewarm(in SKMatrix m, string name, in RectF rect)
    {
        if (!_art.TryGetValue(name, out var art)) return;
        float s = MathF.Min(rect.Width / art.Width, rect.Height / art.Height);
        if (!(s > 0f) || m.SkewX != 0 || m.SkewY != 0 || m.ScaleX != m.ScaleY || !SameShape(art, rect)) return;
        int key = (int)MathF.Round(m.ScaleX * s * 1024f);
        if (key <= 0) return;
        // What shows next here is this size: a squash as the picture shows again is drawn from it.
        Stand(Place(name, rect), key);
        var id = new RasterKey(name, key);
        // Only a size that stands (asked for in an earlier picture too): not every frame of an animation.
        if (!(_rasters.ContainsKey(id) || _pending.ContainsKey(id) || _seenOnce.TryGetValue(id, out long first) && first < _frame))
        {
            _seenOnce.TryAdd(id, _frame);
            return;
        }
        Ahead(name, art, key);
        // The parts a squash is drawn from, too: the first tap at the new size comes with the level's burst.
        if (_parts.TryGetValue(name, out var parts))
        {
            Ahead(parts.Under, _art[parts.Under], key);
            Ahead(parts.Over, _art[parts.Over], key);
        }
    }

    void Ahead(string name, Art art, int key)
    {
        var id = new RasterKey(name, key);
        if (!_rasters.ContainsKey(id) && !_pending.ContainsKey(id)) _pending[id] = Task.Run(() => Rasterize(art, key));
    }

    // Pictures are immutable, so they may be played back on a worker thread.
    static SKImage Rasterize(Art art, int key)
    {
        float q = key / 1024f;
        int w = (int)MathF.Ceiling(art.Ink.Width * q) + 2, h = (int)MathF.Ceiling(art.Ink.Height * q) + 2;
        using var surface = SKSurface.Create(new SKImageInfo(Math.Max(w, 1), Math.Max(h, 1), SKColorType.Bgra8888, SKAlphaType.Premul));
        var c = surface.Canvas;
        c.Clear(SKColors.Transparent);
        c.Translate(1 - art.Ink.Left * q, 1 - art.Ink.Top * q);
        c.Scale(q);
        c.DrawPicture(art.Picture);
        return surface.Snapshot();
    }

    void DrawPicture(SKCanvas canvas, SKPicture picture, in SKMatrix m, float alpha)
    {
        if (alpha >= 1f) { canvas.DrawPicture(picture, in m); return; }
        _imagePaint.Color = SKColors.White.WithAlpha((byte)(alpha * 255f));
        canvas.DrawPicture(picture, in m, _imagePaint);
    }

    void Add(string name, float w, float h, Action<SKCanvas> draw, SKRect? ink = null)
    {
        var bounds = ink ?? new SKRect(-2, -2, w + 2, h + 2);
        using var recorder = new SKPictureRecorder();
        var canvas = recorder.BeginRecording(bounds);
        draw(canvas);
        _art[name] = new Art(recorder.EndRecording(), w, h, bounds);
    }

    const float GlowRadius = 150f;

    internal enum BulbPart { Whole, Halo, Body }

    // ---- the bulb ----

    static SKPath GlassPath()
    {
        var p = new SKPath();
        p.MoveTo(96, 142);
        p.CubicTo(96, 128, 108, 122, 116.5f, 112.9f);
        p.ArcTo(new SKRect(8, 10, 132, 134), 41, -262, false);
        p.CubicTo(32, 122, 44, 128, 44, 142);
        p.Close();
        return p;
    }

    /// <summary>A radial gradient of the bulb art: where it is centred, how far it reaches, its colours.</summary>
    internal sealed record Radial(SKPoint Centre, float Radius, SKColor[] Colours, float[] Stops)
    {
        public SKShader Shader() => SKShader.CreateRadialGradient(Centre, Radius, Colours, Stops, SKShaderTileMode.Clamp);
    }

    internal static readonly Radial LitGlow = new(new SKPoint(70, 72), GlowRadius,
        [new SKColor(255, 210, 92, 150), new SKColor(255, 170, 60, 60), new SKColor(255, 150, 40, 0)], [0f, 0.45f, 1f]);
    internal static readonly Radial LitGlass = new(new SKPoint(64, 66), 78,
        [new SKColor(255, 252, 226), new SKColor(255, 228, 120), new SKColor(255, 186, 48)], [0f, 0.55f, 1f]);
    internal static readonly Radial DarkGlass = new(new SKPoint(64, 62), 80,
        [new SKColor(86, 84, 120), new SKColor(58, 56, 88), new SKColor(40, 38, 64)], [0f, 0.6f, 1f]);

    /// <param name="stand">
    /// Draws a gradient's shape in a flat colour of the caller's instead (a vector export that has no radial
    /// gradients puts its own in their place).
    /// </param>
    /// <param name="part">The whole bulb, or only its halo (the floor shadow and the glow) or only its body (the rest).</param>
    internal static void DrawBulb(SKCanvas c, bool lit, Func<Radial, SKColor>? stand = null, BulbPart part = BulbPart.Whole)
    {
        using var paint = new SKPaint { IsAntialias = true };

        void Fill(Radial r)
        {
            if (stand != null) { paint.Color = stand(r); return; }
            paint.Color = SKColors.White; // a shader is modulated by the paint's alpha
            paint.Shader = r.Shader();
        }

        if (part != BulbPart.Body)
        {
            // Floor shadow under the bulb.
            paint.Color = new SKColor(0, 0, 0, 70);
            c.DrawOval(new SKRect(38, 190, 102, 202), paint);

            if (lit)
            {
                Fill(LitGlow);
                c.DrawCircle(LitGlow.Centre, GlowRadius, paint);
                paint.Shader = null;
            }
            if (part == BulbPart.Halo) return;
        }

        using var glass = GlassPath();
        Fill(lit ? LitGlass : DarkGlass);
        c.DrawPath(glass, paint);
        paint.Shader = null;

        // Rim of the glass.
        paint.Style = SKPaintStyle.Stroke;
        paint.StrokeWidth = 3;
        paint.Color = lit ? new SKColor(255, 246, 200, 200) : new SKColor(120, 118, 160, 160);
        c.DrawPath(glass, paint);

        // Filament: two wires from the neck, a coil between their tops.
        paint.StrokeCap = SKStrokeCap.Round;
        paint.StrokeJoin = SKStrokeJoin.Round;
        paint.StrokeWidth = 2.5f;
        paint.Color = lit ? new SKColor(214, 130, 40) : new SKColor(110, 108, 130);
        c.DrawLine(58, 142, 54, 92, paint);
        c.DrawLine(82, 142, 86, 92, paint);
        using (var coil = new SKPath())
        {
            coil.MoveTo(54, 92);
            for (int i = 0; i < 4; i++)
            {
                float x0 = 54 + i * 8;
                coil.CubicTo(x0 + 1, 80, x0 + 7, 80, x0 + 8, 92);
            }
            if (lit)
            {
                paint.StrokeWidth = 7;
                paint.Color = new SKColor(255, 140, 20, 120);
                c.DrawPath(coil, paint);
                paint.StrokeWidth = 3;
                paint.Color = new SKColor(255, 255, 235);
            }
            else
            {
                paint.StrokeWidth = 2.5f;
                paint.Color = new SKColor(140, 136, 160);
            }
            c.DrawPath(coil, paint);
        }

        // Highlight on the upper left of the glass.
        paint.Color = new SKColor(255, 255, 255, lit ? (byte)170 : (byte)60);
        paint.StrokeWidth = 6;
        using (var shine = new SKPath())
        {
            shine.AddArc(new SKRect(24, 26, 116, 118), 196, 52);
            c.DrawPath(shine, paint);
        }
        paint.Style = SKPaintStyle.Fill;
        c.DrawCircle(30, 58, 3.5f, paint);

        // Metal base: collar, threads, contact tip.
        var metal = lit ? new SKColor(206, 212, 226) : new SKColor(150, 154, 172);
        var groove = lit ? new SKColor(140, 148, 170) : new SKColor(100, 104, 124);
        paint.Color = metal;
        c.DrawRoundRect(new SKRect(40, 140, 100, 154), 5, 5, paint);
        for (int i = 0; i < 3; i++)
        {
            float y = 154 + i * 10;
            paint.Color = i % 2 == 0 ? groove : metal;
            c.DrawRoundRect(new SKRect(43, y, 97, y + 10), 5, 5, paint);
        }
        paint.Color = new SKColor(74, 78, 100);
        using (var tip = new SKPath())
        {
            tip.MoveTo(52, 184);
            tip.LineTo(88, 184);
            tip.CubicTo(86, 192, 80, 196, 70, 196);
            tip.CubicTo(60, 196, 54, 192, 52, 184);
            tip.Close();
            c.DrawPath(tip, paint);
        }
        paint.Color = new SKColor(255, 255, 255, 60);
        c.DrawRoundRect(new SKRect(46, 143, 94, 147), 2, 2, paint);
    }

    // ---- the toggle ----

    static void DrawSwitch(SKCanvas c, bool on)
    {
        using var paint = new SKPaint { IsAntialias = true };
        var track = new SKRect(10, 12, 90, 48);
        paint.Color = on ? new SKColor(60, 207, 110) : new SKColor(78, 70, 118);
        c.DrawRoundRect(track, 18, 18, paint);
        paint.Color = new SKColor(0, 0, 0, 40);
        paint.Style = SKPaintStyle.Stroke;
        paint.StrokeWidth = 2;
        c.DrawRoundRect(track, 18, 18, paint);
        paint.Style = SKPaintStyle.Fill;
        float kx = on ? 72 : 28;
        paint.Color = new SKColor(0, 0, 0, 60);
        c.DrawCircle(kx, 32.5f, 15, paint);
        paint.Color = SKColors.White;
        c.DrawCircle(kx, 30, 15, paint);
    }

    // ---- the ad badge: a play triangle reading AD ----

    static void DrawAdBadge(SKCanvas c, SKTypeface bold)
    {
        using var paint = new SKPaint { IsAntialias = true };
        paint.Color = new SKColor(255, 200, 61);
        c.DrawRoundRect(new SKRect(1, 1, 39, 39), 10, 10, paint);
        paint.Color = new SKColor(42, 26, 78);
        using (var play = new SKPath())
        {
            play.MoveTo(14, 6.5f);
            play.LineTo(27.5f, 14.5f);
            play.LineTo(14, 22.5f);
            play.Close();
            paint.StrokeJoin = SKStrokeJoin.Round;
            c.DrawPath(play, paint);
        }
        using var font = new SKFont(bold, 13) { Edging = SKFontEdging.Antialias, LinearMetrics = true };
        float w = font.MeasureText("AD");
        c.DrawText("AD", 20 - w / 2, 35, font, paint);
    }

    // ---- the settings gear ----

    static void DrawGear(SKCanvas c)
    {
        using var paint = new SKPaint { IsAntialias = true, Color = new SKColor(226, 220, 246) };
        using var gear = new SKPath { FillType = SKPathFillType.EvenOdd };
        const int teeth = 8;
        const float cx = 24, cy = 24, outer = 21, inner = 16.5f;
        for (int i = 0; i < teeth; i++)
        {
            float a = i * MathF.Tau / teeth;
            float half = MathF.Tau / teeth / 2;
            Point(gear, i == 0, cx, cy, inner, a - half * 0.9f);
            Point(gear, false, cx, cy, outer, a - half * 0.45f);
            Point(gear, false, cx, cy, outer, a + half * 0.45f);
            Point(gear, false, cx, cy, inner, a + half * 0.9f);
        }
        gear.Close();
        gear.AddCircle(cx, cy, 7);
        c.DrawPath(gear, paint);
    }

    static void Point(SKPath p, bool move, float cx, float cy, float r, float a)
    {
        float x = cx + r * MathF.Cos(a), y = cy + r * MathF.Sin(a);
        if (move) p.MoveTo(x, y); else p.LineTo(x, y);
    }

    // ---- small icons ----

    static void DrawCoin(SKCanvas c, SKTypeface bold)
    {
        using var paint = new SKPaint { IsAntialias = true };
        paint.Color = new SKColor(200, 130, 20);
        c.DrawCircle(20, 21.5f, 17, paint);
        paint.Color = new SKColor(255, 205, 70);
        c.DrawCircle(20, 19.5f, 17, paint);
        paint.Color = new SKColor(255, 226, 130);
        paint.Style = SKPaintStyle.Stroke;
        paint.StrokeWidth = 2;
        c.DrawCircle(20, 19.5f, 12.5f, paint);
        paint.Style = SKPaintStyle.Fill;
        paint.Color = new SKColor(176, 110, 10);
        using var font = new SKFont(bold, 19) { Edging = SKFontEdging.Antialias, LinearMetrics = true };
        float w = font.MeasureText("$");
        c.DrawText("$", 20 - w / 2, 26.5f, font, paint);
    }

    /// <summary>Three rising bars: the statistics button.</summary>
    static void DrawBars(SKCanvas c)
    {
        using var paint = new SKPaint { IsAntialias = true, Color = new SKColor(230, 236, 255) };
        c.DrawRoundRect(new SKRect(9, 26, 17, 40), 2, 2, paint);
        c.DrawRoundRect(new SKRect(20, 17, 28, 40), 2, 2, paint);
        paint.Color = new SKColor(255, 214, 89);
        c.DrawRoundRect(new SKRect(31, 8, 39, 40), 2, 2, paint);
    }

    static void DrawBolt(SKCanvas c)
    {
        using var paint = new SKPaint { IsAntialias = true, Color = new SKColor(255, 214, 89) };
        using var bolt = new SKPath();
        bolt.MoveTo(23, 3);
        bolt.LineTo(8, 23);
        bolt.LineTo(19, 23);
        bolt.LineTo(16, 37);
        bolt.LineTo(32, 15);
        bolt.LineTo(21, 15);
        bolt.Close();
        paint.StrokeJoin = SKStrokeJoin.Round;
        c.DrawPath(bolt, paint);
    }

    static void DrawMoon(SKCanvas c)
    {
        using var paint = new SKPaint { IsAntialias = true, Color = new SKColor(190, 200, 255) };
        using var moon = new SKPath();
        moon.AddCircle(20, 20, 15);
        using var cut = new SKPath();
        cut.AddCircle(28, 14, 12);
        using var crescent = moon.Op(cut, SKPathOp.Difference);
        if (crescent != null) c.DrawPath(crescent, paint);
        paint.Color = new SKColor(255, 255, 255, 200);
        c.DrawCircle(31, 27, 1.8f, paint);
        c.DrawCircle(26, 33, 1.2f, paint);
    }

    public void Dispose()
    {
        // A picture being rasterised on a worker is still in use: wait for those before disposing the pictures.
        foreach (var t in _pending.Values) t.GetAwaiter().GetResult().Dispose();
        _pending.Clear();
        foreach (var a in _art.Values) a.Picture.Dispose();
        _art.Clear();
        foreach (var r in _rasters.Values) r.Image.Dispose();
        _rasters.Clear();
        _rasterBytes = 0;
        _scratchCanvas?.Dispose();
        _scratch?.Dispose();
        _imagePaint.Dispose();
    }
}
