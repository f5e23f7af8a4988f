using System.Globalization;
using Lumen.Game.Offline;
using Lumen.Game.Platform;
using Lumen.Game.Records;
using Lumen.Game.Services;
using Lumen.Game.Text;
using static Lumen.Game.Screens.ScreenKit;
using static Lumen.Game.Colours;

namespace Lumen.Game.Screens;

// The save in the player's hands: "Export save" puts the save's text on the clipboard and in a file of the data
// folder; "Import save" reads a save from the clipboard, says what it holds and asks before replacing the game.
// The game replaced is kept as a file of the data folder first.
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
        Node(panel, "importCard", 40, 300, 460, 330, Style.Panel);
        Label(panel, "importTitle", 40, 326, 460, 48, ImportTitle, 32, bold: true);
        _importHolds = Label(panel, "importHolds", 60, 386, 420, 30, "", 22, bold: true, color: Gold);
        Label(panel, "importBody", 60, 422, 420, 26, "Your current game is kept as a backup file.", 18, color: TextDim);
        var cancel = Node(panel, "importCancel", 70, 500, 190, 64, Style.PrimaryButton);
        Button(cancel, CancelImport);
        Label(cancel, "importCancelCaption", 70, 500, 190, 59, "Cancel", 24, bold: true);
        var confirm = Node(panel, "importConfirm", 280, 500, 190, 64, Style.DangerButton);
        Button(confirm, ConfirmImport);
        Label(confirm, "importConfirmCaption", 280, 500, 190, 59, "Replace", 24, bold: true);
        panel.Hide();
        (ImportPanel, ImportCancel, ImportConfirm) = (panel, cancel, confirm);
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

    void ExportSave()
    {
        string? text = CurrentSaveText();
        if (text == null)
        {
            Toasts.Show("This game cannot be exported");
            return;
        }
        Host.Services.Clipboard.SetText(text);
        string? file = KeepInDataFolder(ExportFilePrefix, text);
        Toasts.Show(file != null ? "Copied, and saved as " + file : "Save copied to the clipboard");
    }

    /// <summary>Writes a save's text as a new file of the data folder; its name, or null when there is no folder or it failed.</summary>
    string? KeepInDataFolder(string prefix, string text)
    {
        if (DataFolder is not { } folder) return null;
        string name = prefix + Host.Services.Clock.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture) + ".txt";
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
        var save = SaveTransfer.Read(Host.Services.Clipboard.GetText(), out string problem);
        if (save == null)
        {
            Toasts.Refuse(problem == SaveTransfer.NotASave ? "Copy a Lumen save first, then import" : problem);
            return;
        }
        _pendingImport = save;
        _importHolds.Text = "Level " + NumberText.Integer(save.Level) + "  ·  $" + NumberText.ScoreShow3(save.Money);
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
        SaveTransfer.CopyInto(save.Prefs, services.Prefs);
        SaveTransfer.CopyInto(save.Statistics, services.Statistics);
        services.Prefs.Flush();
        services.Statistics.Flush();
        // The game loads the imported save as it would at a start.
        Controller.Begin();
        Offline.Begin();
        Statistics.Load();
        Statistics.Rebase();
        Feedback.HideHint();
        StatisticsPanel.GetComponent<StatisticsView>()?.Refresh();
        Toasts.Show("Save imported: level " + NumberText.Integer(save.Level));
    }
}
