using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;
using Entry = Lumen.Game.Services.MemoryPrefsStore.Entry;

namespace Lumen.Game.Services;

/// <summary>
/// The text of <c>prefs.json</c>: a format name and version, then the entries in the order they were written.
/// </summary>
/// <remarks>
/// <code>
/// {
///   "format": "lumen-prefs",
///   "version": 1,
///   "entries": [
///     { "key": "moneyStr", "kind": "text", "value": "1234.56" },
///     { "key": "lvl", "kind": "int32", "value": 7 },
///     { "key": "damageinc", "kind": "single", "value": 1.05, "bits": "3f866666" }
///   ]
/// }
/// </code>
/// A single is written as its shortest round-trip number, so it reads back exactly; a non-finite one as the
/// text "NaN", "Infinity" or "-Infinity" (JSON has no such numbers). "bits" is the raw IEEE pattern: it only
/// refines a value it agrees with (a NaN's payload), so a person who edits "value" by hand still gets that value.
/// </remarks>
internal static class PrefsFileFormat
{
    public const string FormatName = "lumen-prefs";
    public const int Version = 1;

    const string KindText = "text", KindInt = "int32", KindSingle = "single";

    static readonly JsonWriterOptions WriterOptions = new()
    {
        Indented = true,
        // Keeps letters such as é readable in the file; quotes and control characters are still escaped.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    /// <summary>
    /// The nesting allowed is as deep as the largest file can be: a foreign entry nested deeper than the parser's
    /// usual 64 levels then spoils only itself (it is not an entry the game reads), not the whole file.
    /// </summary>
    internal static readonly JsonDocumentOptions ReaderOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        MaxDepth = PrefsFileReader.MaxBytes,
    };

    public static byte[] Encode(IEnumerable<KeyValuePair<string, Entry>> entries)
    {
        var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, WriterOptions))
        {
            w.WriteStartObject();
            w.WriteString("format", FormatName);
            w.WriteNumber("version", Version);
            w.WriteStartArray("entries");
            foreach (var (key, e) in entries)
            {
                w.WriteStartObject();
                w.WriteString("key", key);
                switch (e.Kind)
                {
                    case PrefKind.Text:
                        w.WriteString("kind", KindText);
                        w.WriteString("value", e.Chars);
                        break;
                    case PrefKind.Int:
                        w.WriteString("kind", KindInt);
                        w.WriteNumber("value", e.Int);
                        break;
                    default:
                        w.WriteString("kind", KindSingle);
                        WriteSingle(w, e.Single);
                        break;
                }
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        buffer.WriteByte((byte)'\n');
        return buffer.ToArray();
    }

    static void WriteSingle(Utf8JsonWriter w, float v)
    {
        if (float.IsFinite(v)) w.WriteNumber("value", v); // shortest round-trip text, "-0" kept
        else w.WriteString("value", float.IsNaN(v) ? "NaN" : v > 0 ? "Infinity" : "-Infinity");
        w.WriteString("bits", BitConverter.SingleToUInt32Bits(v).ToString("x8", CultureInfo.InvariantCulture));
    }

    /// <summary>What a file held.</summary>
    /// <param name="Entries">The readable entries in file order; null when the file as a whole is unreadable.</param>
    /// <param name="Dropped">How many entries were unreadable and left out.</param>
    /// <param name="Problem">Why the file, or its first dropped entry, could not be read.</param>
    public readonly record struct Decoded(List<KeyValuePair<string, Entry>>? Entries, int Dropped, string Problem)
    {
        public bool Readable => Entries != null;
        public bool Complete => Entries != null && Dropped == 0;
    }

    public static Decoded Decode(ReadOnlyMemory<byte> bytes)
    {
        var span = bytes.Span;
        if (span.Length >= 3 && span[0] == 0xEF && span[1] == 0xBB && span[2] == 0xBF) bytes = bytes[3..]; // editors' BOM
        if (bytes.IsEmpty) return Unreadable("the file is empty");
        try
        {
            using var doc = JsonDocument.Parse(bytes, ReaderOptions);
            return Decode(doc.RootElement);
        }
        catch (JsonException e)
        {
            return Unreadable($"it is not valid JSON ({e.Message})");
        }
        catch (InvalidOperationException e)
        {
            return Unreadable($"it holds text that is not valid UTF-8 ({e.Message})");
        }
    }

    static Decoded Unreadable(string why) => new(null, 0, why);

    static Decoded Decode(JsonElement root)
    {
        if (root.ValueKind != JsonValueKind.Object) return Unreadable("it holds no preferences object");
        if (!root.TryGetProperty("format", out var format) || format.ValueKind != JsonValueKind.String || format.GetString() != FormatName)
            return Unreadable("it is not a Lumen preferences file");
        if (!root.TryGetProperty("version", out var version) || version.ValueKind != JsonValueKind.Number)
            return Unreadable("it has no format version");
        if (!version.TryGetInt32(out int v) || v != Version)
            return Unreadable($"its format version {version.GetRawText()} is not one this game reads");
        if (!root.TryGetProperty("entries", out var list) || list.ValueKind != JsonValueKind.Array)
            return Unreadable("it has no list of entries");

        var entries = new List<KeyValuePair<string, Entry>>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        int dropped = 0;
        string problem = "";
        int index = 0;
        foreach (var item in list.EnumerateArray())
        {
            string? why;
            string key;
            Entry entry;
            try
            {
                why = TryEntry(item, out key, out entry);
            }
            catch (InvalidOperationException)
            {
                (why, key, entry) = ("its text is not valid UTF-8", "", default);
            }
            if (why == null && !seen.Add(key)) why = $"the key \"{key}\" appears twice";
            if (why == null) entries.Add(new(key, entry));
            else
            {
                if (dropped == 0) problem = $"entry {index}: {why}";
                dropped++;
            }
            index++;
        }
        // Nothing readable at all is no salvage: the file counts as unreadable, so that the backup is tried.
        if (entries.Count == 0 && dropped > 0) return Unreadable($"none of its entries can be read ({problem})");
        return new(entries, dropped, problem);
    }

    /// <summary>Reads one entry; gives the reason when it is unreadable.</summary>
    static string? TryEntry(JsonElement item, out string key, out Entry entry)
    {
        key = "";
        entry = default;
        if (item.ValueKind != JsonValueKind.Object) return "it is not an object";
        if (!item.TryGetProperty("key", out var k) || k.ValueKind != JsonValueKind.String) return "it has no key";
        key = k.GetString()!;
        if (!item.TryGetProperty("kind", out var kind) || kind.ValueKind != JsonValueKind.String) return "it has no kind";
        if (!item.TryGetProperty("value", out var value)) return "it has no value";
        switch (kind.GetString())
        {
            case KindText:
                if (value.ValueKind != JsonValueKind.String) return "its value is not text";
                entry = new Entry(PrefKind.Text, value.GetString()!, 0, 0f);
                return null;
            case KindInt:
                if (value.ValueKind != JsonValueKind.Number || !value.TryGetInt32(out int i)) return "its value is not a 32-bit integer";
                entry = new Entry(PrefKind.Int, "", i, 0f);
                return null;
            case KindSingle:
                if (!TrySingle(value, out float f)) return "its value is not a single-precision number";
                if (item.TryGetProperty("bits", out var bits) && TryBits(bits, out float exact) && SameValue(exact, f)) f = exact;
                entry = new Entry(PrefKind.Single, "", 0, f);
                return null;
            default:
                return $"its kind \"{kind.GetString()}\" is not known";
        }
    }

    static bool TrySingle(JsonElement value, out float f)
    {
        f = 0f;
        if (value.ValueKind == JsonValueKind.Number)
            return float.TryParse(value.GetRawText(), NumberStyles.Float, CultureInfo.InvariantCulture, out f);
        if (value.ValueKind != JsonValueKind.String) return false;
        switch (value.GetString())
        {
            case "NaN": f = float.NaN; return true;
            case "Infinity": f = float.PositiveInfinity; return true;
            case "-Infinity": f = float.NegativeInfinity; return true;
            default: return false;
        }
    }

    static bool TryBits(JsonElement bits, out float f)
    {
        f = 0f;
        if (bits.ValueKind != JsonValueKind.String) return false;
        string s;
        try
        {
            s = bits.GetString()!;
        }
        catch (InvalidOperationException)
        {
            return false; // not valid UTF-8: no refinement, the value stands as written
        }
        if (s.Length != 8 || !uint.TryParse(s, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out uint u)) return false;
        f = BitConverter.UInt32BitsToSingle(u);
        return true;
    }

    static bool SameValue(float a, float b) =>
        (float.IsNaN(a) && float.IsNaN(b)) || BitConverter.SingleToUInt32Bits(a) == BitConverter.SingleToUInt32Bits(b);
}
