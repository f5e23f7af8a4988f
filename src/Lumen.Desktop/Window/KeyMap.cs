using Lumen.Game.Platform;
using SDL;

namespace Lumen.Desktop.Window;

/// <summary>Maps SDL key codes onto the keys the game reacts to.</summary>
public static class KeyMap
{
    public static GameKey? ToGameKey(SDL_Keycode key) => key switch
    {
        SDL_Keycode.SDLK_SPACE => GameKey.Space,
        SDL_Keycode.SDLK_ESCAPE => GameKey.Escape,
        SDL_Keycode.SDLK_RETURN or SDL_Keycode.SDLK_KP_ENTER => GameKey.Enter,
        SDL_Keycode.SDLK_BACKSPACE => GameKey.Backspace,
        SDL_Keycode.SDLK_DELETE => GameKey.Delete,
        SDL_Keycode.SDLK_LEFT => GameKey.Left,
        SDL_Keycode.SDLK_RIGHT => GameKey.Right,
        SDL_Keycode.SDLK_HOME => GameKey.Home,
        SDL_Keycode.SDLK_END => GameKey.End,
        SDL_Keycode.SDLK_F11 => GameKey.F11,
        SDL_Keycode.SDLK_F12 => GameKey.F12,
        SDL_Keycode.SDLK_1 or SDL_Keycode.SDLK_KP_1 => GameKey.Digit1,
        SDL_Keycode.SDLK_2 or SDL_Keycode.SDLK_KP_2 => GameKey.Digit2,
        SDL_Keycode.SDLK_3 or SDL_Keycode.SDLK_KP_3 => GameKey.Digit3,
        SDL_Keycode.SDLK_M => GameKey.M,
        SDL_Keycode.SDLK_S => GameKey.S,
        _ => null,
    };

    /// <summary>
    /// Whether a held key's auto-repeat reaches the game. Editing keys repeat as in any text box; a held Space
    /// must not turn into a stream of taps, nor a held F11 into a flicker.
    /// </summary>
    public static bool Repeats(GameKey key) =>
        key is GameKey.Backspace or GameKey.Delete or GameKey.Left or GameKey.Right
            // A held card key buys again while the money covers it.
            or GameKey.Digit1 or GameKey.Digit2 or GameKey.Digit3;
}
