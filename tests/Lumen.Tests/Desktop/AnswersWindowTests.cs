using Lumen.Game.Platform;
using Lumen.Game.Screens;
using Lumen.Game.Services;
using Lumen.Tests.Desktop.Support;
using SkiaSharp;
using static Lumen.Tests.Desktop.Support.ScreenReading;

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
            store.WriteText("moneyStr", "100");
            store.WriteInt("lvl", 1);
            store.WriteSingle("damageinc", 1f);
            store.WriteSingle("moneyinc", 1f);
            store.WriteSingle("offlineinc", 1f);
            store.WriteText("cost1Str", "1");
            store.WriteText("cost2Str", "1");
            store.WriteText("cost3Str", "1");
            store.WriteText("maxstr", "13");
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
        // The gear, the bulb, then the cards: the fourth stop is Income.
        app.Keys("Tab", "Tab", "Tab", "Tab");
        Thread.Sleep(700);
        string shot = app.Screenshot();
        KeptShots.Keep(shot, "classic-1-tab-income-tooltip");
        using var picture = SKBitmap.Decode(shot);
        var (focused, tip) = Reference(picture.Width, picture.Height, GameKey.Tab, GameKey.Tab, GameKey.Tab, GameKey.Tab);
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
}
