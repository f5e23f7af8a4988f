using SkiaSharp;

namespace Lumen.Render;

/// <summary>
/// The game's icon: the lit bulb of the main screen on a rounded plate of the screen's night sky. One drawing
/// gives the window's icon, the desktop's PNG sizes and the scalable SVG, so they all match the game.
/// </summary>
public static class AppIcon
{
    /// <summary>Draws the icon into the square from (0, 0) to (<paramref name="size"/>, <paramref name="size"/>).</summary>
    public static void Draw(SKCanvas canvas, float size) => Draw(canvas, size, null);

    static void Draw(SKCanvas canvas, float size, Func<SpriteArt.Radial, SKColor>? stand)
    {
        canvas.Save();
        canvas.Scale(size / 100f);
        // The plate: a rounded square with a margin, so it sits in a theme's icon grid like its neighbours.
        var plate = new SKRoundRect(new SKRect(4, 4, 96, 96), 20, 20);
        using (var paint = new SKPaint { IsAntialias = true })
        {
            paint.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 4), new SKPoint(0, 96),
                [Palette.SkyTop, Palette.SkyMiddle, Palette.SkyBottom], [0f, 0.5f, 1f], SKShaderTileMode.Clamp);
            canvas.DrawRoundRect(plate, paint);
        }
        canvas.ClipRoundRect(plate, antialias: true);
        // The bulb (140 × 202 design units with its floor shadow), centred, its glow kept within the plate.
        const float s = 80f / 202f;
        canvas.Translate(50 - 70 * s, 10);
        canvas.Scale(s);
        SpriteArt.DrawBulb(canvas, lit: true, stand);
        canvas.Restore();
    }

    /// <summary>The icon as premultiplied BGRA pixels of a square image (the window's icon).</summary>
    public static SKBitmap Bitmap(int size)
    {
        var bitmap = new SKBitmap(new SKImageInfo(size, size, SKColorType.Bgra8888, SKAlphaType.Premul));
        using var canvas = new SKCanvas(bitmap);
        canvas.Clear(SKColors.Transparent);
        Draw(canvas, size);
        return bitmap;
    }

    /// <summary>The icon's pixels as straight-alpha BGRA bytes, row after row (what a window system takes).</summary>
    public static byte[] StraightBgra(int size)
    {
        using var bitmap = Bitmap(size);
        var pixels = new byte[size * size * 4];
        var info = new SKImageInfo(size, size, SKColorType.Bgra8888, SKAlphaType.Unpremul);
        unsafe
        {
            fixed (byte* p = pixels) bitmap.PeekPixels().ReadPixels(info, (IntPtr)p, size * 4);
        }
        return pixels;
    }

    /// <summary>Writes the icon as a PNG of <paramref name="size"/> pixels square.</summary>
    public static void WritePng(Stream output, int size)
    {
        using var bitmap = Bitmap(size);
        using var data = bitmap.Encode(SKEncodedImageFormat.Png, 100);
        data.SaveTo(output);
    }

    /// <summary>
    /// Writes the icon as an SVG drawing (the same paths and gradients, 100 × 100 units). Skia's SVG canvas writes
    /// no radial gradients, so the bulb's are drawn in marker colours and put in as SVG gradients afterwards.
    /// </summary>
    public static void WriteSvg(Stream output)
    {
        var radials = new List<SpriteArt.Radial>();
        SKColor Marker(SpriteArt.Radial r)
        {
            int i = radials.IndexOf(r);
            if (i < 0) { i = radials.Count; radials.Add(r); }
            return new SKColor(0xFE, 0x01, (byte)i);
        }
        using var memory = new MemoryStream();
        using (var stream = new SKManagedWStream(memory))
        using (var canvas = SKSvgCanvas.Create(SKRect.Create(100, 100), stream))
            Draw(canvas, 100, Marker);
        string svg = System.Text.Encoding.UTF8.GetString(memory.ToArray());

        var defs = new System.Text.StringBuilder("<defs>");
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        for (int i = 0; i < radials.Count; i++)
        {
            var r = radials[i];
            string marker = $"fill=\"#FE01{i:X2}\"";
            if (!svg.Contains(marker)) throw new InvalidOperationException($"The SVG canvas did not write the marker {marker}.");
            svg = svg.Replace(marker, $"fill=\"url(#bulb-radial-{i})\"");
            defs.Append(inv, $"<radialGradient id=\"bulb-radial-{i}\" gradientUnits=\"userSpaceOnUse\" cx=\"{r.Centre.X}\" cy=\"{r.Centre.Y}\" r=\"{r.Radius}\">");
            for (int k = 0; k < r.Colours.Length; k++)
            {
                var c = r.Colours[k];
                defs.Append(inv, $"<stop offset=\"{r.Stops[k]}\" stop-color=\"#{c.Red:X2}{c.Green:X2}{c.Blue:X2}\" stop-opacity=\"{c.Alpha / 255f:0.###}\"/>");
            }
            defs.Append("</radialGradient>");
        }
        defs.Append("</defs>");
        int open = svg.IndexOf("<svg", StringComparison.Ordinal);
        int afterOpen = svg.IndexOf('>', open) + 1;
        svg = svg.Insert(afterOpen, "\n" + defs);
        var bytes = System.Text.Encoding.UTF8.GetBytes(svg);
        output.Write(bytes);
    }
}
