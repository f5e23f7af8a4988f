/*
 * Drives the real window with clicks, keys and pointer moves, takes a screenshot, and judges it
 * against reference screens that the test process renders from the same game code. A reading
 * compares one area of the picture with the expected state and with a plausible other one, and has
 * to come out clear as well as right. Saved games are written into the temporary folder before the
 * game starts on it. Saved values are mostly read after the game has been terminated, when it has
 * written its last state.
 */
using System.Globalization;
using Lumen.Game.Feedback;
using Lumen.Game.Platform;
using Lumen.Game.Screens;
using Lumen.Game.Services;
using Lumen.Tests.Desktop.Support;
using Lumen.Tests.Support;
using SkiaSharp;
using static Lumen.Tests.Desktop.Support.ScreenReading;

namespace Lumen.Tests.Desktop;

/// <summary>
/// What answers the player in the real lumen window, read off its screenshots: the floater of a click on the bulb,
/// the note a press on an ad button gives with ads off, and the question before "Start over".
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class FeedbackWindowTests
{
    static readonly CultureInfo UnitedStates = CultureInfo.GetCultureInfo("en-US");

    /// <summary>A saved game at a level, last seen some minutes ago (0: just now, so nothing is owed).</summary>
    static void SavedGame(string dir, int level, double minutesAway = 0)
    {
        // The store is flushed and then disposed on return, so the progress is on disk before a
        // test starts the game on this folder.
        using var store = new FilePrefsStore(dir, new NullLog());
        SavedGames.WriteProgress(store, level: level);
        // The "G" format depends on culture, so it is pinned to en-US whatever the machine uses;
        // it keeps whole seconds only.
        store.WriteText("LAST_LOGIN", DateTime.Now.AddMinutes(-minutesAway).ToString("G", UnitedStates));
        store.Flush();
    }

    [Fact]
    public void A_click_on_the_bulb_raises_a_floater_with_the_money_it_paid_over_the_bulb()
    {
        // The expected text is formatted in this process, so it needs the same culture as the game
        // gets on its command line.
        using var culture = new CultureScope("en-US");
        using var dir = new TempFolder();
        using var app = LumenApp.Start(dir.Path, "--culture", "en-US");
        var tap = Area("tapArea");
        app.Click(tap.CenterX, tap.CenterY);
        string shot = app.Screenshot();
        KeptShots.Keep(shot, "feedback-1-tap");
        Assert.Equal(0, app.Terminate());
        // The tap's charge, less the drain of its frame, is what it paid: all the money there is.
        double paid = double.Parse(app.PrefText("moneyStr")!, CultureInfo.InvariantCulture);
        // The amount comes from the game's own save and not from a constant, because the drain
        // depends on how long the frame took.
        string expected = "+" + Lumen.Game.Text.NumberText.ScoreShow3(paid);

        using var picture = SKBitmap.Decode(shot);
        // The floater rises from the click over the bulb: read its text and how far it has risen.
        var band = new RectF(tap.CenterX - 80, tap.CenterY - 140, 160, 130);
        // The two other texts are decoys: the reading must pick the paid amount over them, not
        // merely find some floater. With 40 frame counts for each text, that makes 120 candidate
        // screens, since the screenshot's exact frame after the click is unknown.
        string[] texts = [expected, "+2", "+10"];
        // Each candidate on a fresh screen: one click, that many frames, its text on the floater.
        var distances = texts.SelectMany(t => Enumerable.Range(1, 40).Select(f => (t, f))).Select(c =>
        {
            using var screen = new ReferenceScreen(s =>
            {
                s.Game.Host.Click(tap.CenterX, tap.CenterY);
                s.Game.Frames(c.f);
                // The relabelling comes after the frames because it touches only floaters that are
                // active by then.
                Relabel(s, c.t);
            });
            using var reference = screen.Render(picture.Width, picture.Height);
            return (Value: c, Differing: DifferingPixels(picture, reference, band));
        }).ToList();
        // On a tie MinBy keeps the earliest candidate, and the expected text is listed first.
        var reading = distances.MinBy(d => d.Differing);
        Assert.Equal(expected, reading.Value.t);
        using var untapped = new ReferenceScreen();
        using var still = untapped.Render(picture.Width, picture.Height);
        int fromUntapped = DifferingPixels(picture, still, band);
        // The best candidate must be over four times closer than a screen without a click: 100
        // differing pixels pass only if the untapped screen differs by more than 400. This rejects
        // a picture in which no candidate really fits.
        Assert.True(reading.Differing * 4 < fromUntapped, $"the floater in {shot}: {reading.Value} off by {reading.Differing}, the untapped screen by {fromUntapped}");
    }

    // The floater's text as a candidate has it.
    static void Relabel(ReferenceScreen s, string text)
    {
        // The floater objects are numbered from 1, so the names run from floater1 up to the count.
        foreach (var name in Enumerable.Range(1, TapFeedback.FloaterCount).Select(i => "floater" + i))
        {
            var o = s.Game.Host.Root.Find(name)!;
            if (o.Active) o.Get<TextLabel>()!.Text = text;
        }
    }

    [Fact]
    public void With_ads_off_the_ad_buttons_are_gone_and_a_press_on_collect_twice_says_why()
    {
        using var dir = new TempFolder();
        // Ten minutes away leaves earnings owed, which brings up the panel that holds the
        // collect-twice button.
        SavedGame(dir.Path, level: 2, minutesAway: 10);
        using var app = LumenApp.Start(dir.Path, "--ads", "off", "--culture", "en-US");
        app.ClickObject("collectX2");
        Thread.Sleep(500); // past the note's fade-in
        string shot = app.Screenshot();
        KeptShots.Keep(shot, "feedback-2-ads-off-note");
        Assert.Contains("Rewarded video is not ready at the moment! Please try again later!", app.ReadLog());

        // The reference game has no absence behind it, so its panel is opened directly.
        Action<ReferenceScreen> panel = s => s.Game.Screen.OfflinePanel.Show();
        using var picture = SKBitmap.Decode(shot);
        // Both candidates have the panel open and a note shown for the same half second; only the
        // wording differs. The log carries the "not ready" sentence, while the screen must show
        // the text for ads being off.
        var note = Shows(picture, MainScreen.ToastPlaceOverPanel,
            s => { panel(s); s.Game.Screen.Toasts.Show(AdButtons.OffText); s.Game.Run(0.5); },
            s => { panel(s); s.Game.Screen.Toasts.Show(AdButtons.NotReadyText); s.Game.Run(0.5); });
        Assert.True(note is { Value: true, IsClear: true }, $"the note in {shot}: {note}");
        Assert.Equal(0, app.Terminate());
    }

    [Fact]
    public void Start_over_asks_first_cancel_keeps_the_level_and_confirming_resets_it()
    {
        using var dir = new TempFolder();
        SavedGame(dir.Path, level: 5);
        using (var app = LumenApp.Start(dir.Path))
        {
            app.ClickObject("settingsButton");
            app.ClickObject("restart");
            string asked = app.Screenshot();
            KeptShots.Keep(asked, "feedback-3-start-over-asks");
            using (var picture = SKBitmap.Decode(asked))
            {
                // The settings panel is open in both candidates, so the reading turns on the
                // question card alone.
                var card = Shows(picture, Area("startOverCard"),
                    s => { s.Game.Screen.SettingsPanel.Show(); s.Game.Screen.StartOverPanel.Show(); },
                    s => s.Game.Screen.SettingsPanel.Show());
                Assert.True(card is { Value: true, IsClear: true }, $"the question in {asked}: {card}");
            }
            // Cancel closes only the question: the next click finds the restart button without
            // opening the settings again.
            app.ClickObject("startOverCancel");
            // Esc answers the question as Cancel does.
            app.ClickObject("restart");
            app.Keys("Escape");
            Assert.Equal(0, app.Terminate());
            Assert.Equal(5, app.PrefInt("lvl"));
        }
        // The same folder still holds level 5, so the level 1 waited for below can only come from
        // confirming.
        using (var app = LumenApp.Start(dir.Path))
        {
            app.ClickObject("settingsButton");
            app.ClickObject("restart");
            app.ClickObject("startOverConfirm");
            Assert.True(LumenApp.WaitUntil(() => app.PrefInt("lvl") == 1, LumenApp.DefaultWait), "confirming starts over");
            Assert.Equal(0, app.Terminate());
            // Checked again after the exit, so a last save on the way out must not bring the old
            // level back.
            Assert.Equal(1, app.PrefInt("lvl"));
        }
    }

    [Fact]
    public void Resting_the_pointer_on_a_card_shows_its_tooltip()
    {
        using var dir = new TempFolder();
        using var app = LumenApp.Start(dir.Path);
        var card = Area("upgrade2");
        app.MovePointer(card.CenterX, card.CenterY);
        // The tooltip appears only after the pointer has rested for the hover delay, so the
        // screenshot has to wait in real time; the reference below passes that delay in game time.
        Thread.Sleep(800);
        string shot = app.Screenshot();
        KeptShots.Keep(shot, "feedback-4-tooltip");

        Action<ReferenceScreen> resting = s =>
        {
            s.Game.Host.PointerMove(card.CenterX, card.CenterY);
            s.Game.Run(CardTips.HoverSeconds + 0.1);
        };
        RectF tip;
        // The tooltip's rectangle is taken from a reference screen that already shows it, since
        // its place is known only once it has been drawn.
        using (var reference = new ReferenceScreen(resting)) tip = reference.Game.Screen.Tips.Tip.DrawnRect;
        using var picture = SKBitmap.Decode(shot);
        var shown = Shows(picture, tip, resting, _ => { });
        Assert.True(shown is { Value: true, IsClear: true }, $"the tooltip in {shot}: {shown}");
    }
}
