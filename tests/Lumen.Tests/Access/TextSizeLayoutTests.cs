using Lumen.Game.Platform;
using Lumen.Game.Screens;
using Lumen.Tests.Support;

namespace Lumen.Tests.Access;

/// <summary>
/// At every text size, with the bulb at its largest: the Bonus offer clear of the bulb, each card's tooltip (shown by
/// the keyboard's focus as by a resting pointer) over no other control, and the bulb's focus ring round the bulb.
/// </summary>
public sealed class TextSizeLayoutTests
{
    public static TheoryData<int> Sizes() => [.. TextSize.Choices];

    static GameFixture LateGame(int percent)
    {
        var fx = new GameFixture();
        fx.Frames(1);
        fx.Hb.lvl = 5000; // the bulb's largest
        fx.Hb.done = true;
        fx.Hb.money = 1e9;
        fx.Screen.SetTextSize(percent);
        fx.Frames(2);
        fx.Screen.BounceOffer.Show();
        fx.Frames(1);
        return fx;
    }

    static void Key(GameFixture fx, GameKey key)
    {
        fx.Host.KeyDown(key);
        fx.Frames(1);
    }

    /// <summary>The shown buttons of the screen, found by a walk of their own.</summary>
    static IEnumerable<SceneObject> Buttons(SceneObject o)
    {
        if (!o.Active || o.Modal) yield break;
        if (o.Get<ButtonWidget>() != null) yield return o;
        foreach (var c in o.Children)
            foreach (var b in Buttons(c)) yield return b;
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void The_Bonus_offer_stays_clear_of_the_bulb(int percent)
    {
        var fx = LateGame(percent);
        var bulb = fx.Screen.Bulb.DrawnRect;
        var bonus = fx.Screen.BounceOffer.DrawnRect;
        Assert.True(fx.Screen.BounceOffer.ActiveInHierarchy);
        Assert.False(bonus.Overlaps(bulb), $"at {percent} % the Bonus {bonus} meets the bulb {bulb}");
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void A_cards_tooltip_shows_for_the_keyboards_focus_and_covers_no_other_control(int percent)
    {
        var fx = LateGame(percent);
        var s = fx.Screen;
        foreach (var card in new[] { s.Upgrade1, s.Upgrade2, s.Upgrade3 })
        {
            while (s.KeyFocus.Focused != card) Key(fx, GameKey.Tab);
            fx.Run(0.5);
            Assert.Equal(card, s.Tips.ShownFor);
            var tip = s.Tips.Tip.DrawnRect;
            foreach (var b in Buttons(fx.Host.Root).Where(b => b != s.TapArea))
                Assert.False(b.DrawnRect.Overlaps(tip), $"at {percent} % the tooltip of {card.Name} {tip} covers {b.Name} {b.DrawnRect}");
            Assert.True(tip.Y >= 0 && tip.Bottom <= SceneHost.CanvasHeight);
        }
        // The focus gone, the tooltip goes.
        Key(fx, GameKey.Escape);
        fx.Host.Click(5, 940);
        fx.Run(0.5);
        Assert.Null(s.Tips.ShownFor);
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void The_bulbs_focus_ring_goes_round_the_bulb(int percent)
    {
        var fx = LateGame(percent);
        var s = fx.Screen;
        while (s.KeyFocus.Focused != s.TapArea) Key(fx, GameKey.Tab);
        var ring = fx.Host.Root.Find("focusRing")!.DrawnRect;
        var bulb = s.Bulb.DrawnRect;
        Assert.True(ring.X < bulb.X && ring.Right > bulb.Right && ring.Y < bulb.Y && ring.Bottom > bulb.Bottom, $"the ring {ring} round the bulb {bulb}");
        Assert.True(ring.Width < bulb.Width + 20 && ring.Height < bulb.Height + 20, $"the ring {ring} hugs the bulb {bulb}");
        Assert.False(ring.Overlaps(s.BounceOffer.DrawnRect), $"the ring {ring} crosses the Bonus {s.BounceOffer.DrawnRect}");
    }
}
