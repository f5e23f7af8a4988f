using Lumen.Game.Platform;
using Lumen.Game.Records;
using Lumen.Game.Services;
using Lumen.Tests.Support;
using static Lumen.Tests.Render.Snapshots;

namespace Lumen.Tests.Render;

/// <summary>The statistics panel as drawn: its figures, the milestones reached in gold with their dates.</summary>
public sealed class RecordsPanelTests
{
    [Fact]
    public void S_opens_the_statistics_panel_with_the_figures_and_the_milestones_reached()
    {
        var stored = new MemoryPrefsStore();
        stored.WriteText(Statistics.TapsKey, "1234");
        stored.WriteText(Statistics.HighestLevelKey, "12");
        stored.WriteText(Statistics.LevelsKey, "11");
        stored.WriteText(Statistics.EarnedKey, "15000");
        stored.WriteText(Statistics.PlayedKey, "4000");
        stored.WriteText(Statistics.MilestonePrefix + "level-up", "2026-03-01T10:00:00");
        var fx = new GameFixture(statistics: stored);
        fx.Host.KeyDown(GameKey.S);
        fx.Frames(2);
        Assert.True(fx.Screen.StatisticsPanel.Active);
        using var bmp = Take(fx.Host, "statistics-panel");

        string Text(string name) => fx.Screen.StatisticsPanel.Find(name)!.Get<TextLabel>()!.Text;
        Assert.Equal(1234.ToString("N0"), Text("stat-taps"));
        Assert.Equal("1 h 6 min", Text("stat-played"));
        Assert.StartsWith("1 Mar 2026", Text("milestone-level-up-note"));
        // Reached on loading: level 10, a thousand taps, $1,000, an hour (and the first level-up already stored).
        Assert.Equal("6 of 20 reached", Text("milestonesCount"));

        fx.Host.KeyDown(GameKey.Escape);
        fx.Frames(1);
        Assert.False(fx.Screen.StatisticsPanel.Active);
    }
}
