/*
 * Stands in for the sound service in tests: Play only appends to a list, which Cues and Count
 * query, while the volume and mute settings are held by a SilentSound.
 */
using Lumen.Game.Platform;

namespace Lumen.Tests.Support;

/// <summary>Keeps the sounds the game raises, in order, with their amounts.</summary>
public sealed class RecordingSound : SoundService
{
    readonly SilentSound _levels = new();

    public List<(SoundCue Cue, float Amount)> Played { get; } = [];

    public void Play(SoundCue cue, float amount = 0f) => Played.Add((cue, amount));

    public float Volume { get => _levels.Volume; set => _levels.Volume = value; }

    public bool Muted { get => _levels.Muted; set => _levels.Muted = value; }

    public float MusicVolume { get => _levels.MusicVolume; set => _levels.MusicVolume = value; }

    /// <summary>
    /// Evaluated lazily, so enumerating it again includes cues played since.
    /// </summary>
    public IEnumerable<SoundCue> Cues => Played.Select(p => p.Cue);

    public int Count(SoundCue cue) => Played.Count(p => p.Cue == cue);
}
