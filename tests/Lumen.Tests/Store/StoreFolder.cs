using Lumen.Game.Services;

namespace Lumen.Tests.Store;

/// <summary>A fresh data folder under the temp folder, removed afterwards.</summary>
public sealed class StoreFolder : IDisposable
{
    public StoreFolder()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "lumen-store-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }
    readonly List<string> _siblings = [];

    /// <summary>A folder beside this one whose name starts with this one's ("lumen-store-…-old"), removed afterwards too.</summary>
    public string Sibling(string suffix)
    {
        string path = Path + suffix;
        Directory.CreateDirectory(path);
        _siblings.Add(path);
        return path;
    }
    public string Prefs => System.IO.Path.Combine(Path, FilePrefsStore.FileName);
    public string Backup => Prefs + ".bak";

    /// <summary>
    /// A new store over the same directory each time, so a second call models a restart.
    /// </summary>
    public FilePrefsStore Open(RecordingLog? log = null) => new(Path, log ?? new RecordingLog());

    /// <summary>Files moved or copied aside as unreadable.</summary>
    public string[] Aside() => Directory.GetFiles(Path, "*.corrupt-*").Order(StringComparer.Ordinal).ToArray();

    public void Dispose()
    {
        foreach (string path in _siblings.Append(Path))
        {
            try { Directory.Delete(path, recursive: true); }
            catch (IOException) { }
        }
    }
}
