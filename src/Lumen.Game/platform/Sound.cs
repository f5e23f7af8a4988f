namespace Lumen.Game.Platform;

/// <summary>The game's named sounds. The host decides what each sounds like.</summary>
public enum SoundCue
{
    /// <summary>A tap on the bulb; its amount is the charge as a share of the capacity (the pitch rises with it).</summary>
    Tap,
    /// <summary>Money paid out by the charge; the host limits how often it sounds.</summary>
    Coin,
    LevelUp,
    Purchase,
    /// <summary>An ad's reward or collected offline earnings.</summary>
    Reward,
    /// <summary>A press that cannot act (a greyed button, a purchase the money does not cover).</summary>
    Refusal,
    /// <summary>A plain button: open or close a panel, redeem a code.</summary>
    Click,
    /// <summary>The light switch on the settings panel.</summary>
    Switch,
}

/// <summary>
/// Where components raise sounds. Raising one is cheap and never fails: a host without sound ignores it. Volume and
/// mute are the player's; the host adds its own silence while the game is paused.
/// </summary>
public interface SoundService
{
    /// <param name="amount">A cue's own 0..1 parameter (the tap's pitch); 0 when it has none.</param>
    void Play(SoundCue cue, float amount = 0f);

    /// <summary>The player's volume, 0..1.</summary>
    float Volume { get; set; }

    bool Muted { get; set; }

    /// <summary>The ambient loop's volume, 0..1, beside the effects' (0: no loop); silent wherever the effects are.</summary>
    float MusicVolume { get => 0f; set { } }
}

/// <summary>No sound at all, for headless runs, tests and benchmarks: it keeps the volume and mute it is given.</summary>
public sealed class SilentSound : SoundService
{
    float _volume = 1f;

    public void Play(SoundCue cue, float amount = 0f) { }

    public float Volume
    {
        get => _volume;
        set => _volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : _volume;
    }

    public bool Muted { get; set; }

    float _music;

    public float MusicVolume
    {
        get => _music;
        set => _music = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : _music;
    }
}
