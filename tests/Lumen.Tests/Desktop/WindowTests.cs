using Lumen.Tests.Desktop.Support;
using SkiaSharp;

namespace Lumen.Tests.Desktop;

/// <summary>The real lumen in a window under X, driven with xdotool: quick input counts, every quit path saves.</summary>
[Collection(WindowCollection.Name)]
public sealed class WindowTests
{
    // Capacity 13, tap power 1: a level completes at charge 12, so 15 instant taps finish level 1 even with the
    // bar draining; the completion records "Level" + level 2 + focus-loss counter 0.
    const string FirstLevelEvent = "Level20";

    [Fact]
    public void Fifteen_instant_taps_by_key_and_mouse_complete_the_first_level_and_SIGTERM_exits_cleanly()
    {
        using var dir = new TempFolder();
        using var app = LumenApp.Start(dir.Path);

        app.Tap(8);
        app.ClickObject("tapArea", 7);

        Assert.True(app.WaitForEvent(FirstLevelEvent), $"No {FirstLevelEvent} in {string.Join(", ", app.AnalyticsEvents())}.\n{app.Stderr}");
        AwaitInputDrained(app);
        Assert.Equal(0, app.Terminate());
        // Each key press and each click arrived as its own event.
        AssertInputCounted(app, presses: 7, keys: 8);
    }

    [Fact]
    public void Twenty_instant_clicks_all_arrive()
    {
        using var dir = new TempFolder();
        using var app = LumenApp.Start(dir.Path);

        app.ClickObject("tapArea", 20);

        Assert.True(app.WaitForEvent(FirstLevelEvent), app.Stderr);
        AwaitInputDrained(app);
        Assert.Equal(0, app.Terminate());
        AssertInputCounted(app, presses: 20, keys: 0);
    }

    public static TheoryData<Desk> Desks => [Desk.Bare, Desk.Openbox];

    /// <summary>
    /// Ten clicks with no hold, as auto-clickers and scripts send them, are ten presses, with or without a window
    /// manager: openbox's button grab once made each of them two.
    /// </summary>
    [Theory]
    [MemberData(nameof(Desks))]
    public void Ten_quick_clicks_are_ten_taps(Desk desk)
    {
        using var dir = new TempFolder();
        using var app = LumenApp.Start(desk, dir.Path);

        app.ClickObject("tapArea", 10);

        AwaitInputDrained(app);
        Assert.Equal(0, app.Terminate());
        AssertInputCounted(app, presses: 10, keys: 0);
    }

    [Fact]
    public void A_held_Space_is_one_tap_and_a_press_after_it_is_another()
    {
        using var dir = new TempFolder();
        using var app = LumenApp.Start(dir.Path);

        // Well past the X server's auto-repeat delay, so it sends a stream of repeats.
        app.HoldKey("space", TimeSpan.FromSeconds(1.5));
        app.Tap(1);

        AwaitInputDrained(app);
        Assert.Equal(0, app.Terminate());
        AssertInputCounted(app, presses: 0, keys: 2);
    }

    /// <summary>
    /// A sender held up between a press and its release (a busy machine) then sends the release and the next press
    /// in the same instant, which looks like a held key's auto-repeat to SDL and comes long after the first press;
    /// the X server knows it is a press of its own, and so does the game.
    /// </summary>
    [Fact]
    public void A_press_sent_with_the_release_before_it_after_a_stall_is_a_tap()
    {
        using var dir = new TempFolder();
        using var app = LumenApp.Start(dir.Path);

        app.Xdotool("keydown", "space");
        Thread.Sleep(150);
        app.Xdotool("keyup", "space", "keydown", "space", "keyup", "space");

        AwaitInputDrained(app);
        Assert.Equal(0, app.Terminate());
        AssertInputCounted(app, presses: 0, keys: 2);
    }

    /// <summary>
    /// A key already held when the window gets the keyboard was pressed for another window: neither it nor its
    /// auto-repeat in the window is a tap; the press after it is.
    /// </summary>
    [Fact]
    public void A_key_held_when_the_window_gets_the_keyboard_is_no_tap()
    {
        using var dir = new TempFolder();
        using var app = LumenApp.Start(dir.Path);

        app.LoseFocus();
        Assert.True(app.WaitForEvent("session1"), $"No focus-loss save: {string.Join(", ", app.AnalyticsEvents())}");
        app.Xdotool("keydown", "space");
        app.Refocus();
        Thread.Sleep(1200); // past the auto-repeat delay, with the window focused
        app.Xdotool("keyup", "space");
        app.Tap(1);
        app.LoseFocus();
        Assert.True(app.WaitForEvent("session2"), $"No second focus-loss save: {string.Join(", ", app.AnalyticsEvents())}");
        Assert.Equal(0, app.Terminate());

        Assert.Equal(2, app.XInput.KeyPresses(app.SpaceKeycode));
        string summary = app.ReadLog().Split('\n').FirstOrDefault(l => l.Contains("The window ran", StringComparison.Ordinal)) ?? app.ReadLog();
        Assert.Contains("it received 0 presses, 1 keys", summary);
    }

    /// <summary>
    /// A signal can overtake input still queued in X. The focus loss is queued behind every input event sent
    /// before it, so once the game has saved for it (the "session1" event) all of that input has been handled.
    /// </summary>
    static void AwaitInputDrained(LumenApp app)
    {
        app.LoseFocus();
        Assert.True(app.WaitForEvent("session1"), $"No focus-loss save: {string.Join(", ", app.AnalyticsEvents())}");
    }

    /// <summary>
    /// The X server received exactly the presses the test sent (else the sender lost them, and the failure says
    /// so), and the game counted exactly those: its closing summary names them.
    /// </summary>
    static void AssertInputCounted(LumenApp app, int presses, int keys)
    {
        string summary = app.ReadLog().Split('\n').FirstOrDefault(l => l.Contains("The window ran", StringComparison.Ordinal)) ?? app.ReadLog();
        int xPresses = app.XInput.ButtonPresses(1), xKeys = app.XInput.KeyPresses(app.SpaceKeycode);
        Assert.True((xPresses, xKeys) == (presses, keys),
            $"The X server received {xPresses} clicks and {xKeys} Space presses of the {presses} and {keys} sent ({app.XInput}): input was lost before the game.\nThe game: {summary}");
        string expected = $"it received {presses} presses, {keys} keys";
        Assert.True(summary.Contains(expected, StringComparison.Ordinal), $"X received {xPresses} clicks and {xKeys} Space presses; expected \"{expected}\" in: {summary}");
    }

    public static TheoryData<string> QuitWays => ["close", "SIGTERM", "SIGINT", "SIGHUP"];

    [Theory]
    [MemberData(nameof(QuitWays))]
    public void Every_quit_path_saves_progress_and_exits_0(string way)
    {
        using var dir = new TempFolder();
        using var app = LumenApp.Start(dir.Path);
        app.Tap(15);
        Assert.True(app.WaitForEvent(FirstLevelEvent), app.Stderr);

        int code = way switch
        {
            "close" => app.CloseWindow(),
            "SIGTERM" => app.Terminate(),
            "SIGHUP" => app.HangUp(),
            _ => app.Interrupt(),
        };

        Assert.Equal(0, code);
        Assert.Equal(2, app.PrefInt("lvl"));
        // The quit path tells the game the window is going away before it quits.
        Assert.Contains("session1", app.AnalyticsEvents());
    }

    [Fact]
    public void Losing_focus_saves_progress_while_the_game_runs()
    {
        using var dir = new TempFolder();
        using var app = LumenApp.Start(dir.Path);
        app.Tap(15);
        Assert.True(app.WaitForEvent(FirstLevelEvent), app.Stderr);

        app.LoseFocus();

        Assert.True(LumenApp.WaitUntil(() => app.PrefInt("lvl") == 2, LumenApp.DefaultWait), $"prefs.json: {File.ReadAllText(app.PrefsPath)}");
        Assert.Contains("session1", app.AnalyticsEvents());
        Assert.False(app.HasExited);
        Assert.Equal(0, app.Terminate());
    }

    [Fact]
    public void Progress_saved_at_close_is_there_in_the_next_game()
    {
        using var dir = new TempFolder();
        using (var first = LumenApp.Start(dir.Path))
        {
            first.Tap(15);
            Assert.True(first.WaitForEvent(FirstLevelEvent), first.Stderr);
            Assert.Equal(0, first.CloseWindow());
        }
        Assert.Equal(2, LumenApp.ReadPrefsFile(Path.Combine(dir.Path, "prefs.json"))["lvl"].GetInt32());

        using var second = LumenApp.Start(dir.Path);
        // Escape collects the offline earnings if the welcome-back panel is up, so the top bar is in plain view.
        second.Keys("Escape");
        string shot = second.Screenshot();
        Assert.Equal(0, second.Terminate());

        // The level label of the screenshot reads "Level: 2": it matches a picture of that label and not "Level: 1".
        using var picture = SKBitmap.Decode(shot);
        Assert.Equal((second.WindowWidth, second.WindowHeight), (picture.Width, picture.Height));
        PictureCompare.AssertLabelReads(picture, "level", "Level: 2", "Level: 1", shot);
    }

    [Fact]
    public void Typed_text_and_editing_keys_reach_the_codes_box_and_the_bonus_shows_on_the_money_label()
    {
        string code = Lumen.Game.Platform.GameSettings.LoadShipped().OneTimeCode;
        Assert.NotEmpty(code);
        using var dir = new TempFolder();
        using var app = LumenApp.Start(dir.Path);

        app.ClickObject("settingsButton");
        app.ClickObject("codesBox");
        app.Type(code + "zz");
        app.Keys("BackSpace", "Left", "Delete", "Return", "Escape");
        // The bonus is on the money label by the frame of the next key: 1000 reads "$1k".
        string shot = app.Screenshot();
        // The focus loss comes after the keys and saves; a signal could overtake keys still on their way.
        app.LoseFocus();

        Assert.True(LumenApp.WaitUntil(() => app.PrefText("moneyStr") == "1000", LumenApp.DefaultWait), $"moneyStr {app.PrefText("moneyStr")}");
        Assert.Equal(0, app.Terminate());
        KeptShots.Keep(shot, "codes-bonus");
        using var picture = SKBitmap.Decode(shot);
        PictureCompare.AssertLabelReads(picture, "coins", "$1k", "$0", shot);
    }

    [Fact]
    public void A_second_game_on_the_same_data_folder_says_so_and_exits_non_zero()
    {
        using var dir = new TempFolder();
        using var app = LumenApp.Start(dir.Path);

        // Without a runtime folder the first game cannot be reached: the second says so, in a dialog too.
        var (second, dialog) = SecondStart.Run(app, new Dictionary<string, string?> { ["DISPLAY"] = app.Display, ["XDG_RUNTIME_DIR"] = null },
            "--data-dir", dir.Path);

        Assert.True(dialog, second.ToString());
        Assert.NotEqual(0, second.ExitCode);
        Assert.Contains("Another Lumen is already running", second.Stderr);
        Assert.False(app.HasExited);
        Assert.Equal(0, app.Terminate());
    }

    [Fact]
    public void A_second_start_brings_the_running_window_to_the_front()
    {
        WindowEnvironment.Require("xdotool", "xwininfo");
        using var dir = new TempFolder();
        using var runtime = new TempFolder();
        // The runtime folder is the player's alone, as the desktop makes it.
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(runtime.Path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        var env = new Dictionary<string, string?> { ["XDG_RUNTIME_DIR"] = runtime.Path };
        using var app = LumenApp.Start(dir.Path, env);
        string id = app.Window.ToString(System.Globalization.CultureInfo.InvariantCulture);
        // Minimised, where a window manager does that (a bare X server keeps it on the screen).
        app.OnDisplay("xdotool", "windowminimize", "--sync", id);

        var second = LumenBinary.Run(["--data-dir", dir.Path], env: new Dictionary<string, string?> { ["DISPLAY"] = app.Display, ["XDG_RUNTIME_DIR"] = runtime.Path });

        Assert.True(second.ExitCode == 0, second.ToString());
        Assert.Contains("its window was brought to the front", second.Stderr);
        Assert.True(LumenApp.WaitUntil(() => app.OnDisplay("xwininfo", "-id", id).Stdout.Contains("IsViewable", StringComparison.Ordinal), LumenApp.DefaultWait),
            app.OnDisplay("xwininfo", "-id", id).Stdout);
        Assert.True(LumenApp.WaitUntil(() => app.ReadLog().Contains("brought the window to the front", StringComparison.Ordinal), LumenApp.DefaultWait));
        Assert.False(app.HasExited);
        Assert.Equal(0, app.Terminate());
    }
}

[CollectionDefinition(Name)]
public sealed class WindowCollection
{
    // One window at a time: they share the display's pointer and keyboard focus.
    public const string Name = "Window";
}
