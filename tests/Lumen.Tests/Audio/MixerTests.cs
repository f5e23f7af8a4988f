using Lumen.Desktop.Audio;
using Lumen.Game.Platform;

namespace Lumen.Tests.Audio;

public class MixerTests
{
    static readonly float[] Chime = Synth.Render(SoundCue.LevelUp);
    static readonly float[] Tap = Synth.Render(SoundCue.Tap);

    /// <summary>
    /// Pulls the output in blocks, as a sound device would, and shortens the last one: 1000 frames
    /// come as 480, 480 and 40.
    /// </summary>
    static float[] Run(Mixer m, int frames, int block = 480)
    {
        var all = new float[frames];
        for (int at = 0; at < frames; at += block) m.Mix(all.AsSpan(at, Math.Min(block, frames - at)));
        return all;
    }

    static Mixer Open(float gain = 1f)
    {
        var m = new Mixer { TargetGain = gain };
        Run(m, Synth.SampleRate / 10); // the gain has ramped up
        return m;
    }

    [Fact]
    public void Voices_that_pile_up_are_limited_below_full_scale_not_clipped()
    {
        var m = Open();
        // The same chime starts in each voice at the same moment, so the waves add up crest on
        // crest, the loudest mix this sound can give at that gain.
        for (int i = 0; i < Mixer.VoiceCount; i++) Assert.True(m.Play(Chime));
        float[] out1 = Run(m, Chime.Length);
        float peak = out1.Max(MathF.Abs);
        Assert.True(peak <= Mixer.Ceiling + 1e-6f, $"peak {peak}");
        Assert.True(peak > 0.8f * Mixer.Ceiling, $"the limiter lets the mix be loud, peak {peak}");
        // A limited mix still has the chime's shape: well below the ceiling where the chime is quiet (its tail).
        Assert.True(out1[^100..].Max(MathF.Abs) < 0.5f * Mixer.Ceiling);
        // Clipping flattens the tops of the waves into runs of samples at the ceiling; limiting touches it only at crests.
        static int LongestFlatTop(float[] s)
        {
            int longest = 0, run = 0;
            foreach (float v in s)
            {
                run = MathF.Abs(v) >= Mixer.Ceiling - 1e-4f ? run + 1 : 0;
                longest = Math.Max(longest, run);
            }
            return longest;
        }
        // Builds what plain clipping would make of the same pile-up. Its long flat tops prove that
        // the measure can tell clipping from limiting.
        float[] clipped = Chime.Select(v => Math.Clamp(v * Mixer.VoiceCount, -Mixer.Ceiling, Mixer.Ceiling)).ToArray();
        Assert.True(LongestFlatTop(clipped) > 10, "the fixture is loud enough that clipping would show");
        Assert.True(LongestFlatTop(out1) <= 2, $"flat tops of {LongestFlatTop(out1)} samples");
    }

    [Fact]
    public void A_single_sound_passes_unchanged_and_the_rate_sets_the_pitch()
    {
        var m = Open();
        // The limiter's lookahead delays the mix by a little over a millisecond.
        const int delay = Limiter.Lookahead - 1;
        m.Play(Tap);
        // The extra block lets the delayed end of the sound come out, so the next one starts on an
        // empty mixer.
        float[] once = Run(m, Tap.Length + 480);
        for (int i = 0; i < Tap.Length - 1; i++) Assert.Equal(Tap[i], once[i + delay], 1e-6f);

        m.Play(Tap, rate: 2f);
        float[] octave = Run(m, Tap.Length);
        int last = Array.FindLastIndex(octave, v => v != 0f) - delay;
        // At double rate the sound uses up its samples twice as fast and ends near half its
        // length. The few samples of slack allow for rounding and for a last sample that is zero.
        Assert.InRange(last, Tap.Length / 2 - 4, Tap.Length / 2 + 1);
        Assert.True(m.Idle);
    }

    [Fact]
    public void The_first_sound_after_the_start_or_after_a_silence_is_as_loud_as_the_next()
    {
        static double Energy(float[] s) => s.Sum(v => (double)v * v);
        var m = new Mixer { TargetGain = 0.64f }; // just opened: nothing has played yet
        m.Play(Tap);
        double first = Energy(Run(m, Tap.Length + 480));
        m.Play(Tap);
        double second = Energy(Run(m, Tap.Length + 480));
        Assert.True(second > 0);
        Assert.Equal(1.0, first / second, 1e-3);

        // Unmuted while nothing sounds: the next tap is at the volume at once.
        m.TargetGain = 0f;
        Run(m, 480);
        m.TargetGain = 0.64f;
        m.Play(Tap);
        Assert.Equal(1.0, Energy(Run(m, Tap.Length + 480)) / second, 1e-3);
    }

    [Fact]
    public void The_ambient_loop_plays_on_under_its_own_gain_joins_seamlessly_and_goes_silent_with_the_sounds()
    {
        var loop = Synth.RenderAmbient();
        Assert.Equal((int)(Synth.LoopSeconds * Synth.SampleRate), loop.Length);
        float peak = loop.Max(MathF.Abs);
        Assert.InRange(peak, 0.2f * Synth.Peak, 0.3f * Synth.Peak); // quiet under the effects
        // The end leads into the start as one sample leads into the next.
        float biggestStep = 0;
        for (int i = 1; i < loop.Length; i++) biggestStep = MathF.Max(biggestStep, MathF.Abs(loop[i] - loop[i - 1]));
        Assert.True(MathF.Abs(loop[0] - loop[^1]) <= biggestStep * 1.01f);

        var m = Open();
        Assert.True(m.Idle);
        m.Loop = loop;
        m.LoopGain = 0.25f;
        float[] once = Run(m, loop.Length + Synth.SampleRate); // past the loop's end: it goes on
        Assert.False(m.Idle, "the loop keeps the output going");
        float[] tail = once[^(Synth.SampleRate / 2)..];
        Assert.True(tail.Max(MathF.Abs) > 0.2f * peak * 0.25f, "still playing after one pass");
        Assert.True(once.Max(MathF.Abs) <= 0.25f * peak + 1e-4f);

        // Silenced (muted, paused): the loop fades with the sounds and the output may stop.
        m.TargetGain = 0f;
        Run(m, Synth.SampleRate / 10);
        Assert.True(m.Idle);
        // Its own gain at 0: no loop, the output may stop, as before there was music.
        m.TargetGain = 1f;
        m.LoopGain = 0f;
        Run(m, Synth.SampleRate / 10);
        Assert.True(m.Idle);
    }

    [Fact]
    public void Silencing_fades_within_the_ramp_without_a_step_drops_the_voices_and_lets_the_output_stop()
    {
        var m = Open();
        m.Play(Chime);
        float[] before = Run(m, Synth.SampleRate / 10);
        Assert.False(m.Idle);
        m.TargetGain = 0f;
        int ramp = (int)(Mixer.RampSeconds * Synth.SampleRate);
        // Covers the ramp, the limiter's delay and one more block, so there are samples left after
        // the fade that must be exactly zero.
        float[] fade = Run(m, ramp + Limiter.Lookahead + 480);
        float biggestStep = 0;
        for (int i = 1; i < fade.Length; i++) biggestStep = MathF.Max(biggestStep, MathF.Abs(fade[i] - fade[i - 1]));
        float ownStep = 0;
        for (int i = 1; i < before.Length; i++) ownStep = MathF.Max(ownStep, MathF.Abs(before[i] - before[i - 1]));
        // The chime moves from sample to sample by itself, so its own largest step before the fade
        // is the yardstick. The fade may exceed it by 5 percent at most, which a sudden cut would
        // risk breaking.
        Assert.True(biggestStep <= ownStep * 1.05f, $"fade step {biggestStep} against the chime's own {ownStep}");
        Assert.All(fade[(ramp + Limiter.Lookahead)..], v => Assert.Equal(0f, v));
        Assert.True(m.Idle, "nothing plays once faded out");

        m.TargetGain = 1f;
        float[] after = Run(m, Synth.SampleRate / 10);
        Assert.All(after, v => Assert.Equal(0f, v)); // the chime was dropped, not held
    }

    /// <summary>
    /// Keeps voices starting, overlapping and ending for 2000 blocks, with a tap every 7th and a
    /// chime every 50th. The caller's buffer is reused, so the loop itself allocates nothing.
    /// </summary>
    static void PlayAndMix(Mixer m, float[] buffer)
    {
        for (int i = 0; i < 2000; i++)
        {
            if (i % 7 == 0) m.Play(Tap, 1.5f, 0.5f);
            if (i % 50 == 0) m.Play(Chime);
            m.Mix(buffer);
        }
    }

    [Fact]
    public void Mixing_allocates_nothing_and_a_full_pool_turns_the_newest_sound_away()
    {
        var m = Open();
        var buffer = new float[480];
        // Once unmeasured, so that first calls and the runtime's tiering of these methods are behind us: what is
        // measured is the mixing itself.
        PlayAndMix(m, buffer);
        long before = GC.GetAllocatedBytesForCurrentThread();
        PlayAndMix(m, buffer);
        // The counter covers this thread alone, so tests running in parallel cannot disturb it,
        // and the expected difference is exactly zero.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        var full = Open();
        // Asks for five voices more than the pool holds. The extra calls must neither throw nor
        // make the pool grow, and the chime outlasts the one block mixed, so the full count is
        // still active.
        for (int i = 0; i < Mixer.VoiceCount + 5; i++) full.Play(Chime);
        full.Mix(buffer);
        Assert.Equal(Mixer.VoiceCount, full.ActiveVoices);
    }
}
