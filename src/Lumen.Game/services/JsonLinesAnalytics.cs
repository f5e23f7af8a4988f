using System.Text;
using System.Text.Json;
using Lumen.Game.Platform;

namespace Lumen.Game.Services;

/// <summary>
/// Appends one JSON line per event (UTC time and name) to <c>analytics.jsonl</c>, kept to a bounded size with the
/// last few beside it (<see cref="RotatingFile"/>).
/// </summary>
/// <param name="log">Told of anything under the file's name that had to be moved aside (a FIFO, a folder).</param>
public sealed class JsonLinesAnalytics(string path, Log? log = null) : AnalyticsService, IDisposable
{
    RotatingFile? _file;
    bool _unusable;
    static readonly UTF8Encoding Utf8 = new(false);

    public AnalyticsResult RecordEvent(string eventName)
    {
        if (_unusable) return AnalyticsResult.Failed;
        try
        {
            if (_file == null)
            {
                _file = RotatingFile.Open(path, w => log?.Warning(w.Replace("The file", "The analytics file", StringComparison.Ordinal)), out string problem);
                if (_file == null)
                {
                    // Said once; the game plays on without its analytics lines.
                    _unusable = true;
                    log?.Warning($"The analytics file {path} could not be opened ({problem}); no analytics lines are written in this run.");
                    return AnalyticsResult.Failed;
                }
            }
            // The name as a JSON string; the plain encoder spares the game the serializer's start-up.
            string line = "{\"time\":\"" + DateTime.UtcNow.ToString("O", System.Globalization.CultureInfo.InvariantCulture)
                + "\",\"event\":\"" + JsonEncodedText.Encode(eventName).Value + "\"}\n";
            _file.Write(Utf8.GetBytes(line));
            return AnalyticsResult.Ok;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return AnalyticsResult.Failed;
        }
    }

    public void Dispose() => _file?.Dispose();
}

/// <summary>Keeps events in memory (tests).</summary>
public sealed class RecordingAnalytics : AnalyticsService
{
    public List<string> Events { get; } = [];

    public AnalyticsResult RecordEvent(string eventName)
    {
        Events.Add(eventName);
        return AnalyticsResult.Ok;
    }
}
