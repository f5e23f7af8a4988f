using System.Diagnostics;

namespace Lumen.Tests.Desktop.Support;

/// <summary>
/// Makes a folder read-only for the life of a using block: its permissions, and where they do not stop the
/// writer (root), the file system's immutable flag (chattr +i). The test is skipped when neither holds
/// (with <c>LUMEN_REQUIRE_E2E=1</c> it fails).
/// </summary>
public sealed class ReadOnlyFolder : IDisposable
{
    readonly string _path;
    readonly UnixFileMode _mode;
    bool _immutable;

    public ReadOnlyFolder(string path)
    {
        _path = path;
        _mode = File.GetUnixFileMode(path);
        File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        if (CanWrite()) _immutable = Chattr("+i");
        if (!CanWrite()) return;
        Dispose();
        WindowEnvironment.CannotRunHere($"{path} could not be made read-only here (root needs chattr and a file system with its immutable flag).");
    }

    bool CanWrite()
    {
        string probe = Path.Combine(_path, ".probe");
        try
        {
            File.WriteAllText(probe, "");
            File.Delete(probe);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    bool Chattr(string flag)
    {
        try
        {
            using var p = Process.Start(new ProcessStartInfo("chattr", [flag, _path]) { RedirectStandardError = true });
            p!.WaitForExit(10_000);
            return p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }

    public void Dispose()
    {
        if (_immutable) Chattr("-i");
        _immutable = false;
        File.SetUnixFileMode(_path, _mode);
    }
}
