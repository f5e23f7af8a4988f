using System.Collections.Immutable;

namespace Lumen.Game.Records;

/// <summary>A small goal on the way: reached once when its condition on the statistics first holds. It pays nothing.</summary>
public sealed record Milestone(string Id, string Name, string Description, Func<Statistics, bool> IsReached);

/// <summary>The game's milestones, in the order the panel lists them.</summary>
public static class Milestones
{
    // An immutable array: its enumerator is a struct, so the check every frame allocates nothing.
    public static readonly ImmutableArray<Milestone> All =
    [
        new("level-up", "First light", "Complete a level", s => s.LevelsCompleted >= 1),
        new("level-10", "Glowing", "Reach level 10", s => s.HighestLevel >= 10),
        new("level-50", "Bright", "Reach level 50", s => s.HighestLevel >= 50),
        new("level-100", "Brilliant", "Reach level 100", s => s.HighestLevel >= 100),
        new("level-500", "Lighthouse", "Reach level 500", s => s.HighestLevel >= 500),
        new("taps-100", "Warming up", "Tap 100 times", s => s.Taps >= 100),
        new("taps-1000", "Busy fingers", "Tap a thousand times", s => s.Taps >= 1_000),
        new("taps-10000", "Tireless", "Tap ten thousand times", s => s.Taps >= 10_000),
        new("taps-100000", "Dynamo", "Tap a hundred thousand times", s => s.Taps >= 100_000),
        new("money-1k", "Pocket money", "Earn $1,000 in all", s => s.MoneyEarned >= 1e3),
        new("money-1m", "Millionaire", "Earn a million in all", s => s.MoneyEarned >= 1e6),
        new("money-1b", "Power company", "Earn a billion in all", s => s.MoneyEarned >= 1e9),
        new("offline-1", "Night shift", "Collect offline earnings", s => s.OfflinePayouts >= 1),
        new("upgrade-1", "Tinkerer", "Buy an upgrade", s => s.UpgradesBought >= 1),
        new("upgrade-each-10", "All-rounder", "Buy every upgrade ten times",
            s => s.TapUpgrades >= 10 && s.IncomeUpgrades >= 10 && s.OfflineUpgrades >= 10),
        new("upgrade-100", "Engineer", "Buy 100 upgrades", s => s.UpgradesBought >= 100),
        new("reward-1", "Sponsored", "Watch an ad to its end", s => s.RewardsWatched >= 1),
        new("both-boosts", "Overdrive", "Run both boosts at once", s => s.BothBoosts >= 1),
        new("played-1h", "Regular", "Play for an hour", s => s.SecondsPlayed >= 3600),
        new("played-10h", "Devoted", "Play for ten hours", s => s.SecondsPlayed >= 36_000),
    ];

    /// <summary>The milestones of time played, by their seconds: reached while the window may sleep.</summary>
    internal static readonly (string Id, double Seconds)[] OfTimePlayed = [("played-1h", 3600), ("played-10h", 36_000)];
}
