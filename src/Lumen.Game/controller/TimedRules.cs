namespace Lumen.Game.Controller;

/// <summary>
/// The controller's timed rules, each period written once. The tick runs them from here and the idle-time question
/// (<see cref="healthbar.QuietSeconds"/>) asks here when the next one is due, so a period changed in this table
/// changes both: the window never sleeps through a rule.
/// </summary>
/// <remarks>
/// | rule | period | what it does |
/// |---|---|---|
/// | bounce check | 10 s | shows the bonus offer with the sum of the three prices (once the offline earnings are settled) |
/// | bounce retry | 5 s | while the offline earnings still wait, the bounce check looks again after this long |
/// | interstitial | 120 s | an interstitial ad: at once with the charge empty, else owed to the next level completion |
/// | autosave | 30 s of play | saves the whole state in one flush, so a crash loses at most this much |
/// | boost | 120 s | how long an income or tap boost doubles its multiplier; its countdown shows each second |
/// | level flash | 0.5 s | how long the bulb stays dark when a level completes |
/// </remarks>
public sealed record TimedRules
{
    /// <summary>The game's own periods.</summary>
    public static readonly TimedRules Game = new();

    /// <summary>Seconds between bounce checks (<see cref="healthbar.spanbounce"/>).</summary>
    public float BounceCheck { get; init; } = 10f;

    /// <summary>Seconds until the bounce check looks again while the offline earnings are not settled.</summary>
    public float BounceRetry { get; init; } = 5f;

    /// <summary>Seconds of the interstitial clock (<see cref="healthbar.stopwatch"/>).</summary>
    public float Interstitial { get; init; } = 120f;

    /// <summary>Seconds of play between autosaves.</summary>
    public double Autosave { get; init; } = 30;

    /// <summary>Seconds a boost runs.</summary>
    public float Boost { get; init; } = 120f;

    /// <summary>Seconds the bulb is dark at a level completion.</summary>
    public float LevelFlash { get; init; } = 0.5f;
}
