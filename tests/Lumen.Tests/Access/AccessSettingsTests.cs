/*
 * Drives the real main screen through a game fixture to check the reduced-motion switch and the
 * text-size buttons, and how their values are stored. Input goes to the host, a frame runs, and
 * the asserts then read the screen's state. A temporary folder holds the settings file, which is
 * the link between one start and the next. The other tests write that file by hand, to check
 * refused values and read-only opening.
 */
using Lumen.Game;
using Lumen.Game.Platform;
using Lumen.Game.Screens;
using Lumen.Game.Services;
using Lumen.Tests.Store;
using Lumen.Tests.Support;

namespace Lumen.Tests.Access;

/// <summary>The access panel's switches (reduced motion, text size), pressed by pointer and by keyboard, and kept.</summary>
public sealed class AccessSettingsTests
{
    /// <summary>
    /// Runs one frame after the click, so the asserts that follow see a screen that has been
    /// through a frame with the change.
    /// </summary>
    static void Click(GameFixture fx, SceneObject o)
    {
        fx.Host.Click(o);
        fx.Frames(1);
    }

    static void Key(GameFixture fx, GameKey key)
    {
        fx.Host.KeyDown(key);
        fx.Frames(1);
    }

    /// <summary>
    /// Relies on the button's first child carrying the label; a different child order makes this
    /// throw.
    /// </summary>
    static string Caption(SceneObject button) => button.Children[0].Get<TextLabel>()!.Text;

    [Fact]
    public void The_switches_answer_clicks_and_the_keyboard_and_the_choices_come_back_at_the_next_start()
    {
        using var folder = new StoreFolder();
        var log = new RecordingLog();
        var fx = new GameFixture(player: PlayerSettings.Open(folder.Path, log));
        var s = fx.Screen;
        fx.Frames(1);
        // Taken at the default size, as the baseline that the 150 % layout must come in under.
        float tapHeight = s.TapArea.Rect.Height;

        Click(fx, s.SettingsButton);
        Click(fx, s.AccessButton);
        Assert.True(s.AccessPanel.Active);
        Assert.Equal("Off", Caption(s.MotionSwitch));
        // The lit button is recognised by its face colour; with nothing stored, the first one (100
        // %) is lit.
        Assert.Equal(Colours.PrimaryFace, s.TextSizeButtons[0].Get<ButtonWidget>()!.Background.Color);

        // A click on "150 %": the screen is laid out for it at once, the button is lit.
        Click(fx, s.TextSizeButtons[2]);
        Assert.Equal(150, s.TextSizePercent);
        Assert.Equal(Colours.PrimaryFace, s.TextSizeButtons[2].Get<ButtonWidget>()!.Background.Color);
        Assert.NotEqual(Colours.PrimaryFace, s.TextSizeButtons[0].Get<ButtonWidget>()!.Background.Color);
        Assert.True(s.TapArea.Rect.Height < tapHeight);
        // The scale is the percentage over 100, so 150 gives 1.5.
        Assert.Equal(1.5f, fx.Host.Root.Find("tapHint")!.Get<TextLabel>()!.TextScale);

        // The keyboard: the panel's first button in reading order is the motion switch; Enter flips it.
        Key(fx, GameKey.Tab);
        Assert.Equal(s.MotionSwitch, s.KeyFocus.Focused);
        Key(fx, GameKey.Enter);
        Assert.True(s.ReducedMotion);
        Assert.Equal("On", Caption(s.MotionSwitch));
        Assert.False(s.Particles.Active);

        // Esc goes back to the settings, a second Esc closes them.
        Key(fx, GameKey.Escape);
        Assert.False(s.AccessPanel.Active);
        Assert.True(s.SettingsPanel.Active);
        Key(fx, GameKey.Escape);
        Assert.False(s.SettingsPanel.Active);
        // Must come before the second fixture opens the folder, since that fixture learns the
        // choices only from the file.
        fx.Host.Services.Player.Save();

        var next = new GameFixture(player: PlayerSettings.Open(folder.Path, log));
        next.Frames(1);
        Assert.Equal(150, next.Screen.TextSizePercent);
        Assert.True(next.Screen.ReducedMotion);
        // Starting with the stored size must give the same rectangles as switching to it during
        // play, so the layout may not depend on how the size was reached.
        Assert.Equal(s.TapArea.Rect, next.Screen.TapArea.Rect);
        Assert.Equal(fx.Host.Root.Find("coins")!.Rect, next.Host.Root.Find("coins")!.Rect);
        // Both starts share this log, so neither may have warned.
        Assert.Empty(log.Warnings);
        string file = File.ReadAllText(Path.Combine(folder.Path, PlayerSettings.FileName));
        Assert.Contains($"\"{TextSize.Key}\": 150", file);
        Assert.Contains($"\"{MainScreen.ReducedMotionKey}\": true", file);
    }

    /// <summary>
    /// Each value is valid JSON, so the file itself parses and only the setting is refused: a whole
    /// number that is not offered, a fraction, a string, a boolean, null and a negative.
    /// </summary>
    [Theory]
    [InlineData("130")]
    [InlineData("150.5")]
    [InlineData("\"150\"")]
    [InlineData("true")]
    [InlineData("null")]
    [InlineData("-100")]
    public void A_text_size_that_is_not_one_of_the_choices_reads_as_100_percent_with_a_warning(string raw)
    {
        using var folder = new StoreFolder();
        string file = Path.Combine(folder.Path, PlayerSettings.FileName);
        // With two dollar signs single braces are literal JSON and double braces insert a value;
        // the raw text goes in unquoted, so the string case brings its own quotes.
        File.WriteAllText(file, $$"""{ "format": "lumen-player-settings", "version": 1, "settings": { "{{TextSize.Key}}": {{raw}} } }""");
        var log = new RecordingLog();
        var fx = new GameFixture(player: PlayerSettings.Open(folder.Path, log));
        fx.Frames(1);
        Assert.Equal(100, fx.Screen.TextSizePercent);
        Assert.Equal(1f, fx.Host.Root.Find("coins")!.Get<TextLabel>()!.TextScale);
        Assert.Contains(log.Warnings, w => w.Contains(TextSize.Key));
        // The value stays in the file until the player picks a size.
        fx.Host.Services.Player.Save();
        Assert.Contains(raw, File.ReadAllText(file));
    }

    [Fact]
    public void A_picture_of_the_screen_reads_the_folders_text_size_and_writes_nothing()
    {
        using var folder = new StoreFolder();
        string file = Path.Combine(folder.Path, PlayerSettings.FileName);
        File.WriteAllText(file, $$"""{ "format": "lumen-player-settings", "version": 1, "settings": { "{{TextSize.Key}}": 125 } }""");
        // The set and save below are made on purpose: on read-only settings they must leave the
        // 125 in the file untouched.
        var settings = PlayerSettings.ReadOnly(folder.Path, new RecordingLog());
        Assert.Equal(125, TextSize.Read(settings));
        settings.SetInt(TextSize.Key, 150);
        settings.Save();
        Assert.Contains("125", File.ReadAllText(file));

        // An unreadable file must fall back to 100 with exactly one warning.
        File.WriteAllText(file, "{ not json");
        var log = new RecordingLog();
        Assert.Equal(100, TextSize.Read(PlayerSettings.ReadOnly(folder.Path, log)));
        Assert.Single(log.Warnings);
        // The folder must hold nothing but the settings file, so read-only opening may not leave a
        // backup, lock or temporary file beside it, even after meeting broken content.
        Assert.Equal(["settings.json"], Directory.GetFiles(folder.Path).Select(Path.GetFileName));
    }
}
