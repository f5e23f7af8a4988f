using System.Runtime.InteropServices;

namespace Lumen.Tests.Desktop.Support;

/// <summary>
/// The pointer's shape as the X server shows it now (XFixes' cursor image): what the player sees under the mouse,
/// whichever window set it. A screenshot does not hold the pointer, nor can xdotool or xprop tell it.
/// </summary>
public static class XCursor
{
    const string Xlib = "libX11.so.6";
    const string Xfixes = "libXfixes.so.3";

    [DllImport(Xlib)] static extern IntPtr XOpenDisplay(string? name);
    [DllImport(Xlib)] static extern int XCloseDisplay(IntPtr display);
    [DllImport(Xlib)] static extern int XFree(IntPtr data);
    [DllImport(Xfixes)] static extern int XFixesQueryExtension(IntPtr display, out int eventBase, out int errorBase);
    [DllImport(Xfixes)] static extern int XFixesQueryVersion(IntPtr display, ref int major, ref int minor);
    [DllImport(Xfixes)] static extern IntPtr XFixesGetCursorImage(IntPtr display);

    // XFixesCursorImage on a 64-bit system: short x, y; unsigned short width, height, xhot, yhot; then (aligned)
    // unsigned long cursor_serial; unsigned long *pixels (one ARGB pixel in the low 32 bits of each).
    [StructLayout(LayoutKind.Sequential)]
    struct XFixesCursorImage
    {
        public short x, y;
        public ushort width, height, xhot, yhot;
        public nuint cursor_serial;
        public IntPtr pixels;
    }

    /// <summary>A cursor's picture: its size, hot spot and pixels.</summary>
    public sealed record Shape(int Width, int Height, int HotX, int HotY, uint[] Pixels)
    {
        public bool SameAs(Shape other) =>
            (Width, Height, HotX, HotY) == (other.Width, other.Height, other.HotX, other.HotY) && Pixels.AsSpan().SequenceEqual(other.Pixels);

        public override string ToString() => $"{Width}x{Height} hot ({HotX}, {HotY})";
    }

    /// <summary>The cursor shown now on the display, or null when the server has no XFixes.</summary>
    public static Shape? Current(string display)
    {
        IntPtr d = XOpenDisplay(display);
        if (d == IntPtr.Zero) throw new InvalidOperationException($"Cannot open the X display {display}.");
        try
        {
            if (XFixesQueryExtension(d, out _, out _) == 0) return null;
            // The version must be asked before the cursor image (the server answers requests of the version agreed).
            int major = 4, minor = 0;
            XFixesQueryVersion(d, ref major, ref minor);
            IntPtr p = XFixesGetCursorImage(d);
            if (p == IntPtr.Zero) return null;
            try
            {
                var image = Marshal.PtrToStructure<XFixesCursorImage>(p);
                var pixels = new uint[image.width * image.height];
                for (int i = 0; i < pixels.Length; i++)
                    pixels[i] = (uint)(Marshal.ReadInt64(image.pixels, i * sizeof(long)) & 0xFFFFFFFF);
                return new Shape(image.width, image.height, image.xhot, image.yhot, pixels);
            }
            finally
            {
                XFree(p);
            }
        }
        finally
        {
            XCloseDisplay(d);
        }
    }

    /// <summary>Waits until the shown cursor is (or is not) like <paramref name="like"/>; returns the last one seen.</summary>
    public static Shape? Await(string display, Func<Shape, bool> like, TimeSpan timeout)
    {
        var deadline = DateTime.UtcNow + timeout;
        while (true)
        {
            var shape = Current(display);
            if (shape == null || like(shape) || DateTime.UtcNow >= deadline) return shape;
            Thread.Sleep(20);
        }
    }
}
