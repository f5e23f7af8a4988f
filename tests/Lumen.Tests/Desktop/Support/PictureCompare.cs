using Lumen.Render;
using Lumen.Tests.Support;
using SkiaSharp;

namespace Lumen.Tests.Desktop.Support;

/// <summary>
/// Reads a label off a picture of the main screen without OCR: its area is compared with the same area of a
/// picture rendered here with the label set to a chosen text.
/// </summary>
public static class PictureCompare
{
    /// <summary>
    /// Asserts that the label of the named object reads <paramref name="expected"/>: its area is close to a
    /// rendering of that text, and clearly further from a rendering of <paramref name="other"/>.
    /// </summary>
    public static void AssertLabelReads(SKBitmap picture, string objectName, string expected, string other, string source)
    {
        int toExpected = DifferingPixels(picture, objectName, expected);
        int toOther = DifferingPixels(picture, objectName, other);
        Assert.True(toOther >= 20 && toExpected <= Math.Max(3, toOther / 10),
            $"The label \"{objectName}\" of {source}: {toExpected} pixels differ from \"{expected}\", {toOther} from \"{other}\".");
    }

    /// <summary>How many pixels in the area of the named object's label differ clearly from a rendering of the text.</summary>
    public static int DifferingPixels(SKBitmap picture, string objectName, string text)
    {
        var fixture = new GameFixture();
        fixture.Frames(1);
        var o = fixture.Host.Root.Find(objectName) ?? throw new ArgumentException($"No object named {objectName}.");
        var label = o.Get<Lumen.Game.Platform.TextLabel>() ?? throw new ArgumentException($"{objectName} carries no label.");
        label.Text = text;
        using var surface = SKSurface.Create(new SKImageInfo(picture.Width, picture.Height, SKColorType.Bgra8888, SKAlphaType.Premul));
        using (var renderer = new SceneRenderer()) renderer.Render(surface.Canvas, fixture.Host, picture.Width, picture.Height);
        using var image = surface.Snapshot();
        using var reference = SKBitmap.FromImage(image);
        return ScreenReading.DifferingPixels(picture, reference, o.DrawnRect);
    }
}
