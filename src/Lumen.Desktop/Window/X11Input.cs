using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using SDL;
using static SDL.SDL3;

namespace Lumen.Desktop.Window;

/// <summary>
/// What the X server itself says about the window's input, read from the X events before SDL turns them into its
/// own: which key presses are real and which are the keyboard's auto-repeat, and one copy of each mouse button
/// event instead of two.
/// </summary>
/// <remarks>
/// <para>Keys. X reports a held key's auto-repeat, unless told otherwise, as a release and a press in the same
/// millisecond, and SDL marks a press that follows a release that closely as a repeat. Instant presses from a tool
/// or a macro pad look exactly the same, so SDL's flag cannot tell them apart, nor can the time between events on
/// a machine that is busy. Asked for "detectable auto-repeat", the server sends no release inside a hold: a press
/// while the key is down is an auto-repeat, and every other press is a real one. <see cref="TakeRealPress"/> hands
/// out those real presses, one per SDL key-down event.</para>
/// <para>Mouse buttons. SDL takes button events through XInput 2 from every device, so each press reaches it twice:
/// from the device itself (the XTEST pointer, a real mouse) and from the master pointer it drives. It counts on the
/// second copy finding the button already down. Under a window manager that grabs the button to focus or raise the
/// window on a click (openbox does) the master pointer's copies are held back until the manager lets them through,
/// by which time the device's own press and release have both gone by: one click arrives as two. Nor do all of the
/// master's copies come back through the grab (of ten quick clicks, seven did). The device's own copy is neither
/// held back nor lost, so the master pointer's copy is the one dropped here.</para>
/// </remarks>
internal static unsafe class X11Input
{
    const int KeyPress = 2, KeyRelease = 3, FocusIn = 9, FocusOut = 10, KeymapNotify = 11, GenericEvent = 35;
    const int XI_ButtonPress = 4, XI_ButtonRelease = 5;

    static int _xinputOpcode = -1;
    static readonly bool[] Down = new bool[256];
    static readonly int[] RealPresses = new int[256];

    /// <summary>Whether the hook is in place: key presses can be judged by what X says.</summary>
    public static bool Active { get; private set; }

    /// <summary>
    /// Puts the hook on SDL's connection to the X server, when the window is on X; elsewhere nothing changes.
    /// </summary>
    public static void Attach(SDL_Window* window)
    {
        if (SDL_GetCurrentVideoDriver() != "x11") return;
        IntPtr display = SDL_GetPointerProperty(SDL_GetWindowProperties(window), SDL_PROP_WINDOW_X11_DISPLAY_POINTER, IntPtr.Zero);
        if (display == IntPtr.Zero) return;
        int supported = 0;
        if (XkbSetDetectableAutoRepeat(display, 1, &supported) == 0 || supported == 0) return;
        int opcode, firstEvent, firstError;
        fixed (byte* name = "XInputExtension\0"u8)
            _xinputOpcode = XQueryExtension(display, name, &opcode, &firstEvent, &firstError) != 0 ? opcode : -1;
        SDL_SetX11EventHook(&OnXEvent, IntPtr.Zero);
        Active = true;
    }

    public static void Detach()
    {
        if (!Active) return;
        SDL_SetX11EventHook(null, IntPtr.Zero);
        Active = false;
    }

    /// <summary>
    /// Whether the key-down event of this X key code is a real press: takes one of the real presses X sent for it
    /// and not yet handed out.
    /// </summary>
    public static bool TakeRealPress(int keycode)
    {
        if ((uint)keycode >= RealPresses.Length || RealPresses[keycode] == 0) return false;
        RealPresses[keycode]--;
        return true;
    }

    // Called by SDL on its own thread of events (the main thread) for every X event, before SDL handles it;
    // false drops the event.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static SDLBool OnXEvent(IntPtr userdata, IntPtr xevent)
    {
        var e = (XEventHead*)xevent;
        switch (e->type)
        {
            case KeyPress:
                uint code = ((XKeyEvent*)xevent)->keycode;
                if (code < 256)
                {
                    if (!Down[code]) RealPresses[code]++;
                    Down[code] = true;
                }
                break;
            case KeyRelease:
                code = ((XKeyEvent*)xevent)->keycode;
                if (code < 256) Down[code] = false;
                break;
            case FocusIn:
            case FocusOut:
                // A key let go while another window had the keyboard sends this window no release.
                Array.Clear(Down);
                break;
            case KeymapNotify:
                // Comes right after the focus: the keys held at that moment. Their auto-repeat that follows is no
                // press of this window's.
                byte* keys = ((XKeymapEvent*)xevent)->key_vector;
                for (int k = 0; k < 256; k++) Down[k] = (keys[k >> 3] & (1 << (k & 7))) != 0;
                break;
            case GenericEvent:
                var cookie = (XGenericEventCookie*)xevent;
                if (cookie->extension != _xinputOpcode || cookie->data == IntPtr.Zero) break;
                if (cookie->evtype is XI_ButtonPress or XI_ButtonRelease)
                {
                    var device = (XIDeviceEventHead*)cookie->data;
                    // The master pointer's copy (deviceid ≠ sourceid); the device's own goes on.
                    if (device->deviceid != device->sourceid) return false;
                }
                break;
        }
        return true;
    }

    // ---- the parts of Xlib's event structures read here (LP64 layout) ----

    [StructLayout(LayoutKind.Sequential)]
    struct XEventHead
    {
        public int type;
    }

    [StructLayout(LayoutKind.Sequential)]
    struct XKeyEvent
    {
        public int type;
        public nuint serial;
        public int send_event;
        public IntPtr display;
        public nuint window, root, subwindow;
        public nuint time;
        public int x, y, x_root, y_root;
        public uint state;
        public uint keycode;
        public int same_screen;
    }

    [StructLayout(LayoutKind.Sequential)]
    struct XKeymapEvent
    {
        public int type;
        public nuint serial;
        public int send_event;
        public IntPtr display;
        public nuint window;
        public fixed byte key_vector[32];
    }

    [StructLayout(LayoutKind.Sequential)]
    struct XGenericEventCookie
    {
        public int type;
        public nuint serial;
        public int send_event;
        public IntPtr display;
        public int extension;
        public int evtype;
        public uint cookie;
        public IntPtr data;
    }

    [StructLayout(LayoutKind.Sequential)]
    struct XIDeviceEventHead
    {
        public int type;
        public nuint serial;
        public int send_event;
        public IntPtr display;
        public int extension;
        public int evtype;
        public nuint time;
        public int deviceid;
        public int sourceid;
        public int detail;
    }

    const string LibX11 = "libX11.so.6";

    [DllImport(LibX11)]
    static extern int XkbSetDetectableAutoRepeat(IntPtr display, int detectable, int* supported);

    [DllImport(LibX11)]
    static extern int XQueryExtension(IntPtr display, byte* name, int* majorOpcode, int* firstEvent, int* firstError);
}
