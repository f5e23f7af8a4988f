using Lumen.Game.Platform;
using SDL;
using static SDL.SDL3;

namespace Lumen.Desktop.Window;

/// <summary>
/// The gamepads through SDL's gamepad API, with its own mapping database, so that common pads work without setup:
/// every pad plugged in (before the game or during it) is opened, and any of them plays. Buttons become
/// <see cref="PadButton"/> presses on the scene host with the pad's own button names; the D-pad and the left stick
/// become steps that repeat while held (<see cref="PadDirections"/>).
/// </summary>
/// <remarks>
/// SDL's gamepad subsystem is started after the first frame is on screen (<see cref="Start"/>), not with the video:
/// a player without a pad waits for nothing, and the pads already plugged in are reported then as newly added.
/// </remarks>
internal sealed unsafe class Gamepads : IDisposable
{
    /// <summary>A level's rumble: both motors, a quarter of a second.</summary>
    const ushort RumbleLow = 0x5000, RumbleHigh = 0x9000;
    const uint RumbleMs = 250;

    sealed class Pad(SDL_Gamepad* handle, PadLabels labels)
    {
        public readonly SDL_Gamepad* Handle = handle;
        public readonly PadLabels Labels = labels;
        public readonly PadDirections Directions = new();
    }

    readonly Dictionary<SDL_JoystickID, Pad> _pads = [];
    SDL_JoystickID _lastUsed;
    bool _started;

    public bool Started => _started;

    /// <summary>Presses given to the game: buttons, and steps of the directions with their repeats.</summary>
    public long Presses { get; private set; }

    /// <summary>Pads open now.</summary>
    public int Count => _pads.Count;

    /// <summary>Starts SDL's gamepad subsystem; false with SDL's reason when it cannot (the game plays on without pads).</summary>
    public bool Start(out string error)
    {
        error = "";
        if (_started) return true;
        if (!SDL_InitSubSystem(SDL_InitFlags.SDL_INIT_GAMEPAD))
        {
            error = SDL_GetError() ?? "";
            return false;
        }
        _started = true;
        return true;
    }

    /// <summary>How often the loop reads the pads while one is open.</summary>
    public const int ReadMs = 10;

    /// <summary>
    /// While a pad is open SDL would read it a thousand times a second as the loop sleeps (2.5 % of a core with the
    /// picture standing still): the loop reads the pads itself then, every <see cref="ReadMs"/>. While none is, SDL
    /// looks for new ones now and then within its own wait, which wakes the loop only when one comes.
    /// </summary>
    void ReadBySdl(bool yes) => SDL_SetHint(SDL_HINT_AUTO_UPDATE_JOYSTICKS, yes ? "1" : "0");

    /// <summary>Reads the open pads: SDL queues their events.</summary>
    public void Update()
    {
        if (_pads.Count > 0) SDL_UpdateJoysticks();
    }

    /// <summary>
    /// The longest the loop may sleep before the open pads are read again, or -1 (no pad, or the window is not the
    /// player's, <paramref name="focused"/> false, when SDL drops a pad's presses anyway).
    /// </summary>
    public int MaxWaitMs(bool focused) => _pads.Count > 0 && focused ? ReadMs : -1;

    /// <summary>Takes a gamepad event to the host; false for an event that is not one.</summary>
    public bool Handle(in SDL_Event e, SceneHost host)
    {
        switch (e.Type)
        {
            case SDL_EventType.SDL_EVENT_GAMEPAD_ADDED:
                Open(e.gdevice.which);
                return true;
            case SDL_EventType.SDL_EVENT_GAMEPAD_REMOVED:
                Close(e.gdevice.which);
                return true;
            case SDL_EventType.SDL_EVENT_GAMEPAD_BUTTON_DOWN:
            case SDL_EventType.SDL_EVENT_GAMEPAD_BUTTON_UP:
                OnButton(in e.gbutton, host);
                return true;
            case SDL_EventType.SDL_EVENT_GAMEPAD_AXIS_MOTION:
                OnAxis(in e.gaxis, host);
                return true;
        }
        return false;
    }

    void Open(SDL_JoystickID id)
    {
        if (_pads.ContainsKey(id)) return;
        var handle = SDL_OpenGamepad(id);
        if (handle == null) return;
        _pads[id] = new Pad(handle, LabelsOf(handle));
        ReadBySdl(false);
    }

    void Close(SDL_JoystickID id)
    {
        if (!_pads.Remove(id, out var pad)) return;
        pad.Directions.Release();
        SDL_CloseGamepad(pad.Handle);
        if (_pads.Count == 0) ReadBySdl(true);
    }

    void OnButton(in SDL_GamepadButtonEvent b, SceneHost host)
    {
        if (!_pads.TryGetValue(b.which, out var pad)) return;
        var button = (SDL_GamepadButton)b.button;
        bool down = b.down;
        if (ToDirection(button) is { } direction)
        {
            Step(b.which, pad, pad.Directions.Dpad(direction, down, b.timestamp), host);
            return;
        }
        if (!down || ToPadButton(button) is not { } mapped) return;
        _lastUsed = b.which;
        host.PadDown(mapped, pad.Labels);
        Presses++;
    }

    void OnAxis(in SDL_GamepadAxisEvent a, SceneHost host)
    {
        if (!_pads.TryGetValue(a.which, out var pad)) return;
        var axis = (SDL_GamepadAxis)a.axis;
        if (axis is not (SDL_GamepadAxis.SDL_GAMEPAD_AXIS_LEFTX or SDL_GamepadAxis.SDL_GAMEPAD_AXIS_LEFTY)) return;
        int x = SDL_GetGamepadAxis(pad.Handle, SDL_GamepadAxis.SDL_GAMEPAD_AXIS_LEFTX);
        int y = SDL_GetGamepadAxis(pad.Handle, SDL_GamepadAxis.SDL_GAMEPAD_AXIS_LEFTY);
        Step(a.which, pad, pad.Directions.Stick(x, y, a.timestamp), host);
    }

    void Step(SDL_JoystickID id, Pad pad, PadButton? step, SceneHost host)
    {
        if (step is not { } direction) return;
        _lastUsed = id;
        host.PadDown(direction, pad.Labels);
        Presses++;
    }

    /// <summary>The steps of held directions that are due now.</summary>
    public void Repeat(SceneHost host, ulong nowNs)
    {
        foreach (var (id, pad) in _pads)
            if (pad.Directions.Repeat(nowNs) is { } direction) Step(id, pad, direction, host);
    }

    /// <summary>Milliseconds until a held direction steps again (at least 1), or -1 when none is held.</summary>
    public int MsUntilRepeat(ulong nowNs)
    {
        ulong? next = null;
        foreach (var pad in _pads.Values)
            if (pad.Directions.NextRepeatNs is { } at && (next == null || at < next)) next = at;
        if (next is not { } due) return -1;
        return due <= nowNs ? 1 : (int)Math.Max(1, (due - nowNs + 999_999) / 1_000_000);
    }

    /// <summary>
    /// Lets go of every held direction (the window lost the keyboard: SDL holds back a pad's presses from then on, so
    /// a hold must not go on stepping in a window the player has left).
    /// </summary>
    public void ReleaseAll()
    {
        foreach (var pad in _pads.Values) pad.Directions.Release();
    }

    /// <summary>A short rumble of the pad played with last, where it has motors.</summary>
    public void Rumble()
    {
        if (_pads.TryGetValue(_lastUsed, out var pad)) SDL_RumbleGamepad(pad.Handle, RumbleLow, RumbleHigh, RumbleMs);
    }

    static PadButton? ToDirection(SDL_GamepadButton b) => b switch
    {
        SDL_GamepadButton.SDL_GAMEPAD_BUTTON_DPAD_UP => PadButton.Up,
        SDL_GamepadButton.SDL_GAMEPAD_BUTTON_DPAD_DOWN => PadButton.Down,
        SDL_GamepadButton.SDL_GAMEPAD_BUTTON_DPAD_LEFT => PadButton.Left,
        SDL_GamepadButton.SDL_GAMEPAD_BUTTON_DPAD_RIGHT => PadButton.Right,
        _ => null,
    };

    public static PadButton? ToPadButton(SDL_GamepadButton b) => b switch
    {
        SDL_GamepadButton.SDL_GAMEPAD_BUTTON_SOUTH => PadButton.South,
        SDL_GamepadButton.SDL_GAMEPAD_BUTTON_EAST => PadButton.East,
        SDL_GamepadButton.SDL_GAMEPAD_BUTTON_WEST => PadButton.West,
        SDL_GamepadButton.SDL_GAMEPAD_BUTTON_NORTH => PadButton.North,
        SDL_GamepadButton.SDL_GAMEPAD_BUTTON_LEFT_SHOULDER => PadButton.LeftShoulder,
        SDL_GamepadButton.SDL_GAMEPAD_BUTTON_RIGHT_SHOULDER => PadButton.RightShoulder,
        SDL_GamepadButton.SDL_GAMEPAD_BUTTON_BACK => PadButton.Select,
        SDL_GamepadButton.SDL_GAMEPAD_BUTTON_START => PadButton.Start,
        _ => null,
    };

    /// <summary>
    /// The names on a pad's buttons: its family's (the shoulders, the middle buttons), with the face buttons as SDL
    /// knows them to be printed on this pad.
    /// </summary>
    static PadLabels LabelsOf(SDL_Gamepad* pad)
    {
        var family = FamilyOf(SDL_GetGamepadType(pad));
        var names = Enum.GetValues<PadButton>().Select(b => family[b]).ToArray();
        foreach (var (sdl, button) in new[]
        {
            (SDL_GamepadButton.SDL_GAMEPAD_BUTTON_SOUTH, PadButton.South), (SDL_GamepadButton.SDL_GAMEPAD_BUTTON_EAST, PadButton.East),
            (SDL_GamepadButton.SDL_GAMEPAD_BUTTON_WEST, PadButton.West), (SDL_GamepadButton.SDL_GAMEPAD_BUTTON_NORTH, PadButton.North),
        })
            if (FaceName(SDL_GetGamepadButtonLabel(pad, sdl)) is { } name) names[(int)button] = name;
        return new PadLabels(names);
    }

    public static PadLabels FamilyOf(SDL_GamepadType type) => type switch
    {
        SDL_GamepadType.SDL_GAMEPAD_TYPE_PS3 or SDL_GamepadType.SDL_GAMEPAD_TYPE_PS4 or SDL_GamepadType.SDL_GAMEPAD_TYPE_PS5 => PadLabels.PlayStation,
        SDL_GamepadType.SDL_GAMEPAD_TYPE_NINTENDO_SWITCH_PRO or SDL_GamepadType.SDL_GAMEPAD_TYPE_NINTENDO_SWITCH_JOYCON_LEFT
            or SDL_GamepadType.SDL_GAMEPAD_TYPE_NINTENDO_SWITCH_JOYCON_RIGHT or SDL_GamepadType.SDL_GAMEPAD_TYPE_NINTENDO_SWITCH_JOYCON_PAIR
            or SDL_GamepadType.SDL_GAMEPAD_TYPE_GAMECUBE => PadLabels.Nintendo,
        _ => PadLabels.Xbox,
    };

    static string? FaceName(SDL_GamepadButtonLabel label) => label switch
    {
        SDL_GamepadButtonLabel.SDL_GAMEPAD_BUTTON_LABEL_A => "A",
        SDL_GamepadButtonLabel.SDL_GAMEPAD_BUTTON_LABEL_B => "B",
        SDL_GamepadButtonLabel.SDL_GAMEPAD_BUTTON_LABEL_X => "X",
        SDL_GamepadButtonLabel.SDL_GAMEPAD_BUTTON_LABEL_Y => "Y",
        SDL_GamepadButtonLabel.SDL_GAMEPAD_BUTTON_LABEL_CROSS => PadLabels.PlayStation[PadButton.South],
        SDL_GamepadButtonLabel.SDL_GAMEPAD_BUTTON_LABEL_CIRCLE => PadLabels.PlayStation[PadButton.East],
        SDL_GamepadButtonLabel.SDL_GAMEPAD_BUTTON_LABEL_SQUARE => PadLabels.PlayStation[PadButton.West],
        SDL_GamepadButtonLabel.SDL_GAMEPAD_BUTTON_LABEL_TRIANGLE => PadLabels.PlayStation[PadButton.North],
        _ => null,
    };

    public void Dispose()
    {
        foreach (var pad in _pads.Values) SDL_CloseGamepad(pad.Handle);
        _pads.Clear();
        if (_started) SDL_QuitSubSystem(SDL_InitFlags.SDL_INIT_GAMEPAD);
        _started = false;
    }
}
