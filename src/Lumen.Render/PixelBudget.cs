namespace Lumen.Render;

/// <summary>
/// How many bytes the caches of pixels (<see cref="CacheBudget"/>) may hold on a screen drawn at a device scale
/// (pixels per canvas unit). What one screen shows at once (its tiles, its faces, the bulb's rasters of its level)
/// is bounded by its content, about a screen of pixels, so a large screen keeps two screens' worth: all of
/// what it shows and a little of what comes again (the bulb's sizes of the levels before), rather than every size
/// it ever drew. Never below the budget at the canvas's own size, so smaller windows keep what they kept.
/// </summary>
internal static class PixelBudget
{
    /// <summary>Screens' worth of pixels a large screen's caches keep.</summary>
    const float ScreensKept = 2f;

    /// <summary>Bytes of the canvas's pixels at a device scale of 1 (540 × 960).</summary>
    const float CanvasBytes = CanvasTransform.CanvasWidth * CanvasTransform.CanvasHeight * 4f;

    /// <summary>The largest scale followed: a canvas of 4320 × 7680 pixels.</summary>
    const float MaxScale = 8f;

    public static long At(long bytesAtCanvasSize, float deviceScale)
    {
        if (!(deviceScale > 1f)) return bytesAtCanvasSize;
        float s = MathF.Min(deviceScale, MaxScale);
        return Math.Max(bytesAtCanvasSize, (long)(ScreensKept * CanvasBytes * s * s));
    }
}
