using System.Globalization;
using Lumen.Tests.Desktop.Support;

namespace Lumen.Tests.Desktop;

/// <summary>What the desktop shows of the window: its title and its icon, read back from the X server.</summary>
[Collection(WindowCollection.Name)]
public sealed class WindowIdentityTests
{
    [Fact]
    public void The_window_is_called_Lumen_and_carries_the_bulb_icon()
    {
        WindowEnvironment.Require("xprop");
        using var dir = new TempFolder();
        using var app = LumenApp.Start(dir.Path);
        string id = app.Window.ToString(CultureInfo.InvariantCulture);

        var name = app.OnDisplay("xdotool", "getwindowname", id);
        Assert.Equal("Lumen", name.Stdout.Trim());

        // _NET_WM_ICON(CARDINAL) = width, height, then one ARGB value per pixel, row after row.
        var prop = app.OnDisplay("xprop", "-id", id, "-notype", "-f", "_NET_WM_ICON", "32c", " = $0+", "_NET_WM_ICON");
        string text = prop.Stdout;
        int eq = text.IndexOf('=');
        Assert.True(prop.ExitCode == 0 && eq > 0, $"No icon on the window: {prop}");
        var values = text[(eq + 1)..].Split([',', ' ', '\n', '\t'], StringSplitOptions.RemoveEmptyEntries)
            .Select(v => uint.Parse(v, CultureInfo.InvariantCulture)).ToArray();
        int w = (int)values[0], h = (int)values[1];
        Assert.Equal((128, 128), (w, h));
        Assert.Equal(2 + w * h, values.Length);
        uint Pixel(int x, int y) => values[2 + y * w + x];
        static (int A, int R, int G, int B) Split(uint v) => ((int)(v >> 24), (int)(v >> 16) & 255, (int)(v >> 8) & 255, (int)v & 255);

        // Outside the rounded plate: transparent. On the plate's edge, away from the bulb: the night sky.
        Assert.Equal(0, Split(Pixel(0, 0)).A);
        var sky = Split(Pixel(10, 64));
        Assert.True(sky.A == 255 && sky.B > sky.G && sky.R < 90, $"plate {sky}");
        // The glass of the lit bulb, in the upper middle: warm yellow, opaque.
        var glass = Split(Pixel(64, 48));
        Assert.True(glass.A == 255 && glass.R > 230 && glass.G > 180 && glass.B < glass.G, $"glass {glass}");
        Assert.Equal(0, app.Terminate());
    }
}
