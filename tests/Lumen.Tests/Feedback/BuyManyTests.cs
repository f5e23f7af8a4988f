using Lumen.Game.Platform;
using Lumen.Game.Screens;
using Lumen.Tests.Support;

namespace Lumen.Tests.Feedback;

/// <summary>
/// Buying many: Shift+click, a held press and a held key buy again while the money covers the price, each purchase
/// the card's own (its price, its sound), with one note saying the latest; never on credit.
/// </summary>
public sealed class BuyManyTests
{
    const float Dt = 1f / 60f;

    /// <summary>What buying the Income card over and over until the money runs short leaves, on a game of its own.</summary>
    static (float Strength, double Money, int Count) Oracle(double money)
    {
        var fx = new GameFixture();
        fx.Hb.money = money;
        fx.Frames(1);
        int n = 0;
        while (!(fx.Hb.money < fx.Hb.cost2)) { fx.Hb.moneyincbutton(); n++; }
        return (fx.Hb.moneyinc, fx.Hb.money, n);
    }

    [Fact]
    public void Shift_click_buys_as_many_as_the_money_covers_with_one_note()
    {
        var fx = new GameFixture();
        fx.Hb.money = 500;
        fx.Frames(1);
        var card = fx.Screen.Upgrade2.DrawnRect;
        fx.Host.PointerDownMany(card.CenterX, card.CenterY);
        fx.Host.PointerUp(card.CenterX, card.CenterY);
        fx.Frames(1);
        var expected = Oracle(500);
        Assert.True(expected.Count > 3);
        Assert.Equal((expected.Strength, expected.Money), (fx.Hb.moneyinc, fx.Hb.money));
        Assert.Equal(expected.Count, fx.Sound.Count(SoundCue.Purchase));
        Assert.Equal("Income is now " + fx.Hb.number2!.Text, fx.Screen.Toasts.Current);
        Assert.Empty(fx.Screen.Toasts.Waiting);

        // A plain click buys one.
        fx.Hb.money = 1e9;
        fx.Frames(1);
        float before = fx.Hb.moneyinc;
        fx.Host.Click(card.CenterX, card.CenterY);
        fx.Frames(1);
        Assert.Equal(before + 0.05f, fx.Hb.moneyinc, 1e-5f);
    }

    [Fact]
    public void A_held_press_shows_the_tooltip_then_buys_again_and_again_until_the_money_runs_short()
    {
        var fx = new GameFixture();
        fx.Hb.money = 500;
        fx.Frames(1);
        var card = fx.Screen.Upgrade2.DrawnRect;
        fx.Host.PointerDown(card.CenterX, card.CenterY);
        fx.Run(0.7);
        Assert.Equal(fx.Screen.Upgrade2, fx.Screen.Tips.ShownFor);
        Assert.Equal(1f, fx.Hb.moneyinc); // the tooltip's moment buys nothing
        fx.Run(ScreenParts.HoldSeconds - 0.7 + ScreenParts.RepeatSeconds * 2.5);
        Assert.Equal(3, fx.Sound.Count(SoundCue.Purchase)); // at 1 s, then every 0.15 s
        Assert.Equal("Income is now " + fx.Hb.number2!.Text, fx.Screen.Toasts.Current); // one note, the latest
        Assert.Empty(fx.Screen.Toasts.Waiting);
        fx.Run(10);
        var expected = Oracle(500);
        Assert.Equal((expected.Strength, expected.Money), (fx.Hb.moneyinc, fx.Hb.money));
        fx.Host.PointerUp(card.CenterX, card.CenterY);
        fx.Frames(2);
        Assert.Equal(expected.Money, fx.Hb.money); // the release buys no more
        Assert.True(fx.Hb.money >= 0);
    }

    [Fact]
    public void A_held_key_buys_once_a_frame_at_most_and_says_once_a_second_that_it_ran_short()
    {
        var fx = new GameFixture();
        fx.Hb.money = 500;
        fx.Frames(1);
        // Auto-repeat faster than the frames: two presses in one frame buy once.
        fx.Host.KeyDown(GameKey.Digit2);
        fx.Host.KeyDown(GameKey.Digit2);
        fx.Frames(1);
        Assert.Equal(1, fx.Sound.Count(SoundCue.Purchase));
        for (int i = 0; i < 200; i++)
        {
            fx.Host.KeyDown(GameKey.Digit2);
            fx.Frames(1);
        }
        var expected = Oracle(500);
        Assert.Equal((expected.Strength, expected.Money), (fx.Hb.moneyinc, fx.Hb.money));
        // Some 190 repeats found the card off: a refusal a second, not one a repeat.
        Assert.InRange(fx.Sound.Count(SoundCue.Refusal), 2, 5);
    }

    [Fact]
    public void The_classic_cards_buy_many_too()
    {
        var fx = new ClassicFixture();
        fx.C.money = 2000;
        fx.Frames(1);
        var card = fx.Screen.Upgrade1.DrawnRect;
        fx.Host.PointerDownMany(card.CenterX, card.CenterY);
        fx.Host.PointerUp(card.CenterX, card.CenterY);
        fx.Frames(1);
        // 100, 175, 306, 535, 937: five purchases leave 2000 − 2053 short after four (1116), so four.
        Assert.Equal(1.2f, fx.C.damageinc, 1e-5f);
        Assert.Equal(2000 - 100 - 175 - 306 - 535, fx.C.money);
        Assert.Equal(4, fx.Sound.Count(SoundCue.Purchase));
    }
}
