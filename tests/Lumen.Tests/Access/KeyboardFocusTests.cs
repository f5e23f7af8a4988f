/*
 * Checks moving through the game by keyboard alone, and the reduced motion setting. The focus
 * tests press keys through the host, run a frame after each, and compare the focused object with
 * the list of reachable ones, which changes with the panel that is open. The motion test compares
 * what is drawn before and after a tap, first with the setting on and then with it off.
 */
using Lumen.Game.Platform;
using Lumen.Tests.Support;

namespace Lumen.Tests.Access;

public sealed class KeyboardFocusTests
{
    /// <summary>
    /// The names of the stops in Tab's order, asked for afresh each time because opening a panel
    /// changes them.
    /// </summary>
    static string[] Order(GameFixture fx) => fx.Screen.KeyFocus.Reachable().Select(o => o.Name).ToArray();

    /// <summary>
    /// Walks up the parents from the object; the panel itself counts as inside, and running out of
    /// parents means outside.
    /// </summary>
    static bool IsIn(SceneObject o, SceneObject panel)
    {
        for (var p = o; p != null; p = p.Parent) if (p == panel) return true;
        return false;
    }

    static void Key(GameFixture fx, GameKey key)
    {
        fx.Host.KeyDown(key);
        fx.Frames(1);
    }

    [Fact]
    public void Tab_goes_through_the_screens_buttons_then_a_panels_own_and_Enter_or_Space_presses()
    {
        var fx = new GameFixture();
        fx.Frames(1);
        // Two stops are left out of the comparison, so it holds whether or not they can be
        // reached.
        Assert.Equal(["statsButton", "settingsButton", "tapArea", "X2button", "X3button", "upgrade1", "upgrade2", "upgrade3"],
            Order(fx).Where(n => n is not ("bouncego" or "skipLevel")).ToArray());

        // Space with nothing focused taps the bulb, as before.
        Key(fx, GameKey.Space);
        Assert.True(fx.Hb.health > 0);
        Assert.Null(fx.Screen.KeyFocus.Focused);

        // Tab, Tab: the gear; Enter opens the settings, whose buttons are then the only ones reached.
        Key(fx, GameKey.Tab);
        Key(fx, GameKey.Tab);
        Assert.Equal("settingsButton", fx.Screen.KeyFocus.Focused?.Name);
        var ring = fx.Host.Root.Find("focusRing")!;
        // The ring's left edge lies outside the gear's, so it surrounds the button instead of
        // covering it.
        Assert.True(ring.ActiveInHierarchy && ring.Rect.X < fx.Screen.SettingsButton.Rect.X);
        Key(fx, GameKey.Enter);
        Assert.True(fx.Screen.SettingsPanel.Active);
        // Opening the panel drops the focus, so the next Tab or Shift+Tab starts afresh inside it.
        Assert.Null(fx.Screen.KeyFocus.Focused);
        var inPanel = fx.Screen.KeyFocus.Reachable();
        Assert.All(inPanel, o => Assert.True(IsIn(o, fx.Screen.SettingsPanel), o.Name + " is not on the settings panel"));
        // Intersect keeps the order of the reachable list, so this checks the order of these four
        // while allowing other stops, such as the codes box, between them. It also fails on an
        // empty list, which the check above would pass.
        Assert.Equal(["codesSubmit", "lightSwitch", "restart", "closeSettings"], Order(fx).Intersect(["codesSubmit", "lightSwitch", "restart", "closeSettings"]).ToArray());

        // Shift+Tab from nothing starts at the last; Space presses it (Close).
        Key(fx, GameKey.ShiftTab);
        Assert.Equal("closeSettings", fx.Screen.KeyFocus.Focused?.Name);
        double charge = fx.Hb.health;
        Key(fx, GameKey.Space);
        Assert.False(fx.Screen.SettingsPanel.Active);
        Assert.False(ring.ActiveInHierarchy);

        // Tab wraps; a switched-off card says why; a pointer press ends the focus.
        Key(fx, GameKey.ShiftTab);
        // Closing the panel left nothing focused, so Shift+Tab starts from the screen's last stop.
        Assert.Equal("upgrade3", fx.Screen.KeyFocus.Focused?.Name);
        fx.Hb.money = 0;
        fx.Frames(1);
        Key(fx, GameKey.Enter);
        Assert.Equal(Lumen.Game.Screens.MainScreen.NotEnoughMoney, fx.Screen.Toasts.Current);
        fx.Host.Click(fx.Screen.TapArea);
        fx.Frames(1);
        Assert.Null(fx.Screen.KeyFocus.Focused);
    }

    [Theory]
    [InlineData("screen")]
    [InlineData("settings")]
    [InlineData("statistics")]
    public void Shift_Tab_on_the_first_button_goes_to_the_last_and_Tab_on_the_last_back_to_the_first(string where)
    {
        // The "screen" case matches neither condition below and stays on the main screen.
        var fx = new GameFixture();
        fx.Frames(1);
        if (where == "settings") fx.Host.Click(fx.Screen.SettingsButton);
        if (where == "statistics") fx.Host.KeyDown(GameKey.S);
        fx.Frames(1);
        var order = Order(fx);
        // With at least three stops, the last but one differs from both ends, so a step back
        // cannot be mistaken for a wrap.
        Assert.True(order.Length > 2, string.Join(", ", order));

        // On the statistics panel this goes exportSave, statsChart, closeStatistics, then by two
        // Tabs statsChart and exportSave again.
        Key(fx, GameKey.Tab);
        Assert.Equal(order[0], fx.Screen.KeyFocus.Focused?.Name);
        Key(fx, GameKey.ShiftTab);
        Assert.Equal(order[^1], fx.Screen.KeyFocus.Focused?.Name);
        Key(fx, GameKey.ShiftTab);
        Assert.Equal(order[^2], fx.Screen.KeyFocus.Focused?.Name);
        Key(fx, GameKey.Tab);
        Key(fx, GameKey.Tab);
        Assert.Equal(order[0], fx.Screen.KeyFocus.Focused?.Name);
        Assert.True(fx.Host.Root.Find("focusRing")!.ActiveInHierarchy);
    }

    [Fact]
    public void The_statistics_panel_and_the_import_question_are_reached_in_turn()
    {
        var fx = new GameFixture();
        fx.Frames(1);
        Key(fx, GameKey.Tab);
        Key(fx, GameKey.Enter);
        Assert.True(fx.Screen.StatisticsPanel.Active);
        // The chart button in the title's corner comes after the panel's own row.
        Assert.Equal(["exportSave", "importSave", "closeStatistics", "statsChart"], Order(fx));
        // Three Tabs pass exportSave and importSave and stop on closeStatistics, which Space then
        // presses.
        Key(fx, GameKey.Tab);
        Key(fx, GameKey.Tab);
        Key(fx, GameKey.Tab);
        Key(fx, GameKey.Space);
        Assert.False(fx.Screen.StatisticsPanel.Active);
    }
}

/// <summary>
/// Covers the setting that stills the movements a tap sets off: the bulb's squash, the floater's
/// rise and the particles.
/// </summary>
public sealed class ReducedMotionTests
{
    [Fact]
    public void Reduced_motion_is_remembered_and_turns_the_taps_movements_into_a_fade()
    {
        var player = Lumen.Game.Services.PlayerSettings.InMemory();
        // Stored before the screen is built, so the screen has to pick it up from the player's
        // settings.
        player.SetBool(Lumen.Game.Screens.MainScreen.ReducedMotionKey, true);
        var fx = new GameFixture(player: player);
        fx.Frames(1);
        Assert.True(fx.Screen.ReducedMotion);
        // The bulb's scale at rest, the measure for both halves of the test.
        var scale = Looks.DrawnScale(fx.Screen.Bulb);
        fx.Host.Click(fx.Screen.TapArea);
        fx.Frames(1);
        var first = fx.Screen.Feedback.ShownFloaters().Single().Rect;
        fx.Run(0.3);
        Assert.Equal(scale, Looks.DrawnScale(fx.Screen.Bulb)); // no squash
        Assert.Equal(first.Y, fx.Screen.Feedback.ShownFloaters().Single().Rect.Y); // no rise
        Assert.False(fx.Screen.Particles.Active);

        // Off again: the tap squashes the bulb and the floater rises.
        fx.Screen.ReducedMotion = false;
        // The fallback passed here is true, so false can only come from a value the setter stored.
        Assert.False(player.GetBool(Lumen.Game.Screens.MainScreen.ReducedMotionKey, true));
        // Lets the first tap's floater go: Single below throws if two are showing.
        fx.Run(1);
        fx.Host.Click(fx.Screen.TapArea);
        fx.Frames(2);
        Assert.NotEqual(scale, Looks.DrawnScale(fx.Screen.Bulb));
        var rising = fx.Screen.Feedback.ShownFloaters().Single().Rect;
        fx.Run(0.3);
        // Y grows downwards, so a smaller value means the floater has risen.
        Assert.True(fx.Screen.Feedback.ShownFloaters().Single().Rect.Y < rising.Y);
    }
}
