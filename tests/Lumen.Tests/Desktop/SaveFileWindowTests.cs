using System.Globalization;
using Lumen.Game.Platform;
using Lumen.Game.Records;
using Lumen.Game.Screens;
using Lumen.Game.Text;
using Lumen.Tests.Desktop.Support;
using Lumen.Tests.Support;
using SkiaSharp;
using static Lumen.Tests.Desktop.Support.ScreenReading;

namespace Lumen.Tests.Desktop;

/// <summary>
/// Export and import through SDL's file dialog in the real window: SDL is told to use zenity, and the zenity it
/// finds first on PATH is the test's own, which answers as the player would, with a path or a cancel.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class SaveFileWindowTests
{
    /// <summary>
    /// A zenity that says a version when asked and, for a file dialog, prints the path in its answer file (the
    /// player picked it) or exits 1 when that file is empty (the player cancelled). It logs each dialog's arguments.
    /// </summary>
    sealed class FakeZenity
    {
        readonly string _answer, _calls;

        /// <param name="broken">It fails even to say its version, as a zenity that cannot start does: SDL has no dialog.</param>
        public FakeZenity(string folder, bool broken = false)
        {
            string bin = Directory.CreateDirectory(Path.Combine(folder, "bin")).FullName;
            _answer = Path.Combine(folder, "answer");
            _calls = Path.Combine(folder, "calls");
            File.WriteAllText(_answer, "");
            string script = Path.Combine(bin, "zenity");
            File.WriteAllText(script,
                "#!/bin/sh\n" +
                (broken ? "exit 1\n" : "") +
                "if [ \"$1\" = \"--version\" ]; then echo 4.0.1; exit 0; fi\n" +
                $"printf 'dialog: %s\\n' \"$*\" >> '{_calls}'\n" +
                $"if [ -s '{_answer}' ]; then cat '{_answer}'; exit 0; fi\n" +
                "exit 1\n");
            File.SetUnixFileMode(script, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            Environment = new Dictionary<string, string?>
            {
                ["PATH"] = bin + ":" + System.Environment.GetEnvironmentVariable("PATH"),
                ["SDL_FILE_DIALOG_DRIVER"] = "zenity",
            };
        }

        public Dictionary<string, string?> Environment { get; }

        /// <summary>What the next dialog answers: the path picked, or null for a cancel.</summary>
        public void Answer(string? path) => File.WriteAllText(_answer, path == null ? "" : path + "\n");

        /// <summary>The dialogs shown so far, each as its arguments.</summary>
        public List<string> Calls() =>
            File.Exists(_calls) ? File.ReadAllText(_calls).Split("dialog: ", StringSplitOptions.RemoveEmptyEntries).ToList() : [];

        public string AwaitCall(int n)
        {
            Assert.True(LumenApp.WaitUntil(() => Calls().Count >= n, LumenApp.DefaultWait), $"zenity was not asked for dialog {n}");
            return Calls()[n - 1];
        }
    }

    /// <summary>The statistics panel of a new game (no milestone reached, as in the game under test) is open.</summary>
    static void StatisticsOpen(ReferenceScreen s)
    {
        s.Game.StatsStore.Clear();
        s.Game.Screen.Statistics.Load();
        s.Game.Host.KeyDown(GameKey.S);
        s.Game.Frames(1);
    }

    /// <summary>Waits for the game's log to tell how the dialog ended (the answer has been taken by then).</summary>
    static void AwaitLog(LumenApp app, string line) =>
        Assert.True(LumenApp.WaitUntil(() => app.ReadLog().Contains(line, StringComparison.Ordinal), LumenApp.DefaultWait),
            $"the log never said \"{line}\":\n{app.ReadLog()}");

    /// <summary>A save of a game at level 7 with $123,456, as another game exported it.</summary>
    static string OtherGame()
    {
        var fx = new GameFixture();
        fx.Frames(1);
        fx.Hb.lvl = 7;
        fx.Hb.money = 123456;
        fx.Frames(1);
        fx.Host.KeyDown(GameKey.S);
        fx.Host.Click(fx.Screen.ExportButton);
        fx.Frames(1);
        return fx.Host.Services.Clipboard.GetText()!;
    }

    [Fact]
    public void Export_writes_the_file_picked_in_the_save_dialog_a_cancel_writes_nothing_and_import_replaces_the_game_after_the_question()
    {
        using var dir = new TempFolder();
        using var tools = new TempFolder("lumen-zenity-");
        using var picked = new TempFolder("lumen-picked-");
        var zenity = new FakeZenity(tools.Path);
        using var app = LumenApp.Start(dir.Path, zenity.Environment, "--ads", "off", "--culture", "en-US");
        app.Tap(5);
        app.Keys("s");

        // Cancelled: no file anywhere.
        zenity.Answer(null);
        app.ClickObject("exportSave");
        string asked = zenity.AwaitCall(1);
        Assert.Contains("--save", asked);
        Assert.Contains("lumen-save-", asked);
        AwaitLog(app, "The export was cancelled; nothing was written.");
        Assert.Empty(Directory.GetFiles(picked.Path));
        Assert.Empty(Directory.GetFiles(dir.Path, "lumen-save-*"));

        // Picked: the file holds the game's save.
        string target = Path.Combine(picked.Path, "my save.txt");
        zenity.Answer(target);
        app.ClickObject("exportSave");
        zenity.AwaitCall(2);
        AwaitLog(app, $"The save was exported to {target}.");
        string text = File.ReadAllText(target);
        var saved = SaveTransfer.Read(text, out string problem);
        Assert.True(saved != null, $"the file is not a save the game takes: {problem}\n{text}");
        Assert.Equal(1, saved.Level);
        Assert.Equal("5", saved.Statistics.ReadText(Statistics.TapsKey));
        // The progress and the statistics are of one moment (a tap's money may still be on its way then).
        Assert.Equal(saved.Money, double.Parse(saved.Statistics.ReadText(Statistics.EarnedKey), CultureInfo.InvariantCulture));
        Assert.Equal([target], Directory.GetFiles(picked.Path));

        // Import from a file picked the same way: the question shows what it holds, Replace takes it.
        string other = Path.Combine(picked.Path, "other.txt");
        File.WriteAllText(other, OtherGame());
        zenity.Answer(other);
        app.ClickObject("importSave");
        Assert.DoesNotContain("--save", zenity.AwaitCall(3));
        Thread.Sleep(500);
        string question = app.Screenshot();
        KeptShots.Keep(question, "save-file-3-import-question");
        using (var picture = SKBitmap.Decode(question))
        {
            string holds = "Level 7  ·  $" + NumberText.ScoreShow3(123456);
            string ours = "Level 1  ·  $" + NumberText.ScoreShow3(saved.Money);
            var reading = ReadLabel(picture, "importHolds", [holds, ours], s => { StatisticsOpen(s); s.Game.Screen.ImportPanel.Show(); });
            Assert.True(reading is { Value: var v, IsClear: true } && v == holds, $"the question in {question}: {reading}");
        }
        app.ClickObject("importConfirm");
        Assert.True(LumenApp.WaitUntil(() => app.PrefInt("lvl") == 7, LumenApp.DefaultWait), "the import did not replace the game");
        Assert.Equal(0, app.Terminate());
        Assert.Equal(7, app.PrefInt("lvl"));
        Assert.Equal(123456, double.Parse(app.PrefText("moneyStr")!, CultureInfo.InvariantCulture));
        // The game replaced is kept in the data folder.
        string kept = Assert.Single(Directory.GetFiles(dir.Path, MainScreen.ReplacedFilePrefix + "*"));
        Assert.Equal((1, "5"), SaveTransfer.Read(File.ReadAllText(kept), out _) is { } old ? (old.Level, old.Statistics.ReadText(Statistics.TapsKey)) : default);
    }

    [Fact]
    public void Where_SDL_has_no_dialog_the_export_goes_to_the_clipboard_and_a_named_file_of_the_data_folder_and_Ctrl_V_imports_it()
    {
        using var dir = new TempFolder();
        using var tools = new TempFolder("lumen-zenity-");
        var zenity = new FakeZenity(tools.Path, broken: true);
        using var app = LumenApp.Start(dir.Path, zenity.Environment, "--ads", "off");
        app.Tap(3);
        app.Keys("s");
        app.ClickObject("exportSave");
        AwaitLog(app, "No file dialog (");
        Assert.True(LumenApp.WaitUntil(() => Directory.GetFiles(dir.Path, MainScreen.ExportFilePrefix + "*.txt").Length == 1, LumenApp.DefaultWait),
            "the save was not kept in the data folder");
        string file = Directory.GetFiles(dir.Path, MainScreen.ExportFilePrefix + "*.txt")[0];
        var saved = SaveTransfer.Read(File.ReadAllText(file), out string problem);
        Assert.True(saved != null, problem);
        Assert.Equal("3", saved.Statistics.ReadText(Statistics.TapsKey));
        Assert.Empty(zenity.Calls());

        // The clipboard holds it (the game's own selection on the X server): Ctrl+V over the panel asks to import it.
        app.Keys("ctrl+v");
        Thread.Sleep(500);
        string question = app.Screenshot();
        KeptShots.Keep(question, "save-file-4-pasted-question");
        using (var picture = SKBitmap.Decode(question))
        {
            string holds = "Level 1  ·  $" + NumberText.ScoreShow3(saved.Money);
            var reading = ReadLabel(picture, "importHolds", [holds, "Level 7  ·  $" + NumberText.ScoreShow3(123456)],
                s => { StatisticsOpen(s); s.Game.Screen.ImportPanel.Show(); });
            Assert.True(reading is { Value: var v, IsClear: true } && v == holds, $"the question in {question}: {reading}");
            var card = Shows(picture, Area("importCard"), s => { StatisticsOpen(s); s.Game.Screen.ImportPanel.Show(); }, StatisticsOpen);
            Assert.True(card is { Value: true, IsClear: true }, $"the question's card in {question}: {card}");
        }
        Assert.Equal(0, app.Terminate());
    }
}
