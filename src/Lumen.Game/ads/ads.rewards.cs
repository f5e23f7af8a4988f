using Lumen.Game.Controller;
using Lumen.Game.Offline;

namespace Lumen.Game.Ads;

// The five rewarded-ad requests bound to the screen's buttons, and the reward each one pays.
public sealed partial class ads
{
    /// <summary>Income doubled for two minutes.</summary>
    public void RewardedAd2Xmoney() => ShowRewardedVideo(RewardedAd2Xmoney1);

    /// <summary>Tap power doubled for two minutes.</summary>
    public void RewardedAd3Xmoney() => ShowRewardedVideo(RewardedAd3Xmoney1);

    /// <summary>The bounce offer: the three upgrade prices paid out at once.</summary>
    public void bounceadd() => ShowRewardedVideo(bounceadd1);

    /// <summary>Offline earnings collected twice.</summary>
    public void RewardedAd2XOffline() => ShowRewardedVideo(RewardedAd2XOffline1);

    /// <summary>An instant level; also the codes box's level-skip code.</summary>
    public void adskiplevel() => ShowRewardedVideo(skiplvl);

    void RewardedAd2Xmoney1()
    {
        // Each reward is its own sequence; one already running keeps running.
        if (Sibling<healthbar>() is { } hb) hb.StartSequence(hb.AddBounceDelay2());
    }

    void RewardedAd3Xmoney1()
    {
        if (Sibling<healthbar>() is { } hb) hb.StartSequence(hb.AddBounceDelay3());
    }

    void bounceadd1()
    {
        if (Sibling<healthbar>() is not { } hb) return;
        // Prices read now, so the payout follows any upgrade bought since the offer appeared.
        hb.money = hb.money + ((hb.cost1 + hb.cost2) + hb.cost3);
        hb.bouncego?.Hide();
        hb.timer = 0f;
    }

    void RewardedAd2XOffline1()
    {
        Sibling<offline>()?.collectcoinsX2();
        if (Sibling<healthbar>() is { } hb) hb.timer = 0f;
    }

    void skiplvl()
    {
        if (Sibling<healthbar>() is { } hb) hb.lvlskip = true;
    }
}
