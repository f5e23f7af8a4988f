using Lumen.Game.Platform;
using Lumen.Game.Services;
using Lumen.Tests.Support;

namespace Lumen.Tests.Render.Oracle;

/// <summary>
/// The two ways players saw the screen lose its own drawing, played frame by frame against a renderer made for each
/// frame alone (<see cref="FreshRendererOracle"/>). Not run beside the render cost test, which times frames.
/// </summary>
[Collection(RenderCostTests.Timed)]
public sealed class LostDrawingTests
{
    /// <summary>
    /// The statistics panel open, a save pasted, Replace, Esc: the import changes every card while the panel's face
    /// hides their insides, and the tiles made then must hold those insides when the panel closes.
    /// </summary>
    [Theory]
    [InlineData(540, 960)]
    [InlineData(432, 768)]
    public void The_cards_are_drawn_whole_after_an_import_with_the_statistics_panel_open(int width, int height)
    {
        var from = new GameFixture(statistics: new MemoryPrefsStore());
        from.Frames(1);
        from.Hb.money = 500;
        from.Frames(1);
        from.Host.KeyDown(GameKey.S);
        from.Frames(1);
        from.Host.Click(from.Screen.ExportButton);
        from.Frames(1);
        string save = from.Host.Services.Clipboard.GetText()!;

        var fx = new GameFixture();
        using var oracle = new FreshRendererOracle();
        oracle.Resize(width, height);
        void Frames(string step, int n)
        {
            for (int i = 0; i < n; i++)
            {
                fx.Frames(1);
                oracle.AssertSame(fx.Host, $"import-{width}x{height}", step);
            }
        }
        Frames("started", 4);
        fx.Host.KeyDown(GameKey.S);
        Frames("statistics open", 6);
        fx.Host.Paste(save);
        Frames("the question", 6);
        Assert.True(fx.Screen.ImportPanel.Active);
        fx.Host.Click(fx.Screen.ImportConfirm);
        Frames("replaced", 6);
        Assert.Equal(500, fx.Hb.money);
        fx.Host.KeyDown(GameKey.Escape);
        Frames("closed", 30);
        Assert.False(fx.Screen.StatisticsPanel.Active);
    }

    /// <summary>
    /// A fresh game, a hundred clicks with no time held between them (several in one frame, or all at once): levels
    /// completed, the bulb's blink, the burst and its flash, the squash at every tap.
    /// </summary>
    [Theory]
    [InlineData(100)]
    [InlineData(10)]
    [InlineData(3)]
    [InlineData(1)]
    public void A_burst_of_instant_taps_leaves_the_bulb_and_every_caption_drawn(int tapsPerFrame)
    {
        var fx = new GameFixture(statistics: new MemoryPrefsStore());
        using var oracle = new FreshRendererOracle();
        oracle.Resize(432, 768);
        void Frame(string step)
        {
            fx.Frames(1);
            oracle.AssertSame(fx.Host, $"burst-{tapsPerFrame}", $"{step} (bulb {fx.Screen.Bulb.LocalScale}, squash {fx.Screen.Bulb.Get<SpriteView>()!.Squash}, shown {fx.Screen.Bulb.Get<SpriteView>()!.Visible}, level {fx.Hb.lvl})");
        }
        for (int i = 0; i < 3; i++) Frame("started");
        for (int n = 0; n < 100;)
        {
            for (int k = 0; k < tapsPerFrame && n < 100; k++, n++) fx.Host.Click(fx.Screen.TapArea);
            Frame("taps");
        }
        Assert.True(fx.Hb.lvl > 1, "the taps completed a level");
        for (int i = 0; i < 150; i++) Frame("after the taps");
        fx.Host.Click(fx.Screen.TapArea);
        for (int i = 0; i < 20; i++) Frame("one more tap");
    }

    /// <summary>
    /// Typed characters that no shipped face has are drawn from the system's faces; another renderer that looked the
    /// same faces up and went away takes nothing from the one that stays.
    /// </summary>
    [Fact]
    public void Typed_text_from_the_systems_faces_stays_drawn_after_another_renderer_went_away()
    {
        var fx = new GameFixture();
        using var oracle = new FreshRendererOracle();
        oracle.Resize(432, 768);
        fx.Frames(1);
        fx.Host.Click(fx.Screen.SettingsButton);
        fx.Frames(1);
        fx.Host.FocusTextField(fx.Screen.CodesField);
        foreach (string typed in new[] { "😀", "日", "😀", "本", "😀" })
        {
            fx.Host.TextInput(typed);
            for (int i = 0; i < 3; i++)
            {
                fx.Frames(1);
                oracle.AssertSame(fx.Host, "typed", $"after typing {typed}");
            }
        }
        Assert.Equal("😀日😀本😀", fx.Screen.CodesField.Label.Text);
    }
}
