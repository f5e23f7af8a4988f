/*
 * Drives the classic screen with clicks and keys sent to its host, then reads the outcome from the
 * screen's labels, notes and rectangles, the game's numbers and the recorded sounds. Each test
 * builds its own screen, so no state passes between them. Input comes first, then one or more
 * frames, and only then the asserts. The text size test sets up its host by hand, because the
 * chosen size has to be stored before the screen is built.
 */
using Lumen.Game.Platform;
using Lumen.Game.Screens;
using Lumen.Game.Services;
using Lumen.Tests.Support;
using static Lumen.Tests.Render.Snapshots;

namespace Lumen.Tests.Classic;

/// <summary>
/// The classic screen answers as the main one does, from the same pieces: a floater over the bulb, the hint that
/// goes, keys 1 to 3, a purchase's note and sound, a refusal's, a card's tooltip, the keyboard's ring, the text size.
/// </summary>
public sealed class ClassicAnswersTests
{
    static void Key(ClassicFixture fx, GameKey key)
    {
        fx.Host.KeyDown(key);
        fx.Frames(1);
    }

    [Fact]
    public void Taps_rise_as_floaters_and_the_hint_goes_after_the_first_few()
    {
        var fx = new ClassicFixture();
        fx.Frames(1);
        var hint = fx.Host.Root.Find("hint")!.Get<TextLabel>()!;
        Assert.True(hint.Enabled);
        // Three taps in quick succession must leave exactly one floater showing, since
        // Assert.Single fails on none as well as on several.
        for (int i = 0; i < 3; i++) fx.ClickAndFrame(fx.Screen.TapArea, 1f / 60f);
        fx.Frames(2);
        var floater = Assert.Single(fx.Screen.Feedback.ShownFloaters());
        Assert.StartsWith("+", floater.Text);
        Assert.True(fx.C.money > 0);
        fx.Frames(120);
        Assert.False(hint.Enabled);
    }

    [Fact]
    public void Keys_buy_with_a_note_and_a_sound_and_a_card_that_is_off_says_why()
    {
        var fx = new ClassicFixture();
        fx.Frames(1);
        // No money has been earned yet, so the key must leave damageinc at 1 and answer with the
        // refusal's note and sound.
        Key(fx, GameKey.Digit1);
        Assert.Equal(1f, fx.C.damageinc);
        Assert.Equal(ScreenParts.NotEnoughMoney, fx.Screen.Toasts.Current);
        Assert.Equal(SoundCue.Refusal, fx.Sound.Played[^1].Cue);

        // The price is 100: 150 leaves 50, and damageinc goes from 1 to 1.05.
        fx.C.money = 150;
        fx.Frames(200); // the refusal's note has gone; the card is on
        Key(fx, GameKey.Digit1);
        Assert.Equal(1.05f, fx.C.damageinc);
        Assert.Equal(50, fx.C.money);
        Assert.Equal("Tap power is now 1.05", fx.Screen.Toasts.Current);
        Assert.Contains(SoundCue.Purchase, fx.Sound.Cues);

        // A panel open, the keys buy nothing.
        fx.C.money = 1000;
        // With 1000 in hand and a frame run before the settings open, a purchase that fails can't
        // be put down to a lack of money.
        fx.Frames(1);
        fx.C.settingsbutton();
        Key(fx, GameKey.Digit2);
        Assert.Equal(1f, fx.C.moneyinc);
    }

    [Fact]
    public void The_keyboard_rings_the_bulb_and_a_card_whose_tooltip_shows_with_the_classic_price()
    {
        var fx = new ClassicFixture();
        fx.C.money = 500;
        fx.Frames(2);
        var s = fx.Screen;
        while (s.KeyFocus.Focused != s.TapArea) Key(fx, GameKey.Tab);
        var ring = fx.Host.Root.Find("focusRing")!.DrawnRect;
        Assert.True(ring.Width < s.Bulb.DrawnRect.Width + 20, $"the ring {ring} round the bulb {s.Bulb.DrawnRect}");
        fx.Host.Click(s.TapArea);
        fx.Frames(1);
        while (s.KeyFocus.Focused != s.Upgrade2) Key(fx, GameKey.Tab);
        // The tooltip isn't expected at once on focus, so frames are run before it is read.
        for (int i = 0; i < 30; i++) fx.Frames(1);
        Assert.Equal(s.Upgrade2, s.Tips.ShownFor);
        // The texts are compared in child order, so reordering the tooltip's lines fails this as
        // surely as rewording them.
        var lines = s.Tips.Tip.Children.Select(o => o.Get<TextLabel>()!.Text).ToArray();
        Assert.Equal(["Income", "Each bit of charge pays more", "Now 1  →  1.05", "Price $100"], lines);
        using var picture = Take(fx.Host, "classic-answers");
        Assert.False(s.Tips.Tip.DrawnRect.Overlaps(s.Upgrade1.DrawnRect) || s.Tips.Tip.DrawnRect.Overlaps(s.Upgrade3.DrawnRect));
    }

    [Fact]
    public void The_players_text_size_lays_the_classic_screen_out_too()
    {
        var player = PlayerSettings.InMemory(new RecordingLog());
        // Stored before Build, so the size has to come from the player's settings and not from a
        // later call on the screen.
        player.SetInt(TextSize.Key, 150);
        var host = TestGame.Host(new MemoryPrefsStore(), player: player);
        var screen = ClassicScreen.Build(host);
        host.Start();
        TestGame.Frames(host, 2);
        Assert.Equal(150, screen.TextSizePercent);
        var coins = host.Root.Find("coins")!.Get<TextLabel>()!;
        Assert.True(coins.TextScale > 1f);
        // The cards are rows across the screen, one under another.
        Assert.True(screen.Upgrade1.Rect.Width > 400 && screen.Upgrade2.Rect.Y >= screen.Upgrade1.Rect.Bottom);
        Assert.True(screen.Upgrade3.Rect.Bottom <= SceneHost.CanvasHeight);
        Take(host, "classic-150").Dispose();
    }
}
