using Lumen.Game.Platform;

namespace Lumen.Game.Ads;

/// <summary>The game's only contact with the ad service. PLACEHOLDER: the bridge arrives in its own change.</summary>
public sealed partial class ads : Component, AdListener
{
    public void ShowInterstitialAd() { }
    public void ShowRewardedVideo(Action success) { }
    public void adskiplevel() { }
    public void RewardedAd2Xmoney() { }
    public void RewardedAd3Xmoney() { }
    public void bounceadd() { }
    public void RewardedAd2XOffline() { }

    public void OnAdReady(string placementId) { }
    public void OnAdError(string message) { }
    public void OnAdStart(string placementId) { }
    public void OnAdFinish(string placementId, AdShowResult result) { }
}
