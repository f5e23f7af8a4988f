using Lumen.Game.Platform;
using SkiaSharp;

namespace Lumen.Render;

/// <summary>
/// The game's pictures, drawn with paths and recorded once as vector pictures in their own design units: the art
/// alone. <see cref="Pictures"/> draws them, from rasters <see cref="PictureRasters"/> keeps.
/// </summary>
internal sealed class SpriteArt : IDisposable
{
    /// <param name="Name">The picture's name; a part's is its own (its rasters are kept apart).</param>
    /// <param name="Ink">Where the picture draws, in its design units (the bulb's glow reaches past its box).</param>
    internal sealed record Art(string Name, SKPicture Picture, float Width, float Height, SKRect Ink)
    {
        /// <summary>
        /// The soft light around the picture (the lit bulb's glow and floor shadow), drawn apart from its body so that
        /// it can stand while the body squashes; null for a picture drawn in one piece.
        /// </summary>
        public Art? Halo { get; init; }

        /// <summary>The picture without its <see cref="Halo"/>, drawn over it.</summary>
        public Art? Body { get; init; }

        /// <summary>The scale that fits it into <paramref name="rect"/> (aspect kept), and where it then starts, centred.</summary>
        public (float Scale, float X, float Y) FitIn(in RectF rect)
        {
            float s = MathF.Min(rect.Width / Width, rect.Height / Height);
            return (s, rect.X + (rect.Width - Width * s) / 2f, rect.Y + (rect.Height - Height * s) / 2f);
        }

        /// <summary>Whether <paramref name="rect"/> has the picture's own shape (it is drawn without squash).</summary>
        public bool SameShape(in RectF rect) =>
            MathF.Abs(rect.Width * Height - rect.Height * Width) <= 1e-5f * rect.Width * Height;
    }

    readonly Dictionary<string, Art> _art = new(StringComparer.Ordinal);

    public const float BulbWidth = 140f, BulbHeight = 200f;

    public SpriteArt(SKTypeface bold)
    {
        var glow = new SKRect(70 - GlowRadius, 72 - GlowRadius, 70 + GlowRadius, 72 + GlowRadius);
        var litInk = SKRect.Union(glow, new SKRect(0, 0, BulbWidth, BulbHeight));
        string lit = Sprites.BulbLit.Name;
        _art[lit] = Record(lit, BulbWidth, BulbHeight, c => DrawBulb(c, lit: true), litInk) with
        {
            Halo = Record(lit + " halo", BulbWidth, BulbHeight, c => DrawBulb(c, lit: true, part: BulbPart.Halo), litInk),
            Body = Record(lit + " body", BulbWidth, BulbHeight, c => DrawBulb(c, lit: true, part: BulbPart.Body)),
        };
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

    public bool TryGet(string name, out Art art) => _art.TryGetValue(name, out art!);

    void Add(string name, float w, float h, Action<SKCanvas> draw, SKRect? ink = null) => _art[name] = Record(name, w, h, draw, ink);

    static Art Record(string name, float w, float h, Action<SKCanvas> draw, SKRect? ink = null)
    {
        var bounds = ink ?? new SKRect(-2, -2, w + 2, h + 2);
        using var recorder = new SKPictureRecorder();
        var canvas = recorder.BeginRecording(bounds);
        draw(canvas);
        return new Art(name, recorder.EndRecording(), w, h, bounds);
    }

    const float GlowRadius = 150f;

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

    /// <summary>What of the bulb is drawn: all of it, or the halo (floor shadow and glow) or the body over it.</summary>
    internal enum BulbPart { Whole, Halo, Body }

    /// <param name="stand">
    /// Draws a gradient's shape in a flat colour of the caller's instead (a vector export that has no radial
    /// gradients puts its own in their place).
    /// </param>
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
        }
        if (part == BulbPart.Halo) return;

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
        foreach (var a in _art.Values)
        {
            a.Picture.Dispose();
            a.Halo?.Picture.Dispose();
            a.Body?.Picture.Dispose();
        }
        _art.Clear();
    }
}
