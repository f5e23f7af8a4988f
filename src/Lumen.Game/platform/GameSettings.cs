using System.Text.Json;
using System.Text.Json.Serialization;

namespace Lumen.Game.Platform;

/// <summary>
/// Build settings shipped beside the program in <c>lumen.settings.json</c>: the codes of the codes box,
/// the flag text and the ad service's game identifier and test flag. Their values live only in that file.
/// </summary>
public sealed class GameSettings
{
    public const string FileName = "lumen.settings.json";

    /// <summary>The one-time bonus code.</summary>
    public string OneTimeCode { get; init; } = "";
    /// <summary>The large-bonus code, lower-case form.</summary>
    public string BonusCodeLower { get; init; } = "";
    /// <summary>The large-bonus code, upper-case form.</summary>
    public string BonusCodeUpper { get; init; } = "";
    /// <summary>The text shown in the answer line for the flag command.</summary>
    public string FlagText { get; init; } = "";
    /// <summary>The ad service's identifier for this game (a 7-digit decimal text).</summary>
    public string AdGameId { get; init; } = "";
    public bool AdTestMode { get; init; }

    /// <summary>Reads the settings file; a missing or unreadable file gives empty settings and a warning.</summary>
    public static GameSettings Load(string path, Log? log = null)
    {
        try
        {
            return Parse(File.ReadAllBytes(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            log?.Warning($"The settings file {path} could not be read ({e.Message}); codes and ads are off.");
            return new GameSettings();
        }
    }

    /// <summary>The settings file shipped beside the program.</summary>
    public static GameSettings LoadShipped(Log? log = null) =>
        Load(Path.Combine(AppContext.BaseDirectory, FileName), log);

    /// <summary>
    /// Reads the file's one object with JSON's plain reader (the serializer's start-up would cost the game tens of
    /// milliseconds before its first frame). Names are camel case; comments and trailing commas are allowed;
    /// unknown names are skipped; a value of the wrong kind makes the whole file unreadable.
    /// </summary>
    internal static GameSettings Parse(ReadOnlySpan<byte> json)
    {
        var reader = new Utf8JsonReader(json, new JsonReaderOptions
        {
            CommentHandling = JsonCommentHandling.Skip,
            AllowTrailingCommas = true,
        });
        if (!reader.Read()) throw new JsonException("The file is empty.");
        if (reader.TokenType == JsonTokenType.Null) return new GameSettings();
        if (reader.TokenType != JsonTokenType.StartObject) throw new JsonException("The file does not hold an object.");

        string oneTime = "", lower = "", upper = "", flag = "", gameId = "";
        bool testMode = false;
        while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
        {
            string name = reader.GetString()!;
            reader.Read();
            switch (name)
            {
                case "oneTimeCode": oneTime = Text(ref reader, oneTime); break;
                case "bonusCodeLower": lower = Text(ref reader, lower); break;
                case "bonusCodeUpper": upper = Text(ref reader, upper); break;
                case "flagText": flag = Text(ref reader, flag); break;
                case "adGameId": gameId = Text(ref reader, gameId); break;
                case "adTestMode":
                    if (reader.TokenType is not (JsonTokenType.True or JsonTokenType.False))
                        throw new JsonException("adTestMode must be true or false.");
                    testMode = reader.GetBoolean();
                    break;
                default: reader.Skip(); break;
            }
        }
        if (reader.TokenType != JsonTokenType.EndObject) throw new JsonException("The file ends inside its object.");
        if (reader.Read()) throw new JsonException("The file holds more than its object.");
        return new GameSettings
        {
            OneTimeCode = oneTime,
            BonusCodeLower = lower,
            BonusCodeUpper = upper,
            FlagText = flag,
            AdGameId = gameId,
            AdTestMode = testMode,
        };
    }

    /// <summary>A text value; null keeps what was there (a code is never null).</summary>
    static string Text(ref Utf8JsonReader reader, string current) => reader.TokenType switch
    {
        JsonTokenType.String => reader.GetString()!,
        JsonTokenType.Null => current,
        _ => throw new JsonException("A code, the flag text and the game identifier must be texts."),
    };
}
