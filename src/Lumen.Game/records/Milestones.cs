using System.Collections.Immutable;

namespace Lumen.Game.Records;

/// <summary>What a milestone counts towards its goal.</summary>
public enum Counted
{
    LevelsCompleted,
    HighestLevel,
    Taps,
    MoneyEarned,
    OfflinePayouts,
    UpgradesBought,
    /// <summary>The fewest bought of any one upgrade.</summary>
    EachUpgrade,
    RewardsWatched,
    BothBoosts,
    SecondsPlayed,
}

/// <summary>
/// A small goal on the way: reached once when the statistic it counts first comes to its goal. It pays nothing.
/// The goal is data, so the statistics know the next value of each count that can reach one and look no further
/// in the frames before it.
/// </summary>
public sealed record Milestone(string Id, string Name, string Description, Counted What, double Goal)
{
    public bool IsReached(Statistics s) => s.Count(What) >= Goal;
}

/// <summary>The game's milestones, in the order the panel lists them.</summary>
public static class Milestones
{
    // An immutable array: its enumerator is a struct, so a check allocates nothing.
    public static readonly ImmutableArray<Milestone> All =
    [
        new("level-up", "First light", "Complete a level", Counted.LevelsCompleted, 1),
        new("level-10", "Glowing", "Reach level 10", Counted.HighestLevel, 10),
        new("level-50", "Bright", "Reach level 50", Counted.HighestLevel, 50),
        new("level-100", "Brilliant", "Reach level 100", Counted.HighestLevel, 100),
        new("level-500", "Lighthouse", "Reach level 500", Counted.HighestLevel, 500),
        new("taps-100", "Warming up", "Tap 100 times", Counted.Taps, 100),
        new("taps-1000", "Busy fingers", "Tap a thousand times", Counted.Taps, 1_000),
        new("taps-10000", "Tireless", "Tap ten thousand times", Counted.Taps, 10_000),
        new("taps-100000", "Dynamo", "Tap a hundred thousand times", Counted.Taps, 100_000),
        new("money-1k", "Pocket money", "Earn $1,000 in all", Counted.MoneyEarned, 1e3),
        new("money-1m", "Millionaire", "Earn a million in all", Counted.MoneyEarned, 1e6),
        new("money-1b", "Power company", "Earn a billion in all", Counted.MoneyEarned, 1e9),
        new("offline-1", "Night shift", "Collect offline earnings", Counted.OfflinePayouts, 1),
        new("upgrade-1", "Tinkerer", "Buy an upgrade", Counted.UpgradesBought, 1),
        new("upgrade-each-10", "All-rounder", "Buy every upgrade ten times", Counted.EachUpgrade, 10),
        new("upgrade-100", "Engineer", "Buy 100 upgrades", Counted.UpgradesBought, 100),
        new("reward-1", "Sponsored", "Watch an ad to its end", Counted.RewardsWatched, 1),
        new("both-boosts", "Overdrive", "Run both boosts at once", Counted.BothBoosts, 1),
        new("played-1h", "Regular", "Play for an hour", Counted.SecondsPlayed, 3600),
        new("played-10h", "Devoted", "Play for ten hours", Counted.SecondsPlayed, 36_000),
    ];
}
