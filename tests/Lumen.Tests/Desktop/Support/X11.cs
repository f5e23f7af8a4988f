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
