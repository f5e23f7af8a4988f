using System.Globalization;
using Lumen.Tests.Desktop.Support;

namespace Lumen.Tests.Desktop;

/// <summary>What the desktop shows of the window: its title, its icon and its place, read back from the X server.</summary>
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

    [Fact]
    public void The_window_class_names_the_desktop_entry_and_a_start_without_a_runtime_folder_is_quiet()
    {
        WindowEnvironment.Require("xprop");
        string entry = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "packaging", "io.github.lumengame.Lumen.desktop"));
        string wmClass = entry.Split('\n').Single(l => l.StartsWith("StartupWMClass=", StringComparison.Ordinal))["StartupWMClass=".Length..].Trim();
        using var dir = new TempFolder();
        // As xvfb-run starts a program: no runtime folder, and SDL choosing its video driver itself.
        var env = new Dictionary<string, string?> { ["SDL_VIDEO_DRIVER"] = null, ["XDG_RUNTIME_DIR"] = null };
        using var app = LumenApp.Start(dir.Path, env);

        var prop = app.OnDisplay("xprop", "-id", app.Window.ToString(CultureInfo.InvariantCulture), "WM_CLASS");
        // WM_CLASS(STRING) = "instance", "class": the class is what desktops match with StartupWMClass.
        Assert.EndsWith($", \"{wmClass}\"", prop.Stdout.Trim());
        Assert.Equal("io.github.lumengame.Lumen", wmClass);
        Assert.Equal(0, app.Terminate());
        Assert.DoesNotContain("XDG_RUNTIME_DIR", app.Stderr);
    }

    static (int X, int Y, int W, int H) Geometry(LumenApp app)
    {
        // "Position: 300,120 (screen: 0)" and "Geometry: 400x700" among the lines of getwindowgeometry.
        var r = app.OnDisplay("xdotool", "getwindowgeometry", app.Window.ToString(CultureInfo.InvariantCulture));
        int x = 0, y = 0, w = 0, h = 0;
        foreach (string line in r.Stdout.Split('\n', StringSplitOptions.TrimEntries))
        {
            if (line.StartsWith("Position:", StringComparison.Ordinal))
            {
                var p = line["Position:".Length..].Split(' ', StringSplitOptions.RemoveEmptyEntries)[0].Split(',');
                (x, y) = (int.Parse(p[0], CultureInfo.InvariantCulture), int.Parse(p[1], CultureInfo.InvariantCulture));
            }
            if (line.StartsWith("Geometry:", StringComparison.Ordinal))
            {
                var p = line["Geometry:".Length..].Trim().Split('x');
                (w, h) = (int.Parse(p[0], CultureInfo.InvariantCulture), int.Parse(p[1], CultureInfo.InvariantCulture));
            }
        }
        Assert.True(w > 0, r.ToString());
        return (x, y, w, h);
    }

    [Fact]
    public void The_window_opens_where_it_was_left_and_on_the_screen_when_that_place_is_gone()
    {
        // Places as the bare X server keeps them: a window manager adds its frame and places windows itself.
        using var dir = new TempFolder();
        using (var app = LumenApp.Start(Desk.Bare, dir.Path))
        {
            string id = app.Window.ToString(CultureInfo.InvariantCulture);
            app.OnDisplay("xdotool", "windowmove", "--sync", id, "300", "120");
            app.OnDisplay("xdotool", "windowsize", "--sync", id, "400", "700");
            Assert.Equal((300, 120, 400, 700), Geometry(app));
            Assert.Equal(0, app.Terminate());
        }
        using (var app = LumenApp.Start(Desk.Bare, dir.Path))
        {
            Assert.Equal((300, 120, 400, 700), Geometry(app));
            Assert.Equal(0, app.Terminate());
        }

        // The monitor it was on is gone: the kept place lies beyond the 1280 × 1024 screen.
        string settings = Path.Combine(dir.Path, "settings.json");
        File.WriteAllText(settings, File.ReadAllText(settings).Replace("\"window.x\": 300", "\"window.x\": 5000"));
        using (var app = LumenApp.Start(Desk.Bare, dir.Path))
        {
            var (x, y, w, h) = Geometry(app);
            Assert.Equal((400, 700), (w, h));
            Assert.True(x >= 0 && y >= 0 && x + w <= 1280 && y + h <= 1024, $"window at {x},{y} {w}x{h}");
            Assert.Equal(0, app.Terminate());
        }
    }
}
