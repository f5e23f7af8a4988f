using System.Runtime.InteropServices;

namespace Lumen.Game.Services;

/// <summary>File steps that survive a crash or a power cut: data forced to disk, folder entries forced to disk.</summary>
internal static class DurableFile
{
    /// <summary>
    /// Writes <paramref name="bytes"/> to <paramref name="path"/> (replacing it) and forces the data to disk. Only a
    /// regular file is written over: a link, a FIFO or a device under the name is refused, never followed or opened.
    /// </summary>
    public static void WriteAndSync(string path, ReadOnlySpan<byte> bytes)
    {
        if (FileKind.Of(path) is not (FileKindOf.Missing or FileKindOf.Regular)) throw new IOException($"{path} is not a regular file; it was not written");
        using var fs = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None, 4096, FileOptions.None);
        fs.Write(bytes);
        fs.Flush(flushToDisk: true);
    }

    /// <summary>
    /// Forces the folder's entries (a rename into it) to disk. Where the platform gives no way to do so,
    /// this does nothing: the rename itself is still atomic.
    /// </summary>
    public static void SyncFolder(string folder)
    {
        if (!(OperatingSystem.IsLinux() || OperatingSystem.IsMacOS() || OperatingSystem.IsFreeBSD())) return;
        try
        {
            int fd = open(System.Text.Encoding.UTF8.GetBytes(folder + "\0"), O_RDONLY);
            if (fd < 0) return;
            try { fsync(fd); }
            finally { close(fd); }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or MarshalDirectiveException) { }
    }

    const int O_RDONLY = 0;

    // Plain DllImport with a byte array (null-terminated UTF-8): no marshalling code, no unsafe blocks.
    [DllImport("libc", EntryPoint = "open")]
    static extern int open(byte[] path, int flags);

    [DllImport("libc", EntryPoint = "fsync")]
    static extern int fsync(int fd);

    [DllImport("libc", EntryPoint = "close")]
    static extern int close(int fd);
}
