using Lumen.Game.Platform;
using Lumen.Game.Screens;
using Lumen.Game.Services;
using Lumen.Game.Text;

namespace Lumen.Desktop.GameRunner;

/// <summary>
/// Which language the game speaks: the one asked for on the command line (for that run only), else the player's
/// choice kept in settings.json, else, at the first start, the desktop's (LC_ALL, LC_MESSAGES, LANG), which is then
/// kept as the player's choice.
/// </summary>
internal static class LanguageChoice
{
    public static Language For(string? asked, PlayerSettings player, Log log, bool keepFirstChoice,
        Func<string, string?>? environment = null)
    {
        if (asked != null) return Language.Load(asked, log);
        string kept = player.GetText(MainScreen.LanguageKey, "");
        if (kept.Length > 0 && Language.Match(kept) is { } known) return Language.Load(known, log);
        string desktop = Language.FromLocale(environment ?? Environment.GetEnvironmentVariable);
        if (keepFirstChoice)
        {
            player.SetText(MainScreen.LanguageKey, desktop);
            player.Save();
        }
        return Language.Load(desktop, log);
    }

    /// <summary>The shipped language a name on the command line means (a tag such as de or pt-BR, or a locale such as de_DE.UTF-8).</summary>
    public static string? Parse(string name) => Language.Match(name);
}
