using Lumen.Game;
using Lumen.Game.Platform;
using SkiaSharp;

namespace Lumen.Render;

/// <summary>The colours of the look that are not carried by the scene's widgets.</summary>
internal static class Palette
{
    public static readonly SKColor TextLight = ToSk(Colours.TextLight);
    public static readonly SKColor Gold = ToSk(Colours.Gold);

    public static readonly SKColor Letterbox = new(10, 8, 18);
    public static readonly SKColor SkyTop = new(44, 30, 84);
    public static readonly SKColor SkyMiddle = new(28, 20, 58);
    public static readonly SKColor SkyBottom = new(14, 10, 30);
    public static readonly SKColor Halo = new(128, 96, 220, 70);

    // Opaque where the shape is large: translucent fills cost several times as much on the CPU.
    public static readonly SKColor TopBar = new(29, 20, 58);
    public static readonly SKColor TopBarLine = new(255, 255, 255, 18);

    public static readonly SKColor Track = new(13, 9, 28);
    /// <summary>What a dimmed opaque face is mixed towards, about the colour of the screen behind it.</summary>
    public static readonly SKColor DimTarget = new(20, 14, 42);
    public static readonly SKColor TrackEdge = new(255, 255, 255, 26);
    public static readonly SKColor Gloss = new(255, 255, 255, 46);

    public static readonly SKColor Scrim = new(6, 4, 14, 168);
    public static readonly SKColor Panel = new(40, 31, 76);
    public static readonly SKColor PanelEdge = new(116, 98, 190, 110);
    public static readonly SKColor PanelShadow = new(0, 0, 0, 90);

    public static readonly SKColor Field = new(18, 13, 36);
    public static readonly SKColor FieldEdge = new(104, 90, 160);
    public static readonly SKColor FieldFocus = Gold;
    public static readonly SKColor Placeholder = new(140, 130, 175);
    public static readonly SKColor Caret = Gold;
    public static readonly SKColor Selection = new(120, 205, 255, 110);


    /// <summary>A widget colour (floating RGBA) as a Skia colour, its alpha multiplied by <paramref name="alpha"/>.</summary>
    public static SKColor ToSk(in Rgba c, float alpha = 1f) =>
        new(Byte(c.R), Byte(c.G), Byte(c.B), Byte(c.A * alpha));

    /// <summary>
    /// The colour as drawn at <paramref name="alpha"/> opacity: an opaque colour is mixed towards the
    /// screen's dark tone and stays opaque (cheaper to fill), a translucent one has its alpha scaled.
    /// </summary>
    public static SKColor Dim(SKColor c, float alpha)
    {
        if (alpha >= 1f) return c;
        if (c.Alpha != 255) return WithAlpha(c, alpha);
        float k = 1f - alpha;
        return new SKColor(
            (byte)(c.Red + (DimTarget.Red - c.Red) * k),
            (byte)(c.Green + (DimTarget.Green - c.Green) * k),
            (byte)(c.Blue + (DimTarget.Blue - c.Blue) * k));
    }

    public static SKColor WithAlpha(SKColor c, float alpha) => c.WithAlpha((byte)Math.Clamp((int)MathF.Round(c.Alpha * alpha), 0, 255));

    /// <summary>The colour darkened towards black by <paramref name="amount"/> (0..1).</summary>
    public static SKColor Shade(SKColor c, float amount)
    {
        float k = 1f - amount;
        return new SKColor((byte)(c.Red * k), (byte)(c.Green * k), (byte)(c.Blue * k), c.Alpha);
    }

    /// <summary>The colour lightened towards white by <paramref name="amount"/> (0..1).</summary>
    public static SKColor Tint(SKColor c, float amount) =>
        new((byte)(c.Red + (255 - c.Red) * amount), (byte)(c.Green + (255 - c.Green) * amount), (byte)(c.Blue + (255 - c.Blue) * amount), c.Alpha);

    static byte Byte(float v)
    {
        if (!(v > 0f)) return 0;
        if (v >= 1f) return 255;
        return (byte)(v * 255f + 0.5f);
    }
}
