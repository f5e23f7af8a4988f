/*
 * Drives whole games through a GameFixture and checks what the player would see or hear in answer
 * to taps, keys, codes, panels and absences. A test sends input to fx.Host, steps the game with
 * Frames (a count) or Run (seconds), then reads the labels, rectangles, counted sounds or a
 * rendered bitmap. The step in between matters: values written straight into fx.Hb, such as money,
 * get a frame before the test relies on how the screen shows them. Absences are made by dropping
 * focus, moving fx.Clock and giving focus back, and a saved game by handing one store to another
 * fixture. The second class does the same for hovering, pressing and the cards' tooltips,
 * comparing colours taken from the bitmaps.
 */
using Lumen.Game.Feedback;
using Lumen.Game.Platform;
using Lumen.Game.Screens;
using Lumen.Game.Services;
using Lumen.Tests.Support;
using SkiaSharp;
using static Lumen.Tests.Render.Snapshots;

namespace Lumen.Tests.Feedback;

/// <summary>What answers the player on the main screen, through the real frame step and the real renderer.</summary>
public sealed class FeedbackTests
{
    static IEnumerable<(string Text, RectF Rect, int Taps)> Floaters(GameFixture fx) => fx.Screen.Feedback.ShownFloaters();

    /// <summary>
    /// The expected text is worked out from the change in money, so the floater is tied to what was
    /// really paid; the literal "+1" then pins the amount for a new game's tap.
    /// </summary>
    [Fact]
    public void A_tap_shows_plus_the_money_it_paid_in_the_next_frame_and_changes_the_bulbs_pixels()
    {
        var fx = new GameFixture();
        fx.Frames(2);
        using var before = Take(fx.Host, "feedback-before-tap");
        double money = fx.Hb.money;
        fx.Host.Click(fx.Screen.TapArea);
        fx.Frames(1);
        using var after = Take(fx.Host, "feedback-tap");

        var floater = Assert.Single(Floaters(fx));
        Assert.Equal("+" + NumberTextOf(fx.Hb.money - money), floater.Text);
        Assert.Equal("+1", floater.Text);
        // Only every second pixel of every second row is compared, a quarter of the bulb's
        // rectangle, so more than 200 differing samples stand for roughly 800 changed pixels.
        var bulb = fx.Screen.Bulb.DrawnRect;
        int changed = 0;
        for (int y = (int)bulb.Y; y < (int)bulb.Bottom; y += 2)
            for (int x = (int)bulb.X; x < (int)bulb.Right; x += 2)
                if (before.GetPixel(x, y) != after.GetPixel(x, y)) changed++;
        Assert.True(changed > 200, $"the bulb's pixels should answer the tap; {changed} of them changed");
    }

    /// <summary>
    /// An in-memory store whose save problem the test switches on and off by hand: a text means
    /// progress cannot be saved, null means there is no problem. Reads and writes stay those of
    /// MemoryPrefsStore, so nothing else in the game changes with it.
    /// </summary>
    sealed class StoreThatFails : MemoryPrefsStore, SaveStatus
    {
        public string? SaveProblem { get; set; }
    }

    /// <summary>
    /// Uses the game's own formatter, so the expected text follows its rounding and not a second
    /// version of it kept here.
    /// </summary>
    static string NumberTextOf(double v) => Lumen.Game.Text.NumberText.ScoreShow3(v);

    [Fact]
    public void Twenty_instant_clicks_are_twenty_taps_on_one_floater_that_adds_them_up_and_everything_ends()
    {
        var fx = new GameFixture();
        // Room for the 80 taps of this test, each of strength 1, within one level. A level
        // finished on the way could change the bulb's size, and the last assertion expects the 1.1
        // it started with.
        fx.Hb.maxHealth = 1000;
        fx.Frames(1);
        // No frame runs between these clicks, so all twenty wait for the same one: the test shows
        // that none is dropped or merged, as Taps is 20 and the sum 20 × 1.
        for (int i = 0; i < 20; i++) fx.Host.Click(fx.Screen.TapArea);
        fx.Frames(1);
        var floater = Assert.Single(Floaters(fx));
        Assert.Equal(20, floater.Taps);
        Assert.Equal("+20", floater.Text);

        // Taps a few frames apart add to the same floater; later ones start another, never more than a few at once.
        for (int i = 0; i < 60; i++)
        {
            fx.Host.Click(fx.Screen.TapArea);
            fx.Frames(3);
            Assert.InRange(Floaters(fx).Count(), 1, TapFeedback.FloaterCount);
        }
        // With no more taps, the floaters and the squash must run out. IsAnimating has to turn
        // false too, or the host would go on asking for frames with nothing left to move.
        fx.Frames(120);
        Assert.Empty(Floaters(fx));
        Assert.False(fx.Host.IsAnimating);
        Assert.Equal((1.1f, 1.1f), Looks.DrawnScale(fx.Screen.Bulb));
    }

    [Fact]
    public void Stronger_taps_squash_the_bulb_harder_and_it_comes_back_to_its_levels_size()
    {
        // Gives the largest horizontal scale the bulb reaches in the 30 frames after a single tap
        // of the given strength, in a game of its own so that one measurement can't touch the
        // other. It also asserts that the bulb is back at 1.1 by the end.
        float Widest(float tapPower)
        {
            var fx = new GameFixture();
            fx.Hb.damageinc = tapPower;
            // Far above the stronger tap's 64, so neither tap finishes the level and both bulbs
            // are measured against the same resting size.
            fx.Hb.maxHealth = 1e6;
            fx.Frames(1);
            fx.Host.Click(fx.Screen.TapArea);
            float widest = 0;
            for (int i = 0; i < 30; i++)
            {
                fx.Frames(1);
                // The peak may fall in any frame, so each one is sampled and the largest value
                // kept.
                widest = MathF.Max(widest, Looks.DrawnScale(fx.Screen.Bulb).X);
            }
            Assert.Equal((1.1f, 1.1f), Looks.DrawnScale(fx.Screen.Bulb));
            return widest;
        }
        // The bounds are relative. The weak tap must pass 1.1 × 1.02 = 1.122; if it only just did,
        // the strong one would have to pass 1.122 × 1.04, about 1.167.
        float weak = Widest(1), strong = Widest(64);
        Assert.True(weak > 1.1f * 1.02f, $"a tap squashes the bulb (widest {weak})");
        Assert.True(strong > weak * 1.04f, $"a strong tap squashes more ({strong} against {weak})");
    }

    [Fact]
    public void A_new_level_shows_a_short_banner()
    {
        var fx = new GameFixture();
        fx.Frames(1);
        CompleteLevel(fx);
        fx.Frames(1);
        Assert.True(fx.Screen.Feedback.Banner.Active);
        Assert.Equal("Level 2", fx.Screen.Feedback.Banner.Get<TextLabel>()!.Text);
        Take(fx.Host, "feedback-level-banner").Dispose();
        // The banner must go away by itself: nothing is clicked between the two checks.
        fx.Frames(120);
        Assert.False(fx.Screen.Feedback.Banner.Active);
    }

    [Fact]
    public void The_tap_hint_fades_after_the_first_taps_of_a_new_game_and_a_saved_game_never_shows_it()
    {
        var fx = new GameFixture();
        fx.Frames(1);
        var hint = fx.Host.Root.Find("tapHint")!.Get<TextLabel>()!;
        Assert.True(hint.Enabled);
        // One frame for each tap, then 60 more without input for the fade, as the label is only
        // disabled when the fade is over.
        for (int i = 0; i < TapFeedback.HintTaps; i++) { fx.Host.Click(fx.Screen.TapArea); fx.Frames(1); }
        fx.Frames(60);
        Assert.False(hint.Enabled);

        // A tap in the very first frame is one of the new game's taps, not a sign of a game in progress.
        var quick = new GameFixture();
        // This click comes before any frame has run, unlike the others here, which come after at
        // least one.
        quick.Host.Click(quick.Screen.TapArea);
        quick.Frames(2);
        Assert.True(quick.Host.Root.Find("tapHint")!.Get<TextLabel>()!.Enabled);

        // The fixture starts from this store, so its 40 money and level 3 make the game one in
        // progress from the first frame, and the hint has to be off without a single tap.
        var saved = new MemoryPrefsStore();
        saved.WriteText("moneyStr", "40");
        saved.WriteInt("lvl", 3);
        var returning = new GameFixture(saved);
        returning.Frames(1);
        Assert.False(returning.Host.Root.Find("tapHint")!.Get<TextLabel>()!.Enabled);
    }

    /// <summary>
    /// Level 7 and 500 money differ from a new game's 1 and 0, so each step can tell a kept game
    /// from a reset one. Cancel and Escape must both close the confirmation alone and leave the
    /// settings open beneath it; only confirming closes both.
    /// </summary>
    [Fact]
    public void Start_over_asks_first_cancel_and_esc_keep_the_game_and_confirming_resets_it()
    {
        var fx = new GameFixture();
        fx.Frames(1);
        (fx.Hb.lvl, fx.Hb.money) = (7, 500);
        fx.Host.Click(fx.Screen.SettingsButton);
        fx.Frames(1);
        fx.Host.Click(fx.Screen.RestartButton);
        fx.Frames(1);
        Assert.True(fx.Screen.StartOverPanel.Active);
        Assert.Equal(7, fx.Hb.lvl);
        // The sentence is spread over three labels. Joined with spaces in reading order, they must
        // give the whole text, so a change to one label shows up here as well.
        var texts = string.Join(" ", new[] { "startOverTitle", "startOverBody1", "startOverBody2" }
            .Select(n => fx.Host.Root.Find(n)!.Get<TextLabel>()!.Text));
        Assert.Equal("Start over? Your level, money and upgrades go back to the start.", texts);
        Take(fx.Host, "feedback-start-over-confirmation").Dispose();

        fx.Host.Click(fx.Screen.StartOverCancel);
        fx.Frames(1);
        Assert.False(fx.Screen.StartOverPanel.Active);
        Assert.True(fx.Screen.SettingsPanel.Active);
        Assert.Equal((7, 500.0), (fx.Hb.lvl, fx.Hb.money));

        fx.Host.Click(fx.Screen.RestartButton);
        // Escape follows the click with no frame between them, so the confirmation must already
        // count as open when the key arrives; otherwise Escape would act on the settings panel
        // behind it.
        fx.Host.KeyDown(GameKey.Escape);
        fx.Frames(1);
        Assert.False(fx.Screen.StartOverPanel.Active);
        Assert.True(fx.Screen.SettingsPanel.Active);
        Assert.Equal(7, fx.Hb.lvl);

        fx.Host.Click(fx.Screen.RestartButton);
        fx.Host.Click(fx.Screen.StartOverConfirm);
        fx.Frames(1);
        Assert.Equal((1, 0.0), (fx.Hb.lvl, fx.Hb.money));
        Assert.False(fx.Screen.StartOverPanel.Active);
        Assert.False(fx.Screen.SettingsPanel.Active);
        Assert.True(fx.Host.Root.Find("tapHint")!.Get<TextLabel>()!.Enabled);
    }

    /// <summary>
    /// Both ways to a new game, the confirmed button and the typed code, must refresh the Bonus
    /// text. The sum goes from 100 + 200 + 300 = 600 to 1 + 1 + 1 = 3.
    /// </summary>
    [Theory]
    [InlineData("button")]
    [InlineData("code")]
    public void After_a_new_game_the_Bonus_says_the_new_sum_of_the_prices_at_once(string how)
    {
        var fx = new GameFixture();
        fx.Frames(1);
        fx.Hb.done = true;
        (fx.Hb.cost1, fx.Hb.cost2, fx.Hb.cost3) = (100, 200, 300);
        fx.Run(11); // the bounce check shows the offer with the sum
        Assert.True(fx.Screen.BounceOffer.Active);
        Assert.Equal("600", fx.Hb.bouncetext!.Text);

        fx.Host.Click(fx.Screen.SettingsButton);
        fx.Frames(1);
        if (how == "button")
        {
            fx.Host.Click(fx.Screen.RestartButton);
            fx.Host.Click(fx.Screen.StartOverConfirm);
        }
        else
        {
            fx.Host.Click(fx.Screen.CodesBox);
            fx.Host.TextInput("reset");
            fx.Host.KeyDown(GameKey.Enter);
        }
        // A single frame, where the offer first needed a run of 11 seconds: the text has to change
        // with the reset itself and not wait for the next bounce check.
        fx.Frames(1);
        Assert.Equal(1, fx.Hb.cost1);
        Assert.Equal("3", fx.Hb.bouncetext.Text);
    }

    [Fact]
    public void Keys_1_2_3_buy_the_cards_only_while_they_are_on_and_say_so_when_they_are_not()
    {
        var fx = new GameFixture();
        fx.Frames(1);
        // A new game has no money for the first price of 1, so the card is off and the key must be
        // refused: the strength stays 1, with one note and one sound.
        fx.Host.KeyDown(GameKey.Digit1);
        fx.Frames(1);
        Assert.Equal(1f, fx.Hb.damageinc);
        Assert.Equal(MainScreen.NotEnoughMoney, fx.Screen.Toasts.Current);
        // The note and the refusal's sound come from the same place.
        Assert.Equal(1, fx.Sound.Count(SoundCue.Refusal));

        fx.Hb.money = 100;
        fx.Frames(1);
        fx.Host.KeyDown(GameKey.Digit1);
        fx.Host.KeyDown(GameKey.Digit2);
        fx.Host.KeyDown(GameKey.Digit3);
        fx.Frames(1);
        Assert.True(fx.Hb.damageinc > 1f && fx.Hb.moneyinc > 1f && fx.Hb.offlineinc > 1f);
        float bought = fx.Hb.damageinc;
        // Three purchases in one frame leave several notes, and the earlier refusal's may still be
        // showing, so this one may be either current or waiting.
        Assert.Contains("Tap power is now " + fx.Hb.number1!.Text, new[] { fx.Screen.Toasts.Current! }.Concat(fx.Screen.Toasts.Waiting));

        // Typing a code takes digits as text, not as purchases.
        fx.Host.Click(fx.Screen.SettingsButton);
        fx.Host.Click(fx.Screen.CodesBox);
        // A typed digit reaches the host both as a key and as text. With the box focused the key
        // must buy nothing, while the text still lands in the box.
        fx.Host.KeyDown(GameKey.Digit1);
        fx.Host.TextInput("1");
        fx.Frames(1);
        Assert.Equal(bought, fx.Hb.damageinc);
        Assert.Equal("1", fx.Hb.inputfield!.Text);
    }

    /// <summary>
    /// The names double as the test's rows and as the keys of Panel below, so a new panel needs an
    /// entry in both; a name with no match there throws and fails its row.
    /// </summary>
    public static TheoryData<string> Panels() => ["offline", "settings", "statistics", "access", "import", "start over"];

    static SceneObject Panel(MainScreen screen, string name) => name switch
    {
        "offline" => screen.OfflinePanel,
        "settings" => screen.SettingsPanel,
        "statistics" => screen.StatisticsPanel,
        "access" => screen.AccessPanel,
        "import" => screen.ImportPanel,
        "start over" => screen.StartOverPanel,
        _ => throw new ArgumentException(name),
    };

    [Theory, MemberData(nameof(Panels))]
    public void Keys_1_2_3_buy_nothing_while_a_panel_is_open(string name)
    {
        var fx = new GameFixture();
        fx.Frames(1);
        // Enough for all three cards, so when the keys buy nothing it is the open panel that stops
        // them and not a lack of money.
        fx.Hb.money = 1000;
        fx.Frames(1);
        var panel = Panel(fx.Screen, name);
        // Shown directly and not through its button, which lets panels that open in quite
        // different ways share one test.
        panel.Show();
        fx.Frames(1);
        var before = (fx.Hb.money, fx.Hb.damageinc, fx.Hb.moneyinc, fx.Hb.offlineinc, fx.Hb.cost1, fx.Hb.cost2, fx.Hb.cost3);
        // Counted before the keys because a blocked key must be silent too: neither a purchase nor
        // a refusal.
        int refusals = fx.Sound.Count(SoundCue.Refusal);

        fx.Host.KeyDown(GameKey.Digit1);
        fx.Host.KeyDown(GameKey.Digit2);
        fx.Host.KeyDown(GameKey.Digit3);
        fx.Frames(1);
        Assert.True(panel.Active);
        Assert.Equal(before, (fx.Hb.money, fx.Hb.damageinc, fx.Hb.moneyinc, fx.Hb.offlineinc, fx.Hb.cost1, fx.Hb.cost2, fx.Hb.cost3));
        Assert.Equal(refusals, fx.Sound.Count(SoundCue.Refusal));

        // Once the panel is gone the same key buys.
        panel.Hide();
        fx.Frames(1);
        fx.Host.KeyDown(GameKey.Digit1);
        fx.Frames(1);
        Assert.True(fx.Hb.damageinc > before.damageinc);
    }

    [Fact]
    public void Notes_queue_one_at_a_time_never_cover_the_bulb_and_end()
    {
        var store = new StoreThatFails();
        var fx = new GameFixture(store);
        fx.Frames(1);
        var toasts = fx.Screen.Toasts;
        // The third call repeats the text already on show and is dropped, so after it "second"
        // alone is waiting.
        toasts.Show("first");
        toasts.Show("second");
        toasts.Show("first");
        fx.Frames(20);
        Assert.Equal("first", toasts.Current);
        Assert.Equal(["second"], toasts.Waiting);
        Take(fx.Host, "feedback-toast").Dispose();
        // The bulb's rectangle depends on the level, so the check is repeated at several. The note
        // must lie wholly below the bulb or wholly above it; being beside it would not pass.
        foreach (int level in new[] { 1, 5, 9 })
        {
            fx.Hb.lvl = level;
            fx.Frames(1);
            var bulb = fx.Screen.Bulb.DrawnRect;
            var note = toasts.Strip.DrawnRect;
            Assert.True(note.Y >= bulb.Bottom || note.Bottom <= bulb.Y, $"the note {note} covers the bulb {bulb} at level {level}");
        }
        // While progress cannot be saved, its notice keeps the place and notes show lower.
        store.SaveProblem = "the disk is full";
        fx.Frames(1);
        Assert.True(fx.Host.Root.Find("saveNotice")!.Active);
        Assert.Equal(MainScreen.ToastPlaceBesideNotice, toasts.Strip.Rect);
        store.SaveProblem = null;
        // Time for two notes in full, each fading in, staying and fading out, plus a small margin.
        // Some of the first note's time has already passed, so the queue must be empty by then.
        fx.Run(2 * (Toasts.ShownSeconds + 2 * Toasts.FadeSeconds) + 0.1);
        Assert.Null(toasts.Current);
        Assert.False(fx.Host.IsAnimating);
    }

    [Fact]
    public void A_code_that_is_not_one_shakes_the_box_and_an_accepted_one_says_so()
    {
        var fx = new GameFixture();
        fx.Frames(1);
        fx.Host.Click(fx.Screen.SettingsButton);
        fx.Host.Click(fx.Screen.CodesBox);
        fx.Host.TextInput("nonsense");
        fx.Host.Click(fx.Screen.CodesSubmit);
        // The resting place, read before any frame has moved the box; the shake must end exactly
        // here.
        var home = fx.Screen.CodesBox.Rect;
        bool moved = false;
        // Any frame away from home counts, since a swinging box also passes through its resting
        // place and a single look could catch it there.
        for (int i = 0; i < 10; i++) { fx.Frames(1); moved |= fx.Screen.CodesBox.Rect != home; }
        Assert.True(moved);
        fx.Frames(30);
        Assert.Equal(home, fx.Screen.CodesBox.Rect);
        Assert.Equal(MainScreen.NotACode, fx.Screen.Toasts.Current);
        // Lets the refusal's note run out, so that the next one is shown at once and does not wait
        // behind it.
        fx.Frames(200);

        fx.Host.Click(fx.Screen.CodesBox);
        // Read from the game's settings, so the test holds whatever the code is set to.
        fx.Host.TextInput(fx.Host.Services.Settings.OneTimeCode);
        fx.Host.KeyDown(GameKey.Enter);
        fx.Frames(1);
        Assert.Equal(MainScreen.CodeAccepted, fx.Screen.Toasts.Current);
        Assert.Equal(MainScreen.ToastPlaceOverPanel, fx.Screen.Toasts.Strip.Rect);
    }

    /// <summary>
    /// Time is cut down, never rounded up, to its two largest units, and a zero second unit is left
    /// out: 8039 s is 2 h 13 min with 59 s dropped, and 3600 s is just 1 h. Negative and NaN times
    /// read as less than a minute. The huge one stops at 2147483647 minutes, the largest int:
    /// 1491308 days take 2147483520 of them, and the 127 left give 2 h.
    /// </summary>
    [Theory]
    [InlineData(0, "You were away less than a minute.")]
    [InlineData(59.9, "You were away less than a minute.")]
    [InlineData(60, "You were away 1 min.")]
    [InlineData(3599, "You were away 59 min.")]
    [InlineData(3600, "You were away 1 h.")]
    [InlineData(2 * 3600 + 13 * 60 + 59, "You were away 2 h 13 min.")]
    [InlineData(3 * 86400 + 3600 * 5 + 7, "You were away 3 d 5 h.")]
    [InlineData(-5, "You were away less than a minute.")]
    [InlineData(double.NaN, "You were away less than a minute.")]
    [InlineData(1e300, "You were away 1491308 d 2 h.")]
    public void Time_away(double seconds, string text) => Assert.Equal(text, AwayText.For(seconds));

    [Fact]
    public void The_welcome_back_card_says_how_long_the_player_was_away()
    {
        var fx = new GameFixture();
        fx.Frames(1);
        fx.Host.SetFocus(false);
        fx.Frames(1);
        // Only the clock moves, with no frames run for the absence: 133 minutes are 2 × 60 + 13.
        fx.Clock.Now += TimeSpan.FromMinutes(133);
        fx.Host.SetFocus(true);
        fx.Frames(1);
        Assert.True(fx.Screen.OfflinePanel.Active);
        Assert.Equal("You were away 2 h 13 min.", fx.Screen.Offline.timeText!.Text);
    }

    /// <summary>
    /// The lengths are chosen so that the total shows. 70 s and 65 s each read as 1 min alone, but
    /// their sum of 135 s reads as 2. After collecting, 61 s reads as 1 min again, where a total
    /// still running would be 196 s and read as 3.
    /// </summary>
    [Fact]
    public void Absences_whose_payouts_add_up_on_the_card_add_up_in_its_time_too()
    {
        var fx = new GameFixture();
        fx.Frames(1);
        void Away(TimeSpan howLong)
        {
            fx.Host.SetFocus(false);
            fx.Frames(1);
            fx.Clock.Now += howLong;
            fx.Host.SetFocus(true);
            fx.Frames(1);
        }
        Away(TimeSpan.FromSeconds(70));
        Assert.Equal("You were away 1 min.", fx.Screen.Offline.timeText!.Text);
        Away(TimeSpan.FromSeconds(65)); // not collected: the card pays for both absences
        Assert.True(fx.Screen.OfflinePanel.Active);
        Assert.Equal("You were away 2 min.", fx.Screen.Offline.timeText.Text);

        // Once collected, the next absence is counted on its own.
        fx.Screen.Offline.collectcoins();
        fx.Frames(1);
        Away(TimeSpan.FromSeconds(61));
        Assert.Equal("You were away 1 min.", fx.Screen.Offline.timeText.Text);
    }

    [Fact]
    public void The_time_a_waiting_payout_pays_for_is_kept_over_a_quit_with_it()
    {
        var fx = new GameFixture();
        fx.Frames(1);
        fx.Host.SetFocus(false);
        fx.Frames(1);
        fx.Clock.Now += TimeSpan.FromSeconds(130);
        fx.Host.SetFocus(true);
        fx.Frames(1);
        Assert.Equal("You were away 2 min.", fx.Screen.Offline.timeText!.Text);
        fx.Host.Quit(); // the payout is left on the panel

        // Same store, but not started yet: the clock has to be set first, because the start is
        // when the time away is worked out. The 130 s kept and the 65 s since the quit make 195 s,
        // so 3 min, where the last absence alone would read as 1.
        var next = new GameFixture(store: fx.Store, start: false);
        next.Clock.Now = fx.Clock.Now + TimeSpan.FromSeconds(65);
        next.Host.Start();
        next.Frames(1);
        Assert.True(next.Screen.OfflinePanel.Active);
        Assert.Equal("You were away 3 min.", next.Screen.Offline.timeText!.Text);
        next.Screen.Offline.collectcoins();
        next.Host.SetFocus(false); // saved: nothing waits, nor any time with it
        next.Frames(1);
        Assert.Equal(0f, next.Store.ReadSingle("OFFLINE_PENDING_AWAY"));
    }
}

/// <summary>Buttons under the pointer and under a held press, and the cards' tooltips.</summary>
public sealed class PointerFeedbackTests
{
    /// <summary>
    /// The colour of one point on the object's face, 8 right of and 40 below its drawn top left
    /// corner. The place is taken from DrawnRect at the moment of the picture, so it follows the
    /// object if that is drawn elsewhere or at another size.
    /// </summary>
    static SKColor FaceAt(GameFixture fx, SceneObject o, string state)
    {
        using var bmp = Take(fx.Host, "pointer-" + o.Name + "-" + state);
        var r = o.DrawnRect;
        return At(bmp, r.X + 8, r.Y + 40);
    }

    [Fact]
    public void A_button_under_the_pointer_turns_lighter_and_a_held_press_darker()
    {
        var fx = new GameFixture();
        fx.Frames(1);
        var card = fx.Screen.Upgrade1;
        // Covers the first price of 1 and leaves 9 after the purchase, still above the next price
        // of 7.5. The card therefore stays on, and its colour can return to exactly the plain one.
        fx.Hb.money = 10;
        fx.Frames(1);
        var plain = FaceAt(fx, card, "plain");
        fx.Host.PointerMove(card.DrawnRect.CenterX, card.DrawnRect.CenterY);
        fx.Frames(1);
        Assert.True(card.Get<ButtonWidget>()!.Hovered);
        var hovered = FaceAt(fx, card, "hovered");
        fx.Host.PointerDown(card.DrawnRect.CenterX, card.DrawnRect.CenterY);
        fx.Frames(1);
        var pressed = FaceAt(fx, card, "pressed");
        Assert.True(Brightness(hovered) > Brightness(plain) + 10, $"hovered {hovered} against {plain}");
        Assert.True(Brightness(pressed) < Brightness(plain) - 10, $"pressed {pressed} against {plain}");
        // Released while still over the card, which is what makes the press a purchase; only then
        // does the pointer move off, so that neither hover nor press remains.
        fx.Host.PointerUp(card.DrawnRect.CenterX, card.DrawnRect.CenterY);
        fx.Host.PointerMove(5, 940);
        fx.Frames(1);
        Assert.False(card.Get<ButtonWidget>()!.Hovered || card.Get<ButtonWidget>()!.Pressed);
        Assert.Equal(plain, FaceAt(fx, card, "left"));
        Assert.True(fx.Hb.damageinc > 1f);
    }

    /// <summary>
    /// A plain sum of the channels, from 0 to 765, so the margins of 10 in the test are small but
    /// more than a rounding difference.
    /// </summary>
    static int Brightness(SKColor c) => c.Red + c.Green + c.Blue;

    [Fact]
    public void Resting_on_a_card_shows_what_it_does_its_strength_now_and_after_and_its_price_and_leaving_hides_it()
    {
        var fx = new GameFixture();
        fx.Frames(1);
        var card = fx.Screen.Upgrade1.DrawnRect;
        fx.Host.PointerMove(card.CenterX, card.CenterY);
        // Still short of the hover delay, so merely passing over a card must show nothing.
        fx.Frames(5);
        Assert.Null(fx.Screen.Tips.ShownFor);
        fx.Run(CardTips.HoverSeconds + 0.05);
        Assert.Equal(fx.Screen.Upgrade1, fx.Screen.Tips.ShownFor);
        string Line(string name) => fx.Host.Root.Find(name)!.Get<TextLabel>()!.Text;
        Assert.Equal(("Tap power", "Now 1  →  1.05", "Price $1"), (Line("tooltipTitle"), Line("tooltipChange"), Line("tooltipPrice")));
        Assert.True(fx.Screen.Tips.Tip.DrawnRect.Bottom <= card.Y, "the tooltip sits above its card");
        Take(fx.Host, "feedback-tooltip").Dispose();

        // Bought while shown: it follows.
        fx.Hb.money = 5;
        fx.Frames(1);
        // The pointer stays on the card, so the tooltip must remain and show the new figures:
        // strength 1.05 going to 1.1, and the price up from 1 to 7.5.
        fx.Host.Click(card.CenterX, card.CenterY);
        fx.Frames(1);
        Assert.Equal(("Now 1.05  →  1.1", "Price $7.5"), (Line("tooltipChange"), Line("tooltipPrice")));

        // Cards are 168 apart, so two steps to the right land on the third one, where the tooltip
        // must change owner after a new rest.
        fx.Host.PointerMove(card.CenterX + 168 * 2, card.CenterY);
        fx.Run(CardTips.HoverSeconds + 0.05);
        Assert.Equal(fx.Screen.Upgrade3, fx.Screen.Tips.ShownFor);
        Assert.Equal("Now 1  →  2", Line("tooltipChange"));
        fx.Host.PointerMove(270, 40);
        fx.Frames(1);
        Assert.Null(fx.Screen.Tips.ShownFor);
        Assert.False(fx.Screen.Tips.Tip.Active);
        fx.Run(3); // the purchase's note
        Assert.False(fx.Host.IsAnimating);
    }

    [Fact]
    public void A_long_press_on_a_card_shows_its_tooltip_and_buys_nothing_a_quick_one_buys()
    {
        var fx = new GameFixture();
        // More than the price, so the long press buys nothing because it is long and not because
        // the card is off.
        fx.Hb.money = 100;
        fx.Frames(1);
        var card = fx.Screen.Upgrade2.DrawnRect;
        fx.Host.PointerDown(card.CenterX, card.CenterY);
        // Long enough for the tooltip but released before ScreenParts.HoldSeconds, after which a
        // held press would start to buy.
        fx.Run(CardTips.LongPressSeconds + 0.05);
        Assert.Equal(fx.Screen.Upgrade2, fx.Screen.Tips.ShownFor);
        fx.Host.PointerUp(card.CenterX, card.CenterY);
        fx.Frames(1);
        Assert.Equal(1f, fx.Hb.moneyinc);

        // The long press must leave nothing behind that would swallow the next, quick one.
        fx.Host.Click(card.CenterX, card.CenterY);
        fx.Frames(1);
        Assert.Equal(1.05f, fx.Hb.moneyinc);
    }
}

