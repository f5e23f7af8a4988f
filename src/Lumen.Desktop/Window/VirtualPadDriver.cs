using System.Collections.Concurrent;
using System.Globalization;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using SDL;
using static SDL.SDL3;

namespace Lumen.Desktop.Window;

/// <summary>
/// For the window tests, which run on machines with no input devices: with <c>LUMEN_TEST_GAMEPAD=FILE</c> set, a
/// virtual gamepad made with SDL's virtual joystick API is plugged in, pressed and unplugged by the lines a test
/// appends to FILE, so that the game hears it through SDL's own gamepad events, as it hears a real pad. Unset, none
/// of this exists. One command a line:
/// <list type="bullet">
/// <item><c>plug xbox|ps4|switch</c>: a pad of that kind is plugged in (SDL learns its kind from its USB ids), beside
/// any plugged in before; the commands below go to the newest.</item>
/// <item><c>unplug</c>: the newest pad is pulled out.</item>
/// <item><c>press B</c>, <c>release B</c>, <c>tap B</c>: a button by SDL's position name (south, east, west, north,
/// back, start, left_shoulder, right_shoulder, dpad_up, dpad_down, dpad_left, dpad_right).</item>
/// <item><c>axis leftx|lefty V</c>: the left stick's axis to V (−32768 to 32767).</item>
/// </list>
/// It prints "virtual-pad ready" once it reads commands, "virtual-pad done N" once N lines are applied, and
/// "virtual-pad rumble LOW HIGH" when the game rumbles the pad.
/// </summary>
internal sealed unsafe class VirtualPadDriver : IDisposable
{
    public const string Variable = "LUMEN_TEST_GAMEPAD";

    readonly string _path;
    readonly ConcurrentQueue<string> _lines = new();
    readonly CancellationTokenSource _stop = new();
    readonly uint _wakeEvent;
    Thread? _reader;
    // The pads plugged in, oldest first; each is kept open here to be pressed.
    readonly List<SDL_JoystickID> _plugged = [];
    int _done;
    bool _holding;

    VirtualPadDriver(string path, uint wakeEvent)
    {
        _path = path;
        _wakeEvent = wakeEvent;
    }

    /// <summary>The driver the environment asks for, or null (as for every player).</summary>
    public static VirtualPadDriver? FromEnvironment()
    {
        string? path = Environment.GetEnvironmentVariable(Variable);
        if (string.IsNullOrEmpty(path)) return null;
        uint wake = SDL_RegisterEvents(1);
        return wake == 0 ? null : new VirtualPadDriver(Path.GetFullPath(path), wake);
    }

    /// <summary>The SDL event that says commands are waiting.</summary>
    public uint WakeEvent => _wakeEvent;

    /// <summary>Starts reading commands (the gamepad subsystem is up).</summary>
    public void Start()
    {
        _reader = new Thread(Read) { IsBackground = true, Name = "virtual pad" };
        _reader.Start();
    }

    // Follows the file as the test appends to it, waking the main loop for each whole line.
    void Read()
    {
        try
        {
            using var stream = new FileStream(_path, FileMode.OpenOrCreate, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, bufferSize: 0);
            Say("virtual-pad ready");
            var buffer = new byte[4096];
            var line = new List<byte>();
            while (!_stop.IsCancellationRequested)
            {
                int n = stream.Read(buffer, 0, buffer.Length);
                if (n == 0)
                {
                    Thread.Sleep(10);
                    continue;
                }
                for (int i = 0; i < n; i++)
                {
                    if (buffer[i] != (byte)'\n')
                    {
                        line.Add(buffer[i]);
                        continue;
                    }
                    _lines.Enqueue(System.Text.Encoding.UTF8.GetString([.. line]));
                    line.Clear();
                    Wake();
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Say("virtual-pad failed " + e.Message);
        }
    }

    /// <summary>The wake event's code that lets the commands after a plug go on.</summary>
    const int AfterPlug = 1;

    void Wake(int code = 0)
    {
        SDL_Event e = default;
        e.type = _wakeEvent;
        e.user.code = code;
        SDL_PushEvent(&e);
    }

    /// <summary>Applies the commands that arrived, on the main thread; SDL sends the pad's events from each.</summary>
    public void Apply(in SDL_UserEvent wake)
    {
        if (wake.code == AfterPlug) _holding = false;
        if (_holding) return;
        while (_lines.TryDequeue(out var line))
        {
            string[] words = line.Split(' ', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
            if (words.Length > 0) Run(words);
            // Each change is seen by its own update, so a tap's press is not lost to its release.
            SDL_UpdateJoysticks();
            Say("virtual-pad done " + (++_done).ToString(CultureInfo.InvariantCulture));
            if (words is ["plug", ..])
            {
                // SDL sends a pad's presses only once the game has opened it, which it does on the event the plug
                // queued: the commands after it wait behind that event.
                _holding = true;
                Wake(AfterPlug);
                return;
            }
        }
    }

    SDL_Joystick* Newest => _plugged.Count == 0 ? null : SDL_GetJoystickFromID(_plugged[^1]);

    void Run(string[] words)
    {
        var joystick = Newest;
        switch (words[0])
        {
            case "plug" when words.Length == 2:
                Plug(words[1]);
                break;
            case "unplug":
                Unplug();
                break;
            case "press" or "release" when words.Length == 2 && joystick != null && Button(words[1]) is { } b:
                SDL_SetJoystickVirtualButton(joystick, (int)b, words[0] == "press");
                break;
            case "tap" when words.Length == 2 && joystick != null && Button(words[1]) is { } b:
                SDL_SetJoystickVirtualButton(joystick, (int)b, true);
                SDL_UpdateJoysticks();
                SDL_SetJoystickVirtualButton(joystick, (int)b, false);
                break;
            case "axis" when words.Length == 3 && joystick != null
                && short.TryParse(words[2], NumberStyles.Integer, CultureInfo.InvariantCulture, out short v):
                var axis = words[1] == "leftx" ? SDL_GamepadAxis.SDL_GAMEPAD_AXIS_LEFTX : SDL_GamepadAxis.SDL_GAMEPAD_AXIS_LEFTY;
                SDL_SetJoystickVirtualAxis(joystick, (int)axis, v);
                break;
            default:
                Say("virtual-pad unknown " + string.Join(' ', words));
                break;
        }
    }

    static SDL_GamepadButton? Button(string name) =>
        Enum.TryParse<SDL_GamepadButton>("SDL_GAMEPAD_BUTTON_" + name.ToUpperInvariant(), out var b) && b >= 0
            && b <= SDL_GamepadButton.SDL_GAMEPAD_BUTTON_DPAD_RIGHT ? b : null;

    void Plug(string kind)
    {
        (ushort vendor, ushort product, string name) = kind switch
        {
            "ps4" => ((ushort)0x054c, (ushort)0x05c4, "Virtual PS4 pad"),
            "switch" => ((ushort)0x057e, (ushort)0x2009, "Virtual Switch Pro pad"),
            _ => ((ushort)0x045e, (ushort)0x028e, "Virtual Xbox 360 pad"),
        };
        byte* utf8 = (byte*)Marshal.StringToCoTaskMemUTF8(name);
        try
        {
            var desc = new SDL_VirtualJoystickDesc
            {
                version = (uint)sizeof(SDL_VirtualJoystickDesc),
                type = (ushort)SDL_JoystickType.SDL_JOYSTICK_TYPE_GAMEPAD,
                vendor_id = vendor,
                product_id = product,
                naxes = (ushort)SDL_GamepadAxis.SDL_GAMEPAD_AXIS_COUNT,
                // Button n is SDL's gamepad button n, up to the D-pad.
                nbuttons = (ushort)(SDL_GamepadButton.SDL_GAMEPAD_BUTTON_DPAD_RIGHT + 1),
                name = utf8,
                Rumble = &Rumbled,
            };
            var id = SDL_AttachVirtualJoystick(&desc);
            if (id != 0 && SDL_OpenJoystick(id) != null) _plugged.Add(id);
            else Say("virtual-pad failed " + SDL_GetError());
        }
        finally
        {
            Marshal.FreeCoTaskMem((IntPtr)utf8);
        }
    }

    void Unplug()
    {
        if (_plugged.Count == 0) return;
        var id = _plugged[^1];
        _plugged.RemoveAt(_plugged.Count - 1);
        SDL_CloseJoystick(SDL_GetJoystickFromID(id));
        SDL_DetachVirtualJoystick(id);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static SDLBool Rumbled(IntPtr userdata, ushort low, ushort high)
    {
        Say(string.Create(CultureInfo.InvariantCulture, $"virtual-pad rumble {low} {high}"));
        return true;
    }

    static void Say(string line)
    {
        Console.Out.WriteLine(line);
        Console.Out.Flush();
    }

    public void Dispose()
    {
        _stop.Cancel();
        _reader?.Join(1000);
        while (_plugged.Count > 0) Unplug();
    }
}
