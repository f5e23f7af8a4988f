using SkiaSharp;

namespace Lumen.Render;

/// <summary>
/// The screen's backdrop at one pixel size (the letterbox bars, the sky gradient, the soft halo behind the bulb and a
/// few specks of light). It is drawn whole once per pixel size, into the base image, and kept nowhere else: the base
/// image holds it outside its pieces and keeps what lies under each piece, so no screen-sized copy of a smooth
/// gradient (33 MB at 2160 × 3840) is needed beside it.
/// </summary>
internal sealed class Backdrop(CanvasTransform t)
{
    /// <summary>Where the halo sits, in canvas units: behind the bulb.</summary>
    public const float HaloX = 270f, HaloY = 318f, HaloRadius = 250f;

    public int Width => t.PixelWidth;
    public int Height => t.PixelHeight;

    /// <summary>How many times it was drawn (its pixels drawn ahead and taken count as once).</summary>
    public int Draws { get; private set; }

    /// <summary>Its pixels were taken drawn ahead, in place of drawing them.</summary>
    public void Adopted() => Draws++;

    /// <summary>Draws the whole backdrop onto a canvas of its pixel size, wherever the canvas's clip lets it.</summary>
    public void DrawWhole(SKCanvas c)
    {
        Draws++;
        c.Save();
        c.ResetMatrix();
        c.Clear(Palette.Letterbox);
        c.ClipRect(t.ContentRect);
        c.Translate(t.OffsetX, t.OffsetY);
        c.Scale(t.Scale);

        using var paint = new SKPaint { IsAntialias = true, IsDither = true };
        using (var sky = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, CanvasTransform.CanvasHeight),
                   [Palette.SkyTop, Palette.SkyMiddle, Palette.SkyBottom], [0f, 0.55f, 1f], SKShaderTileMode.Clamp))
        {
            paint.Shader = sky;
            c.DrawRect(0, 0, CanvasTransform.CanvasWidth, CanvasTransform.CanvasHeight, paint);
        }
        using (var halo = SKShader.CreateRadialGradient(new SKPoint(HaloX, HaloY), HaloRadius,
                   [Palette.Halo, Palette.Halo.WithAlpha(0)], [0f, 1f], SKShaderTileMode.Clamp))
        {
            paint.Shader = halo;
            c.DrawCircle(HaloX, HaloY, HaloRadius, paint);
        }
        paint.Shader = null;

        // A few faint specks of light, always in the same places.
        uint h = 7;
        for (int i = 0; i < 34; i++)
        {
            h = h * 1103515245 + 12345;
            float x = (h >> 8) % 540;
            h = h * 1103515245 + 12345;
            float y = 100 + (h >> 8) % 500;
            h = h * 1103515245 + 12345;
            float r = 0.8f + ((h >> 8) % 100) / 100f * 1.6f;
            paint.Color = new SKColor(220, 210, 255, (byte)(30 + (h >> 16) % 60));
            c.DrawCircle(x, y, r, paint);
        }
        c.Restore();
    }
}

/// <summary>The backdrop of the pixel size drawn now: made again only when the size changes.</summary>
internal sealed class BackgroundCache
{
    Backdrop? _backdrop;
    int _earlierDraws;

    /// <summary>How many times a backdrop was drawn (once per pixel size: the base image starts from it).</summary>
    public int RenderCount => _earlierDraws + (_backdrop?.Draws ?? 0);

    public Backdrop Get(in CanvasTransform t)
    {
        if (_backdrop != null && _backdrop.Width == t.PixelWidth && _backdrop.Height == t.PixelHeight) return _backdrop;
        _earlierDraws = RenderCount;
        return _backdrop = new Backdrop(t);
    }
}

/// <summary>
/// The backdrop drawn on a worker before the first frame asks for it: its pixels depend only on the pixel size, so
/// the game starts it at the size its window will most likely have while the window is still being opened, and the
/// first frame takes the finished pixels. A frame of any other size never sees them; they are drawn at most once.
/// </summary>
public static class BackdropAhead
{
    static readonly object Gate = new();
    static Task<SKBitmap>? _drawing;
    static int _width, _height;
    static bool _taken;

    /// <summary>How many frames took the backdrop drawn ahead (for tests).</summary>
    internal static int Used { get; private set; }

    /// <summary>Starts drawing the backdrop of this pixel size on a worker; does nothing once one was started.</summary>
    public static void Start(int pixelWidth, int pixelHeight)
    {
        if (pixelWidth <= 0 || pixelHeight <= 0) return;
        lock (Gate)
        {
            if (_drawing != null) return;
            _width = pixelWidth;
            _height = pixelHeight;
            _drawing = Task.Run(() => Draw(pixelWidth, pixelHeight));
        }
    }

    /// <summary>The backdrop drawn on a bitmap of its own, as the base image holds it.</summary>
    internal static SKBitmap Draw(int pixelWidth, int pixelHeight)
    {
        var bitmap = NewBitmap(pixelWidth, pixelHeight);
        using var canvas = new SKCanvas(bitmap);
        new Backdrop(CanvasTransform.For(pixelWidth, pixelHeight)).DrawWhole(canvas);
        return bitmap;
    }

    internal static SKBitmap NewBitmap(int pixelWidth, int pixelHeight) =>
        new(new SKImageInfo(pixelWidth, pixelHeight, SKColorType.Bgra8888, SKAlphaType.Premul));

    /// <summary>
    /// The backdrop drawn ahead when it has this size (waiting for the worker if it is not done yet), the caller's to
    /// keep; null when none was started, it has another size, or it was taken already. The first call gives it up
    /// either way: only the first frame's size could use it.
    /// </summary>
    internal static SKBitmap? Take(int pixelWidth, int pixelHeight)
    {
        Task<SKBitmap>? drawing;
        bool fits;
        lock (Gate)
        {
            drawing = _drawing;
            fits = !_taken && _width == pixelWidth && _height == pixelHeight;
            if (drawing != null && !_taken && !fits) drawing.ContinueWith(d => d.Result.Dispose(), TaskContinuationOptions.OnlyOnRanToCompletion);
            _taken = true;
        }
        if (drawing == null || !fits) return null;
        try
        {
            var bitmap = drawing.GetAwaiter().GetResult();
            Used++;
            return bitmap;
        }
        catch (Exception)
        {
            return null; // the frame draws it itself, and reports what fails there
        }
    }

    /// <summary>
    /// Waits for the worker to be done (no process should end while a worker is inside Skia) and gives up the
    /// backdrop drawn ahead if no frame took it; another can be started then.
    /// </summary>
    public static void GiveUp()
    {
        Task<SKBitmap>? drawing;
        bool taken;
        lock (Gate)
        {
            drawing = _drawing;
            taken = _taken;
            _drawing = null;
            _taken = false;
        }
        if (drawing == null) return;
        try
        {
            // Taken, it is a frame's (or, of another size, given up as soon as drawn); waited for all the same.
            var bitmap = drawing.GetAwaiter().GetResult();
            if (!taken) bitmap.Dispose();
        }
        catch (Exception) { } // nothing was drawn to give up
    }
}
