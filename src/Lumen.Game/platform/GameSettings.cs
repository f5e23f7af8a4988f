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
            using var stream = File.OpenRead(path);
            return JsonSerializer.Deserialize(stream, GameSettingsJson.Default.GameSettings) ?? new GameSettings();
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
}

/// <summary>The settings file's reader, generated at build time: no reflection at start-up.</summary>
[JsonSourceGenerationOptions(PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase, ReadCommentHandling = JsonCommentHandling.Skip,
    AllowTrailingCommas = true)]
[JsonSerializable(typeof(GameSettings))]
internal sealed partial class GameSettingsJson : JsonSerializerContext;
