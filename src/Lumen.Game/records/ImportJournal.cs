using System.Text;
using Lumen.Game.Platform;
using Lumen.Game.Services;

namespace Lumen.Game.Records;

/// <summary>
/// Makes an import land in both stores as one: the save being imported is written whole to <c>import.pending</c>
/// in the data folder and forced to disk before either store changes, and removed once both are saved. A crash in
/// between leaves the journal, and the next start finishes the import from it, so the folder never holds the
/// imported progress beside the old statistics, or the other way round.
/// </summary>
public static class ImportJournal
{
    public const string FileName = "import.pending";

    static string PathIn(string folder) => Path.Combine(folder, FileName);

    /// <summary>Writes the journal (a temporary file, forced to disk, renamed into place); false when it could not be.</summary>
    public static bool Begin(string folder, SaveTransfer.Imported save, Log log)
    {
        string path = PathIn(folder), temp = path + ".tmp";
        try
        {
            if (!DataFile.ClearForUse(path, folder, log, "The import journal") || !DataFile.ClearForUse(temp, folder, log, "The import journal"))
                return false;
            DurableFile.WriteAndSync(temp, Encoding.UTF8.GetBytes(SaveTransfer.Export(save.Prefs, save.Statistics)));
            File.Move(temp, path, overwrite: true);
            DurableFile.SyncFolder(folder);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"The import journal {path} could not be written ({e.Message}); the save was not imported.");
            return false;
        }
    }

    /// <summary>Removes the journal once both stores hold the import.</summary>
    public static void End(string folder, Log log)
    {
        try
        {
            File.Delete(PathIn(folder));
            DurableFile.SyncFolder(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"The import journal {PathIn(folder)} could not be removed ({e.Message}); the next start imports the same save again.");
        }
    }

    /// <summary>
    /// At a start: finishes an import that a crash cut short, when the folder holds its journal; a journal that does
    /// not read is moved aside with a warning and both stores stay as they are.
    /// </summary>
    /// <returns>Whether an import was finished.</returns>
    public static bool FinishInterrupted(string folder, MemoryPrefsStore prefs, MemoryPrefsStore statistics, Log log)
    {
        string path = PathIn(folder);
        if (FileKind.Of(path) == FileKindOf.Missing) return false;
        if (!DataFile.ClearForUse(path, folder, log, "The import journal") || FileKind.Of(path) == FileKindOf.Missing) return false;
        string? text = null;
        try
        {
            if (DataFile.ReadAtMost(path, SaveFile.MaxBytes) is { } bytes) text = Encoding.UTF8.GetString(bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"The import journal {path} could not be read ({e.Message}); it is left as it is.");
            return false;
        }
        if (SaveTransfer.Read(text, out string problem) is not { } save)
        {
            try
            {
                log.Warning($"The import journal {path} does not hold a save ({problem}); it was moved aside as {DataFile.MoveAside(path)}.");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            return false;
        }
        SaveTransfer.CopyInto(save.Statistics, statistics);
        SaveTransfer.CopyInto(save.Prefs, prefs);
        statistics.Flush();
        prefs.Flush();
        if (statistics is SaveStatus { SaveProblem: not null } || prefs is SaveStatus { SaveProblem: not null }) return true;
        End(folder, log);
        log.Warning($"An import that was cut short (level {save.Level}) was finished from {path}.");
        return true;
    }
}
