namespace Lumen.Game.Services;

/// <summary>
/// Holds <c>lumen.lock</c> in the data folder open with an exclusive lock, so that one game runs per data folder.
/// The operating system drops the lock when the process ends in any way, so a crash never leaves a stale lock.
/// </summary>
public sealed class InstanceLock : IDisposable
{
    public const string FileName = "lumen.lock";

    FileStream? _file;

    InstanceLock(string path, FileStream file)
    {
        Path = path;
        _file = file;
    }

    public string Path { get; }

    /// <summary>What stood under the lock's name and was moved aside to take it (a folder, a FIFO), for the log; null when nothing was.</summary>
    public string? MovedAside { get; private init; }

    /// <summary>
    /// Whether this lock is still the data folder's, so that the game may write the folder. When the folder, or the
    /// lock file in it, was deleted while the game ran, the folder is made again and the lock taken again; when
    /// another game has taken the folder meanwhile, false with the reason for the player.
    /// </summary>
    public bool Confirm(out string problem)
    {
        problem = "";
        if (_file == null)
        {
            problem = "the data folder's lock was released";
            return false;
        }
        var held = FileKind.IdentityOf(_file.SafeFileHandle);
        if (held == null)
        {
            // No way to tell files apart here: the lock file at least must still be there.
            if (File.Exists(Path)) return true;
        }
        else if (FileKind.IdentityOf(Path) == held) return true;

        string folder = System.IO.Path.GetDirectoryName(Path)!;
        try
        {
            Directory.CreateDirectory(folder);
            var file = new FileStream(Path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            _file.Dispose();
            _file = file;
            return true;
        }
        catch (IOException e) when (IsHeldElsewhere(e))
        {
            problem = "another Lumen is using the data folder";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = Directory.Exists(folder) ? "the data folder's lock can't be taken" : "the data folder is gone and can't be made again";
        }
        return false;
    }

    /// <summary>
    /// Takes the lock of <paramref name="folder"/>. When another process holds it, or the lock file cannot be opened,
    /// gives false and a message to show the player.
    /// </summary>
    public static bool TryAcquire(string folder, out InstanceLock? lck, out string message) =>
        TryAcquire(folder, out lck, out message, out _);

    /// <inheritdoc cref="TryAcquire(string, out InstanceLock?, out string)"/>
    /// <param name="heldElsewhere">Whether the failure is another process holding the lock (not a lock file that cannot be opened).</param>
    public static bool TryAcquire(string folder, out InstanceLock? lck, out string message, out bool heldElsewhere)
    {
        lck = null;
        message = "";
        heldElsewhere = false;
        string path = System.IO.Path.Combine(System.IO.Path.GetFullPath(folder), FileName);
        string? movedAside = null;
        try
        {
            string folderPath = System.IO.Path.GetDirectoryName(path)!;
            Directory.CreateDirectory(folderPath);
            // The lock is opened the data folder's one safe way: a folder, a FIFO, a device or a link out of the
            // folder under its name is moved aside (a game holding the lock holds a regular file, never one of these).
            if (DataFile.NotAFileReason(path, folderPath) is { } why)
            {
                try
                {
                    movedAside = $"The lock file {path} could not be used ({why}); it was moved aside as {DataFile.MoveAside(path)}.";
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    message = $"The lock file {path} can't be used: {why}, and it could not be moved aside ({e.Message}). Remove it, then start Lumen again.";
                    return false;
                }
            }
            // FileShare.None makes .NET take an exclusive lock on the open file (flock on Unix, a share lock on Windows).
            var file = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            lck = new InstanceLock(path, file) { MovedAside = movedAside };
            return true;
        }
        catch (IOException e) when (IsHeldElsewhere(e))
        {
            heldElsewhere = true;
            message = $"Another Lumen is already running with the data folder {System.IO.Path.GetDirectoryName(path)}. Close it first, or start this one with another --data-dir.";
            return false;
        }
        catch (UnauthorizedAccessException)
        {
            message = $"The lock file {path} can't be opened: permission denied (it belongs to another user, or the data folder is read-only), so Lumen cannot make sure that it runs only once with this data folder.";
            return false;
        }
        catch (IOException e)
        {
            message = $"The lock file {path} could not be opened ({e.Message}), so Lumen cannot make sure that it runs only once with this data folder.";
            return false;
        }
    }

    // EWOULDBLOCK on Linux (11) and macOS (35); sharing and lock violations on Windows (32, 33).
    static bool IsHeldElsewhere(IOException e) => (e.HResult & 0xFFFF) is 11 or 35 or 32 or 33;

    /// <summary>Releases the lock. The file stays: removing it could let two instances hold locks on different files.</summary>
    public void Dispose()
    {
        _file?.Dispose();
        _file = null;
    }
}
