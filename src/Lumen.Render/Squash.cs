using Lumen.Game.Platform;
using SkiaSharp;
using Art = Lumen.Render.SpriteArt.Art;

namespace Lumen.Render;

/// <summary>
/// A picture squashed or stretched for a moment (the bulb's answer to a tap): drawn from the raster of its resting
/// size, resampled, so no frame of the squash makes a raster of its own. The resting size comes from the scene (the
/// picture's <see cref="SpriteView.Squash"/>), never from what was drawn before: the same scene gives the same pixels.
/// </summary>
internal static class Squash
{
    /// <summary>
    /// How a raster is drawn at another size: bilinear, good at the small changes of a squash (a tenth at most) and
    /// far cheaper than a cubic filter (figures in docs/PERFORMANCE.md).
    /// </summary>
    static readonly SKSamplingOptions Smooth = new(SKFilterMode.Linear);

    /// <summary>
    /// The raster size a squash at <paramref name="key"/> is drawn from: the resting size, when the squash says it and
    /// it is no smaller than the squash nor more than a third larger; else the size that fits the stretched side
    /// (bounded the same way).
    /// </summary>
    public static int StandingKey(Art art, in RectF rect, (float X, float Y) squash, float deviceScale, int key)
    {
        int standing = 0;
        if (squash.X > 0f && squash.Y > 0f)
        {
            var rest = rect.ScaledAboutCenter(1f / squash.X, 1f / squash.Y);
            standing = (int)MathF.Round(deviceScale * MathF.Min(rest.Width / art.Width, rest.Height / art.Height) * 1024f);
        }
        if (key <= standing && key * 4 >= standing * 3) return standing;
        float wide = MathF.Max(rect.Width / art.Width, rect.Height / art.Height);
        return Math.Min((int)MathF.Round(deviceScale * wide * 1024f), key * 4 / 3);
    }

    /// <summary>
    /// A picture's raster drawn at another size, from its pixels: <paramref name="standing"/> is the raster's key,
    /// <paramref name="key"/> the size asked for. Placed where a raster of its own would go (snapped to whole pixels
    /// as that is).
    /// </summary>
    public static void Draw(SKCanvas canvas, SKImage image, Art art, in SKMatrix m, float x, float y, int key, int standing,
        SKPaint paint)
    {
        float q = key / 1024f, f = (float)key / standing;
        float left = MathF.Round(m.TransX + m.ScaleX * x + art.Ink.Left * q - 1) + 1 - f;
        float top = MathF.Round(m.TransY + m.ScaleY * y + art.Ink.Top * q - 1) + 1 - f;
        canvas.Save();
        canvas.ResetMatrix();
        canvas.DrawImage(image, new SKRect(left, top, left + image.Width * f, top + image.Height * f), Smooth, paint);
        canvas.Restore();
    }
}
