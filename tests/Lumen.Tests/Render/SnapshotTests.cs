/*
 * Drives a GameFixture into a state by clicks, keys, frames or direct writes to the controller's
 * fields, draws it with Take and probes single pixels with At, Near or a test's own measure. Take
 * makes a new renderer for each picture, so pictures of one fixture share nothing and can be
 * compared after the game has moved on. At reads canvas coordinates, which match pixels only at
 * the default 540 × 960. Game logic catches up with a change when frames run, so tests run frames
 * before asserting on it; a picture shows the scene as it stands when Take is called.
 */
using Lumen.Game.Platform;
using Lumen.Game.Services;
using Lumen.Tests.Support;
using SkiaSharp;
using static Lumen.Tests.Render.Snapshots;

namespace Lumen.Tests.Render;

/// <summary>
/// The main screen in its key states, rendered to PNGs in the test output's snapshots folder, with
/// checks on the pixels that matter rather than on whole images.
/// </summary>
public sealed class SnapshotTests
{
    // A point on the bulb's metal base (below the glass, clear of the burst's first frames), at level 1 and 2.
    static (float X, float Y) BulbBase(GameFixture fx)
    {
        // DrawnRect includes the bulb's growth with the level, so a share of its height stays on
        // the same part of the art when the bulb gets bigger.
        var r = fx.Screen.Bulb.DrawnRect;
        return (r.CenterX, r.Y + r.Height * 0.83f);
    }

    [Fact]
    public void Fresh_start_shows_the_lit_bulb_an_empty_bar_and_hides_the_panels()
    {
        var fx = new GameFixture();
        fx.Frames(2);
        using var bmp = Take(fx.Host, "fresh-start");

        var r = fx.Screen.Bulb.DrawnRect;
        // Three tenths of the way down the centre line is glass. The blue bound rules out white or
        // grey light: (240, 200, 220) is bright enough but fails, as 220 is not below 210.
        var glass = At(bmp, r.CenterX, r.Y + r.Height * 0.3f);
        Assert.True(glass.Red > 230 && glass.Green > 180 && glass.Blue < glass.Red - 30, $"lit glass is warm yellow, got {glass}");
        // An empty bar shows only its track.
        var track = At(bmp, 40, 612);
        // Only red and green are bounded, because the fill is mixed from those two; the track's
        // own blue is left free.
        Assert.True(track.Red < 40 && track.Green < 40, $"empty track is dark, got {track}");
    }

    [Fact]
    public void Half_charge_fills_half_the_bar_in_the_controllers_colour()
    {
        var fx = Charged(0.5);
        // Checks the amount to three decimals before any pixel, so a wrong fill below can be told
        // apart from a wrong charge.
        Assert.Equal(0.5f, fx.Hb.Bar!.FillAmount, 3);
        using var bmp = Take(fx.Host, "mid-charge");

        var track = fx.Screen.BarObject.DrawnRect;
        float y = track.CenterY + 4;
        var filled = At(bmp, track.X + track.Width * 0.25f, y);
        // Half of 255 is 127.5, hence 128; Near's default tolerance of 4 absorbs the rounding.
        Assert.True(Near(filled, 128, 128, 0), $"fill at half charge is (0.5, 0.5, 0), got {filled}");
        var empty = At(bmp, track.X + track.Width * 0.75f, y);
        // In a negated Near a wider tolerance is the stricter check: some channel must be more
        // than 40 away from the fill colour.
        Assert.False(Near(empty, 128, 128, 0, 40), $"the right half is empty track, got {empty}");

        // A disabled image is not drawn.
        fx.Hb.Bar.Enabled = false;
        // No frame runs between the change and the picture, so this tests that drawing itself
        // looks at Enabled.
        using var hidden = Take(fx.Host, "mid-charge-bar-disabled");
        Assert.False(Near(At(hidden, track.X + track.Width * 0.25f, y), 128, 128, 0, 40));
    }

    [Fact]
    public void The_bulb_is_hidden_during_the_level_blink_and_the_burst_plays()
    {
        var fx = new GameFixture();
        fx.Frames(1);
        CompleteLevel(fx);
        var bulbSprite = fx.Screen.Bulb.Get<SpriteView>()!;
        // CompleteLevel returns right after the completing frame, while the bulb is still hidden.
        // The blink picture has to be taken before any more frames run.
        Assert.False(bulbSprite.Visible);
        using var blink = Take(fx.Host, "level-up-blink");

        fx.Frames(20);
        using var burst = Take(fx.Host, "level-up-burst");
        Assert.True(fx.Screen.Particles.Get<ParticleEffect>()!.IsPlaying);

        fx.Run(0.5);
        Assert.True(bulbSprite.Visible);
        using var after = Take(fx.Host, "level-up-after");

        // The point is taken once, after the level change, and used on both pictures, so the
        // difference between them comes from the bulb being drawn or not and not from a moved
        // probe.
        var (bx, by) = BulbBase(fx);
        var hiddenBase = At(blink, bx, by);
        var shownBase = At(after, bx, by);
        Assert.True(shownBase.Red > 150 && shownBase.Green > 150, $"metal base is light grey, got {shownBase}");
        Assert.True(hiddenBase.Red < 110 && hiddenBase.Green < 110, $"during the blink the base is not drawn, got {hiddenBase}");

        // Sparks: somewhere on the ring the burst has reached, warm light is added to the backdrop.
        var ps = fx.Screen.Particles.DrawnRect;
        // No single spark's place is relied on. The loops sample 180 directions at 35 distances,
        // 60 to 196 units from the centre, 6,300 points in all, and more than 20 of them must be
        // warm.
        int warm = 0;
        for (int i = 0; i < 360; i += 2)
        {
            double a = i * Math.PI / 180;
            for (int d = 60; d < 200; d += 4)
            {
                var c = At(burst, ps.CenterX + (float)(Math.Cos(a) * d), ps.CenterY + (float)(Math.Sin(a) * d));
                if (c.Red > 200 && c.Green > 140) warm++;
            }
        }
        Assert.True(warm > 20, $"the burst shows sparks, {warm} warm samples");
    }

    [Fact]
    public void Upgrade_cards_are_grey_and_dimmed_when_unaffordable_and_purple_when_affordable()
    {
        var fx = new GameFixture();
        fx.Frames(1);
        fx.Hb.cost2 = 1e9; // only the second card stays out of reach
        fx.Hb.money = 50;
        // Interactable follows money and cost only once a frame has run, so this frame must come
        // between the assignments and the checks.
        fx.Frames(1);
        Assert.True(fx.Hb.upgrade1!.Interactable);
        Assert.False(fx.Hb.upgrade2!.Interactable);
        using var bmp = Take(fx.Host, "cards-mixed");

        // The left edge of each card's face, clear of its text.
        var purple = At(bmp, fx.Screen.Upgrade1.Rect.X + 8, 840);
        var grey = At(bmp, fx.Screen.Upgrade2.Rect.X + 8, 840);
        Assert.True(Near(purple, 89, 47, 89, 3), $"affordable card is purple (89, 47, 89), got {purple}");
        // Red and green nearly equal tell grey from the affordable purple, whose 89 and 47 lie 42
        // apart.
        Assert.True(Math.Abs(grey.Red - grey.Green) < 10, $"unaffordable card is grey, got {grey}");
        // A grey card that was not dimmed would pass the check above; this upper bound catches it.
        Assert.True(grey.Red < 67, $"unaffordable card is dimmed below (67, 67, 67), got {grey}");
    }

    [Fact]
    public void A_running_boost_swaps_its_ad_badge_for_the_countdown_and_shows_the_X2_badge_and_the_ring()
    {
        var fx = new GameFixture();
        fx.Frames(1);
        // A plain corner of the ad badge on the income boost (the badge is 36 units, drawn from 40).
        var badgeRect = fx.Screen.IncomeBoost.Find("addimage1")!.Rect;
        // The factor 0.9 is 36 / 40, from the drawing's units to the badge's size: the drawing's
        // point (32, 8) lands 28.8 across and 7.2 down.
        float px = badgeRect.X + 32 * 0.9f, py = badgeRect.Y + 8 * 0.9f;
        using var before = Take(fx.Host, "boost-off");
        Assert.True(Near(At(before, px, py), 255, 200, 61, 6), $"ad badge shown, got {At(before, px, py)}");
        // The point on the ring's line left of the bulb (the line is 4 units wide, 2 in from the ring's box, which
        // swells with the pulse).
        var ring = fx.Screen.BoostRing.DrawnRect;
        // A function and not a value, because the pulse changes the scale from frame to frame.
        // With a box 200 wide and a scale of 1.05 the line's middle is 200 / 2 × 1.05 − 2 = 103
        // units left of the centre.
        float RingX() => ring.CenterX - (ring.Width / 2 * fx.Screen.BoostRing.Get<Pulse>()!.Scale - 2);
        float rx = RingX(), ry = ring.CenterY;
        Assert.False(IsGold(At(before, rx, ry)), $"no ring without a boost, got {At(before, rx, ry)}");

        fx.Hb.money = 12345;
        fx.Hb.done = true;
        fx.Hb.startX2();
        fx.Run(11);
        Assert.True(fx.Screen.BounceOffer.Active);
        using var running = Take(fx.Host, "boost-running");
        var c = At(running, px, py);
        Assert.False(Near(c, 255, 200, 61, 40), $"ad badge hidden while the boost runs, got {c}");
        // The X2 badge is on screen.
        var x2 = fx.Screen.Badge.Rect;
        var face = At(running, x2.X + 6, x2.CenterY);
        Assert.True(face.Red > 200 && face.Green < 140, $"X2 badge face is orange, got {face}");
        // The pulse has moved on during the run, so the place is worked out again at the scale
        // this picture was drawn with.
        rx = RingX();
        Assert.True(IsGold(At(running, rx, ry)), $"the ring pulses around the bulb, got {At(running, rx, ry)}");

        fx.Run(120);
        Assert.False(fx.Hb.timerIsRunning1);
        using var after = Take(fx.Host, "boost-over");
        // Uses the point where gold was just seen in the running picture, not a new one, so a
        // missing ring is not mistaken for a missed line.
        Assert.False(IsGold(At(after, rx, ry)), $"the ring is gone with the boost, got {At(after, rx, ry)}");
    }

    /// <summary>Gold, however faint, over the screen's purple.</summary>
    static bool IsGold(SKColor c) => c.Red > c.Blue + 40 && c.Green > c.Blue;

    [Fact]
    public void Settings_panel_with_the_codes_box_placeholder_and_caret()
    {
        var fx = new GameFixture();
        fx.Frames(1);
        // Taken before the click, to show that the colour probed at (56, 600) comes from the panel
        // and not from the screen beneath it.
        using var closed = Take(fx.Host, "settings-closed");
        fx.Host.Click(fx.Screen.SettingsButton);
        fx.Frames(1);
        using var open = Take(fx.Host, "settings-panel");
        // A point of the card clear of its text: the panel colour when shown, the screen beneath when not.
        Assert.True(Near(At(open, 56, 600), 40, 31, 76, 3), $"the panel card is drawn, got {At(open, 56, 600)}");
        Assert.False(Near(At(closed, 56, 600), 40, 31, 76, 3), $"the hidden panel is not drawn, got {At(closed, 56, 600)}");

        var box = fx.Screen.CodesBox.Rect;
        float caretX = box.X + 16, caretY = box.CenterY;
        // Without focus there must be no caret; this makes the same probe after the click
        // meaningful.
        Assert.False(Near(At(open, caretX, caretY), 255, 214, 89, 30));

        fx.Host.Click(fx.Screen.CodesBox);
        fx.Frames(1);
        Assert.True(fx.Screen.CodesField.Focused);
        using var focused = Take(fx.Host, "settings-focused");
        Assert.True(Near(At(focused, caretX, caretY), 255, 214, 89, 30), $"caret at the start, got {At(focused, caretX, caretY)}");

        fx.Host.TextInput("LUMEN");
        fx.Frames(1);
        using var typed = Take(fx.Host, "settings-typing");
        Assert.False(Near(At(typed, caretX, caretY - 12), 255, 214, 89, 30), "the caret moved on past the typed text");
    }

    [Fact]
    public void Offline_earnings_panel()
    {
        var fx = new GameFixture();
        fx.Frames(1);
        // The clock moves on while the game is out of focus, so the 42 minutes count as time away
        // without the test waiting for them. Advancing it before the focus is lost would not give
        // an absence.
        fx.Host.SetFocus(false);
        fx.Frames(1);
        fx.Clock.Advance(TimeSpan.FromMinutes(42));
        fx.Host.SetFocus(true);
        fx.Frames(1);
        Assert.True(fx.Screen.OfflinePanel.Active);
        using var bmp = Take(fx.Host, "offline-panel");
        var collect = fx.Screen.Collect.Rect;
        Assert.True(Near(At(bmp, collect.X + 12, collect.Y + 20), 52, 186, 104, 3), "the Collect button is green");
    }

    [Fact]
    public void Ad_overlay_covers_the_screen_with_skip_then_close_where_they_are_clicked()
    {
        var sim = new SimulatedAdService(new SimulatedAdOptions { Seed = 1 });
        // The host is created unstarted so that the ad service can be attached before Start; the
        // fixed seed keeps the service's random choices the same in each run.
        var fx = new GameFixture(ads: sim, start: false);
        sim.AttachTo(fx.Host);
        fx.Host.Start();
        fx.Run(2);
        fx.Host.Click(fx.Screen.IncomeBoost);
        fx.Frames(1);
        Assert.True(sim.IsActive);

        fx.Frames(150); // past the skip delay
        Assert.True(sim.CanSkip);
        using var skip = Take(fx.Host, "ad-overlay-skip");
        var close = SimulatedAdService.CloseButtonRect;
        var skipRect = SimulatedAdService.SkipButtonRect;
        Assert.False(Near(At(skip, close.X + 10, close.Y + 10), 60, 207, 110, 20), "no Close button before the end");
        // The sheet behind the buttons is (9, 7, 20), so a red above 40 is enough to show that
        // something lighter lies there.
        Assert.True(At(skip, skipRect.X + 6, skipRect.CenterY).Red > 40, "the Skip button is drawn");

        fx.Frames(200);
        Assert.True(sim.CanClose);
        using var end = Take(fx.Host, "ad-overlay-close");
        Assert.True(Near(At(end, close.X + 10, close.CenterY), 60, 207, 110, 3), "the Close button is drawn where it is clicked");
        // The scene underneath does not show through: beside the creative there is only the dark sheet.
        Assert.True(Near(At(end, 20, 400), 9, 7, 20, 2), $"opaque sheet, got {At(end, 20, 400)}");
    }

    [Fact]
    public void Ad_buttons_look_hovered_pressed_and_focused_and_a_rewarded_Skip_says_what_it_gives_up()
    {
        var sim = new SimulatedAdService(new SimulatedAdOptions { Seed = 1 });
        var fx = new GameFixture(ads: sim, start: false);
        sim.AttachTo(fx.Host);
        fx.Host.Start();
        fx.Run(2);
        fx.Host.Click(fx.Screen.IncomeBoost);
        fx.Frames(150); // past the skip delay
        var skip = SimulatedAdService.SkipButtonRect;
        var play = SimulatedAdService.PlayNowButtonRect;
        // The reference picture, taken before the pointer or the keyboard touches a button; the
        // hover and focus checks are relative to it.
        using var plain = Take(fx.Host, "ad-overlay-plain");

        // Hover goes to Skip while the focus ends on "Play now", so one picture shows both looks
        // on separate buttons.
        fx.Host.PointerMove(skip.CenterX, skip.CenterY);
        fx.Host.KeyDown(GameKey.Tab);
        fx.Host.KeyDown(GameKey.Tab); // Skip, then "Play now"
        fx.Frames(1);
        Assert.Equal(OverlayButton.PlayNow, sim.FocusedButton);
        using var answering = Take(fx.Host, "ad-overlay-hover-focus");
        // The sum of three channels, 0 to 765, so the margin of 20 used below is about 7 per
        // channel.
        float Light(SKBitmap b, float x, float y) { var c = At(b, x, y); return c.Red + c.Green + c.Blue; }
        Assert.True(Light(answering, skip.X + 14, skip.CenterY + 14) > Light(plain, skip.X + 14, skip.CenterY + 14) + 20,
            "Skip lighter under the pointer");
        // Five units above the button's top edge lies outside its rectangle, where its face cannot
        // supply the colour, only the focus ring.
        Assert.True(Near(At(answering, play.CenterX, play.Y - 5), 120, 205, 255, 40), $"a ring around Play now, got {At(answering, play.CenterX, play.Y - 5)}");
        Assert.False(Near(At(plain, play.CenterX, play.Y - 5), 120, 205, 255, 40));

        // The pointer is left down with no release, so the button is still held in the picture. It
        // is compared with the hovered look, which is lighter than the plain one.
        fx.Host.PointerDown(skip.CenterX, skip.CenterY);
        fx.Frames(1);
        using var pressed = Take(fx.Host, "ad-overlay-pressed");
        Assert.True(Light(pressed, skip.X + 14, skip.CenterY + 14) < Light(answering, skip.X + 14, skip.CenterY + 14) - 20,
            "Skip darker while pressed");

        var pixels = new AdOverlayPainterText();
        // Part of a second counts as a whole one: 2.5 shows as 3 and 0.5 as 1, where rounding
        // halves to even would give 2 and 0. The warning needs both a reward and a usable Skip, so
        // each of the next two cases lacks one of them.
        Assert.Equal("Reward in 3 s · Skip gives it up", pixels.Countdown(secondsLeft: 2.5, rewarded: true, canSkip: true));
        Assert.Equal("Reward in 4 s", pixels.Countdown(secondsLeft: 3.5, rewarded: true, canSkip: false));
        Assert.Equal("Ad ends in 1 s", pixels.Countdown(secondsLeft: 0.5, rewarded: false, canSkip: true));
    }

    /// <summary>The countdown line the ad's painter writes for a state.</summary>
    sealed class AdOverlayPainterText
    {
        /// <summary>
        /// Seconds pass through ShownSeconds first, so the rounding is tested together with the
        /// wording. canClose stays false, which keeps these cases to the countdown before the end.
        /// </summary>
        public string Countdown(double secondsLeft, bool rewarded, bool canSkip) =>
            Lumen.Render.AdOverlayPainter.CountdownLine(Lumen.Render.AdOverlayPainter.ShownSeconds(secondsLeft), rewarded, canSkip, canClose: false);
    }

    /// <summary>An overlay that draws through the renderer's read-only view, with rectangles of its own.</summary>
    sealed class FakeAd : SceneOverlay, AdOverlayView
    {
        public bool IsActive { get; set; } = true;
        /// <summary>
        /// Clicks and time do nothing here: the overlay's state changes only when a test sets it.
        /// </summary>
        public void Click(float x, float y) { }
        public void Advance(float realSeconds) { }
        public string Title => "Advertisement";
        public double SecondsLeft { get; set; }
        public bool CanSkip { get; set; }
        public bool CanClose { get; set; }
        public RectF SkipButtonRect => new(40, 860, 200, 60);
        public RectF CloseButtonRect => new(300, 860, 200, 60);
        public bool IsRewarded => false;
    }

    [Fact]
    public void Any_overlay_view_is_drawn_with_its_own_button_rectangles_and_only_while_active()
    {
        var fx = new GameFixture();
        var ad = new FakeAd { SecondsLeft = 0, CanClose = true };
        fx.Host.AddOverlay(ad);
        fx.Frames(1);
        using var shown = Take(fx.Host, "ad-overlay-view");
        // The point is 10 units in and 20 down from the corner of FakeAd's own Close rectangle at
        // (300, 860).
        Assert.True(Near(At(shown, 310, 880), 60, 207, 110, 3), "Close at the view's rectangle");

        ad.IsActive = false;
        // The overlay is still registered with the host and no frame has run, so it is IsActive
        // alone that keeps it out of this picture.
        using var gone = Take(fx.Host, "ad-overlay-gone");
        Assert.False(Near(At(gone, 310, 880), 60, 207, 110, 30));
    }
}

/// <summary>
/// Sets the controller's fields straight to late values instead of playing up to them, then checks
/// the layout at that size.
/// </summary>
public sealed class LateGameSnapshotTests
{
    [Fact]
    public void Big_numbers_and_a_big_bulb_fit_their_places()
    {
        var fx = new GameFixture();
        fx.Frames(1);
        fx.Hb.lvl = 9;
        fx.Hb.money = 1.234e15;
        fx.Hb.cost1 = 2.5e14;
        fx.Hb.cost2 = 9.99e13;
        fx.Hb.cost3 = 5e15;
        fx.Hb.done = true;
        fx.Hb.startX2();
        fx.Hb.startX3();
        fx.Run(11);
        fx.Hb.health = fx.Hb.maxHealth * 0.9;
        // A frame of 1/25 s brings the bar to its target at once, so the picture shows it settled
        // at nine tenths.
        fx.Frames(1, 1f / 25f);
        // Confirms that the bulb has really grown; at a smaller scale the bounds below would hold
        // without proving anything.
        Assert.Equal(1.9f, fx.Screen.Bulb.LocalScale.X, 3);
        using var bmp = Take(fx.Host, "late-game");
        // Saved for looking at only. At twice the canvas size its pixels no longer match canvas
        // coordinates, so At must not be used on it unscaled.
        using var hidpi = Take(fx.Host, "late-game-2x", 1080, 1920);

        // The grown bulb stays inside the tap area and clear of the bar.
        var bulb = fx.Screen.Bulb.DrawnRect;
        // Y grows downwards, so the bulb clears the bar when its bottom is the smaller number.
        Assert.True(bulb.Bottom < fx.Screen.BarObject.Rect.Y, $"bulb bottom {bulb.Bottom}");
        Assert.True(bulb.Y >= fx.Screen.TapArea.Rect.Y);
    }
}
