using System.Globalization;
using Lumen.Game.Offline;
using Lumen.Game.Platform;
using Lumen.Game.Records;
using Lumen.Game.Services;
using Lumen.Game.Text;
using static Lumen.Game.Screens.ScreenKit;
using static Lumen.Game.Colours;

namespace Lumen.Game.Screens;

// The save in the player's hands. "Export save" writes the save's text to a file the player picks in the desktop's
// save dialog; "Import save" reads one picked in its open dialog, says what it holds and asks before replacing the
// game. Where the desktop has no dialog, the clipboard stands in: the export goes there and into a file of the data
// folder, the import reads it. One button each keeps the panel plain: the player who has a dialog gets files, the
// one who has none the clipboard; Ctrl+V over the panel imports from the clipboard for everyone. The game replaced
// is kept as a file of the data folder first.
public sealed partial class MainScreen
{
    public const string ImportTitle = "Replace this game?";
    public const string ExportFilePrefix = "lumen-save-";
    public const string ReplacedFilePrefix = "lumen-save-replaced-";

    public SceneObject ExportButton { get; private set; } = null!;
    public SceneObject ImportButton { get; private set; } = null!;
    public SceneObject ImportPanel { get; private set; } = null!;
    public SceneObject ImportConfirm { get; private set; } = null!;
    public SceneObject ImportCancel { get; private set; } = null!;

    /// <summary>The save the question is about, until it is answered.</summary>
    SaveTransfer.Imported? _pendingImport;
    TextLabel _importHolds = null!;

    /// <summary>The text of the game replaced by the last import (also kept in the data folder when there is one).</summary>
    public string? LastReplaced { get; private set; }

    void AddImportQuestion()
    {
        var panel = Node(Host.Root, "importQuestion", 0, 0, 540, 960, Style.Scrim);
        panel.Modal = true;
        Node(panel, "importCard", 40, 300, 460, 300, Style.Panel, Caching.Face);
        Label(panel, "importTitle", 40, 326, 460, 48, ImportTitle, 32, bold: true);
        _importHolds = Label(panel, "importHolds", 60, 386, 420, 30, "", 22, bold: true, color: Gold);
        Label(panel, "importBody", 60, 422, 420, 26, "Your current game is kept as a backup file.", 18, color: TextDim);
        var cancel = Node(panel, "importCancel", 70, 500, 190, 64, Style.PrimaryButton, Caching.Face);
        Button(cancel, CancelImport);
        Label(cancel, "importCancelCaption", 70, 500, 190, 59, "Cancel", 24, bold: true);
        var confirm = Node(panel, "importConfirm", 280, 500, 190, 64, Style.DangerButton, Caching.Face);
        Button(confirm, ConfirmImport);
        Label(confirm, "importConfirmCaption", 280, 500, 190, 59, "Replace", 24, bold: true);
        panel.Hide();
        (ImportPanel, ImportCancel, ImportConfirm) = (panel, cancel, confirm);
        // The clipboard stays open to every player: Ctrl+V over the statistics panel imports the save pasted.
        Host.Pasted += text =>
        {
            if (StatisticsPanel.Active && !ImportPanel.Active) Offer(text, "Copy a Lumen save first, then paste it here");
        };
    }

    /// <summary>The data folder, when the game is saved in one.</summary>
    string? DataFolder => (Host.Services.Prefs as FilePrefsStore)?.Folder;

    /// <summary>The save as it stands now (progress just saved, so the text holds this moment).</summary>
    string? CurrentSaveText()
    {
        Controller.SaveProgress();
        if (Host.Services.Prefs is not MemoryPrefsStore prefs || Host.Services.Statistics is not MemoryPrefsStore stats) return null;
        return SaveTransfer.Export(prefs, stats);
    }

    public const string ExportCancelled = "Export cancelled; nothing was written";
    public const string ImportCancelled = "Import cancelled; nothing changed";
    public const string DialogOpen = "Finish with the file dialog first";

    /// <summary>A file dialog is open: its answer is still to come.</summary>
    public bool ChoosingFile { get; private set; }

    void ExportSave()
    {
        if (ChoosingFile)
        {
            Toasts.Show(DialogOpen);
            return;
        }
        if (Host.Services.Prefs is not MemoryPrefsStore || Host.Services.Statistics is not MemoryPrefsStore)
        {
            Toasts.Show("This game cannot be exported");
            return;
        }
        AskForFile(FileDialogKind.Save, Host.Language["Export save"], ExportFilePrefix + Stamp() + ".txt", ExportTo);
    }

    /// <summary>Where the player's answer leads: the file they chose, nothing, or the clipboard and the data folder.</summary>
    void ExportTo(FileChoice choice)
    {
        switch (choice.Result)
        {
            case FileChoiceResult.Cancelled:
                Host.Services.Log.Info("The export was cancelled; nothing was written.");
                Toasts.Show(ExportCancelled);
                return;
            case FileChoiceResult.Unavailable:
                Host.Services.Log.Info($"No file dialog ({choice.Problem}): the save goes to the clipboard and the data folder.");
                ExportToClipboard();
                return;
        }
        // The text is taken now, so the file holds the game as it is when written.
        string path = choice.Path!;
        string text = CurrentSaveText()!;
        string name = Path.GetFileName(path);
        if (SaveFile.Write(path, text + "\n", DataFolder) is { } problem)
        {
            Host.Services.Log.Warning($"The save could not be written to {path} ({problem}).");
            Toasts.Refuse(Host.Language[SaveFile.NotWritten] + ": " + name);
            return;
        }
        Host.Services.Log.Info($"The save was exported to {path}.");
        Toasts.Show(Host.Language.Format("Saved as {0}", name));
    }

    void ExportToClipboard()
    {
        string text = CurrentSaveText()!;
        Host.Services.Clipboard.SetText(text);
        string? file = KeepInDataFolder(ExportFilePrefix, text);
        Toasts.Show(file != null ? Host.Language.Format("Copied, and saved as {0}", file) : "Save copied to the clipboard");
        // No dialog chose the folder, so the player is told which it is (the next note).
        if (file != null && DataFolder is { } folder) Toasts.Show(InFolder(folder, Host.Language));
    }

    /// <summary>The note that names the data folder a file went to, the home folder written as "~".</summary>
    public static string InFolder(string folder, Lumen.Game.Text.Language? words = null)
    {
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        string shown = home.Length > 0 && (folder == home || folder.StartsWith(home + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            ? "~" + folder[home.Length..] : folder;
        return (words ?? Lumen.Game.Text.Language.English).Format("In the folder {0}", shown);
    }

    /// <summary>
    /// Shows a file dialog; <paramref name="then"/> runs on the frame loop with the answer. An answer given at once
    /// (no dialog to show) is taken in the same frame; one from another thread comes through the host's queue.
    /// </summary>
    void AskForFile(FileDialogKind kind, string title, string suggestedName, Action<FileChoice> then)
    {
        ChoosingFile = true;
        int thread = Environment.CurrentManagedThreadId;
        bool inCall = true;
        FileChoice? atOnce = null;
        Host.Services.FileDialogs.Show(kind, title, suggestedName, choice =>
        {
            if (inCall && Environment.CurrentManagedThreadId == thread) atOnce = choice;
            else Host.Post(() => Answered(choice));
        });
        inCall = false;
        if (atOnce is { } c) Answered(c);

        void Answered(FileChoice choice)
        {
            ChoosingFile = false;
            then(choice);
        }
    }

    string Stamp() => Host.Services.Clock.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);

    /// <summary>Writes a save's text as a new file of the data folder; its name, or null when there is no folder or it failed.</summary>
    string? KeepInDataFolder(string prefix, string text)
    {
        if (DataFolder is not { } folder) return null;
        string name = prefix + Stamp() + ".txt";
        try
        {
            string path = Path.Combine(folder, name);
            for (int n = 2; File.Exists(path); n++) path = Path.Combine(folder, name = Path.GetFileNameWithoutExtension(name).Split('~')[0] + "~" + n + ".txt");
            string temp = path + ".tmp";
            DurableFile.WriteAndSync(temp, System.Text.Encoding.UTF8.GetBytes(text + "\n"));
            File.Move(temp, path, overwrite: false);
            DurableFile.SyncFolder(folder);
            return name;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Host.Services.Log.Warning($"The save could not be written to {folder} ({e.Message}).");
            return null;
        }
    }

    void AskImport()
    {
        if (ChoosingFile)
        {
            Toasts.Show(DialogOpen);
            return;
        }
        AskForFile(FileDialogKind.Open, Host.Language["Import save"], "", ImportFrom);
    }

    void ImportFrom(FileChoice choice)
    {
        switch (choice.Result)
        {
            case FileChoiceResult.Cancelled:
                Host.Services.Log.Info("The import was cancelled.");
                Toasts.Show(ImportCancelled);
                return;
            case FileChoiceResult.Unavailable:
                Offer(Host.Services.Clipboard.GetText(), "Copy a Lumen save first, then import");
                return;
        }
        string path = choice.Path!;
        if (SaveFile.Read(path, out string problem, out string detail) is not { } text)
        {
            Host.Services.Log.Warning($"The save could not be read from {path} ({detail}).");
            Toasts.Refuse(problem);
            return;
        }
        Offer(text, "That file is not a Lumen save");
    }

    /// <summary>Checks a save's text and asks whether it replaces the game; <paramref name="notASave"/> is the note for a text that is no save at all.</summary>
    void Offer(string? text, string notASave)
    {
        var save = SaveTransfer.Read(text, out string problem);
        if (save == null)
        {
            Toasts.Refuse(problem == SaveTransfer.NotASave ? notASave : problem);
            return;
        }
        _pendingImport = save;
        _importHolds.Text = Host.Language.Format("Level {0}", NumberText.Integer(save.Level)) + "  ·  $" + NumberText.ScoreShow3(save.Money);
        ImportPanel.Show();
    }

    void CancelImport()
    {
        _pendingImport = null;
        ImportPanel.Hide();
    }

    void ConfirmImport()
    {
        ImportPanel.Hide();
        if (_pendingImport is not { } save) return;
        _pendingImport = null;
        // The game replaced is kept first; if that cannot be done the import does not go ahead.
        string? current = CurrentSaveText();
        if (current == null || (DataFolder != null && KeepInDataFolder(ReplacedFilePrefix, current) == null))
        {
            Toasts.Show("The current game could not be kept; nothing changed");
            return;
        }
        LastReplaced = current;

        var services = Host.Services;
        // Both stores land as one: the journal is on disk before either changes, and goes once both are saved.
        if (DataFolder is { } folder && !ImportJournal.Begin(folder, save, services.Log))
        {
            Toasts.Show("The save could not be imported; nothing changed");
            return;
        }
        SaveTransfer.CopyInto(save.Prefs, services.Prefs);
        SaveTransfer.CopyInto(save.Statistics, services.Statistics);
        services.Statistics.Flush();
        services.Prefs.Flush();
        if (DataFolder is { } done && Lumen.Game.Scene.SaveNotice.ProblemOf(services) == null) ImportJournal.End(done, services.Log);
        // The game loads the imported save as it would at a start.
        Controller.Begin();
        Offline.Begin();
        Statistics.Load();
        Statistics.Rebase();
        Feedback.HideHint();
        Records.Refresh();
        Toasts.Show(Host.Language.Format("Save imported: level {0}", NumberText.Integer(save.Level)));
    }
}
