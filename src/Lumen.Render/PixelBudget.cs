namespace Lumen.Render;

/// <summary>
/// How many bytes the caches of pixels (<see cref="CacheBudget"/>) may hold on a screen drawn at a device scale
/// (pixels per canvas unit). What a screen's tiles, faces or bulb take grows with the pixels drawn, the square of the
/// scale, so a budget that holds a screen's worth at the canvas's own size (540 × 960, scale 1) grows with it: a
/// window twice as wide holds its screen too, rather than drop and remake its pictures every frame. Never below that
/// budget, so smaller windows keep what they kept.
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
