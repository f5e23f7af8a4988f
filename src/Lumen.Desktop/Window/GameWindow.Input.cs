using System.Runtime.InteropServices;
using Lumen.Game.Platform;
using SDL;
using static SDL.SDL3;

namespace Lumen.Desktop.Window;

// Input: every SDL event that matters becomes a call on the scene host, in arrival order.
internal sealed unsafe partial class GameWindow
{
    /// <summary>The mouse id that SDL gives to mouse events it makes up from touches (handled as fingers instead).</summary>
    const uint TouchMouseId = uint.MaxValue;

    readonly KeyRepeatFilter _keyFilter = new();

    void Handle(in SDL_Event e)
    {
        var host = _host!;
        if (_sound != null && _sound.WakeEvent != 0 && e.type == _sound.WakeEvent)
        {
            // The mix went quiet while the loop slept: stop the stream (not input, so the loop sleeps on).
            _sound.Update();
            return;
        }
        if (_raiseEvent != 0 && e.type == _raiseEvent)
        {
            Raise();
            return;
        }
        if (_padDriver != null && e.type == _padDriver.WakeEvent)
        {
            _padDriver.Apply(in e.user);
            return;
        }
        _inputSeen++;
        if (_gamepads.Started && _gamepads.Handle(in e, host)) return;
        switch (e.Type)
        {
            case SDL_EventType.SDL_EVENT_AUDIO_DEVICE_ADDED:
            case SDL_EventType.SDL_EVENT_AUDIO_DEVICE_REMOVED:
                _sound?.OnDeviceEvent(in e.adevice);
                break;
            case SDL_EventType.SDL_EVENT_QUIT:
            case SDL_EventType.SDL_EVENT_WINDOW_CLOSE_REQUESTED:
                _quitRequested = true;
                break;
            case SDL_EventType.SDL_EVENT_WINDOW_FOCUS_GAINED:
                host.SetFocus(true);
                break;
            case SDL_EventType.SDL_EVENT_WINDOW_FOCUS_LOST:
                host.SetFocus(false);
                _gamepads.ReleaseAll();
                // At once: the frame that delivers the focus loss saves the game, which can take a while.
                if (_sound != null) _sound.Silenced = true;
                break;
            case SDL_EventType.SDL_EVENT_WINDOW_MINIMIZED:
                host.Minimized = true;
                if (_sound != null) _sound.Silenced = true;
                break;
            case SDL_EventType.SDL_EVENT_WINDOW_RESTORED:
            case SDL_EventType.SDL_EVENT_WINDOW_MAXIMIZED:
                host.Minimized = false;
                PictureLost();
                host.MarkDirty();
                break;
            case SDL_EventType.SDL_EVENT_WINDOW_RESIZED:
            case SDL_EventType.SDL_EVENT_WINDOW_PIXEL_SIZE_CHANGED:
            case SDL_EventType.SDL_EVENT_WINDOW_DISPLAY_SCALE_CHANGED:
                _surfaceStale = true;
                ReadSizes();
                host.MarkDirty();
                break;
            case SDL_EventType.SDL_EVENT_WINDOW_EXPOSED:
                // What the window showed may be gone: the next frame draws and presents all of it.
                PictureLost();
                host.MarkDirty();
                break;
            case SDL_EventType.SDL_EVENT_MOUSE_BUTTON_DOWN:
            case SDL_EventType.SDL_EVENT_MOUSE_BUTTON_UP:
                OnMouseButton(in e.button);
                break;
            case SDL_EventType.SDL_EVENT_MOUSE_MOTION:
                OnMouseMotion(in e.motion);
                break;
            case SDL_EventType.SDL_EVENT_FINGER_DOWN:
            case SDL_EventType.SDL_EVENT_FINGER_UP:
                OnFinger(in e.tfinger);
                break;
            case SDL_EventType.SDL_EVENT_KEY_DOWN:
                OnKeyDown(in e.key);
                break;
            case SDL_EventType.SDL_EVENT_TEXT_INPUT:
                string? text = Marshal.PtrToStringUTF8((IntPtr)e.text.text);
                if (!string.IsNullOrEmpty(text))
                {
                    host.TextInput(text);
                    Stats.TextInputs++;
                }
                break;
        }
    }

    void OnMouseButton(in SDL_MouseButtonEvent b)
    {
        if ((uint)b.which == TouchMouseId || b.button != 1) return;
        var (x, y) = PointerMapping.MouseToCanvas(b.x, b.y, _windowWidth, _windowHeight, _pixelWidth, _pixelHeight);
        // Shift+click: as many purchases as the money covers.
        if (b.down && (SDL_GetModState() & SDL_Keymod.SDL_KMOD_SHIFT) != 0)
        {
            _host!.PointerDownMany(x, y);
            Stats.Presses++;
            return;
        }
        Pointer(b.down, x, y);
    }

    void OnMouseMotion(in SDL_MouseMotionEvent m)
    {
        if ((uint)m.which == TouchMouseId) return;
        var (x, y) = PointerMapping.MouseToCanvas(m.x, m.y, _windowWidth, _windowHeight, _pixelWidth, _pixelHeight);
        _host!.PointerMove(x, y);
    }

    void OnFinger(in SDL_TouchFingerEvent f)
    {
        var (x, y) = PointerMapping.FingerToCanvas(f.x, f.y, _pixelWidth, _pixelHeight);
        Pointer(f.type == SDL_EventType.SDL_EVENT_FINGER_DOWN, x, y);
    }

    void Pointer(bool down, float x, float y)
    {
        if (down)
        {
            _host!.PointerDown(x, y);
            Stats.Presses++;
        }
        else
        {
            _host!.PointerUp(x, y);
        }
    }

    void OnKeyDown(in SDL_KeyboardEvent k)
    {
        // Taken for every key-down, so that each real press X sent is matched with its own event. On X, SDL's own
        // flag is not asked: besides calling instant presses repeats, SDL makes up a key-down for a key found held
        // when the window gets the keyboard, which X never sent this window as a press.
        bool realPress = X11Input.Active ? X11Input.TakeRealPress(k.raw) : !k.repeat;
        bool ctrl = (k.mod & SDL_Keymod.SDL_KMOD_CTRL) != 0;
        if (ctrl && k.key == SDL_Keycode.SDLK_V)
        {
            if (!realPress) return;
            string? clip = SDL_HasClipboardText() ? SDL_GetClipboardText() : null;
            // Fields are one line, and a save is one line: line breaks of the pasted text are left out.
            if (!string.IsNullOrEmpty(clip)) _host!.Paste(clip.Replace("\r", "").Replace("\n", ""));
            return;
        }
        if (ctrl && k.key == SDL_Keycode.SDLK_A)
        {
            if (realPress) _host!.KeyDown(GameKey.SelectAll);
            return;
        }
        bool shift = (k.mod & SDL_Keymod.SDL_KMOD_SHIFT) != 0;
        GameKey? mapped = k.key == SDL_Keycode.SDLK_TAB ? (shift ? GameKey.ShiftTab : GameKey.Tab) : KeyMap.ToGameKey(k.key);
        if (mapped is not { } key) return;
        bool press = X11Input.Active
            ? realPress || KeyMap.Repeats(key)
            : _keyFilter.Accept(key, k.repeat, k.timestamp);
        if (!press) return;
        _host!.KeyDown(key);
        Stats.Keys++;
    }
}
