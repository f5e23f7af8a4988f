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
/// deleted or written over: it is moved aside as <c>prefs.json.corrupt-&lt;UTC time&gt;</c>.
/// No operation throws: failures are logged as warnings and the values stay in memory.
/// </remarks>
public sealed class FilePrefsStore : MemoryPrefsStore, IDisposable
{
    public const string FileName = "prefs.json";

    readonly Log _log;
    bool _dirty;
    bool _disposed;
    /// <summary>The bytes that <c>prefs.json</c> holds now, when known; a flush that would write the same skips.</summary>
    byte[]? _onDisk;
    /// <summary>Unreadable files that could not be moved aside yet: no flush may replace them until they are.</summary>
    readonly List<string> _toMoveAside = [];

    public FilePrefsStore(string folder, Log log)
    {
        RecordsWrites = false; // the game saves every 30 s for as long as it runs
        _log = log;
        Folder = Path.GetFullPath(folder);
        FilePath = Path.Combine(Folder, FileName);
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

    protected override void OnChanged() => _dirty = true;

    public override void Flush()
    {
        base.Flush();
        if (!_dirty) return;
        try
        {
            if (!MovePendingAside()) return;
            byte[] bytes = PrefsFileFormat.Encode(KeysInWriteOrder.Select(k => new KeyValuePair<string, Entry>(k, Entries[k])));
            if (_onDisk != null && bytes.AsSpan().SequenceEqual(_onDisk) && File.Exists(FilePath))
            {
                _dirty = false;
                return;
            }
            Directory.CreateDirectory(Folder);
            DurableFile.WriteAndSync(TempPath, bytes);
            // From here on prefs.json.bak holds the last good save until the new file is in place.
            if (File.Exists(FilePath)) File.Move(FilePath, BackupPath, overwrite: true);
            File.Move(TempPath, FilePath, overwrite: true);
            DurableFile.SyncFolder(Folder);
            _onDisk = bytes;
            _dirty = false;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            _log.Warning($"The preferences could not be saved to {FilePath} ({e.Message}); they stay in memory and the next save tries again.");
        }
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
            var main = Read(FilePath);
            if (main.Decoded.Complete)
            {
                Load(main.Decoded.Entries!);
                _onDisk = main.Bytes;
                return PrefsSource.File;
            }
            if (main.Decoded.Readable)
            {
                // Keep what can be read; the original goes aside whole and a clean file replaces it at once.
                Load(main.Decoded.Entries!);
                string aside = MoveAside(FilePath);
                _log.Warning($"The preferences file {FilePath} had {main.Decoded.Dropped} unreadable entries ({main.Decoded.Problem}); "
                    + $"the readable ones were kept and the original file was kept as {aside}.");
                _dirty = true;
                Flush();
                return PrefsSource.Salvaged;
            }
            if (main.Exists)
                _log.Warning($"The preferences file {FilePath} could not be read ({main.Decoded.Problem}); it was moved aside as {MoveAside(FilePath)}.");

            var backup = Read(BackupPath);
            if (backup.Decoded.Readable)
            {
                Load(backup.Decoded.Entries!);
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

    readonly record struct FileRead(bool Exists, byte[]? Bytes, PrefsFileFormat.Decoded Decoded);

    static FileRead Read(string path)
    {
        if (!File.Exists(path)) return new(false, null, default);
        try
        {
            byte[] bytes = File.ReadAllBytes(path);
            return new(true, bytes, PrefsFileFormat.Decode(bytes));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new(true, null, new PrefsFileFormat.Decoded(null, 0, e.Message));
        }
    }

    /// <summary>Renames an unreadable file out of the way; when that fails, no flush replaces it until it succeeds.</summary>
    string MoveAside(string path)
    {
        try
        {
            return MoveToFreeName(path, move: true);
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
            return MoveToFreeName(path, move: false);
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
                if (File.Exists(path)) MoveToFreeName(path, move: true);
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

    /// <summary>Moves or copies <paramref name="path"/> to <c>path.corrupt-&lt;UTC time&gt;</c>, never over an existing file.</summary>
    static string MoveToFreeName(string path, bool move)
    {
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        for (int n = 1; ; n++)
        {
            string target = n == 1 ? $"{path}.corrupt-{stamp}" : $"{path}.corrupt-{stamp}-{n}";
            if (File.Exists(target)) continue;
            try
            {
                if (move) File.Move(path, target, overwrite: false);
                else File.Copy(path, target, overwrite: false);
                return target;
            }
            catch (IOException) when (File.Exists(target) && n < 100)
            {
                // taken in the meantime: try the next name
            }
        }
    }
}
