using System.Globalization;
using System.Text.Json;
using Lumen.Game.Services;

namespace Lumen.Tests.Reliability;

/// <summary>
/// What a prefs.json holds by the file's own rules, read independently of the store: the named format at
/// version 1 with a list of entries; an entry is readable when it has a text key, a known kind and a value of
/// that kind, and its key has not appeared before. A file with no readable entry but some unreadable ones, or one
/// that is not such an object, is unreadable as a whole.
/// </summary>
static class PrefsOracle
{
    public sealed record Content(List<(string Key, MemoryPrefsStore.Entry Entry)>? Entries, int Dropped)
    {
        public bool Readable => Entries != null;
        public bool Complete => Entries != null && Dropped == 0;
    }

    // Nesting is no damage in itself: an entry nested ever so deep is one entry, readable or not by the rules below.
    static readonly JsonDocumentOptions Options = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true, MaxDepth = int.MaxValue };

    public static Content Read(byte[] bytes)
    {
        ReadOnlyMemory<byte> b = bytes;
        if (bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF) b = b[3..];
        if (b.IsEmpty) return new(null, 0);
        JsonDocument doc;
        try { doc = JsonDocument.Parse(b, Options); }
        catch (JsonException) { return new(null, 0); }
        using (doc)
        {
            try { return Read(doc.RootElement); }
            catch (InvalidOperationException) { return new(null, 0); } // text that is not valid UTF-8
        }
    }

    static Content Read(JsonElement root)
    {
        {
            if (root.ValueKind != JsonValueKind.Object) return new(null, 0);
            if (!root.TryGetProperty("format", out var f) || f.ValueKind != JsonValueKind.String || f.GetString() != "lumen-prefs") return new(null, 0);
            if (!root.TryGetProperty("version", out var v) || v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out int ver) || ver != 1) return new(null, 0);
            if (!root.TryGetProperty("entries", out var list) || list.ValueKind != JsonValueKind.Array) return new(null, 0);
            var entries = new List<(string, MemoryPrefsStore.Entry)>();
            var seen = new HashSet<string>(StringComparer.Ordinal);
            int dropped = 0;
            foreach (var item in list.EnumerateArray())
            {
                if (TryEntry(item, out string key, out var entry) && seen.Add(key)) entries.Add((key, entry));
                else dropped++;
            }
            if (entries.Count == 0 && dropped > 0) return new(null, dropped);
            return new(entries, dropped);
        }
    }

    static bool TryEntry(JsonElement item, out string key, out MemoryPrefsStore.Entry entry)
    {
        key = "";
        entry = default;
        try
        {
            if (item.ValueKind != JsonValueKind.Object) return false;
            if (!item.TryGetProperty("key", out var k) || k.ValueKind != JsonValueKind.String) return false;
            key = k.GetString()!;
            if (!item.TryGetProperty("kind", out var kind) || kind.ValueKind != JsonValueKind.String) return false;
            if (!item.TryGetProperty("value", out var value)) return false;
            switch (kind.GetString())
            {
                case "text" when value.ValueKind == JsonValueKind.String:
                    entry = new(PrefKind.Text, value.GetString()!, 0, 0f);
                    return true;
                case "int32" when value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out int i):
                    entry = new(PrefKind.Int, "", i, 0f);
                    return true;
                case "single":
                    float s;
                    if (value.ValueKind == JsonValueKind.Number)
                    {
                        if (!float.TryParse(value.GetRawText(), NumberStyles.Float, CultureInfo.InvariantCulture, out s)) return false;
                    }
                    else if (value.ValueKind == JsonValueKind.String)
                    {
                        switch (value.GetString())
                        {
                            case "NaN": s = float.NaN; break;
                            case "Infinity": s = float.PositiveInfinity; break;
                            case "-Infinity": s = float.NegativeInfinity; break;
                            default: return false;
                        }
                    }
                    else return false;
                    entry = new(PrefKind.Single, "", 0, s);
                    return true;
                default:
                    return false;
            }
        }
        catch (InvalidOperationException)
        {
            return false; // text that is not valid UTF-8
        }
    }

    /// <summary>Same kind and same value (not-a-number equals not-a-number; 0 and -0 differ).</summary>
    public static bool Same(MemoryPrefsStore.Entry a, MemoryPrefsStore.Entry b) =>
        a.Kind == b.Kind && a.Kind switch
        {
            PrefKind.Text => a.Text == b.Text,
            PrefKind.Int => a.Int == b.Int,
            _ => (float.IsNaN(a.Single) && float.IsNaN(b.Single)) || BitConverter.SingleToUInt32Bits(a.Single) == BitConverter.SingleToUInt32Bits(b.Single),
        };
}
