/*
 * Wires the play counters to the tap area and the three upgrade buttons, queues a note for each
 * milestone reached, and builds a modal panel of figures and milestone cells. AddRecords does the
 * building and needs TapArea and the upgrade buttons to exist already. The panel's figures come
 * from one Refresh closure, run by OpenStatistics just before the panel shows and then by
 * StatisticsView as it ticks. Milestones take another path: MilestoneReached puts a text in the
 * MilestoneNotes queue, and its Tick hands that to Toasts when they are free.
 */
using System.Globalization;
using Lumen.Game.Platform;
using Lumen.Game.Records;
using Lumen.Game.Text;
using static Lumen.Game.Screens.ScreenKit;
using static Lumen.Game.Colours;

namespace Lumen.Game.Screens;

// The player's record: the statistics counted beside the game, the milestones with their notes, and the panel
// that shows both (opened from the top bar's chart button and with S).
public sealed partial class MainScreen
{
    public const string StatisticsTitle = "Statistics";
    /// <summary>
    /// Joined with "{0}" before it goes to Language.Format, so the text formatted is "Milestone:
    /// {0}", trailing space included.
    /// </summary>
    public const string MilestoneNotePrefix = "Milestone: ";

    /// <summary>
    /// Null until AddRecords sets it, as are the three scene objects below; nothing may read them
    /// earlier.
    /// </summary>
    public Statistics Statistics { get; private set; } = null!;
    public SceneObject StatisticsButton { get; private set; } = null!;
    public SceneObject StatisticsPanel { get; private set; } = null!;
    public SceneObject CloseStatistics { get; private set; } = null!;

    /// <summary>Rows of the panel: caption, and what each shows.</summary>
    static readonly (string Name, string Caption, Func<Statistics, Language, string> Value)[] StatisticRows =
    [
        ("taps", "Taps", (s, _) => Count(s.Taps)),
        ("earned", "Money earned in all", (s, _) => "$" + NumberText.ScoreShow3(s.MoneyEarned)),
        ("offline", "Money from offline earnings", (s, _) => "$" + NumberText.ScoreShow3(s.OfflineEarned)),
        ("highest", "Highest level", (s, _) => Count(s.HighestLevel)),
        ("levels", "Levels completed", (s, _) => Count(s.LevelsCompleted)),
        ("upgrades", "Upgrades bought", (s, _) => Count(s.UpgradesBought)),
        ("rewards", "Boosts and rewards watched", (s, _) => Count(s.RewardsWatched)),
        ("played", "Time played", (s, words) => Played(s.SecondsPlayed, words)),
        ("first", "First played", (s, words) => s.FirstPlayed is { } d ? Day(d) : words["today"]),
    ];

    void AddRecords(SceneObject game, SceneObject topBar)
    {
        var host = Host;
        var stats = game.AddComponent(new Statistics());
        Statistics = stats;
        // This counts presses of the tap button only; the Space key's handler bypasses the button
        // and calls Statistics.Tapped itself.
        TapArea.Get<ButtonWidget>()!.AddListener(stats.Tapped);
        stats.Watch(Upgrade1.Get<ButtonWidget>()!, 1);
        stats.Watch(Upgrade2.Get<ButtonWidget>()!, 2);
        stats.Watch(Upgrade3.Get<ButtonWidget>()!, 3);
        // A milestone's note waits for the notes about the player's own presses to end, and never displaces one.
        var milestoneNotes = game.AddComponent(new MilestoneNotes { Screen = this });
        // The note is worded here, so it keeps the language in use when the milestone was reached,
        // even if it waits in the queue.
        stats.MilestoneReached += m => milestoneNotes.Add(host.Language.Format(MilestoneNotePrefix + "{0}", host.Language[m.Name]));

        var button = Node(topBar, "statsButton", 404, 22, 52, 52, Style.IconButton);
        button.Add(new SpriteView { Sprite = Sprites.StatsIcon });
        Button(button, OpenStatistics);
        StatisticsButton = button;

        // ---- the panel (modal), drawn under the notes ----
        var panel = Node(host.Root, "statistics", 0, 0, 540, 960, Style.Scrim);
        // While this panel is open TopModal is not null, which stops Space from tapping the bulb
        // behind it.
        panel.Modal = true;
        Node(panel, "statsCard", 24, 20, 492, 920, Style.Panel);
        Label(panel, "statsTitle", 24, 34, 492, 46, StatisticsTitle, 32, bold: true);
        // The running top edge of the next row: nine rows of 29 take it from 90 to 351, which puts
        // the milestones heading at 365 and the first cells at 401.
        float y = 90;
        var values = new List<(TextLabel Label, Func<Statistics, Language, string> Value)>();
        foreach (var (name, caption, value) in StatisticRows)
        {
            Label(panel, "stat-" + name + "-caption", 52, y, 280, 28, caption, 18, TextAlign.Left, color: TextDim);
            // Left empty here and paired with its getter, so that Refresh can fill it without
            // knowing the row.
            values.Add((Label(panel, "stat-" + name, 300, y, 188, 28, "", 18, TextAlign.Right, bold: true), value));
            y += 29;
        }
        Node(panel, "statsDivider", 52, y + 6, 436, 2, Style.Divider);
        y += 14;
        Label(panel, "milestonesCaption", 52, y, 240, 30, "Milestones", 22, TextAlign.Left, bold: true);
        var reachedCount = Label(panel, "milestonesCount", 300, y, 188, 30, "", 17, TextAlign.Right, color: TextDim);
        y += 36;
        var cells = new List<(Milestone M, TextLabel Name, TextLabel Note)>();
        for (int i = 0; i < Milestones.All.Length; i++)
        {
            var m = Milestones.All[i];
            // Two columns, filled left to right: i = 3 gives x = 44 + 228 = 272 and the second
            // row, 44 below the first.
            float x = 44 + (i % 2) * 228;
            float cy = y + (i / 2) * 44;
            var cell = Node(panel, "milestone-" + m.Id, x, cy, 222, 40, Style.Chip);
            var title = Label(cell, "milestone-" + m.Id + "-name", x + 10, cy + 2, 206, 20, m.Name, 15, TextAlign.Left, bold: true, color: TextDim);
            var note = Label(cell, "milestone-" + m.Id + "-note", x + 10, cy + 21, 206, 17, m.Description, 12, TextAlign.Left, color: TextDim);
            cells.Add((m, title, note));
        }
        y += (Milestones.All.Length + 1) / 2 * 44 + 8;

        // The three buttons stand at a fixed height and do not follow y. With cells starting at
        // 401, ten rows (20 milestones) end at 837; an eleventh would reach 881 and overlap them.
        var export = Node(panel, "exportSave", 52, 868, 136, 56, Style.PrimaryButton);
        Button(export, ExportSave, Colours.AdFace);
        Label(export, "exportSaveCaption", 52, 868, 136, 52, "Export save", 19, bold: true);
        var import = Node(panel, "importSave", 196, 868, 136, 56, Style.PrimaryButton);
        Button(import, AskImport, Colours.AdFace);
        Label(import, "importSaveCaption", 196, 868, 136, 52, "Import save", 19, bold: true);
        (ExportButton, ImportButton) = (export, import);
        var close = Node(panel, "closeStatistics", 340, 868, 148, 56, Style.PrimaryButton);
        Button(close, CloseStatisticsPanel);
        Label(close, "closeStatisticsCaption", 340, 868, 148, 52, "Close", 22, bold: true);
        CloseStatistics = close;

        panel.AddComponent(new StatisticsView
        {
            Stats = stats,
            Refresh = () =>
            {
                // Read at each refresh, not captured once, so the figures follow a change of
                // language.
                var words = host.Language;
                foreach (var (label, value) in values) label.Text = value(stats, words);
                int reached = 0;
                foreach (var (m, title, note) in cells)
                {
                    // A milestone not reached yet keeps its dim look and its description as laid
                    // out; only reached ones are counted, turned gold and given their day.
                    if (!stats.Reached.TryGetValue(m.Id, out var when)) continue;
                    reached++;
                    title.Look = title.Look with { Color = Gold };
                    note.Text = Day(when) + " · " + words[m.Description];
                    note.Look = note.Look with { Color = TextLight };
                }
                reachedCount.Text = words.Format("{0} of {1} reached", Count(reached), Count(Milestones.All.Length));
            },
        });
        panel.Hide();
        StatisticsPanel = panel;
        AddChart(panel);
        AddImportQuestion();

        host.BindKey(GameKey.S, () =>
        {
            // The import question can lie over this panel, so it is checked first: S must not
            // close the panel beneath an unanswered question. An open chart closes before the
            // panel does, and with another modal open S does nothing.
            if (ImportPanel.Active) return;
            if (ChartPanel.Active) CloseChart();
            else if (panel.Active) CloseStatisticsPanel();
            else if (host.TopModal(host.Root) == null) OpenStatistics();
        });
    }

    void OpenStatistics()
    {
        // Refreshed before showing, since the view does not tick while hidden and the old figures
        // would otherwise appear first.
        StatisticsPanel.GetComponent<StatisticsView>()?.Refresh();
        StatisticsPanel.Show();
    }

    void CloseStatisticsPanel() => StatisticsPanel.Hide();

    static string Count(long n) => n.ToString("N0", CultureInfo.CurrentCulture);

    static string Day(DateTime d) => d.ToString("d MMM yyyy", CultureInfo.CurrentCulture);

    /// <summary>
    /// Whole minutes, rounded down: 59 seconds give "0 min" and 3725 give "1 h 2 min". Hours do not
    /// roll over into days, so 90000 seconds give "25 h 0 min".
    /// </summary>
    static string Played(double seconds, Language words)
    {
        long minutes = (long)Math.Floor(seconds / 60);
        return minutes < 60 ? words.Format("{0} min", Count(minutes))
            : words.Format("{0} h", Count(minutes / 60)) + " " + words.Format("{0} min", Count(minutes % 60));
    }

    /// <summary>Shows the milestones' notes one by one, each once no other note is showing or waiting.</summary>
    sealed class MilestoneNotes : TickingComponent
    {
        public required MainScreen Screen { get; init; }
        public Queue<string> Waiting { get; } = new();

        public override void Begin() => Resting = Waiting.Count == 0;

        /// <summary>
        /// Clearing Resting wakes the component, which rests whenever its queue is empty.
        /// </summary>
        public void Add(string note)
        {
            Waiting.Enqueue(note);
            Resting = false;
        }

        /// <summary>
        /// With a note waiting the answer is 0, because the current toast may end at any frame;
        /// with none there is nothing to wake for.
        /// </summary>
        public override double QuietSeconds() => Waiting.Count == 0 ? double.PositiveInfinity : 0;

        public override void Tick()
        {
            var toasts = Screen.Toasts;
            // One note at most per tick, and both checks matter: Current alone could be null while
            // a note about the player's own press is still queued.
            if (Waiting.Count > 0 && toasts.Current == null && toasts.Waiting.Count == 0) toasts.Show(Waiting.Dequeue());
            // Nothing to show until the next milestone.
            Resting = Waiting.Count == 0;
        }
    }

    /// <summary>Keeps the open panel's figures current (it ticks only while the panel is shown).</summary>
    sealed class StatisticsView : TickingComponent
    {
        public required Statistics Stats { get; init; }
        public required Action Refresh { get; init; }

        public override void Tick() => Refresh();

        // The figures that move by themselves (time played) move by the minute.
        public override double QuietSeconds() => 1;
    }
}
