using System.Reflection;
using System.Runtime.InteropServices;
using Lumen.Desktop.Window;

namespace Lumen.Tests.Desktop;

/// <summary>
/// The hook on SDL's X events, fed X events built here in Xlib's own 64-bit layout: of the two copies of a mouse
/// button event XInput 2 delivers (the device's own and the master pointer's), only the device's reaches SDL, and
/// a key's presses count as real only when the key was up.
/// </summary>
public sealed class X11InputTests : IDisposable
{
    const int KeyPress = 2, KeyRelease = 3, GenericEvent = 35, XI_ButtonPress = 4, XI_ButtonRelease = 5, XI_Motion = 6;
    const int XInputOpcode = 131;
    const int MasterPointer = 2, XTestPointer = 4, Mouse = 9;

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    delegate byte Hook(IntPtr userdata, IntPtr xevent);

    static readonly Type Input = typeof(X11Input);
    readonly Hook _hook;
    readonly List<IntPtr> _memory = [];

    public X11InputTests()
    {
        // The function SDL calls, as SDL gets it: the native entry of the hook.
        var method = Input.GetMethod("OnXEvent", BindingFlags.NonPublic | BindingFlags.Static)!;
        _hook = Marshal.GetDelegateForFunctionPointer<Hook>(method.MethodHandle.GetFunctionPointer());
        Input.GetField("_xinputOpcode", BindingFlags.NonPublic | BindingFlags.Static)!.SetValue(null, XInputOpcode);
        Reset();
    }

    static void Reset()
    {
        Array.Clear((bool[])Input.GetField("Down", BindingFlags.NonPublic | BindingFlags.Static)!.GetValue(null)!);
        Array.Clear((int[])Input.GetField("RealPresses", BindingFlags.NonPublic | BindingFlags.Static)!.GetValue(null)!);
    }

    IntPtr Alloc(int bytes)
    {
        var p = Marshal.AllocHGlobal(bytes);
        _memory.Add(p);
        for (int i = 0; i < bytes; i++) Marshal.WriteByte(p, i, 0);
        return p;
    }

    /// <summary>Whether SDL gets the event (the hook's answer).</summary>
    bool Passes(IntPtr xevent) => _hook(IntPtr.Zero, xevent) != 0;

    /// <summary>An XInput 2 device event in its cookie: type, serial, send_event, display, extension, evtype, then
    /// (in the data) time, deviceid, sourceid, detail.</summary>
    IntPtr DeviceEvent(int evtype, int deviceId, int sourceId, int extension = XInputOpcode)
    {
        var data = Alloc(96);
        Marshal.WriteInt32(data, 0, GenericEvent);
        Marshal.WriteInt32(data, 32, extension);
        Marshal.WriteInt32(data, 36, evtype);
        Marshal.WriteInt32(data, 48, deviceId);
        Marshal.WriteInt32(data, 52, sourceId);
        Marshal.WriteInt32(data, 56, 1); // button 1
        // XGenericEventCookie: type 0, serial 8, send_event 16, display 24, extension 32, evtype 36, cookie 40, data 48.
        var cookie = Alloc(192); // an XEvent is 192 bytes
        Marshal.WriteInt32(cookie, 0, GenericEvent);
        Marshal.WriteInt32(cookie, 32, extension);
        Marshal.WriteInt32(cookie, 36, evtype);
        Marshal.WriteIntPtr(cookie, 48, data);
        return cookie;
    }

    /// <summary>An XKeyEvent: its key code comes after type, serial, send_event, display, three windows, time, four
    /// coordinates and state, at byte 84.</summary>
    IntPtr KeyEvent(int type, int keycode)
    {
        var e = Alloc(192);
        Marshal.WriteInt32(e, 0, type);
        Marshal.WriteInt32(e, 84, keycode);
        return e;
    }

    [Theory]
    [InlineData(XI_ButtonPress)]
    [InlineData(XI_ButtonRelease)]
    public void Of_a_buttons_two_copies_only_the_devices_own_reaches_SDL(int evtype)
    {
        foreach (int device in new[] { XTestPointer, Mouse })
        {
            Assert.True(Passes(DeviceEvent(evtype, device, device)), $"the copy from device {device} itself");
            Assert.False(Passes(DeviceEvent(evtype, MasterPointer, device)), $"the master pointer's copy of device {device}'s event");
        }
    }

    [Fact]
    public void A_click_arrives_once_in_the_order_it_was_made_whatever_the_window_manager_held_back()
    {
        // Under openbox the master pointer's copies come after the device's own press and release.
        var sequence = new[]
        {
            ("press", DeviceEvent(XI_ButtonPress, XTestPointer, XTestPointer)),
            ("release", DeviceEvent(XI_ButtonRelease, XTestPointer, XTestPointer)),
            ("press", DeviceEvent(XI_ButtonPress, MasterPointer, XTestPointer)),
            ("release", DeviceEvent(XI_ButtonRelease, MasterPointer, XTestPointer)),
        };
        Assert.Equal(["press", "release"], sequence.Where(e => Passes(e.Item2)).Select(e => e.Item1));
    }

    [Fact]
    public void Other_events_pass_untouched()
    {
        Assert.True(Passes(DeviceEvent(XI_Motion, MasterPointer, Mouse)));
        Assert.True(Passes(DeviceEvent(XI_ButtonPress, MasterPointer, Mouse, extension: XInputOpcode + 1)));
        Assert.True(Passes(KeyEvent(KeyPress, 65)));
        Assert.True(Passes(KeyEvent(KeyRelease, 65)));
    }

    [Fact]
    public void A_key_pressed_while_it_is_down_is_its_auto_repeat_and_no_real_press()
    {
        const int space = 65;
        // Pressed, held (X repeats the press, with no release in between), let go, pressed again.
        foreach (int type in new[] { KeyPress, KeyPress, KeyPress, KeyRelease, KeyPress, KeyRelease })
            Passes(KeyEvent(type, space));
        Assert.True(X11Input.TakeRealPress(space));
        Assert.True(X11Input.TakeRealPress(space));
        Assert.False(X11Input.TakeRealPress(space));
        Assert.False(X11Input.TakeRealPress(space + 1));
    }

    public void Dispose()
    {
        Reset();
        Input.GetField("_xinputOpcode", BindingFlags.NonPublic | BindingFlags.Static)!.SetValue(null, -1);
        foreach (var p in _memory) Marshal.FreeHGlobal(p);
    }
}
