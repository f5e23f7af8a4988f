/*
 * Plays the game through GameFixture's keys, clicks and frames and reads the result from the live
 * scene. An input is followed by at least one frame before its effect is asserted, and pictures
 * are taken only once the panel or note is up. Take also saves a PNG, and the caller must dispose
 * the bitmap it returns.
 */
using Lumen.Game.Platform;
using Lumen.Game.Records;
using Lumen.Game.Screens;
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
        // Filled before the fixture is built, because the milestones these figures earn are
        // counted as the game loads them.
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
        // 4000 seconds are 3600 + 400, so one hour and 6 min 40 s; the odd seconds are dropped,
        // not rounded up to 7.
        Assert.Equal("1 h 6 min", Text("stat-played"));
        Assert.StartsWith("1 Mar 2026", Text("milestone-level-up-note"));
        // Reached on loading: level 10, a thousand taps, $1,000, an hour (and the first level-up already stored).
        Assert.Equal("6 of 20 reached", Text("milestonesCount"));

        fx.Host.KeyDown(GameKey.Escape);
        fx.Frames(1);
        Assert.False(fx.Screen.StatisticsPanel.Active);
    }

    [Fact]
    public void A_milestone_note_and_the_import_question_are_drawn_over_the_game()
    {
        var fx = new GameFixture(statistics: new MemoryPrefsStore());
        // The cap of 1000 taps makes a level that never completes fail at the assertion below
        // instead of hanging.
        for (int i = 0; i < 1000 && fx.Hb.lvl == 1; i++) { fx.Host.Click(fx.Screen.TapArea); fx.Frames(1); }
        fx.Run(0.5);
        Assert.Equal(MainScreen.MilestoneNotePrefix + "First light", fx.Screen.Toasts.Current);
        Take(fx.Host, "milestone-note").Dispose();

        // A second game with its own clipboard makes the save; its text is carried across by hand,
        // so the import meets a different game's progress.
        var other = new GameFixture();
        other.Hb.money = 123456;
        other.Hb.lvl = 42;
        other.Frames(1);
        other.Host.KeyDown(GameKey.S);
        other.Frames(1);
        other.Host.Click(other.Screen.ExportButton);
        other.Frames(1);
        fx.Host.Services.Clipboard.SetText(other.Host.Services.Clipboard.GetText()!);
        fx.Host.KeyDown(GameKey.S);
        fx.Frames(1);
        fx.Host.Click(fx.Screen.ImportButton);
        fx.Run(0.5);
        Assert.True(fx.Screen.ImportPanel.Active);
        using var bmp = Take(fx.Host, "import-question");
        // The question's card covers the statistics panel beneath it.
        var card = fx.Host.Root.Find("importCard")!.Rect;
        Assert.False(Near(At(bmp, card.CenterX, card.Y + 4), 0, 0, 0, 10));
    }
}
