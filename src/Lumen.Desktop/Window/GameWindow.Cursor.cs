using Lumen.Game.Platform;
using SDL;
using static SDL.SDL3;

namespace Lumen.Desktop.Window;

// The mouse cursor: a hand over anything a press would act on, the arrow elsewhere.
internal sealed unsafe partial class GameWindow
{
    SDL_Cursor* _handCursor, _arrowCursor;
    bool _handShown;

    /// <summary>Whether a press where the pointer is now would reach a button that is switched on.</summary>
    internal static bool PointsAtPressable(SceneHost host) =>
        host.Pointer is { } p && host.PressActsAt(p.X, p.Y);

    void UpdateCursor()
    {
        bool hand = PointsAtPressable(_host!);
        if (hand == _handShown) return;
        _handShown = hand;
        if (_handCursor == null) _handCursor = SDL_CreateSystemCursor(SDL_SystemCursor.SDL_SYSTEM_CURSOR_POINTER);
        if (_arrowCursor == null) _arrowCursor = SDL_CreateSystemCursor(SDL_SystemCursor.SDL_SYSTEM_CURSOR_DEFAULT);
        var cursor = hand ? _handCursor : _arrowCursor;
        if (cursor != null) SDL_SetCursor(cursor);
    }

    void DisposeCursors()
    {
        if (_handCursor != null) SDL_DestroyCursor(_handCursor);
        if (_arrowCursor != null) SDL_DestroyCursor(_arrowCursor);
        _handCursor = _arrowCursor = null;
    }
}
