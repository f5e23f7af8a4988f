namespace Lumen.Game.Platform;

/// <summary>The platform services that components reach through their host.</summary>
public sealed class GameServices
{
    public required PrefsStore Prefs { get; init; }
    public required AdService Ads { get; init; }
    public required AnalyticsService Analytics { get; init; }
    public required Log Log { get; init; }
    public required Clock Clock { get; init; }
    public required GameSettings Settings { get; init; }
    /// <summary>Where components raise their sounds; silent unless the host plays them.</summary>
    public SoundService Sound { get; init; } = new SilentSound();
    /// <summary>The player's own choices (volume, mute, window geometry); kept in memory unless the host gives a file.</summary>
    public Services.PlayerSettings Player { get; init; } = Services.PlayerSettings.InMemory();
    /// <summary>The desktop's clipboard (an exported save); the process's own unless the host gives the desktop's.</summary>
    public Clipboard Clipboard { get; init; } = new MemoryClipboard();
    /// <summary>The player's statistics and milestones, a store of their own beside the progress; in memory unless the host gives a file.</summary>
    public PrefsStore Statistics { get; init; } = new Services.MemoryPrefsStore { RecordsWrites = false };
    /// <summary>The desktop's file dialogs (export to and import from a file the player picks); none unless the host gives them.</summary>
    public FileDialogs FileDialogs { get; init; } = new NoFileDialogs();
    /// <summary>The language the game starts in; English unless the host chose another (the player can change it).</summary>
    public Text.Language Language { get; init; } = Text.Language.English;
}
