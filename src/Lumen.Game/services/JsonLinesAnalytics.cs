using System.Text;
using System.Text.Json;
using Lumen.Game.Platform;

namespace Lumen.Game.Services;

/// <summary>Appends one JSON line per event (UTC time and name) to <c>analytics.jsonl</c>.</summary>
public sealed class JsonLinesAnalytics(string path) : AnalyticsService, IDisposable
{
    StreamWriter? _writer;

    public AnalyticsResult RecordEvent(string eventName)
    {
        try
        {
            _writer ??= new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite), new UTF8Encoding(false));
            _writer.Write("{\"time\":\"");
            _writer.Write(DateTime.UtcNow.ToString("O", System.Globalization.CultureInfo.InvariantCulture));
            // The name as a JSON string; the plain encoder spares the game the serializer's start-up.
            _writer.Write("\",\"event\":\"");
            _writer.Write(JsonEncodedText.Encode(eventName).Value);
            _writer.Write("\"}\n");
            _writer.Flush();
            return AnalyticsResult.Ok;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return AnalyticsResult.Failed;
        }
    }

    public void Dispose() => _writer?.Dispose();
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
