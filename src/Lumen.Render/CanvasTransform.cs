using Lumen.Game.Platform;
using SkiaSharp;

namespace Lumen.Render;

/// <summary>
/// How the 540 × 960 canvas sits in a surface of a given pixel size: scaled uniformly to fit, centred,
/// with bars on the two sides that do not fit. The window host uses it to map pointer positions.
/// </summary>
public readonly record struct CanvasTransform(float Scale, float OffsetX, float OffsetY, int PixelWidth, int PixelHeight)
{
    public const float CanvasWidth = SceneHost.CanvasWidth;
    public const float CanvasHeight = SceneHost.CanvasHeight;

    /// <summary>The transform that fits the canvas into a surface of the given pixel size.</summary>
    public static CanvasTransform For(int pixelWidth, int pixelHeight)
    {
        int w = Math.Max(pixelWidth, 1), h = Math.Max(pixelHeight, 1);
        float scale = MathF.Min(w / CanvasWidth, h / CanvasHeight);
        float ox = (w - CanvasWidth * scale) / 2f;
        float oy = (h - CanvasHeight * scale) / 2f;
        return new CanvasTransform(scale, ox, oy, w, h);
    }

    /// <summary>A window pixel position in canvas units (may lie outside the canvas, on a bar).</summary>
    public (float X, float Y) ToCanvas(float px, float py) => ((px - OffsetX) / Scale, (py - OffsetY) / Scale);

    /// <summary>A canvas position in window pixels.</summary>
    public (float X, float Y) ToPixels(float cx, float cy) => (OffsetX + cx * Scale, OffsetY + cy * Scale);

    /// <summary>Whether a window pixel position falls on the canvas rather than on a bar.</summary>
    public bool OnCanvas(float px, float py)
    {
        var (x, y) = ToCanvas(px, py);
        return x >= 0 && x < CanvasWidth && y >= 0 && y < CanvasHeight;
    }

    /// <summary>The canvas area in window pixels.</summary>
    public SKRect ContentRect => new(OffsetX, OffsetY, OffsetX + CanvasWidth * Scale, OffsetY + CanvasHeight * Scale);

    /// <summary>The matrix from canvas units to window pixels.</summary>
    public SKMatrix Matrix => new(Scale, 0, OffsetX, 0, Scale, OffsetY, 0, 0, 1);
}
