using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Lumen.Game.Platform;
using Lumen.Game.Services;
using Lumen.Game.Text;
using Entry = Lumen.Game.Services.MemoryPrefsStore.Entry;

namespace Lumen.Game.Records;

/// <summary>
/// The player's save as one line of text: the game's store and the statistics, each in the store's own file format,
/// with the format's name, its version and a checksum over both.
/// </summary>
/// <remarks>
/// <code>{"format":"lumen-save","version":1,"prefs":"&lt;base64&gt;","statistics":"&lt;base64&gt;","sha256":"&lt;hex&gt;"}</code>
/// The checksum is SHA-256 over the prefs bytes followed by the statistics bytes. A text is taken only when every
/// part reads: the store's format, every entry, the progress values as the game would load them, the statistics.
/// </remarks>
public static class SaveTransfer
{
    public const string FormatName = "lumen-save";
    public const int Version = 1;
    /// <summary>A save is a few kilobytes; a text longer than this is not one.</summary>
    public const int MaxChars = 1024 * 1024;

    public const string NotASave = "That text is not a Lumen save";
    public const string Damaged = "That save is damaged; nothing changed";
    public const string Newer = "That save is from a newer Lumen; nothing changed";
    /// <summary>Said alike of a pasted text and of a file beyond the bound: it may be a save, but not one the game made.</summary>
    public const string TooLarge = "That is too large to be a save; nothing changed";

    /// <summary>A save that read whole: its two stores, and what it holds for the question before replacing.</summary>
    public sealed record Imported(MemoryPrefsStore Prefs, MemoryPrefsStore Statistics, int Level, double Money);

    public static string Export(MemoryPrefsStore prefs, MemoryPrefsStore statistics)
    {
        byte[] p = Encode(prefs), s = Encode(statistics);
        var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteString("format", FormatName);
            w.WriteNumber("version", Version);
            w.WriteString("prefs", Convert.ToBase64String(p));
            w.WriteString("statistics", Convert.ToBase64String(s));
            w.WriteString("sha256", Checksum(p, s));
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    /// <summary>Reads a save; null and the reason for the player when it cannot be taken.</summary>
    public static Imported? Read(string? text, out string problem)
    {
        problem = NotASave;
        if (string.IsNullOrWhiteSpace(text)) return null;
        if (text.Length > MaxChars)
        {
            problem = TooLarge;
            return null;
        }
        try
        {
            using var doc = JsonDocument.Parse(text.Trim());
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("format", out var format)
                || format.ValueKind != JsonValueKind.String || format.GetString() != FormatName) return null;
            problem = Damaged;
            if (!root.TryGetProperty("version", out var version) || !version.TryGetInt32(out int v) || v < 1) return null;
            if (v > Version)
            {
                problem = Newer;
                return null;
            }
            if (!(Text(root, "prefs") is { } pText && Text(root, "statistics") is { } sText && Text(root, "sha256") is { } sum)) return null;
            byte[] p = Convert.FromBase64String(pText), s = Convert.FromBase64String(sText);
            if (!string.Equals(sum, Checksum(p, s), StringComparison.OrdinalIgnoreCase)) return null;
            if (Decode(p) is not { } prefs || Decode(s) is not { } stats) return null;
            if (Statistics.Problem(stats) != null || ProgressOf(prefs) is not var (level, money)) return null;
            problem = "";
            return new Imported(prefs, stats, level, money);
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException or ArgumentException)
        {
            return null;
        }
    }

    /// <summary>Replaces the contents of <paramref name="target"/> with those of <paramref name="source"/>, kind by kind.</summary>
    public static void CopyInto(MemoryPrefsStore source, PrefsStore target)
    {
        target.Clear();
        foreach (var key in source.KeysInWriteOrder)
        {
            var e = source.Entries[key];
            switch (e.Kind)
            {
                case PrefKind.Text: target.WriteText(key, e.Text); break;
                case PrefKind.Int: target.WriteInt(key, e.Int); break;
                case PrefKind.Single: target.WriteSingle(key, e.Single); break;
            }
        }
    }

    /// <summary>The level and money of a saved game, when all nine progress values read as the game would load them.</summary>
    static (int Level, double Money)? ProgressOf(MemoryPrefsStore prefs)
    {
        if (!prefs.TryReadInt("lvl", out int level) || level < 1) return null;
        foreach (var key in new[] { "damageinc", "moneyinc", "offlineinc" })
            if (!prefs.TryReadSingle(key, out float f) || !float.IsFinite(f)) return null;
        double money = 0;
        foreach (var key in new[] { "moneyStr", "cost1Str", "cost2Str", "cost3Str", "maxstr" })
        {
            // Money or a price below 0 is no game's: such a save is refused, as any other absurd value is.
            if (!NumberText.TryParseInvariant(prefs.ReadText(key), out double d) || d < 0) return null;
            if (key == "moneyStr") money = d;
        }
        return (level, money);
    }

    static string? Text(JsonElement root, string name) =>
        root.TryGetProperty(name, out var e) && e.ValueKind == JsonValueKind.String ? e.GetString() : null;

    static byte[] Encode(MemoryPrefsStore store) =>
        PrefsFileFormat.Encode(store.KeysInWriteOrder.Select(k => new KeyValuePair<string, Entry>(k, store.Entries[k])));

    static MemoryPrefsStore? Decode(byte[] bytes)
    {
        var decoded = PrefsFileFormat.Decode(bytes);
        if (!decoded.Complete) return null;
        var store = new MemoryPrefsStore { RecordsWrites = false };
        store.Load(decoded.Entries!);
        return store;
    }

    static string Checksum(byte[] prefs, byte[] statistics) =>
        Convert.ToHexStringLower(SHA256.HashData([.. prefs, .. statistics]));
}
