using System.Runtime.InteropServices;

namespace Lumen.Tests.Desktop.Support;

/// <summary>
/// Asks a window to close the way a window manager does when its close button is pressed: a WM_DELETE_WINDOW
/// client message. (xdotool's windowclose destroys the window instead, which is no close request at all.)
/// </summary>
public static class X11
{
    const string Lib = "libX11.so.6";
    const int ClientMessage = 33;

    [StructLayout(LayoutKind.Sequential, Size = 192)] // the size of the XEvent union
    struct XClientMessageEvent
    {
        public int type;
        public nuint serial;
        public int send_event;
        public IntPtr display;
        public nuint window;
        public nuint message_type;
        public int format;
        public nint l0, l1, l2, l3, l4;
    }

    [DllImport(Lib)] static extern IntPtr XOpenDisplay(string? name);
    [DllImport(Lib)] static extern int XCloseDisplay(IntPtr display);
    [DllImport(Lib)] static extern nuint XInternAtom(IntPtr display, string name, int onlyIfExists);
    [DllImport(Lib)] static extern int XSendEvent(IntPtr display, nuint window, int propagate, nint mask, ref XClientMessageEvent e);
    [DllImport(Lib)] static extern int XFlush(IntPtr display);
    [DllImport(Lib)] static extern int XSetInputFocus(IntPtr display, nuint focus, int revertTo, nuint time);
    [DllImport(Lib)] static extern nuint XDefaultRootWindow(IntPtr display);

    [DllImport(Lib)] static extern nuint XStringToKeysym(string name);
    [DllImport(Lib)] static extern byte XKeysymToKeycode(IntPtr display, nuint keysym);

    /// <summary>The key code that the display gives the named key (an X keysym name such as "space").</summary>
    public static int Keycode(string display, string keysym)
    {
        IntPtr d = XOpenDisplay(display);
        if (d == IntPtr.Zero) throw new InvalidOperationException($"Cannot open the X display {display}.");
        try
        {
            return XKeysymToKeycode(d, XStringToKeysym(keysym));
        }
        finally
        {
            XCloseDisplay(d);
        }
    }

    [DllImport(Lib)] static extern nuint XCreateSimpleWindow(IntPtr display, nuint parent, int x, int y, uint width, uint height, uint border, nuint borderColor, nuint background);
    [DllImport(Lib)] static extern int XMapRaised(IntPtr display, nuint window);
    [DllImport(Lib)] static extern int XSync(IntPtr display, int discard);
    [DllImport(Lib)] static extern int XGetWindowAttributes(IntPtr display, nuint window, out XWindowAttributes attributes);

    [StructLayout(LayoutKind.Sequential)]
    struct XWindowAttributes
    {
        public int x, y, width, height, border_width, depth;
        public IntPtr visual;
        public nuint root;
        public int @class, bit_gravity, win_gravity, backing_store;
        public nuint backing_planes, backing_pixel;
        public int save_under;
        public nuint colormap;
        public int map_installed, map_state;
        public nint all_event_masks, your_event_mask, do_not_propagate_mask;
        public int override_redirect;
        public IntPtr screen;
    }

    /// <summary>
    /// A small window of the test's own that takes the keyboard focus, as switching to another program does. A
    /// window manager gives the focus straight back to the game when it goes to the root window, so under one the
    /// focus must go to another window. It lives until disposed.
    /// </summary>
    public sealed class OtherWindow : IDisposable
    {
        readonly IntPtr _display;
        readonly nuint _window;

        public OtherWindow(string display)
        {
            _display = XOpenDisplay(display);
            if (_display == IntPtr.Zero) throw new InvalidOperationException($"Cannot open the X display {display}.");
            _window = XCreateSimpleWindow(_display, XDefaultRootWindow(_display), 1100, 900, 100, 80, 0, 0, 0);
            XMapRaised(_display, _window);
            XSync(_display, 0);
            // Mapped once the window manager has placed it (IsViewable = 2).
            var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(10);
            while (DateTime.UtcNow < deadline && (XGetWindowAttributes(_display, _window, out var a) == 0 || a.map_state != 2)) Thread.Sleep(20);
        }

        public void TakeFocus()
        {
            XSetInputFocus(_display, _window, 1, 0); // RevertToPointerRoot, CurrentTime
            XSync(_display, 0);
        }

        public void Dispose() => XCloseDisplay(_display);
    }

    [DllImport(Lib)] static extern int XGrabPointer(IntPtr display, nuint window, int ownerEvents, uint eventMask, int pointerMode, int keyboardMode, nuint confineTo, nuint cursor, nuint time);
    [DllImport(Lib)] static extern int XUngrabPointer(IntPtr display, nuint time);

    /// <summary>
    /// Waits until nobody holds the pointer: a window manager that grabs the button to focus a window on a click
    /// holds the click back until it lets it through to the window, so until then the click can still arrive after
    /// anything the test does next. Returns false if the pointer stayed taken.
    /// </summary>
    public static bool AwaitPointerFree(string display, TimeSpan timeout)
    {
        IntPtr d = XOpenDisplay(display);
        if (d == IntPtr.Zero) throw new InvalidOperationException($"Cannot open the X display {display}.");
        try
        {
            var deadline = DateTime.UtcNow + timeout;
            while (true)
            {
                // GrabModeAsync for both; 0 is GrabSuccess.
                if (XGrabPointer(d, XDefaultRootWindow(d), 0, 0, 1, 1, 0, 0, 0) == 0)
                {
                    XUngrabPointer(d, 0);
                    XSync(d, 0);
                    return true;
                }
                if (DateTime.UtcNow >= deadline) return false;
                Thread.Sleep(10);
            }
        }
        finally
        {
            XCloseDisplay(d);
        }
    }

    /// <summary>Gives the keyboard focus to the root window, away from every program's window.</summary>
    public static void ClearFocus(string display)
    {
        IntPtr d = XOpenDisplay(display);
        if (d == IntPtr.Zero) throw new InvalidOperationException($"Cannot open the X display {display}.");
        try
        {
            XSetInputFocus(d, XDefaultRootWindow(d), 1, 0); // RevertToPointerRoot, CurrentTime
            XFlush(d);
        }
        finally
        {
            XCloseDisplay(d);
        }
    }

    public static void RequestClose(string display, ulong window)
    {
        IntPtr d = XOpenDisplay(display);
        if (d == IntPtr.Zero) throw new InvalidOperationException($"Cannot open the X display {display}.");
        try
        {
            var e = new XClientMessageEvent
            {
                type = ClientMessage,
                display = d,
                window = (nuint)window,
                message_type = XInternAtom(d, "WM_PROTOCOLS", 0),
                format = 32,
                l0 = (nint)XInternAtom(d, "WM_DELETE_WINDOW", 0),
                l1 = 0, // CurrentTime
            };
            if (XSendEvent(d, (nuint)window, 0, 0, ref e) == 0)
                throw new InvalidOperationException("XSendEvent could not send the close request.");
            XFlush(d);
        }
        finally
        {
            XCloseDisplay(d);
        }
    }
}
