using Lumen.Game.Platform;

namespace Lumen.Game.Scene;

/// <summary>
/// The volume and mute controls on the settings panel (and the M key). The player's choice is kept in the player
/// settings, not in the game's store.
/// </summary>
public sealed class SoundControls : Component
{
    public const string VolumeKey = "sound.volume";
    public const string MutedKey = "sound.muted";
    public const string MusicKey = "sound.music";
    /// <summary>The ambient loop starts off: the player turns it up (the device then stays open for it).</summary>
    public const float DefaultMusic = 0f;
    public const float DefaultVolume = 0.8f;
    /// <summary>One press of − or + moves the volume by a tenth.</summary>
    public const float Step = 0.1f;

    /// <summary>The level bar: its fill is the volume.</summary>
    public ImageWidget? levelBar;
    /// <summary>The mute button's caption.</summary>
    public TextLabel? muteCaption;
    /// <summary>The volume as a percentage beside the bar.</summary>
    public TextLabel? levelText;
    /// <summary>The music's bar and its percentage.</summary>
    public ImageWidget? musicBar;
    public TextLabel? musicText;

    SoundService Sound => Services.Sound;

    public override void Begin()
    {
        var player = Services.Player;
        Sound.Volume = (float)player.GetNumber(VolumeKey, DefaultVolume, 0, 1);
        // A host that starts muted (--mute) stays muted whatever was saved.
        if (player.GetBool(MutedKey, false)) Sound.Muted = true;
        Sound.MusicVolume = (float)player.GetNumber(MusicKey, DefaultMusic, 0, 1);
        Host.LanguageChanged += Show;
        Show();
    }

    public void quieter() => SetVolume(Sound.Volume - Step);

    public void louder() => SetVolume(Sound.Volume + Step);

    /// <summary>A press or drag on the level bar: the volume of that share of the bar, in whole tenths.</summary>
    public void slideto(float share)
    {
        if (Rounded(share) != Sound.Volume || Sound.Muted) SetVolume(share);
    }

    public void musicquieter() => SetMusic(Sound.MusicVolume - Step);

    public void musiclouder() => SetMusic(Sound.MusicVolume + Step);

    /// <summary>A press or drag on the music's bar.</summary>
    public void musicslideto(float share)
    {
        if (Rounded(share) != Sound.MusicVolume) SetMusic(share);
    }

    void SetMusic(float volume)
    {
        volume = Rounded(volume);
        if (volume == Sound.MusicVolume)
        {
            Sound.Play(SoundCue.Refusal);
            return;
        }
        Sound.MusicVolume = volume;
        Services.Player.SetNumber(MusicKey, volume);
        Services.Player.Save();
        Show();
        Sound.Play(SoundCue.Click);
    }

    static float Rounded(float volume) => Math.Clamp(MathF.Round(volume * 10f) / 10f, 0f, 1f);

    public void togglemute()
    {
        Sound.Muted = !Sound.Muted;
        Services.Player.SetBool(MutedKey, Sound.Muted);
        Services.Player.Save();
        Show();
        Sound.Play(SoundCue.Click);
    }

    void SetVolume(float volume)
    {
        // Whole tenths, so that ten presses always reach the end.
        volume = Rounded(volume);
        if (volume == Sound.Volume && !Sound.Muted)
        {
            Sound.Play(SoundCue.Refusal);
            return;
        }
        Sound.Volume = volume;
        // Turning the sound up or down is a wish to hear it.
        if (Sound.Muted) Sound.Muted = false;
        Services.Player.SetNumber(VolumeKey, volume);
        Services.Player.SetBool(MutedKey, false);
        Services.Player.Save();
        Show();
        Sound.Play(SoundCue.Click);
    }

    /// <summary>"Off" as a level beside its bar, in a box as narrow as the English word.</summary>
    const string LevelContext = "level";

    void Show()
    {
        if (levelBar != null) levelBar.FillAmount = Sound.Muted ? 0f : Sound.Volume;
        if (muteCaption != null) muteCaption.Text = Host.Language[Sound.Muted ? "Unmute" : "Mute"];
        if (levelText != null) levelText.Text = Sound.Muted ? Host.Language["Off", LevelContext] : Lumen.Game.Text.PercentText.Of(Sound.Volume);
        // Muted, the music is silent too, and its bar says so.
        if (musicBar != null) musicBar.FillAmount = Sound.Muted ? 0f : Sound.MusicVolume;
        if (musicText != null) musicText.Text = Sound.Muted || Sound.MusicVolume <= 0f ? Host.Language["Off", LevelContext] : Lumen.Game.Text.PercentText.Of(Sound.MusicVolume);
    }
}
