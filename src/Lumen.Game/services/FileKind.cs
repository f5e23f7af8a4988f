using System.Runtime.InteropServices;

namespace Lumen.Game.Services;

/// <summary>What a name in the file system is, looked at without opening it (opening a FIFO waits for a writer).</summary>
public enum FileKindOf
{
    Missing,
    Regular,
    Directory,
    SymbolicLink,
    Fifo,
    Device,
    Socket,
}

/// <summary>
/// The kind and identity of a file system entry. On Linux both come from <c>statx</c>, whose record has one layout
/// on every architecture; elsewhere from .NET's own attributes, which tell directories and links but not FIFOs
/// and devices apart from files.
/// </summary>
public static class FileKind
{
    /// <summary>The device and inode numbers that name one file, whatever path reaches it.</summary>
    public readonly record struct Identity(ulong Device, ulong Inode);

    /// <summary>The kind of the entry itself (a link is a link, not what it points to).</summary>
    public static FileKindOf Of(string path)
    {
        if (OperatingSystem.IsLinux() && Statx(AT_FDCWD, path, AT_SYMLINK_NOFOLLOW, out ushort mode, out _) is { } found)
            return found ? FromMode(mode) : FileKindOf.Missing;
        var info = new FileInfo(path);
        if (info.LinkTarget != null) return FileKindOf.SymbolicLink;
        if (Directory.Exists(path)) return FileKindOf.Directory;
        return info.Exists ? FileKindOf.Regular : FileKindOf.Missing;
    }

    /// <summary>The identity of the entry at <paramref name="path"/> (links followed); null when unknown.</summary>
    public static Identity? IdentityOf(string path) =>
        OperatingSystem.IsLinux() && Statx(AT_FDCWD, path, 0, out _, out var id) == true ? id : null;

    /// <summary>The identity of an open file; null when unknown.</summary>
    public static Identity? IdentityOf(Microsoft.Win32.SafeHandles.SafeFileHandle handle)
    {
        if (!OperatingSystem.IsLinux() || handle.IsInvalid || handle.IsClosed) return null;
        bool added = false;
        try
        {
            handle.DangerousAddRef(ref added);
            int fd = (int)handle.DangerousGetHandle();
            return Statx(fd, "", AT_EMPTY_PATH, out _, out var id) == true ? id : null;
        }
        finally
        {
            if (added) handle.DangerousRelease();
        }
    }

    static FileKindOf FromMode(ushort mode) => (mode & S_IFMT) switch
    {
        S_IFREG => FileKindOf.Regular,
        S_IFDIR => FileKindOf.Directory,
        S_IFLNK => FileKindOf.SymbolicLink,
        S_IFIFO => FileKindOf.Fifo,
        S_IFCHR or S_IFBLK => FileKindOf.Device,
        S_IFSOCK => FileKindOf.Socket,
        _ => FileKindOf.Device,
    };

    /// <summary>True when the entry was found, false when it is not there, null when that cannot be told (no statx, no access).</summary>
    static bool? Statx(int dirfd, string path, int flags, out ushort mode, out Identity id)
    {
        mode = 0;
        id = default;
        var buf = new byte[StatxSize];
        try
        {
            if (statx(dirfd, System.Text.Encoding.UTF8.GetBytes(path + "\0"), flags, STATX_TYPE | STATX_INO, buf) != 0)
                return Marshal.GetLastPInvokeError() is ENOENT or ENOTDIR ? false : null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
        mode = BitConverter.ToUInt16(buf, 28);
        ulong ino = BitConverter.ToUInt64(buf, 32);
        ulong dev = ((ulong)BitConverter.ToUInt32(buf, 136) << 32) | BitConverter.ToUInt32(buf, 140);
        id = new Identity(dev, ino);
        return true;
    }

    // struct statx: stx_mode (u16) at 28, stx_ino (u64) at 32, stx_dev_major/minor (u32) at 136/140; 256 bytes in all.
    const int StatxSize = 256;
    const int ENOENT = 2, ENOTDIR = 20;
    const int AT_FDCWD = -100;
    const int AT_SYMLINK_NOFOLLOW = 0x100;
    const int AT_EMPTY_PATH = 0x1000;
    const uint STATX_TYPE = 0x1, STATX_INO = 0x100;
    const ushort S_IFMT = 0xF000, S_IFSOCK = 0xC000, S_IFLNK = 0xA000, S_IFREG = 0x8000, S_IFBLK = 0x6000,
        S_IFDIR = 0x4000, S_IFCHR = 0x2000, S_IFIFO = 0x1000;

    [DllImport("libc", EntryPoint = "statx", SetLastError = true)]
    static extern int statx(int dirfd, byte[] path, int flags, uint mask, byte[] buf);
}
