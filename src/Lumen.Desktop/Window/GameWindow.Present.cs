using Lumen.Render;
using SDL;
using SkiaSharp;
using static SDL.SDL3;

namespace Lumen.Desktop.Window;

// Presentation: the scene drawn by Skia straight into the window's software surface, and that surface shown.
// The surface keeps the last picture, so a frame redraws and shows only the rectangles that changed; a new
// surface, a picture lost (an exposure) or a change over most of the screen draws and shows all of it.
internal sealed unsafe partial class GameWindow
{
    bool _pictureLost = true;
    readonly List<SKRectI> _damaged = new(8);
    readonly SDL_Rect[] _presentRects = new SDL_Rect[16];

    void Present()
    {
        ulong began = SDL_GetTicksNS();
        bool full = _surfaceStale || _pictureLost;
        if (_surfaceStale && !WrapSurface()) return;
        _pictureLost = false;
        var canvas = _canvasSurface!.Canvas;
        bool all = _renderer.RenderChanges(canvas, _host!, _pixelWidth, _pixelHeight, full, _damaged);
        canvas.Flush();
        int n = _damaged.Count;
        // Nothing changed on a frame the loop drew (the window was exposed or restored, say): the surface still
        // holds the whole picture, so it is shown again whole.
        if (all || n == 0 || n > _presentRects.Length) SDL_UpdateWindowSurface(_window);
        else
        {
            for (int i = 0; i < n; i++)
            {
                var r = _damaged[i];
                _presentRects[i] = new SDL_Rect { x = r.Left, y = r.Top, w = r.Width, h = r.Height };
            }
            fixed (SDL_Rect* rects = _presentRects) SDL_UpdateWindowSurfaceRects(_window, rects, n);
        }
        Stats.FramesDrawn++;
        ulong shown = SDL_GetTicksNS();
        _observer.Presented((shown - _start) / 1e9, (shown - began) / 1e9);
    }

    /// <summary>
    /// The window's picture is gone (exposed after being covered, restored): the next frame draws and shows all
    /// of it. The event loop calls it on SDL_EVENT_WINDOW_EXPOSED.
    /// </summary>
    void PictureLost() => _pictureLost = true;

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
