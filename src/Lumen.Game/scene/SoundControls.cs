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
    public const float DefaultVolume = 0.8f;
    /// <summary>One press of − or + moves the volume by a tenth.</summary>
    public const float Step = 0.1f;

    /// <summary>The level bar: its fill is the volume.</summary>
    public ImageWidget? levelBar;
    /// <summary>The mute button's caption.</summary>
    public TextLabel? muteCaption;
    /// <summary>The volume as a percentage beside the bar.</summary>
    public TextLabel? levelText;

    SoundService Sound => Services.Sound;

    public override void Begin()
    {
        var player = Services.Player;
        Sound.Volume = (float)player.GetNumber(VolumeKey, DefaultVolume, 0, 1);
        // A host that starts muted (--mute) stays muted whatever was saved.
        if (player.GetBool(MutedKey, false)) Sound.Muted = true;
        Host.LanguageChanged += Show;
        Show();
    }

    public void quieter() => SetVolume(Sound.Volume - Step);

    public void louder() => SetVolume(Sound.Volume + Step);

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
        volume = Math.Clamp(MathF.Round(volume * 10f) / 10f, 0f, 1f);
        if (volume == Sound.Volume)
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

    void Show()
    {
        if (levelBar != null) levelBar.FillAmount = Sound.Muted ? 0f : Sound.Volume;
        if (muteCaption != null) muteCaption.Text = Host.Language[Sound.Muted ? "Unmute" : "Mute"];
        if (levelText != null) levelText.Text = Sound.Muted ? Host.Language["Off"] : $"{MathF.Round(Sound.Volume * 100f):0}%";
    }
}
