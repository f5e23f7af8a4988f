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
    /// <param name="Denied">The file is there but the player may not read it: it is no damage, so nothing may move or replace it.</param>
    public readonly record struct FileRead(bool Exists, byte[]? Bytes, PrefsFileFormat.Decoded Decoded, bool Denied = false);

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
        catch (UnauthorizedAccessException)
        {
            return new(true, null, new PrefsFileFormat.Decoded(null, 0, "permission denied"), Denied: true);
        }
        catch (IOException e)
        {
            return new(true, null, new PrefsFileFormat.Decoded(null, 0, e.Message));
        }
    }

    /// <summary>The whole of a file, or null once it passes <see cref="MaxBytes"/>. Throws what reading throws.</summary>
    internal static byte[]? ReadAtMost(string file) => DataFile.ReadAtMost(file, MaxBytes);

    /// <summary>Null when <paramref name="path"/> is a regular file of the folder or nothing; else why it is not one.</summary>
    public static string? NotAFileReason(string path, string folder) => DataFile.NotAFileReason(path, folder);

    static string? NotAFileReason(string path, string folder, out string file) => DataFile.NotAFileReason(path, folder, out file);

    /// <summary>Renames the name itself (a link, a FIFO, a device node, a file), never what it leads to.</summary>
    public static void Rename(string from, string to) => File.Move(from, to, overwrite: false);
}
