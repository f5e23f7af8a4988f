using Lumen.Game.Platform;

namespace Lumen.Tests.Support;

/// <summary>An ad service that the test drives: it decides readiness and ends each shown ad by hand.</summary>
public sealed class ScriptedAdService : AdService
{
    public const string Interstitial = "Interstitial_Android";
    public const string Rewarded = "Rewarded_Android";

    public List<AdListener> Listeners { get; } = [];
    public List<string> Calls { get; } = [];
    public List<string> Shown { get; } = [];
    public HashSet<string> Ready { get; } = [];
    public string? InitGameId { get; private set; }
    public bool? InitTestMode { get; private set; }

    public void RegisterListener(AdListener listener) { Calls.Add("RegisterListener"); Listeners.Add(listener); }
    public void UnregisterListener(AdListener listener) { Calls.Add("UnregisterListener"); Listeners.Remove(listener); }

    public void InitService(string gameId, bool testMode)
    {
        Calls.Add("InitService");
        InitGameId = gameId;
        InitTestMode = testMode;
    }

    /// <summary>How many rewarded ads were shown.</summary>
    public int RewardedShows => Shown.Count(p => p == Rewarded);

    // Asked every frame by the ad buttons: with nothing ready (the benchmarks' scene) no look-up at all.
    public bool IsPlacementReady(string placementId) => Ready.Count != 0 && Ready.Contains(placementId);

    public void ShowPlacement(string placementId)
    {
        Calls.Add("ShowPlacement " + placementId);
        Shown.Add(placementId);
    }

    /// <summary>Reports the end of an ad to every listener, as the service would on the main thread.</summary>
    public void Finish(string placementId, AdShowResult result)
    {
        foreach (var l in Listeners.ToArray()) l.OnAdFinish(placementId, result);
    }

    public void ReadyAll()
    {
        Ready.Add(Interstitial);
        Ready.Add(Rewarded);
    }
}
