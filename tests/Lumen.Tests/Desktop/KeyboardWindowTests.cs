/*
 * Sends key presses to the real window and finds where the focus is by comparing screenshots with
 * reference screens that were given keys of their own. The rival picture is usually one Tab short,
 * so a focus ring on the neighbouring control fails the test. The steps form one chain: each
 * starts from the focus and panel the previous one left, so inserting or dropping a key shifts all
 * that follow.
 */
using Lumen.Game.Platform;
using Lumen.Tests.Desktop.Support;
using Lumen.Tests.Support;
using SkiaSharp;
using static Lumen.Tests.Desktop.Support.ScreenReading;

namespace Lumen.Tests.Desktop;

/// <summary>The keyboard's focus in the real window: Tab and Shift+Tab through the top bar and a panel, Enter and Space press.</summary>
[Collection(WindowCollection.Name)]
public sealed class KeyboardWindowTests
{
    /// <summary>
    /// A frame runs after each key, so the screen has handled one press before the next arrives.
    /// </summary>
    static void Focus(ReferenceScreen s, params GameKey[] keys)
    {
        foreach (var k in keys) { s.Game.Host.KeyDown(k); s.Game.Frames(1); }
    }

    static Reading<bool> Ringed(string shot, string objectName, Action<ReferenceScreen> expected, Action<ReferenceScreen> other)
    {
        using var picture = SKBitmap.Decode(shot);
        var r = Area(objectName);
        // Widened by 8 on each side because the ring is drawn around the object: a 40 wide button
        // is compared over 56.
        return Shows(picture, new RectF(r.X - 8, r.Y - 8, r.Width + 16, r.Height + 16), expected, other);
    }

    [Fact]
    public void Tab_reaches_the_top_bar_then_the_statistics_panel_and_Enter_and_Space_press()
    {
        using var dir = new TempFolder();
        using var app = LumenApp.Start(dir.Path, "--ads", "off");

        app.Keys("Tab", "Tab");
        string gear = app.Screenshot();
        KeptShots.Keep(gear, "keyboard-1-gear");
        // Two Tabs against one: the rival has the ring on the control before the gear.
        var onGear = Ringed(gear, "settingsButton", s => Focus(s, GameKey.Tab, GameKey.Tab), s => Focus(s, GameKey.Tab));
        Assert.True(onGear.Value && onGear.IsClear, onGear.ToString());

        // Shift+Tab back to the chart button; Enter opens the statistics; Tab three times reaches Close.
        app.Keys("shift+Tab", "Return", "Tab", "Tab", "Tab");
        string close = app.Screenshot();
        KeptShots.Keep(close, "keyboard-2-close");
        using (var picture = SKBitmap.Decode(close))
        {
            var r = new RectF(330, 858, 168, 76);
            // The reference opens the statistics with the S key where the app used Enter on the
            // chart button, so a match also shows that Enter opened that panel.
            var onClose = Shows(picture, r, s => Focus(s, GameKey.S, GameKey.Tab, GameKey.Tab, GameKey.Tab), s => Focus(s, GameKey.S, GameKey.Tab, GameKey.Tab));
            Assert.True(onClose.Value && onClose.IsClear, onClose.ToString());
        }

        // Space presses Close; with nothing focused, Space taps the bulb again.
        app.Keys("space");
        string after = app.Screenshot();
        using (var picture = SKBitmap.Decode(after))
        {
            // A fresh screen against one with the statistics open: the card's area looks untouched
            // only if Space closed the panel.
            var closed = Shows(picture, Area("upgrade2"), _ => { }, s => Focus(s, GameKey.S));
            Assert.True(closed.Value && closed.IsClear, closed.ToString());
        }
        // Money above zero after the exit shows that taps reach the bulb again once the panel has
        // closed.
        app.Tap(3);
        Assert.Equal(0, app.Terminate());
        Assert.True(double.Parse(app.PrefText("moneyStr")!, System.Globalization.CultureInfo.InvariantCulture) > 0);
    }
}
