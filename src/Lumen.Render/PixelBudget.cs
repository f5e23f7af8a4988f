namespace Lumen.Render;

/// <summary>
/// How many bytes a cache of pixels may hold on a screen drawn at a device scale (pixels per canvas unit). What a
/// screen's tiles, faces or bulb take grows with the pixels drawn, the square of the scale, so a bound that holds a
/// screen's worth at the canvas's own size (540 × 960, scale 1) grows with it: a window twice as wide holds its
/// screen too, rather than drop and remake its pictures every frame. Never below that bound, so smaller windows
/// keep what they kept.
/// </summary>
internal static class PixelBudget
{
    /// <summary>The largest growth: a scale of 8, a canvas of 4320 × 7680 pixels.</summary>
    const float MaxGrowth = 64f;

    public static long At(long bytesAtCanvasSize, float deviceScale)
    {
        if (!(deviceScale > 1f)) return bytesAtCanvasSize;
        return (long)(bytesAtCanvasSize * MathF.Min(deviceScale * deviceScale, MaxGrowth));
    }
}
