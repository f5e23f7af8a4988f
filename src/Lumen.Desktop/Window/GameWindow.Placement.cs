using SDL;
using static SDL.SDL3;

namespace Lumen.Desktop.Window;

internal sealed unsafe partial class GameWindow
{
    /// <summary>The usable area of every connected screen (without panels and docks), the primary one first.</summary>
    static List<ScreenRect> Screens()
    {
        var screens = new List<ScreenRect>();
        var primary = SDL_GetPrimaryDisplay();
        using var displays = SDL_GetDisplays();
        if (displays == null) return screens;
        for (int i = 0; i < displays.Count; i++)
        {
            SDL_Rect r;
            if (!SDL_GetDisplayUsableBounds(displays[i], &r) || r.w <= 0 || r.h <= 0) continue;
            var rect = new ScreenRect(r.x, r.y, r.w, r.h);
            if (displays[i] == primary) screens.Insert(0, rect);
            else screens.Add(rect);
        }
        return screens;
    }

    /// <summary>
    /// The window's place and size on the desktop as it stands, to open there next time; null while it is full
    /// screen, maximised or minimised (the last ordinary place is what a player expects back).
    /// </summary>
    public ScreenRect? Placement
    {
        get
        {
            var flags = SDL_GetWindowFlags(_window);
            if ((flags & (SDL_WindowFlags.SDL_WINDOW_FULLSCREEN | SDL_WindowFlags.SDL_WINDOW_MAXIMIZED | SDL_WindowFlags.SDL_WINDOW_MINIMIZED)) != 0)
                return null;
            int x, y, w, h;
            if (!SDL_GetWindowPosition(_window, &x, &y) || !SDL_GetWindowSize(_window, &w, &h) || w <= 0 || h <= 0) return null;
            return new ScreenRect(x, y, w, h);
        }
    }
}
