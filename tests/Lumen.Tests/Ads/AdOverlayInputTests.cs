using Lumen.Game.Platform;
using Lumen.Game.Services;
using Lumen.Tests.Support;

namespace Lumen.Tests.Ads;

/// <summary>
/// The ad on screen answers as the screen beneath does: its buttons look hovered and pressed, Tab and Enter reach
/// them, a press counts only on the button it went down on, and the clicks that close it never act beneath it.
/// </summary>
public sealed class AdOverlayInputTests
{
    const float Dt = 1f / 60f;

    /// <summary>A game whose rewarded ad (the bounce offer's) has been put on screen and played for the given time.</summary>
    static (GameFixture Fx, SimulatedAdService Ads) AdOnScreen(double played)
    {
        var ads = new SimulatedAdService(new SimulatedAdOptions { Seed = 7 });
        var fx = new GameFixture(ads: ads, start: false);
        ads.AttachTo(fx.Host);
        fx.Host.Start();
        fx.Hb.money = 12;
        fx.Frames(100);
        fx.Screen.Ads.bounceadd();
        fx.Frames(1);
        Assert.True(ads.IsActive);
        fx.Frames((int)(played / Dt));
        return (fx, ads);
    }

    [Fact]
    public void A_double_click_on_Close_buys_nothing_beneath_and_a_later_click_does()
    {
        var (fx, ads) = AdOnScreen(5.2);
        var close = SimulatedAdService.CloseButtonRect;
        var card = fx.Host.HitButton(close.CenterX, close.CenterY, out var owner)!;
        Assert.Equal("upgrade2", owner!.Name);
        int bought = 0;
        card.AddListener(() => bought++);

        // The two clicks of a double click, a few frames apart (not in one batch).
        fx.Host.Click(close.CenterX, close.CenterY);
        fx.Frames(6);
        Assert.False(ads.IsActive);
        fx.Host.Click(close.CenterX, close.CenterY);
        fx.Frames(6);
        Assert.Equal(0, bought);
        Assert.Equal(1f, fx.Hb.moneyinc);

        // Once the ad has been gone longer than a double click lasts, a click is the player's own.
        fx.Frames((int)(SceneHost.AfterOverlaySeconds / Dt) + 1);
        fx.Host.Click(close.CenterX, close.CenterY);
        fx.Frames(1);
        Assert.Equal(1, bought);
    }

    [Fact]
    public void Its_buttons_look_hovered_and_pressed_and_a_press_dragged_off_does_nothing()
    {
        var (fx, ads) = AdOnScreen(2.5); // Skip is up
        var skip = SimulatedAdService.SkipButtonRect;
        Assert.True(fx.Host.PressActsAt(skip.CenterX, skip.CenterY));
        Assert.False(fx.Host.PressActsAt(20, 500));

        fx.Host.PointerMove(skip.CenterX, skip.CenterY);
        fx.Frames(1);
        Assert.Equal(OverlayButton.Skip, ads.HoveredButton);
        fx.Host.PointerDown(skip.CenterX, skip.CenterY);
        fx.Frames(1);
        Assert.Equal(OverlayButton.Skip, ads.PressedButton);
        fx.Host.PointerMove(20, 500);
        fx.Host.PointerUp(20, 500);
        fx.Frames(1);
        Assert.Equal(OverlayButton.None, ads.PressedButton);
        Assert.Equal(OverlayButton.None, ads.HoveredButton);
        Assert.True(ads.IsActive); // let go off the button: not skipped
    }

    [Fact]
    public void Tab_goes_through_the_shown_buttons_and_Enter_presses_the_focused_one()
    {
        var (fx, ads) = AdOnScreen(2.5);
        fx.Host.KeyDown(GameKey.Tab);
        fx.Frames(1);
        Assert.Equal(OverlayButton.Skip, ads.FocusedButton);
        fx.Host.KeyDown(GameKey.Tab);
        fx.Frames(1);
        Assert.Equal(OverlayButton.PlayNow, ads.FocusedButton);
        fx.Host.KeyDown(GameKey.Enter);
        fx.Frames(1);
        Assert.Equal(SimulatedAdService.PlayNowText, ads.PlayNowAnswer);
        Assert.True(ads.IsActive);

        fx.Frames((int)(3 / Dt)); // over: Skip gives way to Close
        fx.Host.KeyDown(GameKey.ShiftTab);
        fx.Frames(1);
        Assert.Equal(OverlayButton.Close, ads.FocusedButton);
        fx.Host.KeyDown(GameKey.Enter);
        fx.Frames(2);
        Assert.False(ads.IsActive);
        Assert.Equal(12 + 3, fx.Hb.money); // the bounce reward, paid for watching to the end
    }
}
