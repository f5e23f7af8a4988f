using Lumen.Render;
using SDL;
using static SDL.SDL3;

namespace Lumen.Desktop.Window;

internal sealed unsafe partial class GameWindow
{
    /// <summary>The icon's size in pixels; the window manager scales it for its task bar and switcher.</summary>
    const int IconSize = 128;

    /// <summary>Gives the window the game's icon (the bulb), drawn by the renderer like the desktop's icons.</summary>
    static void SetIcon(SDL_Window* window)
    {
        byte[] pixels = AppIcon.StraightBgra(IconSize);
        fixed (byte* p = pixels)
        {
            // ARGB8888 is B, G, R, A in memory on a little-endian machine: the bytes as they are.
            var surface = SDL_CreateSurfaceFrom(IconSize, IconSize, SDL_PixelFormat.SDL_PIXELFORMAT_ARGB8888, (IntPtr)p, IconSize * 4);
            if (surface == null) return;
            SDL_SetWindowIcon(window, surface);
            SDL_DestroySurface(surface);
        }
    }
}
