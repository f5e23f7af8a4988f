/*
 * Plays a simulated game for some minutes, opens the chart through the same key and button a
 * player uses, and checks the chart's points, labels and pixels. Played builds the history and
 * Open brings up the panel, so each test calls them in that order before it looks at any chart
 * object. The objects are then found by name in the scene, and pictures are taken through the
 * Snapshots helpers.
 */
using Lumen.Game.Platform;
using Lumen.Game.Records;
using Lumen.Game.Screens;
using Lumen.Render;
using Lumen.Tests.Support;
using static Lumen.Tests.Render.Snapshots;

namespace Lumen.Tests.Render;

/// <summary>The chart of the record over the time played: opened from the statistics, drawn by the game, readable at every text size.</summary>
public sealed class ChartTests
{
    /// <summary>
    /// Money grows by 1000, 4000, 9000 and so on, 14,000 after three minutes, so the earned line
    /// rises by a different step each minute. Taps follow m % 7, so minutes 0, 7 and 14 have none.
    /// With zero minutes only the first frame has run.
    /// </summary>
    static GameFixture Played(int minutes, int percent = TextSize.Default, string? culture = null)
    {
        var fx = new GameFixture();
        fx.Frames(1);
        fx.Screen.SetTextSize(percent);
        for (int m = 0; m < minutes; m++)
        {
            fx.Hb.money += 1000 * (m + 1) * (m + 1);
            for (int t = 0; t < m % 7; t++) fx.Host.Click(fx.Screen.TapArea);
            fx.Run(60);
        }
        return fx;
    }

    /// <summary>
    /// The chart's button belongs to the statistics, so S must open them and a frame must pass
    /// before the click.
    /// </summary>
    static void Open(GameFixture fx)
    {
        fx.Host.KeyDown(GameKey.S);
        fx.Frames(1);
        fx.Host.Click(fx.Screen.ChartButton);
        fx.Frames(2);
    }

    [Fact]
    public void The_chart_shows_each_line_rising_over_the_time_played_and_Back_returns_to_the_statistics()
    {
        var fx = Played(30);
        Open(fx);
        Assert.True(fx.Screen.ChartPanel.Active);
        var line = fx.Host.Root.Find("chart-earned")!.Get<ChartWidget>()!;
        Assert.True(line.Xs.Length >= 30);
        // Points are scaled to the chart's own range, so the latest time sits at exactly 1.
        Assert.Equal(1f, line.Xs[^1]);
        Assert.Equal(1f, line.Ys[^1]); // money earned only rises: now is its highest
        for (int i = 1; i < line.Ys.Length; i++) Assert.True(line.Ys[i] >= line.Ys[i - 1]);
        Assert.Equal("30 min", fx.Host.Root.Find("chart-earned-end")!.Get<TextLabel>()!.Text);
        Assert.False(fx.Host.Root.Find("chart-earned-empty")!.Get<TextLabel>()!.Enabled);

        using var bmp = Take(fx.Host, "chart");
        // The line is drawn: along the money's area, some pixels take its gold.
        var area = fx.Host.Root.Find("chart-earned-area")!.DrawnRect;
        int gold = 0;
        for (float x = area.X; x < area.Right; x += 2)
            for (float y = area.Y; y < area.Bottom; y += 2)
                if (Near(At(bmp, x, y), 255, 200, 61, 40)) gold++;
        Assert.True(gold > 50, $"{gold} gold pixels in the money's chart");

        fx.Host.KeyDown(GameKey.Escape);
        fx.Frames(1);
        Assert.False(fx.Screen.ChartPanel.Active);
        Assert.True(fx.Screen.StatisticsPanel.Active);
    }

    [Fact]
    public void A_new_game_says_the_chart_fills_in_as_it_plays()
    {
        var fx = Played(0);
        Open(fx);
        Assert.True(fx.Host.Root.Find("chart-taps-empty")!.Get<TextLabel>()!.Enabled);
        Assert.Equal(0, fx.Host.Root.Find("chart-taps")!.Get<ChartWidget>()!.Xs.Length);
        Take(fx.Host, "chart-empty").Dispose();
    }

    [Theory]
    [InlineData(125, "en-US")]
    [InlineData(150, "de-DE")]
    [InlineData(100, "ar-SA")]
    public void At_every_text_size_and_culture_the_charts_labels_keep_their_size_in_their_boxes(int percent, string culture)
    {
        // Set before the game is made, so that its texts are formed in this culture from the
        // start.
        using var scope = new CultureScope(culture);
        var fx = Played(12, percent);
        Open(fx);
        using var renderer = new SceneRenderer();
        // LabelFits is asked of this same renderer, so the scene has to be drawn with it first.
        using var bitmap = renderer.RenderBitmap(fx.Host, 432, 768);
        Take(fx.Host, $"chart-{percent}-{culture}", 432, 768).Dispose();
        var chart = fx.Screen.ChartPanel;
        // Walks up the parents, so labels of the screens behind the chart are not judged.
        bool InChart(SceneObject o) { for (var p = o; p != null; p = p.Parent) if (p == chart) return true; return false; }
        var fits = renderer.LabelFits().Where(f => f.Label.Owner is { } o && InChart(o)).ToList();
        Assert.NotEmpty(fits);
        var bad = fits.Where(f => !f.Fits(0.03f, 2f) || f.Box.Y < 0 || f.Box.Bottom > SceneHost.CanvasHeight).ToList();
        Assert.True(bad.Count == 0, string.Join("\n", bad));
        Assert.True(fx.Host.Root.Find("chart-earned")!.Get<ChartWidget>()!.Xs.Length >= 12);
    }
}
