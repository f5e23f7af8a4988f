using Lumen.Game.Platform;
using Lumen.Game.Records;
using static Lumen.Game.Screens.ScreenKit;

namespace Lumen.Game.Screens;

// The statistics panel at a larger text: its figures and its twenty milestones no longer fit one card, so it shows
// them in pages (the figures, then ten milestones a page, one to a row), turned by the arrows beside its title.
public sealed partial class RecordsPanel
{
    /// <summary>Milestones on one page at a larger text.</summary>
    const int MilestonesPerPage = 10;

    // The text size the panel was laid out for last.
    int _percent = TextSize.Default;

    public SceneObject Previous { get; private set; } = null!;
    public SceneObject Next { get; private set; } = null!;

    /// <summary>The page shown at a larger text: 0 the figures, then the milestones' pages.</summary>
    public int Page { get; private set; }

    static int Pages => 1 + (Milestones.All.Length + MilestonesPerPage - 1) / MilestonesPerPage;

    void AddPages()
    {
        var panel = Panel;
        SceneObject Arrow(string name, string text, int step)
        {
            var o = Node(panel, name, 0, 0, 52, 52, Style.IconButton, Caching.Face);
            Button(o, () => TurnStatistics(step));
            Label(o, name + "Caption", 0, 0, 52, 48, text, 30, bold: true);
            o.Hide();
            return o;
        }
        Previous = Arrow("statsPrevious", "\u2039", -1);
        Next = Arrow("statsNext", "\u203A", +1);
    }

    void TurnStatistics(int step)
    {
        Page = ((Page + step) % Pages + Pages) % Pages;
        LayOut(_percent);
    }

    /// <summary>At 100 % the panel is as built (its room restores it); above, the page shown is laid out row by row.</summary>
    public void LayOut(int percent)
    {
        _percent = percent;
        var panel = Panel;
        bool paged = percent > TextSize.Default;
        foreach (var c in panel.Children) c.Show();
        Previous.Active = Next.Active = paged;
        if (!paged) return;

        float Line(float size) => MathF.Ceiling(TextRoom.LineRoom * TextSize.Intended(size, percent));
        SceneObject At(string name) => panel.Find(name)!;
        void Put(SceneObject o, float x, float y, float w, float h)
        {
            o.Rect = new RectF(x, y, w, h);
            foreach (var c in o.Children) c.Rect = new RectF(x, y, w, h - 4);
        }

        float titleHeight = MathF.Max(52, Line(32));
        At("statsTitle").Rect = new RectF(96, 34, 292, titleHeight);
        Put(Previous, 40, 34 + (titleHeight - 52) / 2, 52, 52);
        Put(Next, 392, 34 + (titleHeight - 52) / 2, 52, 52);
        Put(ChartButton, 452, 34 + (titleHeight - 52) / 2, 52, 52);
        float y = 34 + titleHeight + 12;

        bool figures = Page == 0;
        foreach (var (name, _, _) in StatisticRows)
        {
            var caption = At("stat-" + name + "-caption");
            var value = At("stat-" + name);
            caption.Active = value.Active = figures;
            if (!figures) continue;
            // The caption on its line, the figure under it on the right: a long caption and a date do not share a row.
            float h = Line(18);
            caption.Rect = new RectF(52, y, 436, h);
            value.Rect = new RectF(52, y + h, 436, h);
            y += 2 * h + 6;
        }
        At("statsDivider").Active = false;
        At("milestonesCaption").Active = At("milestonesCount").Active = !figures;
        if (!figures)
        {
            float h = Line(22);
            At("milestonesCaption").Rect = new RectF(52, y, 240, h);
            At("milestonesCount").Rect = new RectF(292, y, 196, h);
            y += h + 8;
        }
        int first = (Page - 1) * MilestonesPerPage;
        for (int i = 0; i < Milestones.All.Length; i++)
        {
            var m = Milestones.All[i];
            var cell = At("milestone-" + m.Id);
            cell.Active = i >= first && i < first + MilestonesPerPage && !figures;
            if (!cell.Active) continue;
            float name = Line(15), note = Line(12);
            cell.Rect = new RectF(44, y, 452, name + note + 6);
            cell.Find("milestone-" + m.Id + "-name")!.Rect = new RectF(54, y + 2, 432, name);
            cell.Find("milestone-" + m.Id + "-note")!.Rect = new RectF(54, y + 2 + name, 432, note);
            y += name + note + 10;
        }

        if (ExportButton != null && ImportButton != null)
        {
            Put(ExportButton, 36, 868, 160, 56);
            Put(ImportButton, 204, 868, 160, 56);
            Put(Close, 372, 868, 132, 56);
        }
        else Put(Close, ClosePlace.X, ClosePlace.Y, ClosePlace.Width, ClosePlace.Height);
    }
}
