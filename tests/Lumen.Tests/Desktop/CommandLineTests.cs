/*
 * Runs the program's windowless commands and checks what a caller sees: exit code, output streams,
 * written pictures and the folders left behind. Most tests start the built program through
 * LumenBinary and work in temporary folders of their own; size parsing, the simulation's
 * arithmetic and the log are called in this process instead. Pictures are decoded and judged by
 * the area of a single label or title, against what the same screen would show otherwise. Exit
 * code 2 goes with bad arguments, 3 with a data folder in use and 4 with one that cannot be used.
 */
using Lumen.Desktop.Cli;
using Lumen.Desktop.Headless;
using Lumen.Game.Services;
using Lumen.Render;
using Lumen.Tests.Support;
using Lumen.Tests.Desktop.Support;
using SkiaSharp;

namespace Lumen.Tests.Desktop;

/// <summary>The lumen program's commands that need no window, run as the player runs them.</summary>
public sealed class CommandLineTests
{
    /// <summary>
    /// An upper-case X and surrounding spaces are accepted as well as the plain form.
    /// </summary>
    [Theory]
    [InlineData("432x768", 432, 768)]
    [InlineData("1080X1920", 1080, 1920)]
    [InlineData(" 540x960 ", 540, 960)]
    public void Sizes_read_as_width_by_height(string text, int w, int h)
    {
        Assert.True(WindowSize.TryParse(text, out var size, out _));
        Assert.Equal(new WindowSize(w, h), size);
    }

    /// <summary>
    /// Covers missing parts, a sign, a third part, a fraction, and sides that are too small (4) or
    /// too large (99999). Refusal is a false result with a text in error, not an exception.
    /// </summary>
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

    /// <summary>
    /// Without --size the picture is 540 by 960; 270x480 asks for half of that on each side.
    /// </summary>
    [Fact]
    public void Snapshot_renders_the_main_screen_to_a_png_of_the_chosen_size()
    {
        using var dir = new TempFolder();
        string canvas = dir.File("canvas.png"), small = dir.File("small.png");

        var a = LumenBinary.Run("snapshot", canvas, "--frames", "3");
        var b = LumenBinary.Run("snapshot", small, "--size", "270x480");

        // The run itself is the failure message, so a wrong exit code is reported together with
        // the details of that run.
        Assert.True(a.ExitCode == 0, a.ToString());
        Assert.True(b.ExitCode == 0, b.ToString());
        using (var png = SKBitmap.Decode(canvas)) Assert.Equal((540, 960), (png.Width, png.Height));
        using (var png = SKBitmap.Decode(small)) Assert.Equal((270, 480), (png.Width, png.Height));
    }

    [Fact]
    public void Snapshot_of_a_data_folder_shows_its_saved_level_and_leaves_the_folder_as_it_was()
    {
        using var dir = new TempFolder();
        // The store is closed before the file's bytes are read below, so nothing of this process
        // can still change prefs.json during the comparison.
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
        // A backup file here would mean the snapshot had saved the game, even if prefs.json came
        // out with equal bytes.
        Assert.False(File.Exists(dir.File("prefs.json.bak")));
        using var picture = SKBitmap.Decode(png);
        // Level 1 is what a fresh game shows, so reading 7 proves that the folder was loaded.
        PictureCompare.AssertLabelReads(picture, "level", "Level: 7", "Level: 1", png);
    }

    /// <summary>
    /// The language is given in the form of a system locale, "de_DE.UTF-8", and must still find
    /// German. The hint is translated, but the level keeps its "Level: 1" even in German.
    /// </summary>
    [Fact]
    public void Snapshot_in_a_language_shows_its_texts_and_the_rules_texts_as_they_are()
    {
        using var dir = new TempFolder();
        string png = dir.File("de.png");

        var r = LumenBinary.Run("snapshot", png, "--language", "de_DE.UTF-8");

        Assert.True(r.ExitCode == 0, r.ToString());
        using var picture = SKBitmap.Decode(png);
        PictureCompare.AssertLabelReads(picture, "tapHint", "Tippe auf die Birne, um sie zu laden", "Tap the bulb to charge it", png);
        PictureCompare.AssertLabelReads(picture, "level", "Level: 1", "Level 1", png);
    }

    /// <summary>
    /// Each panel is paired with a different language, so four runs cover four panels and four
    /// scripts. The picture must match the opened panel and also differ from the closed screen in
    /// the same area.
    /// </summary>
    [Theory]
    [InlineData("statistics", "statsTitle", "ja")]
    [InlineData("settings", "settingsTitle", "ar")]
    [InlineData("access", "accessTitle", "zh-Hans")]
    [InlineData("welcome-back", "offlineTitle", "ru")]
    public void Snapshot_shows_the_panel_asked_for_as_the_game_opens_it(string panel, string title, string language)
    {
        using var dir = new TempFolder();
        string png = dir.File(panel + ".png");

        var r = LumenBinary.Run("snapshot", png, "--panel", panel, "--language", language);

        Assert.True(r.ExitCode == 0, r.ToString());
        using var picture = SKBitmap.Decode(png);
        // A fresh game in this process, with the panel opened the same way, is what the title's area must show.
        var fx = new GameFixture();
        // The language is chosen before the panel opens, so the reference title is already in that
        // language when it is drawn.
        fx.Screen.ChooseLanguage(language);
        Assert.True(fx.Screen.ShowPanel(panel, 1f / 60f));
        var titleObject = fx.Host.Root.Find(title)!;
        Assert.True(titleObject.ActiveInHierarchy);
        using var renderer = new SceneRenderer();
        using var reference = renderer.RenderBitmap(fx.Host, picture.Width, picture.Height);
        // Up to 3 differing pixels are tolerated between the program's picture and the one drawn
        // here.
        Assert.True(ScreenReading.DifferingPixels(picture, reference, titleObject.DrawnRect) <= 3, $"{panel} in {language}");
        var fresh = new GameFixture();
        using var closed = renderer.RenderBitmap(fresh.Host, picture.Width, picture.Height);
        // The opposite check: the same area without the panel must differ by more than 50 pixels.
        // Without it, a title area that looks alike open and closed would pass the check above.
        Assert.True(ScreenReading.DifferingPixels(picture, closed, titleObject.DrawnRect) > 50, $"{panel} did not open");
    }

    /// <summary>
    /// Checks only that a picture with some content is written, not what it shows; a missing file
    /// fails too, because reading its length throws.
    /// </summary>
    [Fact]
    public void Snapshot_of_the_classic_screen()
    {
        using var dir = new TempFolder();
        var r = LumenBinary.Run("snapshot", dir.File("classic.png"), "--classic");
        Assert.True(r.ExitCode == 0, r.ToString());
        Assert.True(new FileInfo(dir.File("classic.png")).Length > 0);
    }

    /// <summary>
    /// One minute is 60 game seconds of 60 frames, hence 3600. The wall time and the frames per
    /// second depend on the machine, so only their labels are looked for.
    /// </summary>
    [Fact]
    public void Simulate_prints_a_summary_with_the_frames_per_second()
    {
        var r = LumenBinary.Run("simulate", "--minutes", "1", "--taps-per-second", "4", "--seed", "7");

        Assert.True(r.ExitCode == 0, r.ToString());
        foreach (string field in new[] { "level:", "money:", "taps:", "frames: 3600", "game seconds: 60", "wall seconds:", "frames per second:" })
            Assert.Contains(field, r.Stdout);
    }

    /// <summary>
    /// Three minutes at 5 taps a second make 900 taps on average, and the seeded bot may stray 15
    /// percent, from 765 to 1035. Runs with seed 11 must agree in level, money, taps and purchases,
    /// while seed 12 must give another number of taps. Frames are exact: 3 * 60 * 60 = 10,800, or
    /// 180 game seconds.
    /// </summary>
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

    /// <summary>
    /// FrameReaching(t) must give the first frame f, counted from 0, whose end (f + 1) / 60 is at
    /// or past t. For t = 0.5 that is frame 29, since 30 / 60 reaches it and 29 / 60 does not.
    /// Rounding could move the answer by one frame when t lies next to a frame's end, so most
    /// samples are placed there.
    /// </summary>
    [Fact]
    public void The_bot_knows_the_frame_of_its_next_tap_without_dividing_in_every_frame()
    {
        // The fixed seed makes the samples the same in every run, so a failure can be repeated.
        var random = new Random(3);
        var times = new List<double> { 1e-9, 1.0 / 60, 0.5, 1, 17.35, 3600, 359_999.99 };
        for (int i = 0; i < 100_000; i++)
        {
            // Frame ends exactly, a few units in the last place either side of them, and anywhere.
            double end = (double)random.Next(1, 30_000_000) / Simulation.FramesPerSecond;
            // Adding to the bit pattern of a positive double steps through its neighbours;
            // Next(-3, 4) gives -3 to 3, so the exact frame end is among the samples.
            long bits = BitConverter.DoubleToInt64Bits(end) + random.Next(-3, 4);
            // About one sample in three is a time anywhere below 400,000 seconds; the others stay
            // beside a frame's end.
            times.Add(random.Next(3) == 0 ? random.NextDouble() * 400_000 : BitConverter.Int64BitsToDouble(bits));
        }
        foreach (double t in times)
        {
            long f = Simulation.FrameReaching(t);
            // The frame whose end first reaches t, as the loop works the end out.
            Assert.True((double)(f + 1) / Simulation.FramesPerSecond >= t, $"{t:R}: frame {f} ends before it");
            // Frame 0 is exempt because no earlier frame could have reached t.
            Assert.True(f == 0 || (double)f / Simulation.FramesPerSecond < t, $"{t:R}: frame {f - 1} already reaches it");
        }
        // No frame reaches an infinite time, so the answer is the largest frame number rather than
        // an overflowed cast.
        Assert.Equal(long.MaxValue, Simulation.FrameReaching(double.PositiveInfinity));
    }

    /// <summary>
    /// Fractions such as 0.1 and 1.0 / 3 have no exact binary form, yet must come out as whole
    /// counts: a third of a minute is 1200 frames, not 1199.
    /// </summary>
    [Theory]
    [InlineData(6000, 21_600_000)]
    [InlineData(60, 216_000)]
    [InlineData(0.1, 360)]
    [InlineData(1.0 / 3, 1200)]
    [InlineData(0.01, 36)]
    public void A_simulated_run_steps_exactly_3600_frames_a_minute(double minutes, long frames) =>
        Assert.Equal(frames, Simulation.FramesFor(minutes));

    /// <summary>
    /// Each row pairs a command line with a fragment its error text must contain. "1,5" is refused
    /// because these options take a dot whatever the culture. "NaN" does parse as a number, so it
    /// has to be caught by the range check, where comparing it with either bound is false.
    /// </summary>
    public static TheoryData<string[], string> UsageErrors => new()
    {
        { ["--size", "big"], "is not a size" },
        { ["--ads", "sometimes"], "sometimes" },
        { ["--culture", "xx-QQ-zz", "snapshot", "x.png"], "is not a culture" },
        { ["simulate", "--minutes", "0"], "--minutes" },
        { ["snapshot", "x.png", "--frames", "-1"], "--frames" },
        { ["snapshot", "x.png", "--frames", "abc"], "--frames must be a whole number, not 'abc'." },
        { ["simulate", "--minutes", "abc"], "--minutes must be a number, not 'abc'." },
        { ["simulate", "--minutes", "1,5"], "--minutes must be a number, not '1,5'." },
        { ["simulate", "--taps-per-second", "abc"], "--taps-per-second must be a number, not 'abc'." },
        { ["simulate", "--taps-per-second", "NaN"], "--taps-per-second must be between 0 and 1000." },
        { ["simulate", "--seed", "1.5"], "--seed must be a whole number" },
        { ["fly"], "fly" },
        { ["--language", "tlh", "snapshot", "x.png"], "'tlh' is not a language the game has" },
        { ["snapshot", "x.png", "--panel", "shop"], "shop" },
        { ["snapshot", "x.png", "--classic", "--panel", "settings"], "--panel shows the main screen's panels" },
    };

    [Theory]
    [MemberData(nameof(UsageErrors))]
    public void Usage_errors_say_what_is_wrong_and_exit_2(string[] args, string message)
    {
        var r = LumenBinary.Run(args);
        Assert.True(r.ExitCode == 2, r.ToString());
        Assert.Contains(message, r.Stderr);
        Assert.DoesNotContain("   at ", r.Stderr); // no stack trace
        // A short hint, not the whole help, and nothing on the output stream a script reads.
        Assert.EndsWith("Try 'lumen --help' for more information.", r.Stderr.TrimEnd());
        Assert.DoesNotContain("Options:", r.Stderr);
        Assert.Equal("", r.Stdout);
    }

    /// <summary>No display: a game that got past its data folder checks would fail to open its window with 1.</summary>
    static readonly Dictionary<string, string?> NoDisplay = new() { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null };

    /// <summary>
    /// Neither run may get as far as the window, which would give exit code 1. Nothing here creates
    /// "busy" beforehand, so taking the lock has to work for a folder that does not exist yet.
    /// </summary>
    [Fact]
    public void A_data_folder_that_is_a_file_exits_4_and_one_another_game_holds_exits_3()
    {
        using var dir = new TempFolder();
        File.WriteAllText(dir.File("file"), "not a folder");
        Assert.True(InstanceLock.TryAcquire(dir.File("busy"), out var held, out _));
        // The lock must stay held while the program runs, since it is what makes the second run
        // exit with 3.
        using (held)
        {
            var file = LumenBinary.Run(["--data-dir", dir.File("file")], env: NoDisplay);
            var busy = LumenBinary.Run(["--data-dir", dir.File("busy")], env: NoDisplay);

            Assert.True(file.ExitCode == 4, file.ToString());
            Assert.Contains($"The data folder {dir.File("file")} is a file, not a folder.", file.Stderr);
            Assert.True(busy.ExitCode == 3, busy.ToString());
            Assert.Contains("Another Lumen is already running", busy.Stderr);
        }
        // The refused path must keep its content: the program may not replace the file with a
        // folder.
        Assert.Equal("not a folder", File.ReadAllText(dir.File("file")));
    }

    [Fact]
    public void A_read_only_data_folder_exits_4_and_is_left_empty()
    {
        using var dir = new TempFolder();
        // Declared after dir and therefore disposed before it, while the folder still exists.
        using var readOnly = new ReadOnlyFolder(dir.Path);

        var r = LumenBinary.Run(["--data-dir", dir.Path], env: NoDisplay);

        Assert.True(r.ExitCode == 4, r.ToString());
        Assert.Contains($"The data folder {dir.Path} cannot be written to", r.Stderr);
        Assert.Empty(Directory.GetFileSystemEntries(dir.Path));
    }

    /// <summary>Every file of a folder with its bytes (the lock file, held by this process, by name), to show that nothing was added, changed or moved.</summary>
    static SortedDictionary<string, string> Contents(string folder) =>
        new(Directory.GetFiles(folder).ToDictionary(f => Path.GetFileName(f),
            f => Path.GetFileName(f) == InstanceLock.FileName ? "held" : Convert.ToHexString(File.ReadAllBytes(f))));

    /// <summary>
    /// Joins ready-made JSON entries into the text of a prefs.json without escaping or checking
    /// them, which lets a test put in an entry that is wrong.
    /// </summary>
    static string Prefs(params string[] entries) =>
        "{ \"format\": \"lumen-prefs\", \"version\": 1, \"entries\": [" + string.Join(",", entries) + "] }";

    /// <summary>
    /// The level the pictures must show; a store that was not read would leave it at 1.
    /// </summary>
    const string Level7 = "{ \"key\": \"lvl\", \"kind\": \"int32\", \"value\": 7 }";
    const string Money = "{ \"key\": \"moneyStr\", \"kind\": \"text\", \"value\": \"50\" }";
    /// <summary>
    /// Well-formed JSON whose value does not fit its kind, so the file as a whole parses and only
    /// this entry fails to read.
    /// </summary>
    const string Damaged = "{ \"key\": \"maxstr\", \"kind\": \"int32\", \"value\": \"many\" }";

    /// <summary>
    /// Each row holds the text of prefs.json and that of its backup, or null for no backup. Both
    /// rows lead to level 7: the first from the entries that still read, the second from the
    /// backup.
    /// </summary>
    public static TheoryData<string, string?> SavedFolders => new()
    {
        // One entry that does not read: the rest is shown, the file is not repaired.
        { Prefs(Money, Level7, Damaged), null },
        // prefs.json unreadable: the backup is shown, nothing is moved aside.
        { "{ \"format\": \"lumen-pr", Prefs(Money, Level7) },
    };

    /// <summary>
    /// A snapshot only reads, so it must succeed with exit code 0 where starting a second game on
    /// the held folder would exit with 3.
    /// </summary>
    [Theory]
    [MemberData(nameof(SavedFolders))]
    public void Snapshot_shows_a_damaged_store_as_the_game_would_read_it_and_changes_nothing_while_a_game_runs(string prefs, string? backup)
    {
        using var dir = new TempFolder();
        File.WriteAllText(dir.File("prefs.json"), prefs);
        if (backup != null) File.WriteAllText(dir.File("prefs.json.bak"), backup);
        // The picture goes to a folder of its own, or it would itself count as a change to the
        // data folder.
        using var shots = new TempFolder();
        string png = shots.File("shot.png");
        Assert.True(InstanceLock.TryAcquire(dir.Path, out var game, out _)); // as a running game holds it
        using (game)
        {
            // Taken once the lock is held, so the lock file is in both listings and only the
            // program's own changes could make them differ.
            var before = Contents(dir.Path);

            var r = LumenBinary.Run("snapshot", png, "--data-dir", dir.Path);

            Assert.True(r.ExitCode == 0, r.ToString());
            Assert.Equal(before, Contents(dir.Path));
        }
        using var picture = SKBitmap.Decode(png);
        PictureCompare.AssertLabelReads(picture, "level", "Level: 7", "Level: 1", png);
    }

    /// <summary>
    /// The same kind of folder makes the game exit with 4, but a snapshot needs no writing there
    /// and must succeed. The picture therefore goes to a second folder.
    /// </summary>
    [Fact]
    public void Snapshot_of_a_read_only_data_folder_shows_its_progress()
    {
        using var dir = new TempFolder();
        File.WriteAllText(dir.File("prefs.json"), Prefs(Money, Level7));
        using var shots = new TempFolder();
        string png = shots.File("shot.png");
        var before = Contents(dir.Path);
        using (new ReadOnlyFolder(dir.Path))
        {
            var r = LumenBinary.Run("snapshot", png, "--data-dir", dir.Path);
            Assert.True(r.ExitCode == 0, r.ToString());
        }
        Assert.Equal(before, Contents(dir.Path));
        using var picture = SKBitmap.Decode(png);
        PictureCompare.AssertLabelReads(picture, "level", "Level: 7", "Level: 1", png);
    }

    /// <summary>
    /// The two missing folders give different codes: 4 for the data folder, 2 for a picture path
    /// that is a bad argument. The final check that dir is empty shows that neither run created
    /// "missing" and that the first left no a.png.
    /// </summary>
    [Fact]
    public void Snapshot_makes_no_folders_a_missing_data_folder_exits_4_and_a_missing_picture_folder_2()
    {
        using var dir = new TempFolder();
        string missing = dir.File("missing");

        var noData = LumenBinary.Run("snapshot", dir.File("a.png"), "--data-dir", missing);
        var noFolder = LumenBinary.Run("snapshot", Path.Combine(missing, "b.png"));

        Assert.True(noData.ExitCode == 4, noData.ToString());
        Assert.Contains($"The data folder {missing} does not exist.", noData.Stderr);
        Assert.True(noFolder.ExitCode == 2, noFolder.ToString());
        Assert.Contains($"The folder {missing} for the picture does not exist.", noFolder.Stderr);
        Assert.Empty(Directory.GetFileSystemEntries(dir.Path));
    }

    /// <summary>
    /// Without --culture the numbers use a dot; with de-DE the same amounts use a comma, as in "0,5
    /// minutes".
    /// </summary>
    [Fact]
    public void Simulate_writes_its_numbers_in_the_culture_given_and_in_the_invariant_form_without_one()
    {
        var german = LumenBinary.Run("simulate", "--minutes", "0.5", "--culture", "de-DE");
        var plain = LumenBinary.Run("simulate", "--minutes", "0.5");

        Assert.True(german.ExitCode == 0, german.ToString());
        Assert.Contains("Simulated 0,5 minutes", german.Stdout);
        Assert.Contains("Simulated 0.5 minutes", plain.Stdout);
        // The same game (the same seed), its money written each way.
        var money = System.Text.RegularExpressions.Regex.Match(plain.Stdout, @"money: ([0-9.]+)");
        Assert.True(money.Success, plain.Stdout);
        double value = double.Parse(money.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);
        // A whole amount would be written alike in both cultures, and the last check would then
        // prove nothing about the separator.
        Assert.True(value != Math.Floor(value), $"money {value} has no fraction to show the separator");
        Assert.Contains("money: " + value.ToString("0.##", System.Globalization.CultureInfo.GetCultureInfo("de-DE")), german.Stdout);
    }

    /// <summary>
    /// The warning must reach the terminal in both passes, the information line only when echoInfo
    /// is true, and the file must hold both lines each time.
    /// </summary>
    [Fact]
    public void Information_lines_reach_the_terminal_only_when_asked_and_the_log_file_always()
    {
        using var dir = new TempFolder();
        foreach (bool echo in new[] { false, true })
        {
            var terminal = new StringWriter();
            // Each pass has its own file, so lines from the first cannot satisfy the checks of the
            // second.
            string file = dir.File($"log-{echo}.log");
            // The log is disposed before its file is read back.
            using (var log = new ConsoleFileLog(file, terminal, echoInfo: echo))
            {
                log.Info("The window ran 3 frames");
                log.Warning("The preferences could not be saved");
            }
            Assert.Contains("info: The window ran 3 frames", File.ReadAllText(file));
            Assert.Contains("warning: The preferences could not be saved", File.ReadAllText(file));
            Assert.Contains("The preferences could not be saved", terminal.ToString());
            // One comparison covers both passes: the line must be absent when echo is false and
            // present when it is true.
            Assert.Equal(echo, terminal.ToString().Contains("The window ran", StringComparison.Ordinal));
        }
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
        // The name and the version on the first line, as packagers' and players' scripts expect.
        Assert.Matches(@"^lumen \d+\.\d+\.\d+$", version.Stdout.Split('\n')[0].TrimEnd());
    }
}
