using System.Globalization;
using System.Runtime.InteropServices;
using Lumen.Game.Platform;

namespace Lumen.Game.Services;

/// <summary>
/// The one way the game opens a file of its data folder (the stores and their backups, the settings, the log, the
/// analytics lines, the lock): only a regular file of the folder is opened (a link only when it leads to a regular
/// file inside the folder), never a folder, FIFO or device; reads are bounded; anything else found under a name is
/// moved aside as <c>name.corrupt-&lt;UTC time&gt;</c> (the name itself, never what a link leads to) with a warning.
/// </summary>
public static class DataFile
{
    /// <summary>Null when <paramref name="path"/> is a regular file of the folder or nothing; else why it is not one.</summary>
    public static string? NotAFileReason(string path, string folder) => NotAFileReason(path, folder, out _);

    /// <param name="file">The file to open: the path itself, or the file inside the folder that a link leads to.</param>
    internal static string? NotAFileReason(string path, string folder, out string file)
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

    /// <summary>
    /// The whole of a regular file, or null once it passes <paramref name="maxBytes"/> (read in chunks, so a file that
    /// keeps growing is never read without end). Throws what reading throws.
    /// </summary>
    public static byte[]? ReadAtMost(string file, int maxBytes)
    {
        using var fs = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, bufferSize: 1);
        var bytes = new MemoryStream();
        var chunk = new byte[64 * 1024];
        int n;
        while ((n = fs.Read(chunk)) > 0)
        {
            if (bytes.Length + n > maxBytes) return null;
            bytes.Write(chunk, 0, n);
        }
        return bytes.ToArray();
    }

    /// <summary>
    /// Makes sure <paramref name="path"/> is a regular file of <paramref name="folder"/> or nothing, so that it can be
    /// opened: anything else is moved aside with a warning. False (with the warning) when it could not be moved.
    /// </summary>
    /// <param name="what">What the file is, for the warning ("The log file").</param>
    public static bool ClearForUse(string path, string folder, Log? log, string what)
    {
        if (NotAFileReason(path, folder) is not { } why) return true;
        try
        {
            string aside = MoveAside(path);
            log?.Warning($"{what} {path} could not be used ({why}); it was moved aside as {aside}.");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log?.Warning($"{what} {path} could not be used ({why}) and could not be moved aside ({e.Message}).");
            return false;
        }
    }

    /// <summary>Moves <paramref name="path"/> to <c>path.corrupt-&lt;UTC time&gt;</c>, never over an existing name; gives the new name.</summary>
    public static string MoveAside(string path) => MoveToFreeName(path, move: true);

    /// <summary>Copies a regular file to <c>path.corrupt-&lt;UTC time&gt;</c>, never over an existing name; gives the copy's name.</summary>
    public static string CopyAside(string path) => MoveToFreeName(path, move: false);

    static string MoveToFreeName(string path, bool move)
    {
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        for (int n = 1; ; n++)
        {
            string target = n == 1 ? $"{path}.corrupt-{stamp}" : $"{path}.corrupt-{stamp}-{n}";
            if (FileKind.Of(target) != FileKindOf.Missing) continue;
            try
            {
                // A folder moves as a folder; a link, a FIFO or a device moves as the name itself, never what it leads to.
                if (move && FileKind.Of(path) == FileKindOf.Directory) Directory.Move(path, target);
                else if (move) File.Move(path, target, overwrite: false);
                else File.Copy(path, target, overwrite: false);
                return target;
            }
            catch (IOException) when (FileKind.Of(target) != FileKindOf.Missing && n < 100)
            {
                // taken in the meantime: try the next name
            }
        }
    }

    /// <summary>Whether this process may change the entry at <paramref name="path"/> (false for a file locked with chattr +i, too).</summary>
    public static bool MayWrite(string path)
    {
        if (OperatingSystem.IsWindows()) return true;
        try
        {
            return access(System.Text.Encoding.UTF8.GetBytes(path + "\0"), W_OK) == 0;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return true;
        }
    }

    /// <summary>Whether the file is there and this process may not read it (its permissions, not damage).</summary>
    public static bool ReadDenied(string path)
    {
        if (OperatingSystem.IsWindows() || FileKind.Of(path) != FileKindOf.Regular) return false;
        try
        {
            return access(System.Text.Encoding.UTF8.GetBytes(path + "\0"), R_OK) != 0 && Marshal.GetLastPInvokeError() == EACCES;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    const int R_OK = 4, W_OK = 2, EACCES = 13;

    [DllImport("libc", EntryPoint = "access", SetLastError = true)]
    static extern int access(byte[] path, int mode);
}
