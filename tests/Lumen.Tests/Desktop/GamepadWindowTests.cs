using System.Globalization;
using System.Text.RegularExpressions;
using Lumen.Game.Platform;
using Lumen.Tests.Desktop.Support;
using SkiaSharp;
using static Lumen.Tests.Desktop.Support.ScreenReading;

namespace Lumen.Tests.Desktop;

/// <summary>
/// A gamepad in the real window: a virtual pad made with SDL's virtual joystick API, plugged in, pressed and pulled
/// out while the game runs, heard through SDL's gamepad events.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed partial class GamepadWindowTests
{
    /// <summary>Which names the cards' keycaps show.</summary>
    public enum Caps { Keys, Xbox, PlayStation }

    static PadLabels LabelsOf(Caps caps) => caps == Caps.PlayStation ? PadLabels.PlayStation : PadLabels.Xbox;

    /// <summary>The reference screen after these pad presses (none: the keyboard's caps).</summary>
    static void Pad(ReferenceScreen s, Caps caps, params PadButton[] buttons)
    {
        foreach (var b in buttons)
        {
            s.Game.Host.PadDown(b, LabelsOf(caps));
            s.Game.Frames(1);
        }
    }

    /// <summary>The row of the three cards' keycaps.</summary>
    static RectF KeycapRow
    {
        get
        {
            RectF first = Area("upgrade1Key"), last = Area("upgrade3Key");
            return new RectF(first.X - 2, first.Y - 2, last.Right - first.X + 4, first.Height + 4);
        }
    }

    static RectF Around(string objectName)
    {
        var r = Area(objectName);
        return new RectF(r.X - 8, r.Y - 8, r.Width + 16, r.Height + 16);
    }

    static Reading<bool> Shows(string shot, RectF area, Action<ReferenceScreen> expected, Action<ReferenceScreen> other)
    {
        using var picture = SKBitmap.Decode(shot);
        return ScreenReading.Shows(picture, area, expected, other);
    }

    /// <summary>Which names the keycaps of the screenshot show, read against all three.</summary>
    static void AssertCaps(string shot, Caps expected, string keepAs)
    {
        KeptShots.Keep(shot, keepAs);
        using var picture = SKBitmap.Decode(shot);
        var caps = Read(picture, KeycapRow, Enum.GetValues<Caps>(), (s, c) =>
        {
            if (c == Caps.Keys) s.Game.Host.KeyDown(GameKey.Tab);
            else s.Game.Host.PadDown(PadButton.Down, LabelsOf(c));
            s.Game.Frames(1);
        });
        Assert.True(caps.Value == expected && caps.IsClear, $"{keepAs}: {caps}");
    }

    static void AssertShows(Reading<bool> reading, string what) =>
        Assert.True(reading.Value && reading.IsClear, $"{what}: {reading}");

    [Fact]
    public void A_virtual_pad_moves_the_focus_presses_closes_a_panel_taps_buys_and_plays_on_after_being_unplugged_and_plugged_again()
    {
        using var dir = new TempFolder();
        var pad = new VirtualPad(dir);
        using var app = LumenApp.Start(dir.Path, pad.Environment, "--ads", "off");
        pad.Attach(app);
        pad.Send("plug xbox");

        // Down: the focus comes to the first button (the chart), and the keycaps show the pad's X, Y and RB.
        pad.Tap("dpad_down");
        string first = app.Screenshot();
        KeptShots.Keep(first, "gamepad-1-xbox");
        AssertShows(Shows(first, KeycapRow, s => Pad(s, Caps.Xbox, PadButton.Down), _ => { }), "the Xbox pad's keycaps");
        AssertShows(Shows(first, Around("statsButton"), s => Pad(s, Caps.Xbox, PadButton.Down), _ => { }), "the ring on the chart");

        // Right: on to the gear; A opens the settings; B closes them.
        pad.Tap("dpad_right");
        string gear = app.Screenshot();
        AssertShows(Shows(gear, Around("settingsButton"), s => Pad(s, Caps.Xbox, PadButton.Down, PadButton.Right),
            s => Pad(s, Caps.Xbox, PadButton.Down)), "the ring on the gear");
        pad.Tap("south");
        string open = app.Screenshot();
        KeptShots.Keep(open, "gamepad-2-settings");
        AssertShows(Shows(open, Area("restart"), s => Pad(s, Caps.Xbox, PadButton.Start), s => Pad(s, Caps.Xbox, PadButton.Down)),
            "the settings opened by A");
        pad.Tap("east");
        string closed = app.Screenshot();
        AssertShows(Shows(closed, Area("upgrade2"), s => Pad(s, Caps.Xbox, PadButton.Down),
            s => Pad(s, Caps.Xbox, PadButton.Start)), "the settings closed by B");

        // A PlayStation pad plugged in beside it: either plays, and the keycaps show the shapes of the one in hand.
        pad.Send("plug ps4");
        pad.Tap("dpad_down");
        AssertCaps(app.Screenshot(), Caps.PlayStation, "gamepad-3-playstation");
        // Pulled out again: the first pad plays on, with its own names.
        pad.Send("unplug");
        pad.Tap("dpad_down");
        AssertCaps(app.Screenshot(), Caps.Xbox, "gamepad-4-xbox-again");

        // The mouse takes over: the keys' caps again, and the pad's ring (on the gear now) goes.
        app.MovePointer(500, 470);
        string mouse = app.Screenshot();
        KeptShots.Keep(mouse, "gamepad-5-mouse");
        AssertShows(Shows(mouse, KeycapRow, _ => { }, s => Pad(s, Caps.Xbox, PadButton.Down)), "the keys' caps with the mouse");
        AssertShows(Shows(mouse, Around("settingsButton"), _ => { }, s => Pad(s, Caps.Xbox, PadButton.Down, PadButton.Down)),
            "no ring with the mouse");

        // The first pad pulled out too, and a pad plugged in again: it plays from its first press.
        pad.Send("unplug", "plug ps4");

        // A taps the bulb (nothing has focus now): the first level completes, and the pad rumbles with it.
        pad.Tap([.. Enumerable.Repeat("south", 20)]);
        Assert.True(app.WaitForEvent("Level20"), $"No Level20 in {string.Join(", ", app.AnalyticsEvents())}.\n{app.Stderr}");
        Assert.True(LumenApp.WaitUntil(() => pad.Rumbles > 0, LumenApp.DefaultWait), $"The pad did not rumble at the new level.\n{app.Stdout}");

        // X (west) buys the first card, once the game has seen that the money covers it: the cards follow the money
        // a frame after it comes, and the screenshot's frame is one later than the rumble's.
        KeptShots.Keep(app.Screenshot(), "gamepad-6-level");
        pad.Tap("west");
        Assert.Equal(0, app.Terminate());
        Assert.True(app.ReadPrefs()["damageinc"].GetSingle() > 1f, $"The first card was not bought: {File.ReadAllText(app.PrefsPath)}");
    }

    [GeneratedRegex(@"and (\d+) gamepad presses")]
    private static partial Regex PadPressesLine();

    [Fact]
    public void A_held_direction_repeats_while_the_stick_counts_only_beyond_its_dead_zone()
    {
        using var dir = new TempFolder();
        var pad = new VirtualPad(dir);
        using var app = LumenApp.Start(dir.Path, pad.Environment, "--ads", "off");
        pad.Attach(app);
        pad.Send("plug xbox", "press dpad_down");
        var held = System.Diagnostics.Stopwatch.StartNew();
        Thread.Sleep(1000);
        pad.Send("release dpad_down");
        double heldMs = held.Elapsed.TotalMilliseconds;
        // A lean inside the dead zone is no step; a full one is one step, however long it is held short of the delay.
        pad.Send("axis leftx 9000", "axis leftx 30000", "axis leftx 0");
        Assert.Equal(0, app.Terminate());

        var m = PadPressesLine().Match(app.ReadLog());
        Assert.True(m.Success, app.ReadLog());
        int presses = int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
        // The hold: one step at once, then one after 400 ms and every 110 ms after that (the loop sleeps between).
        int most = 1 + 1 + (int)((heldMs - 400) / 110) + 1;
        Assert.InRange(presses - 1, 4, most);
    }
}
