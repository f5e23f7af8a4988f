using static SDL.SDL3;

namespace Lumen.Desktop.Window;

/// <summary>
/// Who the program is to the desktop: SDL passes the id on as the Wayland app id and the X11 window class, so the
/// window is matched with its desktop entry (its icon and name in the task bar), and the name to the sound server.
/// </summary>
internal static class AppIdentity
{
    /// <summary>The reverse-DNS id, the name of the desktop entry and of the AppStream metainfo.</summary>
    public const string Id = "io.github.lumengame.Lumen";

    /// <summary>Tells SDL before any of its systems starts; later calls change nothing.</summary>
    public static void Declare()
    {
        SDL_SetAppMetadata(GameWindow.Title, Cli.ProgramVersion.Number, Id);
        SDL_SetHint(SDL_HINT_APP_NAME, GameWindow.Title);
        PreferX11WhereWaylandCannotBe();
    }

    /// <summary>
    /// Without XDG_RUNTIME_DIR there is no Wayland socket to find (unless WAYLAND_DISPLAY names one by its full
    /// path), and libwayland says so on the terminal at every start: SDL is sent to X11 straight away instead.
    /// A video driver the player chose is left alone.
    /// </summary>
    static void PreferX11WhereWaylandCannotBe()
    {
        if (!OperatingSystem.IsLinux()) return;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("SDL_VIDEO_DRIVER"))) return;
        if (!WaylandUnreachable(Environment.GetEnvironmentVariable)) return;
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return;
        SDL_SetHint(SDL_HINT_VIDEO_DRIVER, "x11");
    }

    /// <summary>Whether libwayland could find no compositor's socket: no runtime folder and no full socket path.</summary>
    internal static bool WaylandUnreachable(Func<string, string?> environment) =>
        string.IsNullOrEmpty(environment("XDG_RUNTIME_DIR")) && !(environment("WAYLAND_DISPLAY") is { } d && d.StartsWith('/'));
}
