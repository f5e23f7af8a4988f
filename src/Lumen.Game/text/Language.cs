using System.Text;
using System.Text.Json;
using Lumen.Game.Platform;

namespace Lumen.Game.Text;

/// <summary>
/// The game's own texts in one language, from a file a translator edits (<c>assets/lang/CODE.json</c>). A text is
/// looked up by its English wording, so a text nobody translated yet, or a language file that is missing, shows the
/// English. Texts with a part filled in by the game name it <c>{0}</c>, <c>{1}</c>, which a translation may move.
/// The texts the game's rules fix (the money's "$", the level's "Level: ", the codes box's answers, stored keys)
/// are never looked up here.
/// </summary>
/// <remarks>
/// <code>
/// {
///   "language": "de",
///   "name": "Deutsch",
///   "direction": "ltr",
///   "lineRoom": 1.2,
///   "texts": { "Tap power": "Tippkraft", "Level {0}": "Level {0}" }
/// }
/// </code>
/// </remarks>
public sealed class Language
{
    /// <summary>The folder of the language files: assets/lang beside the program.</summary>
    public static string Folder => Path.Combine(AppContext.BaseDirectory, "assets", "lang");

    public const string EnglishCode = "en";

    /// <summary>The languages the game ships, in the order the settings offer them.</summary>
    public static readonly string[] Shipped = ["en", "de", "fr", "es", "pt-BR", "ru", "ja", "zh-Hans", "ar"];

    /// <summary>English, the wording every lookup falls back to.</summary>
    public static readonly Language English = new(EnglishCode, "English", rightToLeft: false, new Dictionary<string, string>());

    readonly Dictionary<string, string> _texts;

    Language(string code, string name, bool rightToLeft, Dictionary<string, string> texts, float lineRoom = DefaultLineRoom)
    {
        LineRoom = lineRoom;
        Code = code;
        Name = name;
        RightToLeft = rightToLeft;
        _texts = texts;
    }

    /// <summary>The language's tag: en, de, pt-BR, zh-Hans, …</summary>
    public string Code { get; }

    /// <summary>The language's name in itself (Deutsch, 日本語), as the settings show it.</summary>
    public string Name { get; }

    /// <summary>Written right to left (Arabic): the interface reads from the right.</summary>
    public bool RightToLeft { get; }

    /// <summary>The height a line of text needs at a larger text size, as a share of its size (see "lineRoom").</summary>
    public float LineRoom { get; }

    /// <summary>What Latin, Cyrillic and the CJK scripts need: ascenders and descenders and a little air.</summary>
    public const float DefaultLineRoom = 1.2f;

    /// <summary>The translations by English wording.</summary>
    public IReadOnlyDictionary<string, string> Texts => _texts;

    /// <summary>The text in this language; the English wording where it has none.</summary>
    public string this[string english] =>
        _texts.TryGetValue(english, out var translated) && translated.Length > 0 ? translated : english;

    /// <summary>
    /// The text in this language where the same English wording needs another one (a narrow box, another sense): the
    /// file's key is <c>context|wording</c>, as gettext's message contexts; the English wording where it has none.
    /// </summary>
    public string this[string english, string context] =>
        _texts.TryGetValue(context + "|" + english, out var translated) && translated.Length > 0 ? translated : english;

    /// <summary>Whether <paramref name="english"/> is one of the texts this language translates.</summary>
    public bool Translates(string english) => _texts.ContainsKey(english);

    /// <summary>The text in this language with <c>{0}</c>, <c>{1}</c>, … replaced by the given parts.</summary>
    public string Format(string english, string part0) => Fill(this[english], [part0]);

    /// <inheritdoc cref="Format(string, string)"/>
    public string Format(string english, string part0, string part1) => Fill(this[english], [part0, part1]);

    static string Fill(string pattern, ReadOnlySpan<string> parts)
    {
        var text = new StringBuilder(pattern.Length + 16);
        for (int i = 0; i < pattern.Length; i++)
        {
            if (pattern[i] == '{' && i + 2 < pattern.Length && pattern[i + 2] == '}' && pattern[i + 1] is >= '0' and <= '9'
                && pattern[i + 1] - '0' < parts.Length)
            {
                text.Append(parts[pattern[i + 1] - '0']);
                i += 2;
            }
            else text.Append(pattern[i]);
        }
        return text.ToString();
    }

    /// <summary>
    /// The shipped language with tag <paramref name="code"/>, read from <see cref="Folder"/>; English (with a warning)
    /// when its file is missing or unreadable. Never throws.
    /// </summary>
    public static Language Load(string code, Log? log = null, string? folder = null)
    {
        if (string.Equals(code, EnglishCode, StringComparison.OrdinalIgnoreCase)) return English;
        string? known = Array.Find(Shipped, c => string.Equals(c, code, StringComparison.OrdinalIgnoreCase));
        if (known == null)
        {
            log?.Warning($"The language {code} is not one the game has; English is used.");
            return English;
        }
        string path = Path.Combine(folder ?? Folder, known + ".json");
        try
        {
            return Parse(File.ReadAllBytes(path), known);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or InvalidDataException)
        {
            log?.Warning($"The language file {path} could not be read ({e.Message}); English is used.");
            return English;
        }
    }

    /// <summary>Reads a language file; its "language" must be <paramref name="code"/>.</summary>
    internal static Language Parse(byte[] json, string code)
    {
        using var document = JsonDocument.Parse(json, new JsonDocumentOptions
        {
            CommentHandling = JsonCommentHandling.Skip,
            AllowTrailingCommas = true,
        });
        var root = document.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new InvalidDataException("the file does not hold an object");
        string tag = Text(root, "language");
        if (!string.Equals(tag, code, StringComparison.Ordinal))
            throw new InvalidDataException($"the file is for the language '{tag}'");
        string name = Text(root, "name");
        bool rightToLeft = root.TryGetProperty("direction", out var d) && d.ValueKind == JsonValueKind.String && d.GetString() == "rtl";
        var texts = new Dictionary<string, string>(StringComparer.Ordinal);
        if (root.TryGetProperty("texts", out var list) && list.ValueKind == JsonValueKind.Object)
            foreach (var entry in list.EnumerateObject())
                if (entry.Value.ValueKind == JsonValueKind.String)
                    texts[entry.Name] = entry.Value.GetString()!;
        float lineRoom = root.TryGetProperty("lineRoom", out var room) && room.ValueKind == JsonValueKind.Number
            && room.TryGetSingle(out float r) && r >= 1f && r <= 2f ? r : DefaultLineRoom;
        return new Language(code, name.Length > 0 ? name : code, rightToLeft, texts, lineRoom);
    }

    static string Text(JsonElement root, string name) =>
        root.TryGetProperty(name, out var value) && value.ValueKind == JsonValueKind.String ? value.GetString()! : "";

    /// <summary>
    /// The shipped language for a locale name as the desktop writes it (<c>de_DE.UTF-8</c>, <c>pt_BR</c>,
    /// <c>zh_CN.GB18030</c>, <c>sr@latin</c>, a tag such as <c>de-DE</c>); null for none of them and for the
    /// plain C and POSIX locales. Any Portuguese gets the Brazilian texts and any Chinese the simplified ones, the
    /// nearest the game has.
    /// </summary>
    public static string? Match(string? locale)
    {
        if (string.IsNullOrWhiteSpace(locale)) return null;
        string name = locale.Trim();
        int cut = name.IndexOfAny(['.', '@']);
        if (cut >= 0) name = name[..cut];
        name = name.Replace('_', '-');
        if (name.Length == 0 || name is "C" or "POSIX") return null;
        string exact = Array.Find(Shipped, c => string.Equals(c, name, StringComparison.OrdinalIgnoreCase)) ?? "";
        if (exact.Length > 0) return exact;
        int dash = name.IndexOf('-');
        string primary = (dash < 0 ? name : name[..dash]).ToLowerInvariant();
        return primary switch
        {
            "pt" => "pt-BR",
            "zh" => "zh-Hans",
            _ => Array.Find(Shipped, c => c == primary),
        };
    }

    /// <summary>
    /// The language the desktop asks for, from its locale variables as POSIX ranks them for messages: LC_ALL, then
    /// LC_MESSAGES, then LANG (the first that is set). LANGUAGE's list of preferences (<c>de_AT:de:en</c>, which
    /// desktops set beside the locale) comes first, as gettext reads it, unless that locale is C or POSIX; then the
    /// locale's own language; English when none of them is shipped.
    /// </summary>
    public static string FromLocale(Func<string, string?> environment)
    {
        foreach (string variable in (ReadOnlySpan<string>)["LC_ALL", "LC_MESSAGES", "LANG"])
        {
            string? value = environment(variable);
            if (string.IsNullOrEmpty(value)) continue;
            string? locale = Match(value);
            if (locale != null && environment("LANGUAGE") is { Length: > 0 } preferences)
                foreach (string preference in preferences.Split(':'))
                    if (Match(preference) is { } preferred) return preferred;
            return locale ?? EnglishCode;
        }
        return EnglishCode;
    }
}
