using System.Text;
using Lumen.Game.Platform;

namespace Lumen.Game.Services;

/// <summary>Warning lines to stderr, information lines too unless told not to, and both to a log file when given.</summary>
public sealed class ConsoleFileLog : Log, IDisposable
{
    readonly StreamWriter? _file;
    readonly TextWriter _err;
    readonly bool _echoInfo;

    /// <param name="echoInfo">Whether information lines go to stderr as well (the player's terminal); warnings always do.</param>
    public ConsoleFileLog(string? filePath, TextWriter? stderr = null, bool echoInfo = true)
    {
        _err = stderr ?? Console.Error;
        _echoInfo = echoInfo;
        if (filePath == null) return;
        try
        {
            _file = new StreamWriter(new FileStream(filePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite), new UTF8Encoding(false)) { AutoFlush = true };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _err.WriteLine($"The log file {filePath} could not be opened: {e.Message}");
        }
    }

    public void Info(string message) => Write("info", message);
    public void Warning(string message) => Write("warning", message);

    void Write(string level, string message)
    {
        if (_echoInfo || level != "info") _err.WriteLine(message);
        try { _file?.WriteLine($"{DateTime.Now:yyyy-MM-dd HH:mm:ss} {level}: {message}"); }
        catch (IOException) { }
    }

    public void Dispose() => _file?.Dispose();
}

/// <summary>Keeps log lines in memory (tests).</summary>
public sealed class RecordingLog : Log
{
    public List<(string Level, string Message)> Lines { get; } = [];
    public void Info(string message) => Lines.Add(("info", message));
    public void Warning(string message) => Lines.Add(("warning", message));
    public IEnumerable<string> Infos => Lines.Where(l => l.Level == "info").Select(l => l.Message);
    public IEnumerable<string> Warnings => Lines.Where(l => l.Level == "warning").Select(l => l.Message);
}

/// <summary>Discards everything (benchmarks, simulation).</summary>
public sealed class NullLog : Log
{
    public void Info(string message) { }
    public void Warning(string message) { }
}
