using Lumen.Game.Platform;
using Lumen.Game.Records;

namespace Lumen.Game.Screens;

// The player's record on the main screen: the records panel with the save's export and import.
public sealed partial class MainScreen
{
    public const string StatisticsTitle = RecordsPanel.Title;
    public const string MilestoneNotePrefix = RecordsPanel.MilestoneNotePrefix;
    public const string ChartTitle = RecordsPanel.ChartTitle;
    public const string ChartEmpty = RecordsPanel.ChartEmpty;

    public RecordsPanel Records { get; private set; } = null!;
    public Statistics Statistics => Records.Statistics;
    public SceneObject StatisticsButton => Records.OpenButton;
    public SceneObject StatisticsPanel => Records.Panel;
    public SceneObject CloseStatistics => Records.Close;
    public SceneObject ChartButton => Records.ChartButton;
    public SceneObject ChartPanel => Records.ChartPanel;
    public SceneObject CloseChartButton => Records.CloseChartButton;
    public SceneObject StatisticsPrevious => Records.Previous;
    public SceneObject StatisticsNext => Records.Next;
    public int StatisticsPage => Records.Page;

    void AddRecords(SceneObject game, SceneObject topBar)
    {
        Records = RecordsPanel.Build(Host, game, topBar, new RectF(404, 22, 52, 52), TapArea, [Upgrade1, Upgrade2, Upgrade3],
            () => Toasts, new RecordsPanel.Transfer(ExportSave, AskImport));
        (ExportButton, ImportButton) = (Records.ExportButton!, Records.ImportButton!);
        AddImportQuestion();
        Records.BindKey(() => ImportPanel.Active);
    }
}
