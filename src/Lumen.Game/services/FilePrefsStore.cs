using System.Globalization;
using Lumen.Game.Platform;

namespace Lumen.Game.Services;

/// <summary>Where the contents of a <see cref="FilePrefsStore"/> came from when it was opened.</summary>
public enum PrefsSource
{
    /// <summary>No readable file: the game starts fresh.</summary>
    Fresh,
    /// <summary><c>prefs.json</c>, read whole.</summary>
    File,
    /// <summary><c>prefs.json.bak</c>, because <c>prefs.json</c> was missing or unreadable.</summary>
    Backup,
    /// <summary>The readable entries of a file some of whose entries were unreadable.</summary>
    Salvaged,
}

/// <summary>
/// The game's preferences store: kept in memory, written to <c>prefs.json</c> in the data folder on <see cref="Flush"/>.
/// </summary>
/// <remarks>
/// A flush writes a temporary file, forces it to disk, moves the current file to <c>prefs.json.bak</c>, renames
/// the temporary file into place and forces the folder to disk. At every instant one of the two names holds a
/// complete file, so a crash at any point loses at most the save in flight. A file that cannot be read is never
/// deleted or written over: it is moved aside as <c>prefs.json.corrupt-&lt;UTC time&gt;</c>; so is anything under
/// these names that is not a regular file of the data folder (a folder, a FIFO, a device, a link out of the folder).
/// After a salvage the backup holds the better copy, so this run leaves it as it is.
/// No operation throws: failures are logged as warnings, kept in <see cref="SaveProblem"/>, and the values stay in
/// memory for the next flush to try again.
/// </remarks>
public sealed class FilePrefsStore : MemoryPrefsStore, SaveStatus, IDisposable
{
    public const string FileName = "prefs.json";

    readonly Log _log;
    readonly InstanceLock? _folderLock;
    /// <summary>Set after a salvage: the backup may hold what the salvage lost, so no flush replaces it.</summary>
    bool _keepBackup;
    bool _dirty;
    bool _disposed;
    /// <summary>The bytes that <c>prefs.json</c> holds now, when known; a flush that would write the same skips.</summary>
    byte[]? _onDisk;
    /// <summary>Unreadable files that could not be moved aside yet: no flush may replace them until they are.</summary>
    readonly List<string> _toMoveAside = [];
    /// <summary>The backup's readable entries, read at the open: a value the main file holds as another kind is read from here.</summary>
    Dictionary<string, Entry>? _backupEntries;
    readonly HashSet<string> _fellBack = new(StringComparer.Ordinal);
    /// <summary>Why nothing may be saved in this run (a file of the store the player may not read): every flush fails with it.</summary>
    string? _blocked;

    /// <param name="folderLock">
    /// The data folder's instance lock, when the game holds one: no flush writes the folder unless this lock is still
    /// the folder's (it is taken again when the folder has to be made anew, and saving stops when another game has it).
    /// </param>
    /// <param name="fileName">The file's name in the folder: <c>prefs.json</c>, or another store kept the same way (the statistics).</param>
    public FilePrefsStore(string folder, Log log, InstanceLock? folderLock = null, string fileName = FileName)
    {
        RecordsWrites = false; // the game saves every 30 s for as long as it runs
        _log = log;
        _folderLock = folderLock;
        Folder = Path.GetFullPath(folder);
        FilePath = Path.Combine(Folder, fileName);
        Source = Open();
    }

    public string Folder { get; }
    public string FilePath { get; }
    public string BackupPath => FilePath + ".bak";
    string TempPath => FilePath + ".tmp";

    /// <summary>Where the contents came from when the store was opened.</summary>
    public PrefsSource Source { get; }

    /// <summary>Whether there are changes that have not reached the file yet.</summary>
    public bool HasPendingChanges => _dirty;

    /// <summary>Why the last flush did not reach the disk, in a few words for the player; null when it did.</summary>
    public string? SaveProblem { get; private set; }

    /// <summary>Flushes in a row that did not reach the disk.</summary>
    public int FailedSaves { get; private set; }

    protected override void OnChanged() => _dirty = true;

    public override void Flush()
    {
        base.Flush();
        if (!_dirty) return;
        if (_blocked != null)
        {
            Failed(_blocked, $"The preferences were not saved to {FilePath}: {_blocked}, and saving over it could lose what it holds.");
            return;
        }
        try
        {
            if (_folderLock != null && !_folderLock.Confirm(out string lockProblem))
            {
                Failed(lockProblem, $"The preferences were not saved to {FilePath}: {lockProblem}.");
                return;
            }
            if (!MovePendingAside()) return;
            byte[] bytes = PrefsFileFormat.Encode(KeysInWriteOrder.Select(k => new KeyValuePair<string, Entry>(k, Entries[k])));
            if (_onDisk != null && bytes.AsSpan().SequenceEqual(_onDisk) && FileKind.Of(FilePath) == FileKindOf.Regular)
            {
                Saved();
                return;
            }
            if (_folderLock == null) Directory.CreateDirectory(Folder);
            // Whatever took these names since the last save (a folder, a FIFO) goes aside instead of blocking it.
            foreach (string path in new[] { TempPath, BackupPath, FilePath })
                if (NotAFileReason(path) is { } why) MoveAsideWithWarning(path, why);
            DurableFile.WriteAndSync(TempPath, bytes);
            // From here on prefs.json.bak holds the last good save until the new file is in place; after a salvage
            // it keeps the better copy it has, and the new file replaces the salvaged one in a single rename.
            if (!_keepBackup && File.Exists(FilePath)) File.Move(FilePath, BackupPath, overwrite: true);
            File.Move(TempPath, FilePath, overwrite: true);
            DurableFile.SyncFolder(Folder);
            _onDisk = bytes;
            Saved();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Failed(ProblemOf(e, [FilePath, BackupPath, TempPath]), $"The preferences could not be saved to {FilePath} ({e.Message}); they stay in memory and the next save tries again.");
        }
    }

    void Saved()
    {
        _dirty = false;
        if (SaveProblem != null)
            _log.Info($"The preferences were saved to {FilePath} again, after {FailedSaves} failed {(FailedSaves == 1 ? "attempt" : "attempts")}.");
        SaveProblem = null;
        FailedSaves = 0;
    }

    /// <summary>Keeps the reason for the player; the log gets the first failure of a run of them (retries repeat it).</summary>
    void Failed(string problem, string logLine)
    {
        if (SaveProblem == null || SaveProblem != problem) _log.Warning(logLine);
        SaveProblem = problem;
        FailedSaves++;
    }

    /// <summary>The cause of a failed save in the player's words; a refused change names the file that refused it.</summary>
    /// <param name="files">The store's files, in the order to blame them when one of them may not be changed.</param>
    internal static string ProblemOf(Exception e, string[] files) =>
        e is UnauthorizedAccessException && files.FirstOrDefault(f => FileKind.Of(f) != FileKindOf.Missing && !DataFile.MayWrite(f)) is { } locked
            ? $"{Path.GetFileName(locked)} can't be changed (access denied)"
            : ProblemOf(e);

    /// <summary>The cause of a failed save in the player's words.</summary>
    internal static string ProblemOf(Exception e) => (e.HResult & 0xFFFF, e) switch
    {
        (28, IOException) => "the disk is full",
        (122, IOException) => "the disk quota is used up",
        (30, IOException) => "the disk is read-only",
        (_, UnauthorizedAccessException) => "the data folder is read-only",
        (_, DirectoryNotFoundException) => "the data folder is gone",
        (5, IOException) => "the disk reported an error",
        _ => "the data folder can't be written",
    };

    /// <summary>
    /// What a game would start from in <paramref name="folder"/>, read without writing, moving or locking anything:
    /// <c>prefs.json</c>, its readable entries, or the backup's; nothing when neither can be read.
    /// </summary>
    public static MemoryPrefsStore ReadOnly(string folder, out PrefsSource source)
    {
        string dir = Path.GetFullPath(folder);
        string file = Path.Combine(dir, FileName);
        var store = new MemoryPrefsStore { RecordsWrites = false };
        var main = PrefsFileReader.Read(file, dir);
        var backup = PrefsFileReader.Read(file + ".bak", dir);
        var read = main.Decoded.Readable ? main : backup;
        if (!read.Decoded.Readable)
        {
            source = PrefsSource.Fresh;
            return store;
        }
        store.Load(ReferenceEquals(read.Bytes, main.Bytes) && !main.Decoded.Complete ? WithLostFromBackup(main.Decoded.Entries!, backup, out _) : read.Decoded.Entries!);
        source = !read.Decoded.Complete ? PrefsSource.Salvaged : ReferenceEquals(read.Bytes, main.Bytes) ? PrefsSource.File : PrefsSource.Backup;
        return store;
    }

    /// <summary>Writes what is pending. The store stays usable in memory afterwards.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        Flush();
    }

    PrefsSource Open()
    {
        try
        {
            Directory.CreateDirectory(Folder);
            var main = PrefsFileReader.Read(FilePath, Folder);
            var backup = PrefsFileReader.Read(BackupPath, Folder);
            if (main.Denied || backup.Denied) return OpenWithoutSaving(main, backup);
            if (backup.Decoded.Readable)
                _backupEntries = backup.Decoded.Entries!.GroupBy(e => e.Key).ToDictionary(g => g.Key, g => g.First().Value, StringComparer.Ordinal);
            if (main.Decoded.Complete)
            {
                Load(main.Decoded.Entries!);
                _onDisk = main.Bytes;
                return PrefsSource.File;
            }
            if (main.Decoded.Readable)
            {
                // Keep what can be read, and take what the dropped entries held from the backup when it has it; the
                // original goes aside whole and a clean file replaces it at once. The backup is left as it is.
                Load(WithLostFromBackup(main.Decoded.Entries!, backup, out var restored));
                string aside = MoveAside(FilePath);
                _log.Warning($"The preferences file {FilePath} had {main.Decoded.Dropped} unreadable entries ({main.Decoded.Problem}); "
                    + $"the readable ones were kept and the original file was kept as {aside}.");
                if (restored.Count > 0)
                    _log.Warning($"The saved {string.Join(", ", restored.Select(k => $"\"{k}\""))} could not be read from {FilePath}; "
                        + $"{(restored.Count == 1 ? "its value was" : "their values were")} taken from the backup {BackupPath}.");
                _keepBackup = FileKind.Of(BackupPath) != FileKindOf.Missing;
                _dirty = true;
                Flush();
                return PrefsSource.Salvaged;
            }
            if (main.Exists)
                _log.Warning($"The preferences file {FilePath} could not be read ({main.Decoded.Problem}); it was moved aside as {MoveAside(FilePath)}.");

            if (backup.Decoded.Readable)
            {
                Load(backup.Decoded.Entries!);
                _backupEntries = null; // it is what was loaded
                _dirty = true; // bring prefs.json back at the next save; the backup itself stays as it is
                if (!backup.Decoded.Complete)
                {
                    string copy = CopyAside(BackupPath);
                    _log.Warning($"The preferences backup {BackupPath} had {backup.Decoded.Dropped} unreadable entries ({backup.Decoded.Problem}); "
                        + $"the readable ones were kept and a copy of the backup was kept as {copy}.");
                }
                _log.Warning(main.Exists
                    ? $"The preferences were restored from the backup {BackupPath}."
                    : $"The preferences file {FilePath} was missing, probably after an interrupted save; the preferences were restored from the backup {BackupPath}.");
                return backup.Decoded.Complete ? PrefsSource.Backup : PrefsSource.Salvaged;
            }
            if (backup.Exists)
                _log.Warning($"The preferences backup {BackupPath} could not be read ({backup.Decoded.Problem}); it was moved aside as {MoveAside(BackupPath)}.");
            if (main.Exists || backup.Exists)
                _log.Warning("No readable preferences were found; the game starts fresh.");
            return PrefsSource.Fresh;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            _log.Warning($"The preferences in {Folder} could not be opened ({e.Message}); the game starts fresh.");
            return PrefsSource.Fresh;
        }
    }

    /// <summary>
    /// A file of the store that the player may not read is no damage: nothing is moved, and nothing is saved in this
    /// run, since a save would replace what it holds. The game plays on what can be read, and the notice says why.
    /// </summary>
    PrefsSource OpenWithoutSaving(PrefsFileReader.FileRead main, PrefsFileReader.FileRead backup)
    {
        string denied = main.Denied ? FilePath : BackupPath;
        _blocked = $"{Path.GetFileName(denied)} can't be read (permission denied)";
        SaveProblem = _blocked;
        _log.Warning($"The preferences file {denied} can't be read: permission denied. Nothing was moved or replaced, and nothing is saved "
            + "until Lumen is started again with the file readable (chmod u+rw).");
        var usable = main.Decoded.Readable ? main : backup.Decoded.Readable ? backup : default;
        if (!usable.Decoded.Readable) return PrefsSource.Fresh;
        Load(usable.Decoded.Entries!);
        return ReferenceEquals(usable.Bytes, main.Bytes) ? PrefsSource.File : PrefsSource.Backup;
    }

    /// <summary>
    /// The readable entries of a file that lost some, with the backup's entry for every key the file no longer holds
    /// (a dropped entry may have lost its key too, so every key missing is taken); <paramref name="restored"/> names them.
    /// </summary>
    static List<KeyValuePair<string, Entry>> WithLostFromBackup(List<KeyValuePair<string, Entry>> kept, PrefsFileReader.FileRead backup, out List<string> restored)
    {
        restored = [];
        if (!backup.Decoded.Readable) return kept;
        var have = new HashSet<string>(kept.Select(e => e.Key), StringComparer.Ordinal);
        var merged = new List<KeyValuePair<string, Entry>>(kept);
        foreach (var entry in backup.Decoded.Entries!)
            if (have.Add(entry.Key))
            {
                merged.Add(entry);
                restored.Add(entry.Key);
            }
        return merged;
    }

    /// <summary>A value held as another kind than the game reads is no value: the backup's, when it holds one of that kind.</summary>
    protected override bool OtherKindFallback(string key, PrefKind kind, out Entry entry)
    {
        if (_backupEntries != null && _backupEntries.TryGetValue(key, out entry) && entry.Kind == kind)
        {
            if (_fellBack.Add(key))
                _log.Warning($"The saved \"{key}\" in {FilePath} is not of the kind the game reads; the value from the backup {BackupPath} was used.");
            return true;
        }
        entry = default;
        return false;
    }

    /// <summary>
    /// What a flush or an open finds under a name of the store: null for a regular file or nothing, else why it
    /// cannot be used.
    /// </summary>
    string? NotAFileReason(string path) => PrefsFileReader.NotAFileReason(path, Folder);

    void MoveAsideWithWarning(string path, string why) =>
        _log.Warning($"{path} could not be used ({why}); it was moved aside as {MoveAside(path)}.");

    /// <summary>Renames an unreadable file out of the way; when that fails, no flush replaces it until it succeeds.</summary>
    string MoveAside(string path)
    {
        try
        {
            return DataFile.MoveAside(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _toMoveAside.Add(path);
            return $"(not yet: {e.Message})";
        }
    }

    string CopyAside(string path)
    {
        try
        {
            return DataFile.CopyAside(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _toMoveAside.Add(path);
            return $"(not yet: {e.Message})";
        }
    }

    bool MovePendingAside()
    {
        for (int i = 0; i < _toMoveAside.Count;)
        {
            string path = _toMoveAside[i];
            try
            {
                if (FileKind.Of(path) != FileKindOf.Missing) DataFile.MoveAside(path);
                _toMoveAside.RemoveAt(i);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                _log.Warning($"The unreadable preferences file {path} could not be moved aside ({e.Message}); the preferences are not saved so as not to replace it.");
                return false;
            }
        }
        return true;
    }
}
