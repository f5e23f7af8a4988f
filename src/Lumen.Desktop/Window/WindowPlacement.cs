using Lumen.Desktop.Cli;
using Lumen.Game.Services;

namespace Lumen.Desktop.Window;

/// <summary>A rectangle in the desktop's coordinates (window position and size, a display's usable area).</summary>
public readonly record struct ScreenRect(int X, int Y, int Width, int Height)
{
    public int Right => X + Width;
    public int Bottom => Y + Height;

    public ScreenRect Intersect(ScreenRect o)
    {
        int x = Math.Max(X, o.X), y = Math.Max(Y, o.Y);
        int r = Math.Min(Right, o.Right), b = Math.Min(Bottom, o.Bottom);
        return r > x && b > y ? new ScreenRect(x, y, r - x, b - y) : default;
    }
}

/// <summary>
/// The window's size and place, kept between games in the player's settings (<c>settings.json</c>), and where the
/// window opens: where it was, unless that is no longer on any screen (a monitor unplugged, the layout changed), in
/// which case the system places it; never larger than the screen it opens on.
/// </summary>
internal static class WindowPlacement
{
    const string XKey = "window.x", YKey = "window.y", WidthKey = "window.width", HeightKey = "window.height";

    /// <summary>How much of the window's top must be on a screen for the old place to count as visible: enough to grab it.</summary>
    const int GripWidth = 64, GripHeight = 32;

    /// <summary>The window's rectangle at the end of the last game, if one was kept.</summary>
    public static ScreenRect? Load(PlayerSettings settings)
    {
        if (!settings.Contains(WidthKey) || !settings.Contains(HeightKey)) return null;
        int w = settings.GetInt(WidthKey, 0, WindowSize.Min, WindowSize.Max);
        int h = settings.GetInt(HeightKey, 0, WindowSize.Min, WindowSize.Max);
        if (w == 0 || h == 0) return null;
        // A place without its size is no use; a size without a place still is.
        int x = settings.GetInt(XKey, int.MinValue, -WindowSize.Max * 4, WindowSize.Max * 4);
        int y = settings.GetInt(YKey, int.MinValue, -WindowSize.Max * 4, WindowSize.Max * 4);
        return new ScreenRect(x, y, w, h);
    }

    public static void Save(PlayerSettings settings, ScreenRect window)
    {
        settings.SetInt(XKey, window.X);
        settings.SetInt(YKey, window.Y);
        settings.SetInt(WidthKey, window.Width);
        settings.SetInt(HeightKey, window.Height);
    }

    /// <summary>
    /// Where and how large the window opens. The size: the one asked for on the command line, else the kept one, else
    /// the default, in the display's own units (<paramref name="displayScale"/>, the display's content scale: 2 on a
    /// display set to 200 %, where the default window is twice as many pixels across); shrunk to the screen it opens
    /// on. The place: the kept one when a grip of its top edge is on one of <paramref name="screens"/> (moved as little
    /// as needed to bring the whole window onto that screen), else none (null: the system places the window).
    /// </summary>
    public static (int? X, int? Y, int Width, int Height) Choose(ScreenRect? kept, WindowSize? asked, IReadOnlyList<ScreenRect> screens,
        float displayScale = 1f)
    {
        var fallback = DefaultSize(displayScale);
        int w = asked?.Width ?? kept?.Width ?? fallback.Width;
        int h = asked?.Height ?? kept?.Height ?? fallback.Height;
        ScreenRect? on = null;
        if (kept is { X: > int.MinValue, Y: > int.MinValue } k)
        {
            var grip = new ScreenRect(k.X, k.Y, Math.Min(w, GripWidth * 2), Math.Min(h, GripHeight));
            foreach (var s in screens)
            {
                var seen = grip.Intersect(s);
                if (seen.Width >= Math.Min(grip.Width, GripWidth) && seen.Height >= Math.Min(grip.Height, GripHeight))
                {
                    on = s;
                    break;
                }
            }
        }
        var fit = on ?? (screens.Count > 0 ? screens[0] : (ScreenRect?)null);
        if (fit is { } f)
        {
            w = Math.Max(WindowSize.Min, Math.Min(w, f.Width));
            h = Math.Max(WindowSize.Min, Math.Min(h, f.Height));
        }
        if (on is not { } screen) return (null, null, w, h);
        int x = Math.Clamp(kept!.Value.X, screen.X, screen.Right - w);
        int y = Math.Clamp(kept.Value.Y, screen.Y, screen.Bottom - h);
        return (x, y, w, h);
    }

    /// <summary>
    /// The default window at a display's content scale. SDL answers 0 when it cannot tell; a scale it reports outside
    /// the range its hints allow is taken as none either.
    /// </summary>
    public static WindowSize DefaultSize(float displayScale)
    {
        float scale = float.IsFinite(displayScale) && displayScale is >= 0.25f and <= 10f ? displayScale : 1f;
        return new WindowSize(
            Math.Clamp((int)MathF.Round(WindowSize.DefaultWindow.Width * scale), WindowSize.Min, WindowSize.Max),
            Math.Clamp((int)MathF.Round(WindowSize.DefaultWindow.Height * scale), WindowSize.Min, WindowSize.Max));
    }
}
