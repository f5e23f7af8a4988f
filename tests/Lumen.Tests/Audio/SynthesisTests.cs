/*
 * Renders sound cues to sample arrays and checks the waveform itself: how long it lasts, how loud
 * it gets and how gently it begins and ends. Peak and LargestStep each reduce a span of samples to
 * one number, and the tests compare those numbers with limits. Nothing is played, so the results
 * depend on what Synth.Render returns and nothing else.
 */
using Lumen.Desktop.Audio;
using Lumen.Game.Platform;

namespace Lumen.Tests.Audio;

public class SynthesisTests
{
    static float Peak(ReadOnlySpan<float> s)
    {
        float p = 0;
        // The running maximum starts at 0, so an empty span gives 0. MathF.Max passes NaN on, so
        // one NaN sample makes the range check on the peak fail.
        foreach (float v in s) p = MathF.Max(p, MathF.Abs(v));
        return p;
    }

    /// <summary>The largest step between neighbouring samples: a click shows as a step far above the sound's own.</summary>
    static float LargestStep(ReadOnlySpan<float> s)
    {
        float m = 0;
        for (int i = 1; i < s.Length; i++) m = MathF.Max(m, MathF.Abs(s[i] - s[i - 1]));
        return m;
    }

    [Theory]
    [InlineData(SoundCue.Tap, 0.05, 0.12)]
    [InlineData(SoundCue.Coin, 0.08, 0.2)]
    [InlineData(SoundCue.LevelUp, 0.6, 1.5)]
    [InlineData(SoundCue.Purchase, 0.15, 0.4)]
    [InlineData(SoundCue.Reward, 0.3, 0.9)]
    [InlineData(SoundCue.Refusal, 0.15, 0.4)]
    [InlineData(SoundCue.Click, 0.01, 0.06)]
    [InlineData(SoundCue.Switch, 0.03, 0.1)]
    public void Each_sound_has_its_length_stays_below_full_scale_and_starts_and_ends_without_a_step(SoundCue cue, double minSeconds, double maxSeconds)
    {
        float[] s = Synth.Render(cue);
        double seconds = s.Length / (double)Synth.SampleRate;
        Assert.InRange(seconds, minSeconds, maxSeconds);

        float peak = Peak(s);
        // The lower bound catches a cue that is nearly silent, and the 1e-6 leaves room for
        // rounding when samples are scaled to the peak.
        Assert.InRange(peak, 0.05f, Synth.Peak + 1e-6f);

        // Silent at both ends, and the first and last 2 ms rise and fall gently (no step above a few percent of the peak).
        Assert.Equal(0f, s[0]);
        Assert.Equal(0f, s[^1]);
        // A 500th of a second is the 2 ms in question, counted in samples.
        int edge = Synth.SampleRate / 500;
        Assert.True(LargestStep(s.AsSpan(0, edge)) < 0.08f * peak, $"a step at the start of {cue}: {LargestStep(s.AsSpan(0, edge))}");
        Assert.True(LargestStep(s.AsSpan(s.Length - edge)) < 0.08f * peak, $"a step at the end of {cue}: {LargestStep(s.AsSpan(s.Length - edge))}");
        Assert.True(Peak(s.AsSpan(0, 8)) < 0.01f * peak && Peak(s.AsSpan(s.Length - 8)) < 0.01f * peak, "the ends are near silence");
    }

    [Fact]
    public void The_level_up_chime_is_longer_and_louder_than_a_tap()
    {
        float[] tap = Synth.Render(SoundCue.Tap), chime = Synth.Render(SoundCue.LevelUp);
        Assert.True(chime.Length > 5 * tap.Length);
        Assert.True(Peak(chime) > Peak(tap));
    }
}
