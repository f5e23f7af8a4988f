namespace Lumen.Game.Platform;

/// <summary>One persistent key-value store shared by every component; values are kept by kind.</summary>
/// <remarks>
/// Reads of an absent key give the empty text, 0 or 0. A key written as one kind and read as another
/// reads as absent for that kind. No operation throws to its caller.
/// </remarks>
public interface PrefsStore
{
    bool Contains(string key);
    string ReadText(string key);
    int ReadInt(string key);
    float ReadSingle(string key);
    /// <summary>The integer under a key, when the key holds an integer (not a value of another kind).</summary>
    bool TryReadInt(string key, out int value);
    /// <summary>The single-precision value under a key, when the key holds one (not a value of another kind).</summary>
    bool TryReadSingle(string key, out float value);
    void WriteText(string key, string value);
    /// <summary>
    /// Text written from the writer's own buffer, without a string of its own: the store keeps the characters as they
    /// are now, so the writer never changes them while the store may hold them (it writes later text elsewhere).
    /// </summary>
    void WriteText(string key, ReadOnlyMemory<char> value);
    void WriteInt(string key, int value);
    void WriteSingle(string key, float value);
    /// <summary>Deletes every key.</summary>
    void Clear();
    /// <summary>Writes the contents to persistent storage now.</summary>
    void Flush();
}

/// <summary>A store that writes to persistent storage tells whether its last write got there.</summary>
public interface SaveStatus
{
    /// <summary>Why the last write did not reach persistent storage, in a few words for the player; null when it did.</summary>
    string? SaveProblem { get; }
}

/// <summary>
/// A component whose state is part of the saved game beside the controller's (the offline stamp, a payout still
/// waiting): the controller's save writes it in the same flush, so the store never holds two moments at once.
/// </summary>
public interface SavedWithProgress
{
    /// <summary>
    /// Writes this component's keys into <paramref name="prefs"/> without flushing it; the controller flushes once
    /// after every part has written. A part with a store of its own (the statistics) writes and flushes that one.
    /// </summary>
    void WriteSavedState(PrefsStore prefs);
}

/// <summary>Outcome of a shown ad, as the ad service reports it.</summary>
public enum AdShowResult
{
    Failed = 0,
    Skipped = 1,
    Finished = 2,
}

/// <summary>Callbacks of the ad service, always delivered on the main thread (through the frame step).</summary>
public interface AdListener
{
    void OnAdReady(string placementId);
    void OnAdError(string message);
    void OnAdStart(string placementId);
    void OnAdFinish(string placementId, AdShowResult result);
}

public interface AdService
{
    void RegisterListener(AdListener listener);
    void UnregisterListener(AdListener listener);
    void InitService(string gameId, bool testMode);
    bool IsPlacementReady(string placementId);
    void ShowPlacement(string placementId);

    /// <summary>What the ad buttons should show of a placement: ready, loading, or never (ads are off).</summary>
    AdReadiness Readiness(string placementId) => IsPlacementReady(placementId) ? AdReadiness.Ready : AdReadiness.Loading;
}

/// <summary>Whether a placement can show an ad now, will once it has loaded, or never will in this run.</summary>
public enum AdReadiness
{
    Ready,
    Loading,
    Off,
}

public enum AnalyticsResult
{
    Ok,
    NotInitialized,
    Failed,
}

public interface AnalyticsService
{
    /// <summary>Records a custom event given by its name alone. Callers ignore the result.</summary>
    AnalyticsResult RecordEvent(string eventName);
}

/// <summary>The game's log: plain sentences or bare numbers, at two levels.</summary>
public interface Log
{
    void Info(string message);
    void Warning(string message);
}

/// <summary>The device clock: the current local date and time.</summary>
public interface Clock
{
    DateTime Now { get; }
}
