using Lumen.Render;
using SDL;
using SkiaSharp;
using static SDL.SDL3;

namespace Lumen.Desktop.Window;

// Presentation: the scene drawn by Skia straight into the window's software surface, and that surface shown.
internal sealed unsafe partial class GameWindow
{
    bool _firstFramePrinted;

    void Present()
    {
        if (_surfaceStale && !WrapSurface()) return;
        var canvas = _canvasSurface!.Canvas;
        _renderer.Render(canvas, _host!, _pixelWidth, _pixelHeight);
        canvas.Flush();
        SDL_UpdateWindowSurface(_window);
        Stats.FramesDrawn++;
        if (_measure.PrintFirstFrame && !_firstFramePrinted)
        {
            _firstFramePrinted = true;
            MeasureHooks.WriteFirstFrame();
        }
    }

    /// <summary>Wraps the window surface's pixels for Skia; again after every resize, when SDL replaces it.</summary>
    bool WrapSurface()
    {
        _canvasSurface?.Dispose();
        _canvasSurface = null;
        ReadSizes();
        SDL_Surface* surface = SDL_GetWindowSurface(_window);
        if (surface == null || surface->pixels == IntPtr.Zero)
        {
            _session?.Log.Warning($"The window surface is not available: {SDL_GetError()}");
            return false;
        }
        var colorType = surface->format switch
        {
            SDL_PixelFormat.SDL_PIXELFORMAT_XBGR8888 or SDL_PixelFormat.SDL_PIXELFORMAT_ABGR8888 => SKColorType.Rgba8888,
            _ => SKColorType.Bgra8888,
        };
        _pixelWidth = surface->w;
        _pixelHeight = surface->h;
        var info = new SKImageInfo(surface->w, surface->h, colorType, SKAlphaType.Premul);
        _canvasSurface = SKSurface.Create(info, surface->pixels, surface->pitch);
        if (_canvasSurface == null)
        {
            _session?.Log.Warning($"The window surface of {surface->w}x{surface->h} pixels could not be drawn into.");
            return false;
        }
        _surfaceStale = false;
        return true;
    }
}
