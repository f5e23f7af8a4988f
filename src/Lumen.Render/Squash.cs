using SkiaSharp;

namespace Lumen.Render;

/// <summary>
/// A picture squashed or stretched for a moment (the bulb's answer to a tap): its raster at the resting size drawn
/// wider and shorter about the centre of its resting rectangle, resampled bilinearly (<see cref="Resampler"/>: good
/// at the small changes of a squash, a tenth at most, and far cheaper than a cubic filter), so no frame of the squash
/// makes a raster of its own. A picture with a halo squashes its body alone: the halo stands, so only the body's
/// pixels change.
/// </summary>
internal static class Squash
{
    /// <summary>Skia's bilinear filter, for a raster the resampler cannot read (none of the game's).</summary>
    static readonly SKSamplingOptions Smooth = new(SKFilterMode.Linear);

    /// <summary>Whether a squash changes the picture's shape (none given, or 1 by 1, is the resting shape).</summary>
    public static bool Squashes((float X, float Y) squash) =>
        squash.X > 0f && squash.Y > 0f && (squash.X != 1f || squash.Y != 1f);

    /// <summary><paramref name="r"/> squashed about <paramref name="centre"/>.</summary>
    public static SKRect About(in SKRect r, SKPoint centre, (float X, float Y) squash) =>
        new(centre.X + (r.Left - centre.X) * squash.X, centre.Y + (r.Top - centre.Y) * squash.Y,
            centre.X + (r.Right - centre.X) * squash.X, centre.Y + (r.Bottom - centre.Y) * squash.Y);

    /// <summary>
    /// A raster drawn squashed: <paramref name="at"/> is its top left corner in device pixels as the resting picture
    /// has it, <paramref name="centre"/> the resting rectangle's centre there.
    /// </summary>
    public static void Draw(SKCanvas canvas, Resampler resampler, SKImage image, SKPoint at, SKPoint centre, (float X, float Y) squash,
        SKPaint paint)
    {
        var rest = new SKRect(at.X, at.Y, at.X + image.Width, at.Y + image.Height);
        var dest = About(rest, centre, squash);
        canvas.Save();
        canvas.ResetMatrix();
        if (resampler.Resample(image, dest, out var pixels) is { } squashed)
        {
            // Copied pixel for pixel: the resampled image may be larger than this squash.
            canvas.ClipRect(pixels, SKClipOperation.Intersect, false);
            canvas.DrawImage(squashed, pixels.Left, pixels.Top, paint);
        }
        else canvas.DrawImage(image, dest, Smooth, paint);
        canvas.Restore();
    }
}
