using System.Globalization;

namespace Lumen.Game.Services;

/// <summary>
/// A file of the data folder that only ever grows by appended lines (the log, the analytics lines), kept to a
/// bounded size as desktop programs keep their logs: once it passes <see cref="MaxBytes"/> it becomes
/// <c>name.1</c>, the older ones move up to <c>name.2</c> and <c>name.3</c>, the oldest goes, and a fresh file starts.
/// It is opened the data folder's one safe way (<see cref="DataFile"/>): a FIFO, a device, a folder or a link out of
/// the folder under its name is moved aside first, never opened.
/// </summary>
public sealed class RotatingFile : IDisposable
{
    /// <summary>Far more than a long day of play writes (a few hundred kilobytes).</summary>
    public const long MaxBytes = 1024 * 1024;

    /// <summary>How many earlier files are kept beside the current one.</summary>
    public const int Kept = 3;

    readonly string _path;
    readonly long _maxBytes;
    FileStream? _file;

    RotatingFile(string path, long maxBytes, FileStream file)
    {
        _path = path;
        _maxBytes = maxBytes;
        _file = file;
    }

    /// <summary>
    /// Opens <paramref name="path"/> for appending; null, with the reason, when it cannot be. What it had to move
    /// aside first is told through <paramref name="warn"/>.
    /// </summary>
    public static RotatingFile? Open(string path, Action<string> warn, out string problem, long maxBytes = MaxBytes)
    {
        problem = "";
        string folder = Path.GetDirectoryName(Path.GetFullPath(path))!;
        var warnings = new RecordingLog();
        if (!DataFile.ClearForUse(path, folder, warnings, "The file"))
        {
            problem = warnings.Warnings.FirstOrDefault() ?? "it is not a file";
            return null;
        }
        foreach (string w in warnings.Warnings) warn(w);
        try
        {
            if (FileKind.Of(path) == FileKindOf.Regular && new FileInfo(path).Length >= maxBytes) Rotate(path);
            return new RotatingFile(path, maxBytes, OpenAppend(path));
        }
        catch (UnauthorizedAccessException)
        {
            problem = "permission denied";
            return null;
        }
        catch (IOException e)
        {
            problem = e.Message;
            return null;
        }
    }

    // No buffer of its own: what is written either reaches the file or fails, never waits half in a buffer.
    static FileStream OpenAppend(string path) => new(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite, bufferSize: 0);

    /// <summary>Appends the bytes, starting a fresh file first when they would take it past its bound. Throws what writing throws.</summary>
    public void Write(ReadOnlySpan<byte> bytes)
    {
        var file = _file ?? throw new ObjectDisposedException(_path);
        if (file.Length > 0 && file.Length + bytes.Length > _maxBytes)
        {
            file.Dispose();
            _file = null;
            Rotate(_path);
            _file = file = OpenAppend(_path);
        }
        file.Write(bytes);
    }

    /// <summary>name.2 → name.3, name.1 → name.2, name → name.1; the oldest is dropped.</summary>
    static void Rotate(string path)
    {
        string Numbered(int n) => path + "." + n.ToString(CultureInfo.InvariantCulture);
        for (int n = Kept - 1; n >= 1; n--)
            if (FileKind.Of(Numbered(n)) == FileKindOf.Regular) File.Move(Numbered(n), Numbered(n + 1), overwrite: true);
        File.Move(path, Numbered(1), overwrite: true);
    }

    public void Dispose()
    {
        _file?.Dispose();
        _file = null;
    }
}
