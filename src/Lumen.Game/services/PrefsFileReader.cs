namespace Lumen.Game.Services;

/// <summary>
/// Reads <c>prefs.json</c> and its backup the safe way: only a regular file of the data folder (a link is followed
/// only to a regular file inside the folder), never a folder, FIFO or device, and never more than
/// <see cref="MaxBytes"/>. The store's open and a read-only look at a folder (a snapshot) both read through here.
/// </summary>
internal static class PrefsFileReader
{
    /// <summary>Far above any real save (a few kilobytes); a longer file is not one the game wrote.</summary>
    public const int MaxBytes = 4 * 1024 * 1024;

    /// <summary>What a name held: whether anything is there, its bytes when it is a readable file, and what they decode to.</summary>
    public readonly record struct FileRead(bool Exists, byte[]? Bytes, PrefsFileFormat.Decoded Decoded);

    public static FileRead Read(string path, string folder)
    {
        if (FileKind.Of(path) == FileKindOf.Missing) return new(false, null, default);
        if (NotAFileReason(path, folder, out string file) is { } why) return new(true, null, new PrefsFileFormat.Decoded(null, 0, why));
        try
        {
            if (ReadAtMost(file) is not { } all)
                return new(true, null, new PrefsFileFormat.Decoded(null, 0, $"it is larger than {MaxBytes / (1024 * 1024)} MB, far more than a save"));
            return new(true, all, PrefsFileFormat.Decode(all));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new(true, null, new PrefsFileFormat.Decoded(null, 0, e.Message));
        }
    }

    /// <summary>
    /// The whole of a file, or null once it passes <see cref="MaxBytes"/> (read in chunks, so a file that keeps growing
    /// is never read without end). Throws what reading throws.
    /// </summary>
    internal static byte[]? ReadAtMost(string file)
    {
        using var fs = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, bufferSize: 1);
        var bytes = new MemoryStream();
        var chunk = new byte[64 * 1024];
        int n;
        while ((n = fs.Read(chunk)) > 0)
        {
            if (bytes.Length + n > MaxBytes) return null;
            bytes.Write(chunk, 0, n);
        }
        return bytes.ToArray();
    }

    /// <summary>Null when <paramref name="path"/> is a regular file of the folder or nothing; else why it is not one.</summary>
    public static string? NotAFileReason(string path, string folder) => NotAFileReason(path, folder, out _);

    /// <param name="file">The file to read: the path itself, or the file inside the folder that a link leads to.</param>
    static string? NotAFileReason(string path, string folder, out string file)
    {
        file = path;
        switch (FileKind.Of(path))
        {
            case FileKindOf.Missing:
            case FileKindOf.Regular:
                return null;
            case FileKindOf.Directory:
                return "it is a folder, not a file";
            case FileKindOf.Fifo:
                return "it is a pipe (FIFO), not a file";
            case FileKindOf.Device:
                return "it is a device, not a file";
            case FileKindOf.Socket:
                return "it is a socket, not a file";
        }
        // A link: followed only to a regular file inside the data folder.
        string? target;
        try
        {
            target = new FileInfo(path).ResolveLinkTarget(returnFinalTarget: true)?.FullName;
        }
        catch (IOException e)
        {
            return $"it is a link that cannot be followed ({e.Message})";
        }
        if (target == null) return "it is a link that leads nowhere";
        string inside = Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder)) + Path.DirectorySeparatorChar;
        if (!Path.GetFullPath(target).StartsWith(inside, StringComparison.Ordinal)) return $"it is a link to {target}, outside the data folder";
        if (FileKind.Of(target) != FileKindOf.Regular) return $"it is a link to {target}, which is not a file";
        file = target;
        return null;
    }

    /// <summary>Renames the name itself (a link, a FIFO, a device node, a file), never what it leads to.</summary>
    public static void Rename(string from, string to) => File.Move(from, to, overwrite: false);
}
