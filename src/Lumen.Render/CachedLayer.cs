using Lumen.Game.Platform;
using SkiaSharp;

namespace Lumen.Render;

/// <summary>
/// A static part of the picture (drawn in canvas units) rendered once into an image at the device
/// scale it is shown at, and drawn from that image until the scale changes.
/// </summary>
internal sealed class CachedLayer(RectF area, Action<SKCanvas> draw) : IDisposable
{
    SKImage? _image;
    int _key;

    public int RenderCount { get; private set; }

    public void Draw(SKCanvas canvas)
    {
        var m = canvas.TotalMatrix;
        int key = (int)MathF.Round(m.ScaleX * 1024f);
        if (key <= 0) return;
        float scale = key / 1024f;
        if (_image == null || key != _key) Render(scale, key);
        float left = m.TransX + m.ScaleX * area.X - 1;
        float top = m.TransY + m.ScaleY * area.Y - 1;
        canvas.Save();
        canvas.ResetMatrix();
        canvas.DrawImage(_image!, MathF.Round(left), MathF.Round(top));
        canvas.Restore();
    }

    void Render(float scale, int key)
    {
        _image?.Dispose();
        int w = (int)MathF.Ceiling(area.Width * scale) + 2, h = (int)MathF.Ceiling(area.Height * scale) + 2;
        using var surface = SKSurface.Create(new SKImageInfo(w, h, SKColorType.Bgra8888, SKAlphaType.Premul));
        var c = surface.Canvas;
        c.Clear(SKColors.Transparent);
        c.Translate(1, 1);
        c.Scale(scale);
        c.Translate(-area.X, -area.Y);
        draw(c);
        _image = surface.Snapshot();
        _key = key;
        RenderCount++;
    }

    public void Dispose()
    {
        _image?.Dispose();
        _image = null;
    }
}
