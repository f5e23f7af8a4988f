/*
 * Renders the icon in memory at three sizes and probes single pixels, then has the external
 * rsvg-convert draw the SVG and compares that with the PNG at 128 pixels. Both tests get their PNG
 * through one helper, which returns a decoded bitmap for the caller to dispose.
 */
using Lumen.Render;
using Lumen.Tests.Desktop.Support;
using SkiaSharp;

namespace Lumen.Tests.Render;

/// <summary>The game's icon as the desktop gets it: PNGs of the theme's sizes and one SVG that draws the same.</summary>
public sealed class AppIconTests
{
    static SKBitmap Png(int size)
    {
        using var stream = new MemoryStream();
        AppIcon.WritePng(stream, size);
        // Decoding reads from the current position, which writing has left at the end.
        stream.Position = 0;
        return SKBitmap.Decode(stream);
    }

    [Theory]
    [InlineData(16)]
    [InlineData(48)]
    [InlineData(512)]
    public void Every_size_shows_the_lit_bulb_on_the_night_plate_with_transparent_corners(int size)
    {
        using var icon = Png(size);
        Assert.Equal((size, size), (icon.Width, icon.Height));
        Assert.Equal(0, icon.GetPixel(0, 0).Alpha);
        // The probes scale with the icon, rounded down: at 16 the glass is read at (8, 6) and the
        // plate at (1, 8).
        var glass = icon.GetPixel(size / 2, size * 3 / 8);
        Assert.True(glass.Alpha == 255 && glass.Red > 230 && glass.Green > 170 && glass.Blue < glass.Green, $"glass {glass}");
        var plate = icon.GetPixel(size / 10, size / 2);
        Assert.True(plate.Alpha == 255 && plate.Blue > plate.Green && plate.Red < 90, $"plate {plate}");
    }

    [Fact]
    public void The_svg_draws_what_the_png_shows_gradients_included()
    {
        if (!Tool.Exists("rsvg-convert"))
        {
            // A missing converter is a failure only where the environment is marked as required.
            if (WindowEnvironment.Required) Assert.Fail("rsvg-convert is not installed (librsvg2-bin).");
            Assert.Skip("rsvg-convert is not installed (librsvg2-bin).");
        }
        using var dir = new TempFolder();
        string svg = Path.Combine(dir.Path, "icon.svg"), png = Path.Combine(dir.Path, "icon.png");
        // The inner using closes the file before the converter, another process, opens it.
        using (var f = File.Create(svg)) AppIcon.WriteSvg(f);
        var r = Tool.Run("rsvg-convert", ["-w", "128", "-h", "128", "-o", png, svg]);
        Assert.True(r.ExitCode == 0, r.ToString());

        using var drawn = SKBitmap.Decode(png);
        using var expected = Png(128);
        // Two rasterisers differ on edge pixels; a missing gradient (a flat white glow) differs everywhere.
        double sum = 0;
        for (int y = 0; y < 128; y++)
            for (int x = 0; x < 128; x++)
            {
                SKColor a = drawn.GetPixel(x, y), b = expected.GetPixel(x, y);
                sum += Math.Abs(a.Red - b.Red) + Math.Abs(a.Green - b.Green) + Math.Abs(a.Blue - b.Blue) + Math.Abs(a.Alpha - b.Alpha);
            }
        // The sum covers 128 × 128 × 4 = 65,536 channel values, so a mean below 3 allows a total
        // difference under 196,608.
        double mean = sum / (128 * 128 * 4);
        Assert.True(mean < 3, $"mean difference {mean:F2} per channel");
    }
}
