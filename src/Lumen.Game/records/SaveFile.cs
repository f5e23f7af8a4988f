using System.Security.Cryptography;
using System.Text;
using Lumen.Game.Services;

namespace Lumen.Game.Records;

/// <summary>
/// A save's text in a file the player picked in a dialog. The path comes from outside the game: it is only ever
/// opened as a file, and only when it names a regular file (or a link to one), never a folder, a FIFO or a device.
/// </summary>
public static class SaveFile
{
    /// <summary>The store's own bound: a save is a few kilobytes, a longer file is not one.</summary>
    public const int MaxBytes = PrefsFileReader.MaxBytes;

    public const string NotAFile = "That is not a file; nothing changed";
    public const string TooLarge = SaveTransfer.TooLarge;
    public const string Unreadable = "That file could not be read; nothing changed";
    public const string NotWritten = "The save could not be written there";

    /// <summary>The file's text; null, the reason for the player and the detail for the log when it cannot be read.</summary>
    public static string? Read(string path, out string problem, out string detail)
    {
        problem = Unreadable;
        detail = "";
        if (Target(path, mayBeMissing: false, out detail) is not { } file)
        {
            if (detail.StartsWith("it is", StringComparison.Ordinal)) problem = NotAFile;
            return null;
        }
        try
        {
            if (PrefsFileReader.ReadAtMost(file) is not { } bytes)
            {
                problem = TooLarge;
                detail = $"it is larger than {MaxBytes / (1024 * 1024)} MB";
                return null;
            }
            problem = "";
            string text = Encoding.UTF8.GetString(bytes);
            // A text editor may have put a byte order mark in front.
            return text.TrimStart('\uFEFF');
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            detail = e.Message;
            return null;
        }
    }

    /// <summary>
    /// Writes the text as the whole of the file, atomically: a file beside it first, forced to disk, then renamed
    /// over it. Null when it was written, else the detail for the log (the player is told <see cref="NotWritten"/>).
    /// </summary>
    /// <param name="gameFolder">
    /// The game's data folder, when it has one: of its files only a save's (<c>.txt</c>) may be written over, never
    /// the stores, the settings, the lock or the log.
    /// </param>
    public static string? Write(string path, string text, string? gameFolder = null)
    {
        if (Target(path, mayBeMissing: true, out string detail) is not { } file) return detail;
        string? folder = Path.GetDirectoryName(file);
        if (folder == null || !Directory.Exists(folder)) return "its folder is not there";
        if (gameFolder != null && SameFolder(folder, gameFolder) && !file.EndsWith(".txt", StringComparison.OrdinalIgnoreCase))
            return "it is one of the game's own files";
        string temp = Path.Combine(folder, "." + Path.GetFileName(file) + "." + Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(4)) + ".tmp");
        try
        {
            DurableFile.WriteAndSync(temp, Encoding.UTF8.GetBytes(text));
            File.Move(temp, file, overwrite: true);
            DurableFile.SyncFolder(folder);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try { File.Delete(temp); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
            return e.Message;
        }
    }

    static bool SameFolder(string a, string b)
    {
        if (string.Equals(Path.TrimEndingDirectorySeparator(Path.GetFullPath(a)), Path.TrimEndingDirectorySeparator(Path.GetFullPath(b)), StringComparison.Ordinal))
            return true;
        // The same folder by another path (a link to it).
        return FileKind.IdentityOf(a) is { } x && FileKind.IdentityOf(b) == x;
    }

    /// <summary>The file a chosen path leads to (a link followed to its end), or null and why it is not a file.</summary>
    static string? Target(string path, bool mayBeMissing, out string why)
    {
        why = "";
        if (!Path.IsPathFullyQualified(path) || path.Contains('\0'))
        {
            why = "the path is not a full path";
            return null;
        }
        string file = path;
        var kind = FileKind.Of(path);
        if (kind == FileKindOf.SymbolicLink)
        {
            try
            {
                file = new FileInfo(path).ResolveLinkTarget(returnFinalTarget: true)?.FullName ?? path;
            }
            catch (IOException e)
            {
                why = $"it is a link that cannot be followed ({e.Message})";
                return null;
            }
            kind = FileKind.Of(file);
            if (kind == FileKindOf.SymbolicLink)
            {
                why = "it is a link that leads nowhere";
                return null;
            }
        }
        switch (kind)
        {
            case FileKindOf.Regular:
                return file;
            case FileKindOf.Missing:
                if (mayBeMissing) return file;
                why = "the file is not there";
                return null;
            default:
                why = $"it is a {kind.ToString().ToLowerInvariant()}, not a file";
                return null;
        }
    }
}
