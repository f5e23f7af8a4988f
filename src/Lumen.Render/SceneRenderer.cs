using Lumen.Game.Platform;
using SkiaSharp;

namespace Lumen.Render;

/// <summary>Draws a scene graph onto a Skia canvas. PLACEHOLDER: the real renderer arrives in its own change.</summary>
public sealed class SceneRenderer : IDisposable
{
    /// <summary>Draws the 540 × 960 canvas letterboxed into a surface of the given pixel size.</summary>
    public void Render(SKCanvas canvas, SceneHost host, int pixelWidth, int pixelHeight)
    {
        canvas.Clear(new SKColor(24, 18, 38));
    }

    /// <summary>Renders the scene offscreen and writes a PNG.</summary>
    public void SavePng(SceneHost host, string path, int pixelWidth = 540, int pixelHeight = 960)
    {
        using var surface = SKSurface.Create(new SKImageInfo(pixelWidth, pixelHeight, SKColorType.Bgra8888, SKAlphaType.Premul));
        Render(surface.Canvas, host, pixelWidth, pixelHeight);
        using var image = surface.Snapshot();
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        using var file = File.Create(path);
        data.SaveTo(file);
    }

    public void Dispose() { }
}
