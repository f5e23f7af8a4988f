using Lumen.Game.Platform;

namespace Lumen.Desktop.Window;

/// <summary>
/// How the 540 × 960 canvas sits in a window of a given pixel size: scaled uniformly to fit, centred, with bars on
/// the two free sides. Pointer positions go through the same transform backwards.
/// </summary>
public readonly record struct Letterbox(float Scale, float OffsetX, float OffsetY)
{
    public static Letterbox For(int pixelWidth, int pixelHeight)
    {
        float w = Math.Max(1, pixelWidth), h = Math.Max(1, pixelHeight);
        float scale = Math.Min(w / SceneHost.CanvasWidth, h / SceneHost.CanvasHeight);
        return new Letterbox(scale, (w - SceneHost.CanvasWidth * scale) / 2f, (h - SceneHost.CanvasHeight * scale) / 2f);
    }

    /// <summary>A point in window pixels to canvas units.</summary>
    public (float X, float Y) ToCanvas(float pixelX, float pixelY) => ((pixelX - OffsetX) / Scale, (pixelY - OffsetY) / Scale);

    /// <summary>A point in canvas units to window pixels.</summary>
    public (float X, float Y) ToPixels(float canvasX, float canvasY) => (canvasX * Scale + OffsetX, canvasY * Scale + OffsetY);
}
