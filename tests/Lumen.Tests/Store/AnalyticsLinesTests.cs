/*
 * Writes event names through the JSON lines recorder and reads the file back, one JSON object per
 * line.
 */
using System.Text.Json;
using Lumen.Game.Services;

namespace Lumen.Tests.Store;

public sealed class AnalyticsLinesTests
{
    [Fact]
    public void Every_event_is_one_line_of_JSON_that_reads_back_as_the_name_and_a_UTC_time()
    {
        using var dir = new Desktop.Support.TempFolder();
        string path = Path.Combine(dir.Path, "analytics.jsonl");
        string[] names = ["session1", "Level20", "Time Between sessions", "quote \" back\\slash", "tab\tnew\nline\u0001", "Zeit für Ä", "💡 <b>&'"];

        // The recorder is disposed before the file is read, so everything is written and the file
        // released.
        using (var analytics = new JsonLinesAnalytics(path))
            foreach (string n in names) analytics.RecordEvent(n);

        string[] lines = File.ReadAllText(path).Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // A line break left unescaped in a name would split its record and raise this count.
        Assert.Equal(names.Length, lines.Length);
        for (int i = 0; i < names.Length; i++)
        {
            using var doc = JsonDocument.Parse(lines[i]);
            Assert.Equal(names[i], doc.RootElement.GetProperty("event").GetString());
            var time = doc.RootElement.GetProperty("time").GetDateTime();
            Assert.Equal(DateTimeKind.Utc, time.Kind);
            // The lower bound of zero also rejects a time in the future.
            Assert.InRange(DateTime.UtcNow - time, TimeSpan.Zero, TimeSpan.FromMinutes(1));
        }
    }
}
