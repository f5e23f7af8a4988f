using Lumen.Game.Platform;
using Lumen.Game.Screens;
using Lumen.Game.Text;
using Lumen.Render;
using Lumen.Tests.Support;
using static Lumen.Tests.Render.Snapshots;

namespace Lumen.Tests.Render;

/// <summary>
/// The larger text sizes honoured: at 125 % and 150 % in a 432 × 768 window every label of the main screen, its panels, a
/// card's tooltip, a note, the level banner and a floater is drawn at its size with its ink inside its box.
/// </summary>
public sealed class TextSizeRenderTests
{
    /// <summary>How much smaller than asked a label may be drawn (a line shrunk to its box): 3 %, below what the eye
    /// tells apart and an eighth of the step between two text sizes.</summary>
    const float Shrink = 0.03f;
    /// <summary>How far a glyph's ink may reach past its box, in canvas units: its antialiased edge.</summary>
    const float Slack = 2f;

    /// <summary>A game well into play: long figures on the top bar, the cards and the statistics.</summary>
    static GameFixture Played(int percent)
    {
        var fx = new GameFixture();
        fx.Hb.money = 123456789;
        fx.Hb.lvl = 1234;
        fx.Hb.damageinc = 123.45f;
        fx.Hb.cost1 = 98765432;
        fx.Hb.cost2 = 45678;
        fx.Hb.cost3 = 9876543210;
        fx.Hb.moneyinc = 4567.8f;
        fx.Hb.offlineinc = 12.5f;
        // Saved and loaded again, as a game would start with them (the cards show what was loaded).
        fx.Hb.SaveProgress();
        fx.Hb.Begin();
        fx.Frames(2);
        fx.Screen.SetTextSize(percent);
        fx.Frames(1);
        return fx;
    }

    static List<LabelFit> Draw(GameFixture fx, string name)
    {
        using var renderer = new SceneRenderer();
        using var bitmap = renderer.RenderBitmap(fx.Host, 432, 768);
        Take(fx.Host, name, 432, 768).Dispose();
        return renderer.LabelFits();
    }

    static void AssertAllFit(List<LabelFit> fits, string what)
    {
        Assert.NotEmpty(fits);
        var canvas = new RectF(0, 0, SceneHost.CanvasWidth, SceneHost.CanvasHeight);
        var bad = fits.Where(f => !f.Fits(Shrink, Slack) || f.Box.X < canvas.X || f.Box.Y < canvas.Y
            || f.Box.Right > canvas.Right || f.Box.Bottom > canvas.Bottom).ToList();
        Assert.True(bad.Count == 0, what + ": " + string.Join("\n", bad));
    }

    static readonly string[] ViewNames = ["main", "settings", "access", "offline", "startOver", "statistics", "milestones1", "milestones2", "import", "notes"];

    public static TheoryData<int, string, string> Views()
    {
        var data = new TheoryData<int, string, string>();
        foreach (int percent in new[] { 125, 150 })
            foreach (var view in ViewNames) data.Add(percent, view, Language.EnglishCode);
        // Every language at every text size.
        foreach (string language in Language.Shipped.Where(c => c != Language.EnglishCode))
            foreach (int percent in TextSize.Choices)
                foreach (var view in ViewNames) data.Add(percent, view, language);
        return data;
    }

    [Theory]
    [MemberData(nameof(Views))]
    public void At_a_larger_text_every_label_keeps_its_size_inside_its_box(int percent, string view, string language)
    {
        var fx = Played(percent);
        fx.Screen.ChooseLanguage(language);
        Open(fx, view);
        var fits = Draw(fx, $"text-{percent}-{view}" + Suffix(language));
        AssertAllFit(fits, $"{view} in {language}");
        // Each label asked for its size at this text size: small text larger by the whole share, large text by as
        // many units as text of 24.
        foreach (var f in fits) Assert.Equal(TextSize.Intended(f.Label.Look.FontSize, percent), f.Requested, 0.01f);
    }

    static string Suffix(string language) => language == Language.EnglishCode ? "" : "-" + language;

    /// <summary>Opens a view of <see cref="ViewNames"/> and lets it settle.</summary>
    static void Open(GameFixture fx, string view)
    {
        var s = fx.Screen;
        switch (view)
        {
            case "settings": fx.Host.Click(s.SettingsButton); break;
            case "access": fx.Host.Click(s.SettingsButton); fx.Frames(1); fx.Host.Click(s.AccessButton); break;
            case "offline": s.OfflinePanel.Show(); break;
            case "startOver": fx.Host.Click(s.SettingsButton); fx.Frames(1); fx.Host.Click(s.RestartButton); break;
            case "statistics": fx.Host.KeyDown(GameKey.S); break;
            case "milestones1" or "milestones2":
                fx.Host.KeyDown(GameKey.S);
                fx.Frames(1);
                for (int i = view == "milestones1" ? 1 : 2; i > 0; i--) { fx.Host.Click(s.StatisticsNext); fx.Frames(1); }
                break;
            case "import":
                fx.Host.KeyDown(GameKey.S);
                fx.Frames(1);
                fx.Host.Click(s.ExportButton);
                fx.Frames(1);
                fx.Host.Click(s.ImportButton);
                break;
            case "notes":
                // A level completes (its banner and the tap's floater), a note shows and a card's tooltip is up.
                fx.Hb.health = fx.Hb.maxHealth - 0.5;
                fx.Host.Click(s.TapArea);
                fx.Frames(1);
                s.Toasts.Show("Copied, and saved as lumen-save-20260314-150926.txt");
                fx.Host.PointerMove(s.Upgrade3.Rect.CenterX, s.Upgrade3.Rect.CenterY);
                fx.Run(0.5);
                Assert.True(s.Feedback.Banner.Active);
                Assert.Equal(s.Upgrade3, s.Tips.ShownFor);
                Assert.NotNull(s.Toasts.Current);
                Assert.NotEmpty(s.Feedback.ShownFloaters());
                break;
        }
        fx.Frames(2);
    }

    /// <summary>The room a line of the 100 % layout has at the least: its size and a fifth of it for air.</summary>
    const float LineAir = 1.2f;

    [Theory]
    [MemberData(nameof(Views))]
    public void At_a_larger_text_every_row_keeps_its_line_spacing(int percent, string view, string language)
    {
        // The same view at 100 % says how much room each line was given for its size.
        var at100 = Played(100);
        at100.Screen.ChooseLanguage(language);
        Open(at100, view);
        var room100 = Draw(at100, $"spacing-100-{view}" + Suffix(language)).ToDictionary(f => f.Object.Name, f => f.Box.Height / f.Requested);
        var fx = Played(percent);
        fx.Screen.ChooseLanguage(language);
        Open(fx, view);
        var fits = Draw(fx, $"spacing-{percent}-{view}" + Suffix(language));

        // Each line's row grew with its text: as much room for its size as at 100 % (up to a fifth of air), not
        // only enough for its letters.
        var cramped = fits.Where(f => room100.TryGetValue(f.Object.Name, out float was)
            && f.Box.Height / f.Requested < MathF.Min(was, LineAir) - 0.005f).ToList();
        int shared = fits.Count(f => room100.ContainsKey(f.Object.Name));
        Assert.True(shared >= 5, $"{view}: the two views share {shared} labels");
        Assert.True(cramped.Count == 0, $"{view}: rows closer than their text needs:\n" + string.Join("\n",
            cramped.Select(f => $"{f} — room {f.Box.Height / f.Requested:0.00} of its size, at 100 % {room100[f.Object.Name]:0.00}")));
    }

    [Fact]
    public void A_box_made_too_narrow_or_too_low_for_its_text_is_reported()
    {
        var fx = Played(150);
        var coins = fx.Host.Root.Find("coins")!;
        var hint = fx.Host.Root.Find("tapHint")!;
        AssertAllFit(Draw(fx, "text-150-fits"), "as laid out");
        coins.Rect = coins.Rect with { Width = 150 };
        hint.Rect = hint.Rect with { Y = hint.Rect.Y + 4, Height = 16 };
        fx.Frames(1);
        var bad = Draw(fx, "text-150-planted").Where(f => !f.Fits(Shrink, Slack)).Select(f => f.Object.Name).ToList();
        Assert.Equal(["coins", "tapHint"], bad.Order());
    }

    [Fact]
    public void The_text_size_changes_the_layout_and_back_and_keeps_the_game_texts()
    {
        var fx = Played(100);
        var root = fx.Host.Root;
        string[] names = ["coins", "level", "upgrade1Price", "upgrade1Strength", "tapHint", "closeCaption"];
        var at100 = names.Select(n => (root.Find(n)!.Rect, root.Find(n)!.Get<TextLabel>()!.Text)).ToList();
        fx.Screen.SetTextSize(150);
        fx.Frames(1);
        var at150 = names.Select(n => (root.Find(n)!.Rect, root.Find(n)!.Get<TextLabel>()!.Text)).ToList();
        Assert.Equal(at100.Select(x => x.Text), at150.Select(x => x.Text));
        Assert.All(names, n => Assert.True(root.Find(n)!.Get<TextLabel>()!.DrawnSize > root.Find(n)!.Get<TextLabel>()!.Look.FontSize));
        Assert.True(root.Find("upgrade1")!.Rect.Height > at100[3].Rect.Height);
        fx.Screen.SetTextSize(100);
        fx.Frames(1);
        Assert.Equal(at100, names.Select(n => (root.Find(n)!.Rect, root.Find(n)!.Get<TextLabel>()!.Text)));
        Assert.All(names, n => Assert.Equal(1f, root.Find(n)!.Get<TextLabel>()!.TextScale));
    }
}
