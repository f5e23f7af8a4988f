using Lumen.Game.Controller;
using Lumen.Game.Platform;

namespace Lumen.Game.Ads;

/// <summary>
/// The game's only contact with the ad service: starts it at scene start, shows interstitials when the
/// controller asks, shows rewarded ads for the reward requests (ads.rewards.cs) and runs the one pending
/// reward when a rewarded ad was watched to the end.
/// </summary>
public sealed partial class ads : Component, AdListener
{
    const string InterstitialPlacement = "Interstitial_Android";
    const string RewardedPlacement = "Rewarded_Android";

    /// <summary>The ad service's identifier for this game; a build setting, read when the scene starts.</summary>
    string? gameId;
    bool testMode = false;
    /// <summary>The rewarded placement's name (only the ready callback would read it).</summary>
    string mySurfacingId = "Rewarded_Android";
    /// <summary>The pending reward: runs when a rewarded ad finishes, then is cleared.</summary>
    Action? adSuccess;

    /// <summary>Declared for the scene's sake; nothing sets or reads it.</summary>
    public static ads? instance;

    AdService AdNetwork => Services.Ads;

    public override void Begin()
    {
        gameId ??= Services.Settings.AdGameId;
        // The listener goes in before the service starts, so no early callback is missed.
        AdNetwork.RegisterListener(this);
        AdNetwork.InitService(gameId, testMode);
    }

    /// <summary>Called by the controller's tick when an interstitial is due.</summary>
    public void ShowInterstitialAd()
    {
        if (!AdNetwork.IsPlacementReady(InterstitialPlacement))
        {
            Services.Log.Info("Interstitial ad not ready at the moment! Please try again later!");
            return;
        }
        AdNetwork.ShowPlacement(InterstitialPlacement);
        // The count towards the next interstitial restarts as soon as this one is asked for.
        if (Sibling<healthbar>() is { } hb) hb.stopwatch = 0f;
    }

    /// <summary>
    /// Makes <paramref name="success"/> the pending reward (first, whether or not an ad is ready) and
    /// shows a rewarded ad if one is ready.
    /// </summary>
    public void ShowRewardedVideo(Action success)
    {
        adSuccess = success;
        if (AdNetwork.IsPlacementReady(RewardedPlacement))
            AdNetwork.ShowPlacement(RewardedPlacement);
        else
            Services.Log.Info("Rewarded video is not ready at the moment! Please try again later!");
    }

    public void OnAdReady(string placementId)
    {
        // Readiness is asked for at the moment of each request, so a ready report changes nothing.
        if (placementId == mySurfacingId) { }
    }

    public void OnAdError(string message) { }

    public void OnAdStart(string placementId) { }

    public void OnAdFinish(string placementId, AdShowResult result)
    {
        switch (result)
        {
            case AdShowResult.Failed:
                Services.Log.Warning("The ad did not finish due to an error.");
                break;
            case AdShowResult.Finished:
                // Only a watched rewarded ad pays, and it pays once: an interstitial, or a second
                // finished ad, must not run the last reward again.
                if (placementId != RewardedPlacement || adSuccess is not { } reward) break;
                adSuccess = null;
                Services.Sound.Play(SoundCue.Reward);
                reward();
                break;
            // Skipped (or anything else): the reward stays pending, unpaid.
        }
    }

    public override void Teardown() => AdNetwork.UnregisterListener(this);
}
