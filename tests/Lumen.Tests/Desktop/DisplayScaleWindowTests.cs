using Lumen.Tests.Desktop.Support;
using SkiaSharp;

namespace Lumen.Tests.Desktop;

/// <summary>
/// On a high-density display the first window is as large as the display's scale asks and is drawn at its own pixels:
/// SDL reads the X display's scale from the same setting a desktop gives it, here through SDL's own variable.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class DisplayScaleWindowTests
{
    [Theory]
    [InlineData("1.25", 540, 960)]
    [InlineData("1", 432, 768)]
    public void The_first_window_follows_the_display_scale_and_is_drawn_at_its_pixels(string scale, int width, int height)
    {
        using var dir = new TempFolder();
        var scaled = new Dictionary<string, string?> { ["SDL_VIDEO_X11_SCALING_FACTOR"] = scale };
        string shot;
        using (var app = LumenApp.Start(dir.Path, scaled))
        {
            Assert.Equal((width, height), (app.WindowWidth, app.WindowHeight));
            shot = KeptShots.Keep(app.Screenshot(), $"display-scale-{scale}");
            Assert.Equal(0, app.Terminate());
        }
        using (var picture = SKBitmap.Decode(shot))
        {
            Assert.Equal((width, height), (picture.Width, picture.Height));
            PictureCompare.AssertLabelReads(picture, "level", "Level: 1", "Level: 2", shot);
        }
        // The next game opens at the size this one had, in the display's units.
        using var next = LumenApp.Start(dir.Path, scaled);
        Assert.Equal((width, height), (next.WindowWidth, next.WindowHeight));
        Assert.Equal(0, next.Terminate());
    }
}
