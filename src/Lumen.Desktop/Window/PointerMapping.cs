using Lumen.Render;

namespace Lumen.Desktop.Window;

/// <summary>
/// Where a pointer is on the canvas. SDL gives mouse positions in window coordinates and finger positions as
/// fractions of the window; the canvas is laid out in pixels, which outnumber window coordinates on a
/// high-density display.
/// </summary>
public static class PointerMapping
{
    public static (float X, float Y) MouseToCanvas(float x, float y, int windowWidth, int windowHeight, int pixelWidth, int pixelHeight)
    {
        float px = x * pixelWidth / Math.Max(1, windowWidth), py = y * pixelHeight / Math.Max(1, windowHeight);
        return CanvasTransform.For(pixelWidth, pixelHeight).ToCanvas(px, py);
    }

    public static (float X, float Y) FingerToCanvas(float fractionX, float fractionY, int pixelWidth, int pixelHeight) =>
        CanvasTransform.For(pixelWidth, pixelHeight).ToCanvas(fractionX * pixelWidth, fractionY * pixelHeight);
}
