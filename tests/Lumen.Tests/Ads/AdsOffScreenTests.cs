using Lumen.Game.Screens;
using Lumen.Game.Services;
using Lumen.Tests.Support;

namespace Lumen.Tests.Ads;

/// <summary>With ads off nothing on the screen offers one: no Bonus after the welcome back, and no gap where the skip was.</summary>
public sealed class AdsOffScreenTests
{
    public static TheoryData<int> Sizes() => [.. TextSize.Choices];

    [Theory]
    [MemberData(nameof(Sizes))]
    public void The_Bonus_stays_hidden_and_the_charge_bar_takes_the_skips_room(int percent)
    {
        var ads = new SimulatedAdService(new SimulatedAdOptions { Enabled = false });
        var fx = new GameFixture(ads: ads, start: false);
        ads.AttachTo(fx.Host);
        fx.Host.Start();
        fx.Screen.SetTextSize(percent);
        fx.Frames(1);
        fx.Hb.done = true; // the offline earnings settled: the bounce check shows its offer
        var track = fx.Host.Root.Find("barTrack")!;
        for (int i = 0; i < 3; i++)
        {
            fx.Run(10.1);
            Assert.False(fx.Screen.BounceOffer.ActiveInHierarchy, "the Bonus is nothing but an ad");
            Assert.False(fx.Screen.SkipLevel.ActiveInHierarchy);
            Assert.Equal(fx.Screen.SkipLevel.Rect.Right, track.Rect.Right, 0.01f);
            Assert.Equal(track.Rect.Width, fx.Screen.BarObject.Rect.Width, 0.01f);
        }
        // A text size chosen meanwhile lays the bar out again, still across the skip's room.
        fx.Screen.SetTextSize(percent == TextSize.Default ? 150 : TextSize.Default);
        fx.Frames(1);
        Assert.Equal(fx.Screen.SkipLevel.Rect.Right, track.Rect.Right, 0.01f);
    }

    [Fact]
    public void With_ads_on_the_bar_leaves_the_skip_its_room()
    {
        var fx = new GameFixture();
        fx.Frames(2);
        var track = fx.Host.Root.Find("barTrack")!;
        Assert.True(fx.Screen.SkipLevel.ActiveInHierarchy);
        Assert.True(track.Rect.Right < fx.Screen.SkipLevel.Rect.X);
    }
}
