using Lumen.Game.Platform;
using Lumen.Game.Screens;
using Lumen.Game.Services;
using Lumen.Tests.Desktop.Support;
using SkiaSharp;
using static Lumen.Tests.Desktop.Support.ScreenReading;
using Lumen.Tests.Support;

namespace Lumen.Tests.Desktop;

/// <summary>
/// The real window answers where it once did not: a double click on an ad's Close buys nothing beneath it, the
/// keyboard reaches the codes box and a code not taken says why, the volume bar follows a drag.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class AnswersWindowTests
{
    [Fact]
    public void A_double_click_on_the_Close_of_an_ad_buys_nothing_beneath_it()
    {
        using var dir = new TempFolder();
        using (var store = new FilePrefsStore(dir.Path, new NullLog()))
        {
            // A game with money enough for the Income card that lies under the ad's Close button.
            SavedGames.WriteProgress(store, money: "100");
        }
        var close = SimulatedAdService.CloseButtonRect;
        var beneath = LumenApp.Layout("upgrade2");
        Assert.True(beneath.Contains(close.CenterX, close.CenterY), "the Income card lies under Close");

        using var app = LumenApp.Start(dir.Path, "--ads", "simulated");
        var ad = new SimulatedAdOptions();
        // The rewarded ad is ready after it loads; a press before that is refused and tried again.
        Reading<bool>? closeUp = null;
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(40);
        while (true)
        {
            Thread.Sleep(TimeSpan.FromSeconds(ad.LoadSeconds + 0.5));
            app.ClickObject("X2button");
            Thread.Sleep(TimeSpan.FromSeconds(ad.RewardedAdSeconds + 1));
            string shot = app.Screenshot();
            using var picture = SKBitmap.Decode(shot);
            closeUp = Shows(picture, close, s => s.Ad.ShowRewarded(0, ad.RewardedAdSeconds, ad.SkipAfterSeconds), s => s.Ad.IsActive = false);
            if (closeUp is { Value: true, IsClear: true })
            {
                KeptShots.Keep(shot, "answers-1-ad-close");
                break;
            }
            Assert.True(DateTime.UtcNow < deadline, $"No ad offered Close: {closeUp} in {shot}\n{app.Stderr}");
        }

        // The player's double click: two clicks 120 ms apart, each in a frame of its own.
        app.MovePointer(close.CenterX, close.CenterY);
        app.Xdotool("click", "--repeat", "2", "--delay", "120", "1");
        Thread.Sleep(1000);
        string after = app.Screenshot();
        KeptShots.Keep(after, "answers-2-after-double-click");
        using (var picture = SKBitmap.Decode(after))
        {
            // Closed by the first click: the ad's reward, the income boost, runs (its badge shows).
            var boosted = Shows(picture, Area("X2image"), s => { s.Game.Hb.startX2(); s.Game.Frames(1); }, _ => { });
            Assert.True(boosted is { Value: true, IsClear: true }, $"the boost's badge: {boosted}");
        }
        Assert.Equal(0, app.Terminate());
        Assert.Equal("100", app.PrefText("moneyStr"));
        Assert.Equal("1", app.PrefText("cost2Str"));
    }

    [Fact]
    public void The_pointer_is_a_hand_over_the_ad_overlays_buttons_and_an_arrow_elsewhere_on_it()
    {
        using var dir = new TempFolder();
        using var app = LumenApp.Start(dir.Path, "--ads", "simulated");
        var wait = TimeSpan.FromSeconds(3);
        XCursor.Shape Cursor() => XCursor.Current(app.Display) ?? throw new InvalidOperationException("The X server has no XFixes: the cursor cannot be read.");

        // The screen's own two pointers, where the screen says a press acts and where it does not.
        var screen = new Lumen.Tests.Support.GameFixture();
        var tap = LumenApp.Layout("tapArea");
        (float X, float Y) bare = (8, 480), overTap = (tap.CenterX, tap.Y + 30);
        Assert.True(screen.Host.PressActsAt(overTap.X, overTap.Y) && !screen.Host.PressActsAt(bare.X, bare.Y));
        app.MovePointer(bare.X, bare.Y);
        Thread.Sleep(300);
        var arrow = Cursor();
        app.MovePointer(overTap.X, overTap.Y);
        var hand = XCursor.Await(app.Display, c => !c.SameAs(arrow), wait)!;
        Assert.False(hand.SameAs(arrow), $"the same cursor over the bulb ({hand}) as beside it");

        bool IsHand(XCursor.Shape c) => c.SameAs(hand);
        var playNow = SimulatedAdService.PlayNowButtonRect;
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(40);
        while (true)
        {
            // The rewarded ad is ready after it loads; a press before that is refused and tried again.
            Thread.Sleep(TimeSpan.FromSeconds(new SimulatedAdOptions().LoadSeconds + 0.5));
            app.ClickObject("X2button");
            // On the ad, the bulb under the pointer acts no more: the arrow, until the pointer is on a button of the ad.
            app.MovePointer(overTap.X, overTap.Y);
            if (XCursor.Await(app.Display, c => c.SameAs(arrow), wait)!.SameAs(arrow)) break;
            Assert.True(DateTime.UtcNow < deadline, $"No ad came over the bulb\n{app.Stderr}");
        }
        foreach (var (name, button, within) in new[]
        {
            ("Play now", playNow, wait),
            ("Skip", SimulatedAdService.SkipButtonRect, TimeSpan.FromSeconds(6)),
            ("Close", SimulatedAdService.CloseButtonRect, TimeSpan.FromSeconds(8)),
        })
        {
            app.MovePointer(button.CenterX, button.CenterY);
            var over = XCursor.Await(app.Display, IsHand, within)!;
            Assert.True(IsHand(over), $"over the ad's {name}: {over}, not the hand ({hand})");
            app.MovePointer(bare.X, bare.Y);
            var beside = XCursor.Await(app.Display, c => c.SameAs(arrow), wait)!;
            Assert.True(beside.SameAs(arrow), $"beside the ad's {name}: {beside}, not the arrow ({arrow})");
        }
        Assert.Equal(0, app.Terminate());
    }

    [Fact]
    public void Tab_reaches_the_codes_box_and_a_wrong_code_typed_there_says_why()
    {
        using var dir = new TempFolder();
        using var app = LumenApp.Start(dir.Path, "--ads", "off");
        app.ClickObject("settingsButton");
        app.Keys("Tab");
        app.Type("nope");
        app.Keys("Return");
        Thread.Sleep(500); // the note has faded in
        string shot = app.Screenshot();
        KeptShots.Keep(shot, "answers-3-wrong-code");

        // The note's place, and which note it shows, read against the same panel with each note on it.
        static void Panel(ReferenceScreen s)
        {
            s.Game.Hb.settingsbutton();
            s.Game.Frames(1);
        }
        static void Noted(ReferenceScreen s, string? note)
        {
            Panel(s);
            if (note != null) s.Game.Screen.Toasts.Show(note);
            s.Game.Frames(30);
        }
        RectF place;
        using (var reference = new ReferenceScreen(s => { Panel(s); s.Game.Screen.Toasts.Show(MainScreen.NotACode); s.Game.Frames(30); }))
            place = reference.Game.Screen.Toasts.Strip.DrawnRect;
        using var picture = SKBitmap.Decode(shot);
        foreach (string? other in new[] { null, MainScreen.NoCodeTyped, MainScreen.CodeUsed, MainScreen.CodeAccepted })
        {
            var said = Shows(picture, place, s => Noted(s, MainScreen.NotACode), s => Noted(s, other));
            Assert.True(said is { Value: true, IsClear: true }, $"the note in {shot} against {other ?? "none"}: {said}");
        }
        Assert.Equal(0, app.Terminate());
    }

    [Fact]
    public void The_statistics_chart_button_opens_the_chart_from_the_keyboard()
    {
        using var dir = new TempFolder();
        using var app = LumenApp.Start(dir.Path, "--ads", "off");
        app.Tap(5);
        // S opens the statistics; the chart button comes after the panel's row of three.
        app.Keys("s", "Tab", "Tab", "Tab", "Tab", "Return");
        Thread.Sleep(300);
        string shot = app.Screenshot();
        KeptShots.Keep(shot, "answers-5-chart");
        using var picture = SKBitmap.Decode(shot);
        static void Statistics(ReferenceScreen s)
        {
            s.Game.Host.KeyDown(GameKey.S);
            s.Game.Frames(1);
        }
        var title = LumenApp.Layout("chartTitle");
        var chart = Shows(picture, title, s => { Statistics(s); s.Game.Host.Click(s.Game.Screen.ChartButton); s.Game.Frames(2); }, Statistics);
        Assert.True(chart is { Value: true, IsClear: true }, $"the chart's title in {shot}: {chart}");
        Assert.Equal(0, app.Terminate());
    }

    [Fact]
    public void Dragging_the_volume_bar_sets_the_volume()
    {
        using var dir = new TempFolder();
        using var app = LumenApp.Start(dir.Path, "--ads", "off");
        app.ClickObject("settingsButton");
        var bar = LumenApp.Layout("volumeTrack");
        float x0 = bar.X + bar.Width * 0.9f, x1 = bar.X + bar.Width * 0.3f;
        app.MovePointer(x0, bar.CenterY);
        app.Xdotool("mousedown", "1");
        // The drag in steps, as a hand moves.
        for (int i = 1; i <= 6; i++)
        {
            Thread.Sleep(30);
            app.MovePointer(x0 + (x1 - x0) * i / 6f, bar.CenterY);
        }
        app.Xdotool("mouseup", "1");
        Thread.Sleep(500);
        string shot = app.Screenshot();
        KeptShots.Keep(shot, "answers-4-volume-dragged");
        using (var picture = SKBitmap.Decode(shot))
        {
            var level = ReadLabel(picture, "volumeText", ["30%", "80%", "90%", "0%"], s => { s.Game.Hb.settingsbutton(); s.Game.Frames(1); });
            Assert.True(level is { Value: "30%", IsClear: true }, $"the level in {shot}: {level}");
        }
        Assert.Equal(0, app.Terminate());
        string settings = File.ReadAllText(Path.Combine(dir.Path, "settings.json"));
        Assert.Contains("\"sound.volume\": 0.3", settings);
    }
}

/// <summary>The classic screen in the real window: the keyboard's ring and a card's tooltip, read against its own pictures.</summary>
[Collection(WindowCollection.Name)]
public sealed class ClassicAnswersWindowTests
{
    /// <summary>The classic screen drawn here at the window's size, after <paramref name="keys"/> and half a second.</summary>
    static (SKBitmap Picture, RectF Tip) Reference(int width, int height, params GameKey[] keys)
    {
        var fx = new Lumen.Tests.Support.ClassicFixture();
        fx.Frames(1);
        foreach (var k in keys) { fx.Host.KeyDown(k); fx.Frames(1); }
        fx.Frames(30);
        using var renderer = new Lumen.Render.SceneRenderer();
        return (renderer.RenderBitmap(fx.Host, width, height), fx.Screen.Tips.Tip.DrawnRect);
    }

    [Fact]
    public void Tab_rings_a_card_and_shows_its_tooltip_on_the_classic_screen()
    {
        using var dir = new TempFolder();
        using var app = LumenApp.Start(dir.Path, "--classic", "--ads", "off");
        // The statistics button, the gear, the bulb, then the cards: the fifth stop is Income.
        app.Keys("Tab", "Tab", "Tab", "Tab", "Tab");
        Thread.Sleep(700);
        string shot = app.Screenshot();
        KeptShots.Keep(shot, "classic-1-tab-income-tooltip");
        using var picture = SKBitmap.Decode(shot);
        var (focused, tip) = Reference(picture.Width, picture.Height, GameKey.Tab, GameKey.Tab, GameKey.Tab, GameKey.Tab, GameKey.Tab);
        var (plain, _) = Reference(picture.Width, picture.Height);
        using (focused)
        using (plain)
        {
            var card = LumenApp.Layout("upgrade2");
            foreach (var (what, area) in new[] { ("ring", new RectF(card.X - 8, card.Y - 8, card.Width + 16, card.Height + 16)), ("tooltip", tip) })
            {
                int toFocused = DifferingPixels(picture, focused, area), toPlain = DifferingPixels(picture, plain, area);
                Assert.True(toFocused * 5 <= toPlain && toPlain >= 8, $"the {what} in {shot}: {toFocused} pixels off the focused picture, {toPlain} off the plain one");
            }
        }
        Assert.Equal(0, app.Terminate());
    }

    [Fact]
    public void S_on_the_classic_screen_shows_the_taps_it_counted()
    {
        using var dir = new TempFolder();
        using var app = LumenApp.Start(dir.Path, "--classic", "--ads", "off");
        app.Tap(5);
        Thread.Sleep(300);
        app.Keys("s");
        Thread.Sleep(500);
        string shot = app.Screenshot();
        KeptShots.Keep(shot, "classic-2-statistics");
        using var picture = SKBitmap.Decode(shot);

        // The taps' figure read against the classic panel drawn here after as many taps, and after one more or fewer.
        var probe = new Lumen.Tests.Support.ClassicFixture(start: false);
        var area = probe.Host.Root.Find("stat-taps")!.DrawnRect;
        var all = new List<(int Taps, int Differing)>();
        foreach (int taps in new[] { 5, 4, 6, 0 })
        {
            var keys = Enumerable.Repeat(GameKey.Space, taps).Append(GameKey.S).ToArray();
            var (reference, _) = Reference(picture.Width, picture.Height, keys);
            using (reference) all.Add((taps, DifferingPixels(picture, reference, area)));
        }
        var best = all.MinBy(c => c.Differing);
        var reading = new Reading<int>(best.Taps, best.Differing, all);
        Assert.True(reading is { Value: 5, IsClear: true }, $"the taps in {shot}: {reading}");
        Assert.Equal(0, app.Terminate());

        // Counted into the game's statistics file, beside the classic game's own save.
        using var stats = new FilePrefsStore(dir.Path, new NullLog(), fileName: Lumen.Game.Records.Statistics.FileName);
        Assert.Equal("5", stats.ReadText("taps"));
        using var prefs = new FilePrefsStore(dir.Path, new NullLog());
        Assert.True(prefs.Contains("cost1") && !prefs.Contains("taps"));
    }
}
