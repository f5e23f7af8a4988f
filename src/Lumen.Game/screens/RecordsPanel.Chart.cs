/*
 * Builds a modal chart panel with one row for each entry of ChartLines and redraws all the rows
 * from the player's statistics. AddChart must run first: it creates the button, the panel and the
 * row widgets, and hands those widgets to a refresh callback held by a StatisticsView on the
 * panel. OpenChart runs that callback before showing the panel, and the callback reaches
 * ShowChart, which scales the samples into fractions of the chart's width and height. Rows and
 * ChartLines are matched by index, so both must keep the same order.
 */
using System.Globalization;
using Lumen.Game.Platform;
using Lumen.Game.Records;
using Lumen.Game.Text;
using static Lumen.Game.Screens.ScreenKit;
using static Lumen.Game.Colours;

namespace Lumen.Game.Screens;

// The chart of the player's record over the time played, opened from the statistics panel: money earned, the
// highest level and the taps, each a line from the first minute of play to now.
public sealed partial class RecordsPanel
{
    public const string ChartTitle = "Your progress";
    public const string ChartEmpty = "The chart fills in as you play, a point a minute";

    /// <summary>
    /// Null until AddChart has run, as are the two properties below, so OpenChart and CloseChart
    /// can't be called before it.
    /// </summary>
    public SceneObject ChartButton { get; private set; } = null!;
    public SceneObject ChartPanel { get; private set; } = null!;
    public SceneObject CloseChartButton { get; private set; } = null!;

    /// <summary>The three lines: caption, colour, and the value of a sample.</summary>
    static readonly (string Name, string Caption, Rgba Colour, Func<ProgressSample, double> Value, Func<double, string> Text)[] ChartLines =
    [
        ("earned", "Money earned", Gold, s => s.Earned, v => "$" + NumberText.ScoreShow3(v)),
        ("level", "Highest level", new Rgba(0.47f, 0.8f, 1f, 1f), s => s.Level, v => Count((long)v)),
        ("taps", "Taps", new Rgba(0.55f, 0.9f, 0.55f, 1f), s => s.Taps, v => Count((long)v)),
    ];

    void AddChart()
    {
        var button = Node(Panel, "statsChart", 452, 31, 52, 52, Style.IconButton, Caching.Face);
        button.Add(new SpriteView { Sprite = Sprites.StatsIcon });
        Button(button, OpenChart);
        ChartButton = button;

        var panel = Node(Host.Root, "chart", 0, 0, 540, 960, Style.Scrim);
        panel.Modal = true;
        Node(panel, "chartCard", 24, 60, 492, 840, Style.Panel, Caching.Face);
        Label(panel, "chartTitle", 24, 76, 492, 46, ChartTitle, 32, bold: true);
        var rows = new List<(ChartWidget Line, TextLabel Latest, TextLabel End, TextLabel Empty)>();
        for (int i = 0; i < ChartLines.Length; i++)
        {
            var (name, caption, colour, _, _) = ChartLines[i];
            // Rows start 232 apart, at 136, 368 and 600; the last row's bottom labels end at 600 +
            // 190 + 24 = 814, just above the Back button at 832. A fourth row would run over it.
            float y = 136 + i * 232;
            Label(panel, "chart-" + name + "-caption", 52, y, 250, 30, caption, 20, TextAlign.Left, bold: true);
            var latest = Label(panel, "chart-" + name + "-latest", 300, y, 188, 30, "", 20, TextAlign.Right, bold: true, color: Gold);
            var area = Node(panel, "chart-" + name + "-area", 52, y + 36, 436, 150);
            var line = Node(area, "chart-" + name, 52, y + 36, 436, 150).Add(new ChartWidget { Color = colour });
            var empty = Label(area, "chart-" + name + "-empty", 60, y + 96, 420, 30, ChartEmpty, 15, color: TextDim);
            Label(panel, "chart-" + name + "-start", 52, y + 190, 200, 24, "0 min", 16, TextAlign.Left, color: TextDim);
            var end = Label(panel, "chart-" + name + "-end", 288, y + 190, 200, 24, "", 16, TextAlign.Right, color: TextDim);
            rows.Add((line, latest, end, empty));
        }
        var back = Node(panel, "closeChart", 172, 832, 196, 56, Style.PrimaryButton, Caching.Face);
        Button(back, CloseChart);
        Label(back, "closeChartCaption", 172, 832, 196, 52, "Back", 22, bold: true);
        panel.AddComponent(new StatisticsView { Refresh = () => ShowChart(rows) });
        panel.Hide();
        (ChartPanel, CloseChartButton) = (panel, back);
    }

    public void OpenChart()
    {
        ChartPanel.GetComponent<StatisticsView>()?.Refresh();
        ChartPanel.Show();
    }

    public void CloseChart() => ChartPanel.Hide();

    /// <summary>The samples, and now, as lines across the time played, each from 0 to its highest value.</summary>
    void ShowChart(List<(ChartWidget Line, TextLabel Latest, TextLabel End, TextLabel Empty)> rows)
    {
        var stats = Statistics;
        // A copy, so that adding the current moment below leaves the recorded history as it is.
        var samples = new List<ProgressSample>(stats.History.Samples);
        var now = new ProgressSample(stats.SecondsPlayed, stats.MoneyEarned, stats.HighestLevel, stats.Taps);
        // Added only when later than the last sample, so time never repeats at the line's end; it
        // also leaves the list with at least one entry, which the `[^1]` below relies on.
        if (samples.Count == 0 || now.Seconds > samples[^1].Seconds) samples.Add(now);
        // At least 1, so that a player with no time played doesn't cause a division by zero.
        double span = Math.Max(samples[^1].Seconds, 1);
        bool enough = samples.Count >= 2 && samples[^1].Seconds >= ProgressHistory.SampleSeconds;
        for (int i = 0; i < rows.Count; i++)
        {
            var (_, _, _, value, text) = ChartLines[i];
            var (line, latest, end, empty) = rows[i];
            double top = 0;
            foreach (var s in samples) top = Math.Max(top, value(s));
            // A line whose values are all zero is drawn flat along the bottom instead of dividing
            // by zero; written this way, the test catches NaN too.
            if (!(top > 0)) top = 1;
            var points = new List<(float, float)>(samples.Count);
            // With samples at 60 and 120 seconds worth 5 and 20, the points are (0.5, 0.25) and
            // (1, 1).
            foreach (var s in samples) points.Add(((float)(s.Seconds / span), (float)(value(s) / top)));
            line.SetPoints(enough ? points : []);
            empty.Enabled = !enough;
            latest.Text = text(value(now));
            end.Text = Played(now.Seconds, Host.Language);
        }
    }
}
