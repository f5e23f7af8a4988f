/*
 * Checks the export and import of a save by way of a file, from the button press to the text on
 * disk and the note shown. Most tests build a Game, whose dialogs are scripted: a press opens one,
 * the test answers with a path or a cancel, and the next frame acts on the answer. Where no dialog
 * exists, the same buttons work with the clipboard and the data folder instead. Tests of a refusal
 * or a cancel take a snapshot of the game and its two stores first and compare it afterwards. The
 * cases with a FIFO or /dev/zero need a Unix system.
 */
using System.Runtime.InteropServices;
using Lumen.Game.Platform;
using Lumen.Game.Records;
using Lumen.Game.Screens;
using Lumen.Game.Services;
using Lumen.Tests.Desktop.Support;
using Lumen.Tests.Support;

namespace Lumen.Tests.Records;

/// <summary>The save to and from a file the player picks in the desktop's dialog, with the dialog answered by the test.</summary>
public sealed class SaveFileTests
{
    /// <summary>
    /// A running game with scripted dialogs of its own, left with the statistics panel open so that
    /// its export and import buttons can be pressed straight away.
    /// </summary>
    sealed class Game
    {
        public ScriptedFileDialogs Dialogs { get; } = new();
        public GameFixture Fx { get; }

        /// <summary>
        /// Money and level are set after a first frame and get a frame of their own before S opens
        /// the panel, so the game has already run with them when a test presses a button.
        /// </summary>
        public Game(double money = 42, int level = 1)
        {
            Fx = new GameFixture(dialogs: Dialogs);
            Fx.Frames(1);
            Fx.Hb.money = money;
            Fx.Hb.lvl = level;
            Fx.Frames(1);
            Fx.Host.KeyDown(GameKey.S);
            Fx.Frames(1);
        }

        /// <summary>
        /// Runs one frame after the click, so that the caller can check its effect at once.
        /// </summary>
        public void Press(SceneObject button)
        {
            Fx.Host.Click(button);
            Fx.Frames(1);
        }

        /// <summary>The dialog's answer, from another thread; the game takes it in the next frame.</summary>
        public void Answer(FileChoice choice)
        {
            Dialogs.Answer(choice);
            Fx.Frames(1);
        }

        /// <summary>The latest note asked for (a note waits while another shows).</summary>
        public string? Note => Fx.Screen.Toasts.Waiting.LastOrDefault() ?? Fx.Screen.Toasts.Current;

        /// <summary>
        /// A snapshot for comparing before and after. The stores are turned into text here, because
        /// holding the live stores would compare each with itself and miss a change.
        /// </summary>
        public (double, int, string, string) State() =>
            (Fx.Hb.money, Fx.Hb.lvl, Entries(Fx.Store), Entries(Fx.StatsStore));

        /// <summary>
        /// Sorted by key, so two snapshots differ when an entry differs and not when entries were
        /// merely written in another order.
        /// </summary>
        static string Entries(MemoryPrefsStore store) => string.Join("; ", store.Entries.OrderBy(e => e.Key));
    }

    [Fact]
    public void Export_writes_the_file_chosen_in_a_save_dialog_and_import_reads_it_back_after_the_question()
    {
        using var dir = new TempFolder();
        string path = dir.File("my save.txt");
        // The chosen path already holds other text, so the export has to replace a file and not
        // just create one.
        File.WriteAllText(path, "an older file the player chose to replace");
        var from = new Game(money: 98765, level: 4);
        from.Press(from.Fx.Screen.ExportButton);
        Assert.Equal((FileDialogKind.Save, "Export save", "lumen-save-20260314-150926.txt"), Assert.Single(from.Dialogs.Shown));
        Assert.True(from.Fx.Screen.ChoosingFile);
        from.Answer(FileChoice.Chose(path));

        Assert.False(from.Fx.Screen.ChoosingFile);
        Assert.Equal("Saved as my save.txt", from.Note);
        var saved = SaveTransfer.Read(File.ReadAllText(path), out _);
        Assert.Equal((4, 98765.0), (saved?.Level, saved?.Money));
        Assert.Equal([path], Directory.GetFiles(dir.Path)); // the file beside it was renamed over it
        // Where a dialog gave a path, the clipboard is left alone; it is used when there is no
        // dialog.
        Assert.Null(from.Fx.Host.Services.Clipboard.GetText());

        // Starts with $3 at level 1, so each value checked after the import must have come from
        // the file: 98765 and level 4.
        var to = new Game(money: 3);
        to.Press(to.Fx.Screen.ImportButton);
        Assert.Equal(FileDialogKind.Open, Assert.Single(to.Dialogs.Shown).Kind);
        to.Answer(FileChoice.Chose(path));
        Assert.True(to.Fx.Screen.ImportPanel.Active);
        Assert.Equal("Level 4  ·  $" + Lumen.Game.Text.NumberText.ScoreShow3(98765), to.Fx.Host.Root.Find("importHolds")!.Get<TextLabel>()!.Text);
        // Choosing the file just raises the question. The money is still 3 here and changes with
        // the press on confirm below.
        Assert.Equal(3, to.Fx.Hb.money);
        to.Press(to.Fx.Screen.ImportConfirm);
        Assert.Equal((98765.0, 4), (to.Fx.Hb.money, to.Fx.Hb.lvl));
    }

    [Fact]
    public void Ctrl_V_over_the_statistics_panel_imports_the_pasted_save_where_a_dialog_exists_and_goes_into_the_codes_box_there()
    {
        // A fixture made without scripted dialogs exports to the clipboard, which is the simplest
        // way to get a genuine save text to paste.
        var fallback = new GameFixture();
        fallback.Frames(1);
        fallback.Hb.money = 321;
        fallback.Hb.lvl = 2;
        fallback.Frames(1);
        fallback.Host.KeyDown(GameKey.S);
        fallback.Host.Click(fallback.Screen.ExportButton);
        fallback.Frames(1);
        string text = fallback.Host.Services.Clipboard.GetText()!;

        var g = new Game(money: 9);
        g.Fx.Host.Paste(text);
        g.Fx.Frames(1);
        Assert.True(g.Fx.Screen.ImportPanel.Active);
        // A paste already carries its text, so it leads straight to the question and no dialog is
        // asked for.
        Assert.Empty(g.Dialogs.Shown);
        Assert.Equal("Level 2  ·  $" + Lumen.Game.Text.NumberText.ScoreShow3(321), g.Fx.Host.Root.Find("importHolds")!.Get<TextLabel>()!.Text);
        g.Press(g.Fx.Screen.ImportCancel);
        g.Fx.Host.Paste("hello");
        g.Fx.Frames(1);
        Assert.Equal("Copy a Lumen save first, then paste it here", g.Note);

        // Elsewhere a paste imports nothing; into the focused codes box it goes as typed text does.
        g.Fx.Host.KeyDown(GameKey.Escape);
        // From here the statistics panel is left behind; the settings are opened for their codes
        // box.
        g.Fx.Frames(1);
        g.Fx.Hb.settingsbutton();
        g.Fx.Host.Click(g.Fx.Screen.CodesBox);
        g.Fx.Host.Paste("GLOW");
        g.Fx.Frames(1);
        Assert.Equal("GLOW", g.Fx.Screen.CodesField.Label.Text);
        g.Fx.Host.KeyDown(GameKey.Escape);
        g.Fx.Frames(1);
        // The same text that raised the question over the statistics panel is pasted again, so its
        // being ignored is due to where the player is and not to the text. The money stays at the
        // 9 this game began with.
        g.Fx.Host.Paste(text);
        g.Fx.Frames(1);
        Assert.False(g.Fx.Screen.ImportPanel.Active);
        Assert.Equal(9, g.Fx.Hb.money);
    }

    [Fact]
    public void A_cancelled_dialog_writes_nothing_and_changes_nothing_and_a_second_press_waits_for_the_open_one()
    {
        using var dir = new TempFolder();
        var g = new Game();
        var before = g.State();
        g.Press(g.Fx.Screen.ExportButton);
        // Pressed while the export's dialog is still unanswered. The press gets a note and opens
        // nothing, so the open count stays at 1 and the answer that follows belongs to the export.
        g.Press(g.Fx.Screen.ImportButton);
        Assert.Equal(MainScreen.DialogOpen, g.Note);
        Assert.Equal(1, g.Dialogs.OpenCount);
        g.Answer(FileChoice.Cancelled);
        Assert.Equal(MainScreen.ExportCancelled, g.Note);

        // The first cancel has to free the game for another dialog; if it did not, this press
        // would get the same note as the second one above.
        g.Press(g.Fx.Screen.ImportButton);
        g.Answer(FileChoice.Cancelled);
        Assert.Equal(MainScreen.ImportCancelled, g.Note);
        Assert.False(g.Fx.Screen.ImportPanel.Active);
        Assert.Empty(Directory.GetFileSystemEntries(dir.Path));
        Assert.Null(g.Fx.Host.Services.Clipboard.GetText());
        Assert.Equal(before, g.State());
    }

    [Fact]
    public void Without_a_dialog_the_export_goes_to_the_clipboard_and_a_named_file_of_the_data_folder_and_the_import_reads_the_clipboard()
    {
        using var dir = new TempFolder();
        var log = new RecordingLog();
        var stats = new MemoryPrefsStore();
        // A real store on disk, since its folder is where the export is to put its file. Declared
        // after the folder, it is disposed before the folder is.
        using var store = new FilePrefsStore(dir.Path, log);
        var host = TestGame.Host(store, log: log, statistics: stats, dialogs: new NoFileDialogs());
        var screen = MainScreen.Build(host);
        host.Start();
        screen.Controller.money = 777;
        TestGame.Frames(host, 1);
        host.KeyDown(GameKey.S);
        host.Click(screen.ExportButton);
        TestGame.Frames(host, 1);

        string file = Assert.Single(Directory.GetFiles(dir.Path, "lumen-save-*"));
        Assert.Equal("Copied, and saved as " + Path.GetFileName(file), screen.Toasts.Current);
        // Then which folder that is, since no dialog chose it.
        string where = Assert.Single(screen.Toasts.Waiting);
        Assert.StartsWith("In the folder ", where);
        // The end of the path is checked and not the whole, as the note may shorten the part
        // before it, the home folder being shown as a tilde.
        Assert.EndsWith(Path.DirectorySeparatorChar + Path.GetFileName(dir.Path), where);
        string copied = host.Services.Clipboard.GetText()!;
        // The file holds the clipboard's text plus a closing line break, and the import has to
        // read either form.
        Assert.Equal(copied + "\n", File.ReadAllText(file));
        Assert.Equal(777.0, SaveTransfer.Read(copied, out _)?.Money);

        // Changed to 1 so that the 777 in the question below can come from the clipboard alone and
        // not from the running game.
        screen.Controller.money = 1;
        host.Click(screen.ImportButton);
        TestGame.Frames(host, 1);
        Assert.True(screen.ImportPanel.Active);
        Assert.Equal("Level 1  ·  $" + Lumen.Game.Text.NumberText.ScoreShow3(777), host.Root.Find("importHolds")!.Get<TextLabel>()!.Text);
    }

    [Fact]
    public void An_export_never_writes_over_the_games_own_files_in_its_data_folder()
    {
        using var dir = new TempFolder();
        var log = new RecordingLog();
        var dialogs = new ScriptedFileDialogs();
        using var store = new FilePrefsStore(dir.Path, log);
        var host = TestGame.Host(store, log: log, dialogs: dialogs);
        var screen = MainScreen.Build(host);
        host.Start();
        screen.Controller.money = 55;
        TestGame.Frames(host, 2);
        host.KeyDown(GameKey.S);
        TestGame.Frames(host, 1);
        string prefs = Path.Combine(dir.Path, FilePrefsStore.FileName);
        // The store's file must exist by now, or the checks in the loop would have nothing to
        // protect.
        Assert.True(File.Exists(prefs));
        // Also by a link to the folder: the same folder under another name.
        string linked = dir.Path + "-link";
        Directory.CreateSymbolicLink(linked, dir.Path);
        try
        {
            // Two ways to name a file of the game: the store's file by its plain path, which
            // exists, and settings.json through the link, which does not exist yet. The second
            // shows that the name is refused even with no file there to lose, and that the link is
            // followed to the folder behind it.
            foreach (string chosen in new[] { prefs, Path.Combine(linked, "settings.json") })
            {
                host.Click(screen.ExportButton);
                TestGame.Frames(host, 1);
                dialogs.Answer(FileChoice.Chose(chosen));
                TestGame.Frames(host, 1);
                Assert.Equal(SaveFile.NotWritten + ": " + Path.GetFileName(chosen), screen.Toasts.Waiting.LastOrDefault() ?? screen.Toasts.Current);
                // The store is still the store (the export saved the progress into it first, as every export does).
                Assert.DoesNotContain(SaveTransfer.FormatName, File.ReadAllText(prefs));
                // Read from disk by a separate reader, so it shows what the file holds and not
                // what the open store has in memory.
                Assert.Equal("55", FilePrefsStore.ReadOnly(dir.Path, out _).ReadText("moneyStr"));
            }
            // The refused export must not have created the file under that name either.
            Assert.False(File.Exists(Path.Combine(dir.Path, "settings.json")));
            // A save's own name there is fine.
            host.Click(screen.ExportButton);
            TestGame.Frames(host, 1);
            dialogs.Answer(FileChoice.Chose(Path.Combine(dir.Path, "mine.txt")));
            TestGame.Frames(host, 1);
            Assert.Equal(55.0, SaveTransfer.Read(File.ReadAllText(Path.Combine(dir.Path, "mine.txt")), out _)?.Money);
        }
        finally
        {
            // Removes the link and not the folder it points to. The link lies beside the temporary
            // folder, not in it, so it has to be deleted separately, also when a check above
            // fails.
            Directory.Delete(linked);
        }
    }

    /// <summary>
    /// Called from libc because .NET has no method that makes a FIFO. It returns 0 on success,
    /// which callers assert, and the mode 0x1A4 is octal 644: the owner reads and writes, others
    /// read.
    /// </summary>
    [DllImport("libc", SetLastError = true)]
    static extern int mkfifo(string path, uint mode);

    /// <summary>Names that are not a save's file: what each is made as, and the note the player gets.</summary>
    public static TheoryData<string, string> NotASaveFile() => new()
    {
        { "larger than 4 MB", SaveFile.TooLarge },
        { "folder", SaveFile.NotAFile },
        { "FIFO", SaveFile.NotAFile },
        { "link to /dev/zero", SaveFile.NotAFile },
        { "link to a FIFO", SaveFile.NotAFile },
        { "missing", SaveFile.Unreadable },
        { "relative path", SaveFile.Unreadable },
        { "foreign text", "That file is not a Lumen save" },
    };

    /// <summary>
    /// Each row makes one kind of path, chooses it for an import and expects its note, no question
    /// and an unchanged game. "missing" has no case in the switch: the path is simply left without
    /// a file.
    /// </summary>
    [Theory, MemberData(nameof(NotASaveFile))]
    public void A_chosen_file_that_is_no_save_file_is_refused_without_opening_it_and_the_game_is_unchanged(string what, string note)
    {
        using var dir = new TempFolder();
        string path = dir.File("chosen.txt");
        switch (what)
        {
            case "larger than 4 MB":
                // A real save up front, padded past the bound: the bound is what refuses it.
                var other = new Game(money: 5);
                other.Press(other.Fx.Screen.ExportButton);
                other.Answer(FileChoice.Chose(path));
                // Appends as many spaces as the whole bound, so the file is over it however short
                // the save in front is.
                File.AppendAllText(path, new string(' ', SaveFile.MaxBytes));
                break;
            case "folder": Directory.CreateDirectory(path); break;
            case "FIFO": Assert.Equal(0, mkfifo(path, 0x1A4)); break;
            case "link to /dev/zero": File.CreateSymbolicLink(path, "/dev/zero"); break;
            case "link to a FIFO":
                Assert.Equal(0, mkfifo(dir.File("pipe"), 0x1A4));
                File.CreateSymbolicLink(path, dir.File("pipe"));
                break;
            // A bare name with no folder, so it does not point into the temporary folder at all.
            case "relative path": path = "chosen.txt"; break;
            case "foreign text": File.WriteAllText(path, "{\"format\":\"someone-else\"}"); break;
        }
        var g = new Game();
        var before = g.State();
        g.Press(g.Fx.Screen.ImportButton);
        // A FIFO opened for reading would wait for a writer: the frame would never end.
        var answered = Task.Run(() => g.Answer(FileChoice.Chose(path)));
        // Turns a hang into a failure after ten seconds; an exception thrown in the task also
        // comes out here.
        Assert.True(answered.Wait(TimeSpan.FromSeconds(10)), $"the import of a {what} did not come back");
        Assert.Equal(note, g.Note);
        Assert.False(g.Fx.Screen.ImportPanel.Active);
        Assert.Equal(before, g.State());
    }

    [Fact]
    public void An_export_to_a_folder_or_a_FIFO_is_refused_and_leaves_nothing_beside_it()
    {
        using var dir = new TempFolder();
        string folder = dir.File("a folder.txt"), fifo = dir.File("pipe.txt");
        Directory.CreateDirectory(folder);
        Assert.Equal(0, mkfifo(fifo, 0x1A4));
        // The third path lies in a folder that does not exist. Each path gets a fresh game, so the
        // note read is from this export and not from the one before.
        foreach (string path in new[] { folder, fifo, dir.File("no such folder/save.txt") })
        {
            var g = new Game();
            g.Press(g.Fx.Screen.ExportButton);
            var answered = Task.Run(() => g.Answer(FileChoice.Chose(path)));
            Assert.True(answered.Wait(TimeSpan.FromSeconds(10)), $"the export to {path} did not come back");
            // The note gives the last part of the path: for "no such folder/save.txt" it ends in
            // "save.txt".
            Assert.Equal(SaveFile.NotWritten + ": " + Path.GetFileName(path), g.Note);
        }
        // Just the two entries made above may remain: no half-written file beside them, and no
        // folder created for the third path.
        Assert.Equal([folder, fifo], Directory.GetFileSystemEntries(dir.Path).Order());
        Assert.Empty(Directory.GetFileSystemEntries(folder));
    }
}

/// <summary>
/// Checks how the note words a folder's path: the home folder is shortened to a tilde as a whole
/// path part, and other paths are shown in full.
/// </summary>
public sealed class ExportFolderNoteTests
{
    [Fact]
    public void The_folder_is_named_with_the_home_folder_as_a_tilde()
    {
        // Taken from the system, so the expected text holds for whichever account runs the tests.
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        Assert.Equal("In the folder ~/.local/share/lumen", MainScreen.InFolder(Path.Combine(home, ".local", "share", "lumen")));
        Assert.Equal("In the folder /srv/games/lumen", MainScreen.InFolder("/srv/games/lumen"));
        // A folder whose name merely begins like the home folder's is not in it.
        Assert.Equal("In the folder " + home + "x/lumen", MainScreen.InFolder(home + "x/lumen"));
    }
}
