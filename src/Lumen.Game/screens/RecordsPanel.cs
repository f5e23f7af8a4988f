using System.Globalization;
using Lumen.Game.Feedback;
using Lumen.Game.Platform;
using Lumen.Game.Records;
using Lumen.Game.Text;
using static Lumen.Game.Screens.ScreenKit;
using static Lumen.Game.Colours;

namespace Lumen.Game.Screens;

/// <summary>
/// The player's record on either screen: the statistics counted beside the controller that plays, the milestones
/// with their notes, the panel that shows both (opened from the top bar's chart button and with S) and its chart.
/// The main screen gives the panel its export and import buttons.
/// </summary>
public sealed partial class RecordsPanel
{
    public const string Title = "Statistics";
    public const string MilestoneNotePrefix = "Milestone: ";

    public required SceneHost Host { get; init; }
    public required Statistics Statistics { get; init; }
    public required SceneObject OpenButton { get; init; }
    public required SceneObject Panel { get; init; }
    public required SceneObject Close { get; init; }
    public SceneObject? ExportButton { get; init; }
    public SceneObject? ImportButton { get; init; }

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

    /// <summary>The export and import buttons' actions, on a screen whose save can be carried.</summary>
    public readonly record struct Transfer(Action Export, Action Import);

    /// <summary>
    /// Counts the game on <paramref name="game"/> (the controller's object): the presses of the tap area and the three
    /// cards, its state once a frame. Builds the top bar's button at <paramref name="buttonPlace"/> and the panel (in
    /// the root, over what is there now). A Space tap is the screen's to count (<see cref="Statistics.Tapped"/>).
    /// </summary>
    public static RecordsPanel Build(SceneHost host, SceneObject game, SceneObject topBar, RectF buttonPlace, SceneObject tapArea,
        SceneObject[] cards, Func<Toasts> toasts, Transfer? transfer)
    {
        var stats = game.AddComponent(new Statistics());
        tapArea.Get<ButtonWidget>()!.AddListener(stats.Tapped);
        for (int i = 0; i < cards.Length; i++) stats.Watch(cards[i].Get<ButtonWidget>()!, i + 1);
        // A milestone's note waits for the notes about the player's own presses to end, and never displaces one.
        var milestoneNotes = game.AddComponent(new MilestoneNotes { Toasts = toasts });
        stats.MilestoneReached += m => milestoneNotes.Add(host.Language.Format(MilestoneNotePrefix + "{0}", host.Language[m.Name]));

        var button = Node(topBar, "statsButton", buttonPlace.X, buttonPlace.Y, buttonPlace.Width, buttonPlace.Height, Style.IconButton, Caching.Face);
        button.Add(new SpriteView { Sprite = Sprites.StatsIcon });
        Action open = () => { };
        Button(button, () => open());

        // ---- the panel (modal), drawn under the notes ----
        var panel = Node(host.Root, "statistics", 0, 0, 540, 960, Style.Scrim);
        panel.Modal = true;
        Node(panel, "statsCard", 24, 20, 492, 920, Style.Panel, Caching.Face);
        Label(panel, "statsTitle", 24, 34, 492, 46, Title, 32, bold: true);
        float y = 90;
        var values = new List<(TextLabel Label, Func<Statistics, Language, string> Value)>();
        foreach (var (name, caption, value) in StatisticRows)
        {
            Label(panel, "stat-" + name + "-caption", 52, y, 280, 28, caption, 18, TextAlign.Left, color: TextDim);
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
            float x = 44 + (i % 2) * 228;
            float cy = y + (i / 2) * 44;
            var cell = Node(panel, "milestone-" + m.Id, x, cy, 222, 40, Style.Chip, Caching.Face);
            var title = Label(cell, "milestone-" + m.Id + "-name", x + 10, cy + 2, 206, 20, m.Name, 15, TextAlign.Left, bold: true, color: TextDim);
            var note = Label(cell, "milestone-" + m.Id + "-note", x + 10, cy + 21, 206, 17, m.Description, 12, TextAlign.Left, color: TextDim);
            cells.Add((m, title, note));
        }

        SceneObject? export = null, import = null;
        if (transfer is { } t)
        {
            export = Node(panel, "exportSave", 52, 868, 136, 56, Style.PrimaryButton, Caching.Face);
            Button(export, t.Export, Colours.AdFace);
            Label(export, "exportSaveCaption", 52, 868, 136, 52, "Export save", 19, bold: true);
            import = Node(panel, "importSave", 196, 868, 136, 56, Style.PrimaryButton, Caching.Face);
            Button(import, t.Import, Colours.AdFace);
            Label(import, "importSaveCaption", 196, 868, 136, 52, "Import save", 19, bold: true);
        }
        // Without the save's buttons, Close takes the middle of the row.
        var closePlace = transfer != null ? new RectF(340, 868, 148, 56) : new RectF(172, 868, 196, 56);
        var close = Node(panel, "closeStatistics", closePlace.X, closePlace.Y, closePlace.Width, closePlace.Height, Style.PrimaryButton, Caching.Face);
        Action hide = () => { };
        Button(close, () => hide());
        Label(close, "closeStatisticsCaption", closePlace.X, closePlace.Y, closePlace.Width, 52, "Close", 22, bold: true);

        panel.AddComponent(new StatisticsView
        {
            Refresh = () =>
            {
                var words = host.Language;
                foreach (var (label, value) in values) label.Text = value(stats, words);
                int reached = 0;
                foreach (var (m, title, note) in cells)
                {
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

        var records = new RecordsPanel
        {
            Host = host, Statistics = stats, OpenButton = button, Panel = panel, Close = close,
            ExportButton = export, ImportButton = import, ClosePlace = closePlace,
        };
        open = records.Open;
        hide = records.Hide;
        records.AddChart();
        records.AddPages();
        return records;
    }

    /// <summary>Where Close sits at 100 %.</summary>
    RectF ClosePlace { get; init; }

    public bool Shown => Panel.Active;

    public void Open()
    {
        Refresh();
        Panel.Show();
    }

    public void Hide() => Panel.Hide();

    /// <summary>Shows the statistics as they are now (the panel does so by itself while it is shown).</summary>
    public void Refresh() => Panel.GetComponent<StatisticsView>()?.Refresh();

    /// <summary>Esc: closes the chart, else the panel; false when neither was open.</summary>
    public bool CloseTop()
    {
        if (ChartPanel.Active) CloseChart();
        else if (Panel.Active) Hide();
        else return false;
        return true;
    }

    /// <summary>S opens the panel with no panel open and closes the chart or the panel on top; not while <paramref name="busy"/>.</summary>
    public void BindKey(Func<bool> busy)
    {
        Host.BindKey(GameKey.S, () =>
        {
            if (busy()) return;
            if (!CloseTop() && Host.TopModal(Host.Root) == null) Open();
        });
    }

    static string Count(long n) => n.ToString("N0", CultureInfo.CurrentCulture);

    static string Day(DateTime d) => d.ToString("d MMM yyyy", CultureInfo.CurrentCulture);

    static string Played(double seconds, Language words)
    {
        long minutes = (long)Math.Floor(seconds / 60);
        return minutes < 60 ? words.Format("{0} min", Count(minutes))
            : words.Format("{0} h", Count(minutes / 60)) + " " + words.Format("{0} min", Count(minutes % 60));
    }

    /// <summary>Shows the milestones' notes one by one, each once no other note is showing or waiting.</summary>
    sealed class MilestoneNotes : TickingComponent
    {
        public required Func<Toasts> Toasts { get; init; }
        public Queue<string> Waiting { get; } = new();

        public override void Begin() => Resting = Waiting.Count == 0;

        public void Add(string note)
        {
            Waiting.Enqueue(note);
            Resting = false;
        }

        public override double QuietSeconds() => Waiting.Count == 0 ? double.PositiveInfinity : 0;

        public override void Tick()
        {
            var toasts = Toasts();
            if (Waiting.Count > 0 && toasts.Current == null && toasts.Waiting.Count == 0) toasts.Show(Waiting.Dequeue());
            // Nothing to show until the next milestone.
            Resting = Waiting.Count == 0;
        }
    }

    /// <summary>Keeps the open panel's figures current (it ticks only while the panel is shown).</summary>
    sealed class StatisticsView : TickingComponent
    {
        public required Action Refresh { get; init; }

        public override void Tick() => Refresh();

        // The figures that move by themselves (time played) move by the minute.
        public override double QuietSeconds() => 1;
    }
}
