using Lumen.Game.Platform;

namespace Lumen.Desktop.Audio;

/// <summary>
/// The game's sounds, made in code: sums of a few sine partials under smooth envelopes. Every sound starts and
/// ends at exactly zero (a raised-cosine fade at both ends) so that it never clicks, and peaks at
/// <see cref="Peak"/> at most, which leaves the mix headroom.
/// </summary>
internal static class Synth
{
    public const int SampleRate = 48_000;
    /// <summary>The loudest sample of any one sound.</summary>
    public const float Peak = 0.5f;
    /// <summary>The fade at each end of every sound.</summary>
    const float EdgeSeconds = 0.004f;

    /// <summary>Renders one cue at its base pitch.</summary>
    public static float[] Render(SoundCue cue) => cue switch
    {
        // A soft round blip, falling a little in pitch; the player's charge raises it at playback.
        SoundCue.Tap => Make(0.075f, 0.55f, t =>
            Partial(t, 0f, 0.075f, 520f, -900f, 1f, 40f) + Partial(t, 0f, 0.05f, 1040f, -1800f, 0.25f, 70f)),
        // Two bright short pings, a fifth apart.
        SoundCue.Coin => Make(0.12f, 0.3f, t =>
            Partial(t, 0f, 0.06f, 1568f, 0f, 1f, 60f) + Partial(t, 0.045f, 0.12f, 2349f, 0f, 0.9f, 45f)),
        // A rising major arpeggio with a held top note and a soft octave above it.
        SoundCue.LevelUp => Make(0.95f, 1f, t =>
            Bell(t, 0.00f, 523.25f, 0.8f) + Bell(t, 0.09f, 659.25f, 0.8f) + Bell(t, 0.18f, 783.99f, 0.8f)
            + Bell(t, 0.27f, 1046.5f, 1f) + 0.35f * Partial(t, 0.27f, 0.95f, 2093f, 0f, 1f, 5f)),
        // Two notes up a fourth, a little woody (with a third harmonic).
        SoundCue.Purchase => Make(0.22f, 0.65f, t =>
            Note(t, 0f, 0.1f, 659.25f) + Note(t, 0.08f, 0.22f, 880f)),
        // A quick sparkle of four high notes.
        SoundCue.Reward => Make(0.55f, 0.8f, t =>
            Bell(t, 0f, 880f, 0.7f) + Bell(t, 0.07f, 1108.73f, 0.7f) + Bell(t, 0.14f, 1318.51f, 0.7f)
            + Bell(t, 0.21f, 1760f, 0.9f)),
        // Two low dull notes, the second lower: "no".
        SoundCue.Refusal => Make(0.24f, 0.55f, t =>
            Note(t, 0f, 0.1f, 196f) + Note(t, 0.11f, 0.24f, 164.81f)),
        // A tiny tick.
        SoundCue.Click => Make(0.03f, 0.35f, t =>
            Partial(t, 0f, 0.03f, 1800f, -6000f, 1f, 160f) + Partial(t, 0f, 0.02f, 3100f, 0f, 0.4f, 250f)),
        // A mechanical snap: a low thump under a short tick.
        SoundCue.Switch => Make(0.06f, 0.5f, t =>
            Partial(t, 0f, 0.06f, 140f, -800f, 1f, 60f) + Partial(t, 0.004f, 0.03f, 2500f, 0f, 0.5f, 220f)),
        _ => Make(0.01f, 0f, _ => 0f),
    };

    /// <summary>Length of the ambient loop: every partial in it makes whole cycles in this time, so it joins seamlessly.</summary>
    public const float LoopSeconds = 16f;

    /// <summary>
    /// The ambient loop: a soft pad of a few low chord tones, each swelling and fading on its own slow cycle, quiet
    /// (its peak a quarter of <see cref="Peak"/>). Every frequency and every swell is a whole number of cycles per
    /// loop, so the last sample leads into the first without a seam.
    /// </summary>
    public static float[] RenderAmbient()
    {
        int n = (int)(LoopSeconds * SampleRate);
        var buffer = new float[n];
        // Tones near A2, E3, A3, C#4, E4, each a whole number of cycles in the loop (k / LoopSeconds Hz).
        (float Cycles, float Gain, float Swells, float Phase)[] tones =
        [
            (1760, 1f, 1, 0f), (2637, 0.7f, 2, 1.3f), (3520, 0.55f, 1, 2.6f), (4434, 0.4f, 3, 0.7f), (5274, 0.3f, 2, 4.1f),
        ];
        float peak = 0f;
        for (int i = 0; i < n; i++)
        {
            double u = (double)i / n; // 0..1 over the loop
            double v = 0;
            foreach (var (cycles, gain, swells, phase) in tones)
            {
                double swell = 0.55 + 0.45 * Math.Sin(2 * Math.PI * swells * u + phase);
                v += gain * swell * Math.Sin(2 * Math.PI * cycles * u);
            }
            buffer[i] = (float)v;
            peak = MathF.Max(peak, MathF.Abs(buffer[i]));
        }
        float scale = 0.25f * Peak / peak;
        for (int i = 0; i < n; i++) buffer[i] *= scale;
        return buffer;
    }

    /// <summary>
    /// Samples <paramref name="shape"/> over <paramref name="seconds"/>, fades both ends and scales the result so
    /// that its peak is <paramref name="loudness"/> × <see cref="Peak"/>.
    /// </summary>
    static float[] Make(float seconds, float loudness, Func<float, float> shape)
    {
        int n = (int)(seconds * SampleRate);
        var buffer = new float[n];
        float peak = 0f;
        for (int i = 0; i < n; i++)
        {
            float v = shape(i / (float)SampleRate) * Edge(i, n);
            buffer[i] = v;
            peak = MathF.Max(peak, MathF.Abs(v));
        }
        if (peak > 0)
        {
            float scale = loudness * Peak / peak;
            for (int i = 0; i < n; i++) buffer[i] *= scale;
        }
        // Exactly silent ends: the first sample and the one after the last are both zero.
        buffer[0] = 0f;
        buffer[^1] = 0f;
        return buffer;
    }

    /// <summary>A raised-cosine fade in over the first and out over the last few milliseconds.</summary>
    static float Edge(int i, int n)
    {
        int edge = Math.Max(1, (int)(EdgeSeconds * SampleRate));
        int fromEnd = n - 1 - i;
        int d = Math.Min(i, fromEnd);
        if (d >= edge) return 1f;
        return 0.5f - 0.5f * MathF.Cos(MathF.PI * d / edge);
    }

    /// <summary>
    /// A sine partial from <paramref name="start"/> to <paramref name="end"/> seconds with a gliding frequency
    /// (Hz per second) and an exponential decay, faded at its own ends.
    /// </summary>
    static float Partial(float t, float start, float end, float hz, float glide, float gain, float decay)
    {
        if (t < start || t >= end) return 0f;
        float u = t - start;
        float phase = 2f * MathF.PI * (hz * u + 0.5f * glide * u * u);
        float len = end - start;
        float fade = MathF.Min(1f, MathF.Min(u, len - u) / 0.003f);
        return gain * MathF.Sin(phase) * MathF.Exp(-decay * u) * fade;
    }

    /// <summary>A struck bell-like note from <paramref name="start"/> to the end of the sound.</summary>
    static float Bell(float t, float start, float hz, float gain) =>
        Partial(t, start, 10f, hz, 0f, gain, 6f) + Partial(t, start, 10f, hz * 2.01f, 0f, gain * 0.3f, 11f)
        + Partial(t, start, 10f, hz * 3.02f, 0f, gain * 0.12f, 18f);

    /// <summary>A short note with a third harmonic, from <paramref name="start"/> to <paramref name="end"/>.</summary>
    static float Note(float t, float start, float end, float hz) =>
        Partial(t, start, end, hz, 0f, 1f, 14f) + Partial(t, start, end, hz * 3f, 0f, 0.3f, 24f);
}
