using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;
using Lumen.Game.Platform;

namespace Lumen.Game.Services;

/// <summary>
/// The player's own choices about the program (sound volume, mute, window geometry, …), kept in
/// <c>settings.json</c> beside <c>prefs.json</c>. The game's progress never goes here, and nothing here goes into
/// the game's store.
/// </summary>
/// <remarks>
/// <code>
/// {
///   "format": "lumen-player-settings",
///   "version": 1,
///   "settings": { "sound.volume": 0.8, "sound.muted": false }
/// }
/// </code>
/// Keys are dotted names of the form <c>area.name</c>. A value is a JSON true/false, a finite number or a text. A get
/// names its default: a missing key gives it silently, a value of the wrong kind or out of the asked range gives it
/// with a warning (once per key), and the value stays in the file until the key is set. Keys this version does not
/// know are kept. An unreadable file is moved aside as <c>settings.json.corrupt-&lt;UTC time&gt;</c> and every key
/// reads its default. <see cref="Save"/> writes the file atomically (temporary file, forced to disk, renamed into
/// place, folder forced to disk) and only when something changed. No operation throws.
/// </remarks>
public sealed class PlayerSettings : IDisposable
{
    public const string FileName = "settings.json";
    public const string FormatName = "lumen-player-settings";
    public const int Version = 1;

    readonly Dictionary<string, JsonElement> _values = new(StringComparer.Ordinal);
    readonly HashSet<string> _warned = new(StringComparer.Ordinal);
    readonly Log _log;
    readonly string? _path;
    bool _dirty;
    /// <summary>An unreadable file that could not be moved aside: it is not written over.</summary>
    bool _keepFile;

    PlayerSettings(string? path, Log log)
    {
        _path = path;
        _log = log;
    }

    /// <summary>Settings that live only as long as the process (tests, headless runs).</summary>
    public static PlayerSettings InMemory(Log? log = null) => new(null, log ?? new NullLog());

    /// <summary>The settings in <c>settings.json</c> of <paramref name="folder"/>; defaults when there is none.</summary>
    /// <param name="folderLock">The data folder's instance lock, when the game holds one: no save writes the folder
    /// unless it is still the folder's (see <see cref="InstanceLock.Confirm"/>).</param>
    public static PlayerSettings Open(string folder, Log log, InstanceLock? folderLock = null)
    {
        var settings = new PlayerSettings(Path.Combine(Path.GetFullPath(folder), FileName), log) { _folderLock = folderLock };
        settings.Load();
        return settings;
    }

    InstanceLock? _folderLock;

    /// <summary>
    /// The settings of <paramref name="folder"/> as they are, for a look that never writes (a picture of the screen):
    /// an unreadable file is left where it is and the defaults are used; nothing is ever saved.
    /// </summary>
    public static PlayerSettings ReadOnly(string folder, Log log)
    {
        var settings = new PlayerSettings(null, log);
        string path = Path.Combine(Path.GetFullPath(folder), FileName);
        try
        {
            if (ReadFile(path) is var (bytes, problem, _) && (problem ?? settings.Decode(bytes!)) is { } why)
            {
                settings._values.Clear();
                log.Warning($"The player settings file {path} could not be read ({why}); the defaults are used.");
            }
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            settings._values.Clear();
            log.Warning($"The player settings file {path} could not be read ({e.Message}); the defaults are used.");
        }
        return settings;
    }

    /// <summary>The file, or null for settings kept in memory.</summary>
    public string? FilePath => _path;

    public bool GetBool(string key, bool fallback)
    {
        if (!_values.TryGetValue(key, out var v)) return fallback;
        if (v.ValueKind is JsonValueKind.True or JsonValueKind.False) return v.GetBoolean();
        return Unusable(key, v, "true or false", fallback);
    }

    /// <summary>A number within <paramref name="min"/>..<paramref name="max"/>; a number outside counts as unusable.</summary>
    public double GetNumber(string key, double fallback, double min = double.MinValue, double max = double.MaxValue)
    {
        if (!_values.TryGetValue(key, out var v)) return fallback;
        if (v.ValueKind == JsonValueKind.Number && v.TryGetDouble(out double d) && double.IsFinite(d) && d >= min && d <= max) return d;
        return Unusable(key, v, $"a number from {min.ToString(CultureInfo.InvariantCulture)} to {max.ToString(CultureInfo.InvariantCulture)}", fallback);
    }

    /// <summary>A whole number within <paramref name="min"/>..<paramref name="max"/>.</summary>
    public int GetInt(string key, int fallback, int min = int.MinValue, int max = int.MaxValue)
    {
        if (!_values.TryGetValue(key, out var v)) return fallback;
        if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int i) && i >= min && i <= max) return i;
        return Unusable(key, v, $"a whole number from {min.ToString(CultureInfo.InvariantCulture)} to {max.ToString(CultureInfo.InvariantCulture)}", fallback);
    }

    /// <summary>One of the whole numbers <paramref name="choices"/>; any other value counts as unusable.</summary>
    public int GetChoice(string key, int fallback, params int[] choices)
    {
        if (!_values.TryGetValue(key, out var v)) return fallback;
        if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int i) && Array.IndexOf(choices, i) >= 0) return i;
        return Unusable(key, v, "one of " + string.Join(", ", choices), fallback);
    }

    public string GetText(string key, string fallback)
    {
        if (!_values.TryGetValue(key, out var v)) return fallback;
        if (v.ValueKind == JsonValueKind.String) return v.GetString()!;
        return Unusable(key, v, "a text", fallback);
    }

    public void SetBool(string key, bool value) => Set(key, value ? "true" : "false");

    /// <summary>Sets a finite number; a non-finite one is ignored (JSON has no such numbers).</summary>
    public void SetNumber(string key, double value)
    {
        if (double.IsFinite(value)) Set(key, value.ToString("R", CultureInfo.InvariantCulture));
    }

    public void SetInt(string key, int value) => Set(key, value.ToString(CultureInfo.InvariantCulture));

    public void SetText(string key, string value)
    {
        var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer)) w.WriteStringValue(value);
        Set(key, System.Text.Encoding.UTF8.GetString(buffer.ToArray()));
    }

    /// <summary>Forgets a key, so that its next get gives the caller's default.</summary>
    public void Remove(string key)
    {
        if (_values.Remove(key)) _dirty = true;
    }

    public bool Contains(string key) => _values.ContainsKey(key);

    /// <summary>Whether there are changes that have not reached the file yet.</summary>
    public bool HasPendingChanges => _dirty && _path != null;

    /// <summary>Writes the file when something changed since it was read or last written.</summary>
    public void Save()
    {
        if (!_dirty || _path == null || _denied) return;
        if (_keepFile)
        {
            if (FileKind.Of(_path) != FileKindOf.Missing && !TryMoveAside(out _)) return;
            _keepFile = false;
        }
        string folder = Path.GetDirectoryName(_path)!;
        string temp = _path + ".tmp";
        if (_folderLock != null && !_folderLock.Confirm(out string problem))
        {
            _log.Warning($"The player settings were not saved to {_path}: {problem}.");
            return;
        }
        try
        {
            if (_folderLock == null) Directory.CreateDirectory(folder);
            DurableFile.WriteAndSync(temp, Encode());
            File.Move(temp, _path, overwrite: true);
            DurableFile.SyncFolder(folder);
            _dirty = false;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            _log.Warning($"The player settings could not be saved to {_path} ({e.Message}); they stay as they are for this run and the next save tries again.");
        }
    }

    /// <summary>Writes what is pending.</summary>
    public void Dispose() => Save();

    void Set(string key, string json)
    {
        using var doc = JsonDocument.Parse(json);
        var value = doc.RootElement.Clone();
        if (_values.TryGetValue(key, out var old) && old.ValueKind == value.ValueKind && old.GetRawText() == value.GetRawText()) return;
        _values[key] = value;
        _warned.Remove(key);
        _dirty = true;
    }

    T Unusable<T>(string key, JsonElement v, string wanted, T fallback)
    {
        if (_warned.Add(key))
            _log.Warning($"The player setting \"{key}\" in {_path ?? "memory"} holds {Shorten(v.GetRawText())}, not {wanted}; the default {Format(fallback)} is used.");
        return fallback;
    }

    static string Shorten(string raw) => raw.Length <= 40 ? raw : raw[..40] + "…";

    static string Format<T>(T value) => value switch
    {
        bool b => b ? "true" : "false",
        double d => d.ToString(CultureInfo.InvariantCulture),
        string s => $"\"{s}\"",
        _ => Convert.ToString(value, CultureInfo.InvariantCulture) ?? "",
    };

    /// <summary>Far above any real settings file (a few hundred bytes); a longer file is not one the game wrote.</summary>
    public const int MaxBytes = 1024 * 1024;

    /// <summary>
    /// The file's bytes, read the data folder's one safe way: only a regular file of the folder, at most
    /// <see cref="MaxBytes"/>; null when there is nothing to read, else the bytes or why they cannot be had.
    /// </summary>
    static (byte[]? Bytes, string? Problem, bool Denied)? ReadFile(string path)
    {
        string folder = Path.GetDirectoryName(path)!;
        if (FileKind.Of(path) == FileKindOf.Missing) return null;
        if (DataFile.NotAFileReason(path, folder, out string file) is { } why) return (null, why, false);
        try
        {
            return DataFile.ReadAtMost(file, MaxBytes) is { } bytes ? (bytes, null, false) : (null, $"it is larger than {MaxBytes / 1024} KB, far more than settings", false);
        }
        catch (UnauthorizedAccessException)
        {
            return (null, "permission denied", true);
        }
    }

    /// <summary>The file can't be read for its permissions: it is no damage, so it is neither moved nor written over in this run.</summary>
    bool _denied;

    void Load()
    {
        try
        {
            if (ReadFile(_path!) is not var (bytes, problem, denied)) return;
            if (denied)
            {
                _denied = true;
                _log.Warning($"The player settings file {_path} can't be read: permission denied. The defaults are used, and the file is neither moved nor written over.");
                return;
            }
            problem ??= Decode(bytes!);
            if (problem == null) return;
            _values.Clear();
            TryMoveAside(out string where);
            _log.Warning($"The player settings file {_path} could not be read ({problem}); it was moved aside as {where} and the defaults are used.");
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            _values.Clear();
            _keepFile = true;
            _log.Warning($"The player settings file {_path} could not be read ({e.Message}); the defaults are used.");
        }
    }

    /// <summary>Reads the file's values; the reason when it is unreadable.</summary>
    string? Decode(byte[] bytes)
    {
        ReadOnlyMemory<byte> text = bytes;
        if (bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF) text = text[3..];
        if (text.IsEmpty) return "the file is empty";
        try
        {
            using var doc = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object
                || !root.TryGetProperty("format", out var format) || format.ValueKind != JsonValueKind.String || format.GetString() != FormatName)
                return "it is not a Lumen player settings file";
            if (!root.TryGetProperty("version", out var version) || !version.TryGetInt32(out int v) || v != Version)
                return "its format version is not one this game reads";
            if (!root.TryGetProperty("settings", out var settings) || settings.ValueKind != JsonValueKind.Object)
                return "it has no settings object";
            foreach (var p in settings.EnumerateObject()) _values[p.Name] = p.Value.Clone();
            return null;
        }
        catch (JsonException e)
        {
            return $"it is not valid JSON ({e.Message})";
        }
        catch (InvalidOperationException e)
        {
            return $"it holds text that is not valid UTF-8 ({e.Message})";
        }
    }

    /// <summary>
    /// Moves the unreadable file out of the way: <paramref name="where"/> is its new name, or, when it cannot be moved,
    /// why not; then it is kept, and no save writes over it until a later move succeeds.
    /// </summary>
    bool TryMoveAside(out string where)
    {
        try
        {
            where = DataFile.MoveAside(_path!);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _keepFile = true;
            where = $"(not possible: {e.Message}; it is left as it is)";
            return false;
        }
    }

    byte[] Encode()
    {
        var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            w.WriteStartObject();
            w.WriteString("format", FormatName);
            w.WriteNumber("version", Version);
            w.WriteStartObject("settings");
            foreach (var (key, value) in _values.OrderBy(kv => kv.Key, StringComparer.Ordinal))
            {
                w.WritePropertyName(key);
                value.WriteTo(w);
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        buffer.WriteByte((byte)'\n');
        return buffer.ToArray();
    }
}
