/*
 * Drives whole game screens through a fixture's host with pad buttons and checks what the player
 * would see or trigger. Each step sends a press and then runs a frame, and the assertions read the
 * state left behind: focus, open panels, money, toasts, keycaps or requests to the host. The label
 * set goes in with each press, so a test changes pads just by passing another one. The main
 * screen's tests share the small helpers at the top; a recording overlay stands for an ad, and the
 * classic screen has a fixture of its own.
 */
using Lumen.Game.Platform;
using Lumen.Tests.Support;

namespace Lumen.Tests.Access;

/// <summary>A gamepad's buttons on the main screen, the prompts that follow the device in hand, and the rumble at a new level.</summary>
public sealed class GamepadTests
{
    /// <summary>
    /// Presses a pad button and runs one frame, so the caller's assertions see the screen after the
    /// press. Without labels the press counts as coming from an Xbox pad.
    /// </summary>
    static void Pad(GameFixture fx, PadButton button, PadLabels? labels = null)
    {
        fx.Host.PadDown(button, labels ?? PadLabels.Xbox);
        fx.Frames(1);
    }

    static void Key(GameFixture fx, GameKey key)
    {
        fx.Host.KeyDown(key);
        fx.Frames(1);
    }

    /// <summary>
    /// Reads the text on the three upgrade cards' keycaps, in card order. A renamed or missing
    /// keycap object throws here instead of giving an empty text.
    /// </summary>
    static string[] Keycaps(GameFixture fx) =>
        new[] { "upgrade1", "upgrade2", "upgrade3" }.Select(n => fx.Host.Root.Find(n + "KeyText")!.Get<TextLabel>()!.Text).ToArray();

    [Fact]
    public void The_directions_move_the_focus_in_Tabs_order_A_presses_B_goes_back_Start_and_Select_open_the_panels()
    {
        var fx = new GameFixture();
        fx.Frames(1);
        var focus = fx.Screen.KeyFocus;

        // A with nothing focused taps the bulb, as Space does.
        Pad(fx, PadButton.South);
        // Charge starts at zero, so anything above it proves the tap landed.
        Assert.True(fx.Hb.health > 0);
        Assert.Null(focus.Focused);

        // Right and Down go forward in Tab's order, Left and Up back; each step is the one Tab would take.
        var order = focus.Reachable();
        // The order was taken with nothing focused, so the first step forward lands on its first
        // entry, as a first Tab does.
        Pad(fx, PadButton.Right);
        Assert.Same(order[0], focus.Focused);
        Pad(fx, PadButton.Down);
        Assert.Equal("settingsButton", focus.Focused?.Name);
        // Up returns to the first stop and Left wraps from there to the last; the two Rights then
        // wrap to the first and go on to the gear.
        Pad(fx, PadButton.Up);
        Pad(fx, PadButton.Left);
        Assert.Same(order[^1], focus.Focused);
        Pad(fx, PadButton.Right);
        Pad(fx, PadButton.Right);
        Assert.Equal("settingsButton", focus.Focused?.Name);

        // A presses the focused gear; B closes the settings; Start opens and closes them.
        Pad(fx, PadButton.South);
        // The same button that tapped the bulb above now presses the gear, because something is
        // focused.
        Assert.True(fx.Screen.SettingsPanel.Active);
        Pad(fx, PadButton.East);
        Assert.False(fx.Screen.SettingsPanel.Active);
        Pad(fx, PadButton.Start);
        Assert.True(fx.Screen.SettingsPanel.Active);
        Pad(fx, PadButton.Start);
        Assert.False(fx.Screen.SettingsPanel.Active);

        // Select opens the statistics, and B closes them; Start does not open the settings over them.
        Pad(fx, PadButton.Select);
        Assert.True(fx.Screen.StatisticsPanel.Active);
        Pad(fx, PadButton.Start);
        Assert.False(fx.Screen.SettingsPanel.Active);
        Pad(fx, PadButton.East);
        Assert.False(fx.Screen.StatisticsPanel.Active);

        // B cancels the question before "Start over", leaving the settings open.
        Pad(fx, PadButton.Start);
        fx.Host.Click(fx.Screen.RestartButton);
        fx.Frames(1);
        Assert.True(fx.Screen.StartOverPanel.Active);
        Pad(fx, PadButton.East);
        Assert.False(fx.Screen.StartOverPanel.Active);
        Assert.True(fx.Screen.SettingsPanel.Active);
    }

    [Theory]
    [InlineData(PadButton.West, 1)]
    [InlineData(PadButton.North, 2)]
    [InlineData(PadButton.RightShoulder, 3)]
    public void X_Y_and_the_right_shoulder_buy_the_three_cards_only_with_the_money(PadButton button, int card)
    {
        var fx = new GameFixture();
        fx.Frames(1);
        // Reads the card's strength afresh at each call, so the value kept before the presses can
        // be compared with later ones. The last arm serves card 3.
        double Strength() => card switch { 1 => fx.Hb.damageinc, 2 => fx.Hb.moneyinc, _ => fx.Hb.offlineinc };
        double before = Strength();

        Pad(fx, button);
        // The first press comes with a new game's money: it must leave the strength exactly as it
        // was and say why.
        Assert.Equal(before, Strength());
        Assert.Equal(Lumen.Game.Screens.MainScreen.NotEnoughMoney, fx.Screen.Toasts.Current);

        fx.Hb.money = 1000;
        fx.Frames(1);
        Pad(fx, button);
        Assert.True(Strength() > before, $"card {card} was not bought");
        // A lower balance shows that the card was paid for, not just raised.
        Assert.True(fx.Hb.money < 1000);
    }

    [Fact]
    public void A_presses_the_focused_button_while_the_codes_box_has_the_keyboard_where_Space_would_be_typed()
    {
        var fx = new GameFixture();
        fx.Frames(1);
        Pad(fx, PadButton.Start);
        fx.Host.Click(fx.Screen.CodesBox);
        fx.Frames(1);
        Assert.NotNull(fx.Host.TextFocus);
        // Steps down until the Close button has the focus. The loop has no other end, so that
        // button must stay reachable under this name.
        var focus = fx.Screen.KeyFocus;
        while (focus.Focused?.Name != "closeSettings") Pad(fx, PadButton.Down);

        Pad(fx, PadButton.South);
        Assert.False(fx.Screen.SettingsPanel.Active);
        // The press closed the panel without putting a space in the box; a missing field counts as
        // empty.
        Assert.Equal("", fx.Hb.inputfield?.Text ?? "");
    }

    [Fact]
    public void The_keycaps_show_the_pads_own_buttons_while_it_is_in_hand_and_the_mouse_ends_its_focus()
    {
        var fx = new GameFixture();
        fx.Frames(1);
        Assert.Equal(["1", "2", "3"], Keycaps(fx));

        // Looked up once and kept: the later checks expect this same object to be shown and hidden
        // with the device in hand.
        var startCap = fx.Host.Root.Find("settingsButtonPadKey")!;
        Assert.False(startCap.ActiveInHierarchy);
        Pad(fx, PadButton.Down);
        Assert.Equal(["X", "Y", "RB"], Keycaps(fx));
        Assert.True(fx.Host.Root.Find("focusRing")!.ActiveInHierarchy);
        Assert.True(startCap.ActiveInHierarchy);
        Assert.Equal("Menu", startCap.Children[0].Get<TextLabel>()!.Text);

        // Another pad in hand: its own names.
        Pad(fx, PadButton.Down, PadLabels.PlayStation);
        // The names follow the labels of the latest press; nothing else tells the screen that the
        // pad has changed.
        Assert.Equal(["□", "Δ", "R1"], Keycaps(fx));
        Pad(fx, PadButton.Down, PadLabels.Nintendo);
        Assert.Equal(["Y", "X", "R"], Keycaps(fx));

        // A key brings the keyboard's back and keeps the focus; F12 (a screenshot) changes nothing.
        Key(fx, GameKey.F12);
        Assert.Equal(["Y", "X", "R"], Keycaps(fx));
        Key(fx, GameKey.Tab);
        Assert.Equal(["1", "2", "3"], Keycaps(fx));
        Assert.NotNull(fx.Screen.KeyFocus.Focused);

        // The mouse moved after the pad: the pad's focus and its ring go away.
        Pad(fx, PadButton.Down);
        // Checked before the pointer moves, so that the missing focus afterwards is the move's
        // doing. A move is enough, without a click.
        Assert.NotNull(fx.Screen.KeyFocus.Focused);
        fx.Host.PointerMove(20, 20);
        fx.Frames(1);
        Assert.Equal(["1", "2", "3"], Keycaps(fx));
        Assert.Null(fx.Screen.KeyFocus.Focused);
        Assert.False(fx.Host.Root.Find("focusRing")!.ActiveInHierarchy);
        Assert.False(startCap.ActiveInHierarchy);
        Assert.Equal(InputDevice.Pointer, fx.Host.LastDevice);
    }

    [Fact]
    public void On_an_ad_B_is_its_way_out_the_directions_and_A_work_its_buttons_and_nothing_reaches_past_it()
    {
        var fx = new GameFixture();
        var ad = new EscapableOverlay { IsActive = true };
        fx.Host.AddOverlay(ad);
        fx.Frames(1);
        foreach (var b in new[] { PadButton.South, PadButton.Start, PadButton.Select, PadButton.West, PadButton.Down })
            Pad(fx, b);
        // Of the five presses, A and Down reach the ad as one press and one step forward; Start,
        // Select and X do nothing. None may count as the way out, which is left to B alone.
        Assert.Equal(0, ad.Escapes);
        Assert.Equal(0, fx.Hb.health);
        Assert.False(fx.Screen.SettingsPanel.Active);
        Assert.Null(fx.Screen.KeyFocus.Focused);
        // As Tab and Enter do on the ad: A presses its focused button, a direction moves its focus.
        Assert.Equal(1, ad.Presses);
        Assert.Equal([+1], ad.Moves);
        Pad(fx, PadButton.Up);
        Assert.Equal([+1, -1], ad.Moves);

        Pad(fx, PadButton.East);
        Assert.Equal(1, ad.Escapes);
    }

    /// <summary>
    /// An overlay that only counts or lists what the host passes to it, so a test can tell which
    /// button led to which call. Clicks and the passing of time are ignored.
    /// </summary>
    sealed class EscapableOverlay : SceneOverlay
    {
        public bool IsActive { get; set; }
        public int Escapes { get; private set; }
        public void Click(float x, float y) { }
        public int Presses { get; private set; }
        public List<int> Moves { get; } = [];
        public void Escape() => Escapes++;
        public void MoveFocus(int step) => Moves.Add(step);
        public void PressFocused() => Presses++;
        public void Advance(float realSeconds) { }
    }

    [Fact]
    public void On_the_classic_screen_A_taps_Start_opens_the_settings_and_B_closes_them()
    {
        // The presses are written out because the helper above takes only the main screen's
        // fixture.
        var fx = new ClassicFixture();
        fx.Frames(1);
        fx.Host.PadDown(PadButton.South, PadLabels.Xbox);
        fx.Frames(1);
        Assert.True(fx.C.health > 0);
        fx.Host.PadDown(PadButton.Start, PadLabels.Xbox);
        fx.Frames(1);
        Assert.True(fx.Screen.SettingsPanel.Active);
        fx.Host.PadDown(PadButton.East, PadLabels.Xbox);
        fx.Frames(1);
        Assert.False(fx.Screen.SettingsPanel.Active);
    }

    /// <summary>
    /// The three cases separate the two conditions: pad with sound rumbles once, pad while muted
    /// does not, and the mouse with sound does not.
    /// </summary>
    [Theory]
    [InlineData(true, false, 1)]
    [InlineData(true, true, 0)]
    [InlineData(false, false, 0)]
    public void A_new_level_rumbles_the_pad_in_hand_unless_the_sound_is_muted(bool padInHand, bool muted, int rumbles)
    {
        var fx = new GameFixture();
        int asked = 0;
        // The host may be asked for other things too, so only rumble requests are counted.
        fx.Host.HostRequested += r => { if (r == HostRequest.Rumble) asked++; };
        fx.Frames(1);
        // Muting goes through the keyboard, but the taps below put the pad back in hand, so a
        // count of zero in that case comes from the mute and not from the device.
        if (muted) Key(fx, GameKey.M);
        int level = fx.Hb.lvl;
        // Taps by A with nothing focused, or by the mouse.
        for (int i = 0; i < 200 && fx.Hb.lvl == level; i++)
        {
            if (padInHand) fx.Host.PadDown(PadButton.South, PadLabels.Xbox);
            else fx.Host.Click(fx.Screen.TapArea);
            fx.Frames(1);
        }
        Assert.Equal(level + 1, fx.Hb.lvl);
        // Two more frames leave room for a late request, and would also show a repeated one.
        fx.Frames(2);
        Assert.Equal(rumbles, asked);
    }
}
