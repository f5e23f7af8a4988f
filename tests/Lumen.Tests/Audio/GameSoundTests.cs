using System.Reflection;
using Lumen.Desktop.Audio;
using Lumen.Game.Services;

namespace Lumen.Tests.Audio;

/// <summary>
/// The window's sound without a device: what the volume, the mute and the pause's silence make of an effect's
/// gain. The mixer's gain (mute and pause) times the gain each effect is handed (the volume) is read from the
/// sound, and checked again in the samples the mixer mixes.
/// </summary>
public sealed class GameSoundTests
{
    static Mixer MixerOf(GameSound sound) =>
        (Mixer)typeof(GameSound).GetField("_mixer", BindingFlags.NonPublic | BindingFlags.Instance)!.GetValue(sound)!;

    /// <summary>The gain the sound hands each effect it plays: the volume's part.</summary>
    static float VolumeGainOf(GameSound sound) =>
        (float)typeof(GameSound).GetField("_volumeGain", BindingFlags.NonPublic | BindingFlags.Instance)!.GetValue(sound)!;

    /// <summary>The gain an effect comes out with: the mixer's (mute and pause) times the one it is played with (volume).</summary>
    static float EffectGain(GameSound sound) => MixerOf(sound).TargetGain * VolumeGainOf(sound);

    /// <summary>How loud a steady effect comes out of the mix once the gain has settled, against how loud it went in.</summary>
    static float SettledGain(GameSound sound)
    {
        const float level = 0.5f;
        var mixer = MixerOf(sound);
        mixer.Play(Enumerable.Repeat(level, Synth.SampleRate).ToArray(), gain: VolumeGainOf(sound));
        var block = new float[Synth.SampleRate / 5];
        mixer.Mix(block);
        return block[^1] / level;
    }

    /// <summary>Volume, mute and pause, and the gain they give: the volume squared, nothing while muted or paused.</summary>
    public static TheoryData<float, bool, bool, float> Gains() => new()
    {
        { 1f, false, false, 1f },
        { 0.8f, false, false, 0.64f },
        { 0.5f, false, false, 0.25f },
        { 0.1f, false, false, 0.01f },
        { 0f, false, false, 0f },
        { 0.8f, true, false, 0f },
        { 0.8f, false, true, 0f },
        { 0.8f, true, true, 0f },
        // Out of range: held at the ends.
        { 1.5f, false, false, 1f },
        { -0.3f, false, false, 0f },
    };

    [Theory, MemberData(nameof(Gains))]
    public void The_mix_is_as_loud_as_the_volume_squared_and_silent_while_muted_or_paused(float volume, bool muted, bool silenced, float gain)
    {
        using var sound = new GameSound(new RecordingLog(), startMuted: false) { Volume = volume, Muted = muted, Silenced = silenced };
        Assert.Equal(gain, EffectGain(sound), 1e-6f);
        Assert.Equal(gain, SettledGain(sound), 1e-6f);
        Assert.Equal(Math.Clamp(volume, 0f, 1f), sound.Volume);
    }

    [Fact]
    public void Unmuted_or_resumed_the_volume_comes_back_and_a_volume_that_is_no_number_changes_nothing()
    {
        using var sound = new GameSound(new RecordingLog(), startMuted: true) { Volume = 0.6f };
        Assert.Equal(0f, EffectGain(sound));
        sound.Muted = false;
        Assert.Equal(0.36f, EffectGain(sound), 1e-6f);
        sound.Silenced = true;
        sound.Volume = 0.9f; // changed while paused: heard once the game goes on
        Assert.Equal(0f, EffectGain(sound));
        sound.Silenced = false;
        Assert.Equal(0.81f, EffectGain(sound), 1e-6f);

        foreach (float bad in new[] { float.NaN, float.PositiveInfinity, float.NegativeInfinity })
        {
            sound.Volume = bad;
            Assert.Equal(0.9f, sound.Volume);
            Assert.Equal(0.81f, EffectGain(sound), 1e-6f);
        }

        // Closed, it stays silent whatever is set after.
        sound.Dispose();
        sound.Muted = false;
        sound.Volume = 1f;
        Assert.Equal(0f, EffectGain(sound));
    }
}
