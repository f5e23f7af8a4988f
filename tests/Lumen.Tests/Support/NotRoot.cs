using System.Runtime.InteropServices;

namespace Lumen.Tests.Support;

/// <summary>
/// Makes the calling thread open files as an ordinary user (nobody) for the life of a using block, so that a file's
/// permissions hold against it as they hold against a player: root reads a file of mode 000 as if it were 644. Only
/// the file-system user of this one thread changes (setfsuid), and the powers that let root past permissions go with
/// it until it is set back. Off Linux, or where that cannot be done, the test is skipped.
/// </summary>
public sealed class NotRoot : IDisposable
{
    public const int Nobody = 65534;
    readonly int _was;

    public NotRoot()
    {
        if (!OperatingSystem.IsLinux()) Assert.Skip("setfsuid is Linux's.");
        _was = -1;
        if (geteuid() != 0) return; // permissions already hold against this user
        _was = setfsuid(Nobody);
        if (setfsuid(Nobody) != Nobody) Assert.Skip("The file-system user could not be changed here.");
    }

    /// <summary>A folder the ordinary user can work in: made by root, open to every user.</summary>
    public static void OpenToAll(string folder) => SetMode(folder, (UnixFileMode)Convert.ToInt32("777", 8));

    /// <summary>Sets a file's permissions; Windows has none of these.</summary>
    public static void SetMode(string path, UnixFileMode mode)
    {
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(path, mode);
    }

    /// <summary>Hands the files of a folder (and the folder) to the ordinary user, as a player's own files are theirs.</summary>
    public static void GiveToNobody(string folder)
    {
        if (geteuid() != 0) return;
        foreach (string path in Directory.GetFileSystemEntries(folder).Append(folder)) lchown(path, Nobody, Nobody);
    }

    [DllImport("libc")]
    static extern int lchown(string path, int owner, int group);

    public void Dispose()
    {
        if (_was >= 0) setfsuid(_was);
    }

    [DllImport("libc")]
    static extern int geteuid();

    [DllImport("libc")]
    static extern int setfsuid(int fsuid);
}
