using Lumen.Desktop.Cli;
using Lumen.Desktop.Headless;
using Lumen.Game.Services;
using Lumen.Tests.Desktop.Support;
using SkiaSharp;

namespace Lumen.Tests.Desktop;

/// <summary>The lumen program's commands that need no window, run as the player runs them.</summary>
public sealed class CommandLineTests
{
    [Theory]
    [InlineData("432x768", 432, 768)]
    [InlineData("1080X1920", 1080, 1920)]
    [InlineData(" 540x960 ", 540, 960)]
    public void Sizes_read_as_width_by_height(string text, int w, int h)
    {
        Assert.True(WindowSize.TryParse(text, out var size, out _));
        Assert.Equal(new WindowSize(w, h), size);
    }

    [Theory]
    [InlineData("")]
    [InlineData("432")]
    [InlineData("432x")]
    [InlineData("-432x768")]
    [InlineData("432x768x2")]
    [InlineData("4x768")]
    [InlineData("99999x768")]
    [InlineData("12.5x768")]
    public void Other_sizes_are_refused_with_a_reason(string text)
    {
        Assert.False(WindowSize.TryParse(text, out _, out string error));
        Assert.NotEmpty(error);
    }

    [Fact]
    public void Snapshot_renders_the_main_screen_to_a_png_of_the_chosen_size()
    {
        using var dir = new TempFolder();
        string canvas = dir.File("canvas.png"), small = dir.File("sub/small.png");

        var a = LumenBinary.Run("snapshot", canvas, "--frames", "3");
        var b = LumenBinary.Run("snapshot", small, "--size", "270x480");

        Assert.True(a.ExitCode == 0, a.ToString());
        Assert.True(b.ExitCode == 0, b.ToString());
        using (var png = SKBitmap.Decode(canvas)) Assert.Equal((540, 960), (png.Width, png.Height));
        using (var png = SKBitmap.Decode(small)) Assert.Equal((270, 480), (png.Width, png.Height));
    }

    [Fact]
    public void Snapshot_of_a_data_folder_shows_its_saved_level_and_leaves_the_folder_as_it_was()
    {
        using var dir = new TempFolder();
        using (var store = new FilePrefsStore(dir.Path, new NullLog()))
        {
            store.WriteText("moneyStr", "50");
            store.WriteInt("lvl", 7);
            store.WriteText("maxstr", "19");
        }
        byte[] before = File.ReadAllBytes(dir.File("prefs.json"));
        string png = dir.File("shot.png");

        var r = LumenBinary.Run("snapshot", png, "--data-dir", dir.Path);

        Assert.True(r.ExitCode == 0, r.ToString());
        Assert.Equal(before, File.ReadAllBytes(dir.File("prefs.json")));
        Assert.False(File.Exists(dir.File("prefs.json.bak")));
        using var picture = SKBitmap.Decode(png);
        PictureCompare.AssertLabelReads(picture, "level", "Level: 7", "Level: 1", png);
    }

    [Fact]
    public void Snapshot_of_the_classic_screen()
    {
        using var dir = new TempFolder();
        var r = LumenBinary.Run("snapshot", dir.File("classic.png"), "--classic");
        Assert.True(r.ExitCode == 0, r.ToString());
        Assert.True(new FileInfo(dir.File("classic.png")).Length > 0);
    }

    [Fact]
    public void Simulate_prints_a_summary_with_the_frames_per_second()
    {
        var r = LumenBinary.Run("simulate", "--minutes", "1", "--taps-per-second", "4", "--seed", "7");

        Assert.True(r.ExitCode == 0, r.ToString());
        foreach (string field in new[] { "level:", "money:", "taps:", "frames: 3600", "game seconds: 60", "wall seconds:", "frames per second:" })
            Assert.Contains(field, r.Stdout);
    }

    [Fact]
    public void The_bot_taps_at_its_rate_buys_upgrades_and_plays_the_same_game_for_the_same_seed()
    {
        var a = Simulation.Play(minutes: 3, tapsPerSecond: 5, seed: 11);
        var b = Simulation.Play(minutes: 3, tapsPerSecond: 5, seed: 11);
        var c = Simulation.Play(minutes: 3, tapsPerSecond: 5, seed: 12);

        Assert.Equal((a.Level, a.Money, a.Taps, a.Purchases), (b.Level, b.Money, b.Taps, b.Purchases));
        Assert.NotEqual(a.Taps, c.Taps);
        Assert.InRange(a.Taps, 900 * 0.85, 900 * 1.15);
        Assert.True(a.Level > 10, $"level {a.Level} after {a.Taps} taps");
        Assert.True(a.Purchases > 0);
        Assert.Equal(3 * 60 * 60, a.Frames);
        Assert.Equal(180, a.GameSeconds, 0.01);
    }

    public static TheoryData<string[], string> UsageErrors => new()
    {
        { ["--size", "big"], "is not a size" },
        { ["--ads", "sometimes"], "sometimes" },
        { ["--culture", "xx-QQ-zz", "snapshot", "x.png"], "is not a culture" },
        { ["simulate", "--minutes", "0"], "--minutes" },
        { ["snapshot", "x.png", "--frames", "-1"], "--frames" },
        { ["fly"], "fly" },
    };

    [Theory]
    [MemberData(nameof(UsageErrors))]
    public void Usage_errors_say_what_is_wrong_and_exit_2(string[] args, string message)
    {
        var r = LumenBinary.Run(args);
        Assert.Equal(2, r.ExitCode);
        Assert.Contains(message, r.Stderr);
    }

    [Fact]
    public void Help_and_version()
    {
        var help = LumenBinary.Run("--help");
        var version = LumenBinary.Run("--version");

        Assert.Equal(0, help.ExitCode);
        foreach (string word in new[] { "snapshot", "simulate", "--classic", "--data-dir", "--culture", "--ads", "--size", "--fullscreen" })
            Assert.Contains(word, help.Stdout);
        Assert.Equal(0, version.ExitCode);
        Assert.Matches(@"^\d+\.\d+\.\d+", version.Stdout.Trim());
    }
}
