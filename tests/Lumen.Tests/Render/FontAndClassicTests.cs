/*
 * Checks that the font files and licence are on disk and that the library loaded its faces from
 * them, then probes one pixel of the classic screen for the lit bulb.
 */
using Lumen.Render;
using Lumen.Tests.Support;
using static Lumen.Tests.Render.Snapshots;

namespace Lumen.Tests.Render;

public sealed class FontAndClassicTests
{
    [Fact]
    public void The_shipped_font_and_its_licence_are_beside_the_program_and_load()
    {
        Assert.True(File.Exists(Path.Combine(FontLibrary.FontFolder, FontLibrary.RegularFile)));
        Assert.True(File.Exists(Path.Combine(FontLibrary.FontFolder, FontLibrary.BoldFile)));
        Assert.Contains("SIL OPEN FONT LICENSE", File.ReadAllText(Path.Combine(FontLibrary.FontFolder, "OFL.txt")));
        Assert.True(FontLibrary.LoadedFromAssets);
    }

    [Fact]
    public void The_classic_screen_draws_with_the_same_look()
    {
        var fx = new ClassicFixture();
        fx.Frames(2);
        using var bmp = Take(fx.Host, "classic");
        var bulb = fx.Screen.Bulb.DrawnRect;
        var glass = At(bmp, bulb.CenterX, bulb.Y + bulb.Height * 0.3f);
        Assert.True(glass.Red > 230 && glass.Green > 180, $"lit glass, got {glass}");
    }
}
