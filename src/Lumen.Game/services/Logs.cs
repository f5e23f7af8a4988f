using System.Globalization;
using System.Text;
using Lumen.Game.Platform;

namespace Lumen.Game.Services;

/// <summary>Warning lines to stderr, information lines too unless told not to, and both to a log file when given.</summary>
/// <remarks>
/// Each line of the file starts with its local time in ISO 8601 with the offset (2026-03-14T15:09:26+01:00),
/// whatever the player's culture and calendar. A line that cannot be written (the disk is full) waits and is
/// written before the next line once the file takes it again. The file is kept to a bounded size, the last few
/// kept beside it (<see cref="RotatingFile"/>).
/// </remarks>
public sealed class ConsoleFileLog : Log, IDisposable
{
    /// <summary>Lines kept while the file cannot be written; beyond that only their number is kept.</summary>
    const int MaxWaitingLines = 200;

    readonly RotatingFile? _file;
    readonly TextWriter _err;
    readonly bool _echoInfo;
    readonly Queue<string> _waiting = new();
    int _lost;
    static readonly UTF8Encoding Utf8 = new(false);

    /// <param name="echoInfo">Whether information lines go to stderr as well (the player's terminal); warnings always do.</param>
    public ConsoleFileLog(string? filePath, TextWriter? stderr = null, bool echoInfo = true)
    {
        _err = stderr ?? Console.Error;
        _echoInfo = echoInfo;
        if (filePath == null) return;
        var movedAside = new List<string>();
        _file = RotatingFile.Open(filePath, movedAside.Add, out string problem);
        if (_file == null) _err.WriteLine($"The log file {filePath} could not be opened: {problem}");
        foreach (string w in movedAside) Warning(w.Replace("The file", "The log file", StringComparison.Ordinal));
    }

    public void Info(string message) => Write("info", message);
    public void Warning(string message) => Write("warning", message);

    /// <summary>The time stamp of a line: ISO 8601 in the Gregorian calendar, seconds and the offset from UTC.</summary>
    public static string TimeStamp(DateTimeOffset at) => at.ToString("yyyy-MM-dd'T'HH:mm:sszzz", CultureInfo.InvariantCulture);

    void Write(string level, string message)
    {
        if (_echoInfo || level != "info") _err.WriteLine(message);
        if (_file == null) return;
        string line = $"{TimeStamp(DateTimeOffset.Now)} {level}: {message}\n";
        lock (_waiting)
        {
            _waiting.Enqueue(line);
            if (_waiting.Count > MaxWaitingLines)
            {
                _waiting.Dequeue();
                _lost++;
            }
            try
            {
                if (_lost > 0)
                {
                    WriteLine($"{TimeStamp(DateTimeOffset.Now)} warning: {_lost} earlier log lines could not be written.\n");
                    _lost = 0;
                }
                WriteWaiting();
            }
            catch (IOException) { } // kept for the next line
        }
    }

    /// <summary>Writes the waiting lines in order, each taken off the queue once the file took it.</summary>
    void WriteWaiting()
    {
        while (_waiting.TryPeek(out string? next))
        {
            WriteLine(next);
            _waiting.Dequeue();
        }
    }

    void WriteLine(string line) => _file!.Write(Utf8.GetBytes(line));

    /// <summary>Lines waiting for the file to take them.</summary>
    public int WaitingLines
    {
        get { lock (_waiting) return _waiting.Count; }
    }

    /// <summary>Gives the lines still waiting a last chance, then closes the file.</summary>
    public void Dispose()
    {
        if (_file == null) return;
        lock (_waiting)
        {
            try { WriteWaiting(); }
            catch (IOException) { }
        }
        _file.Dispose();
    }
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
