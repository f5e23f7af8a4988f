using System.Buffers.Binary;
using Lumen.Tests.Desktop.Support;

namespace Lumen.Tests.Desktop;

/// <summary>
/// What the real window plays, read back from SDL's disk audio driver: it writes every sample the device would
/// play to a file, in real time, from the moment the game opens the device (with its first sound; each opening
/// starts the file afresh).
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class SoundWindowTests
{
    const int Rate = 48_000, Channels = 2;
    /// <summary>Quieter than this counts as silence (−80 dB).</summary>
    const float Silence = 1e-4f;
    /// <summary>Taps a quarter of a second apart, so that each one's sound stands apart from the next.</summary>
    static readonly TimeSpan TapGap = TimeSpan.FromMilliseconds(250);
    /// <summary>A new game's level completes at a charge of 12, on the twelfth tap or, when slow frames drained the bar, the next.</summary>
    const string FirstLevel = "Level20";

    sealed class DiskAudio
    {
        public DiskAudio(string folder) => File = Path.Combine(folder, "played.raw");

        public string File { get; }

        public Dictionary<string, string?> Environment => new()
        {
            ["SDL_AUDIO_DRIVER"] = "disk",
            ["SDL_AUDIO_DISK_OUTPUT_FILE"] = File,
            ["SDL_AUDIO_FORMAT"] = "F32",
            ["SDL_AUDIO_CHANNELS"] = Channels.ToString(),
            ["SDL_AUDIO_FREQUENCY"] = Rate.ToString(),
        };

        public long Bytes => System.IO.File.Exists(File) ? new FileInfo(File).Length : 0;

        /// <summary>The loudest channel of each frame written from byte <paramref name="from"/> on.</summary>
        public float[] Frames(long from = 0)
        {
            if (!System.IO.File.Exists(File)) return [];
            byte[] b;
            using (var fs = new FileStream(File, FileMode.Open, FileAccess.Read, FileShare.ReadWrite))
            {
                fs.Position = from;
                b = new byte[fs.Length - from];
                fs.ReadExactly(b);
            }
            int frames = b.Length / (4 * Channels);
            var peak = new float[frames];
            for (int f = 0; f < frames; f++)
                for (int c = 0; c < Channels; c++)
                    peak[f] = MathF.Max(peak[f], MathF.Abs(BinaryPrimitives.ReadSingleLittleEndian(b.AsSpan((f * Channels + c) * 4))));
            return peak;
        }

        /// <summary>Whether the game holds the file open: its sound device is open.</summary>
        public bool IsOpenBy(LumenApp app)
        {
            try
            {
                foreach (string fd in Directory.EnumerateFileSystemEntries($"/proc/{app.Pid}/fd"))
                {
                    try
                    {
                        if (new FileInfo(fd).LinkTarget == File) return true;
                    }
                    catch (IOException) { } // closed while looked at
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { } // the game has exited
            return false;
        }

        /// <summary>
        /// Waits until the device has played something and has been closed again, as it is once the game is quiet.
        /// Asked of the game itself (its open files), not read from the file's growth: a game held up by a busy
        /// machine writes nothing for a while with its device still open.
        /// </summary>
        public void AwaitClosed(LumenApp app)
        {
            if (!LumenApp.WaitUntil(() => Bytes > 0, TimeSpan.FromSeconds(20)))
                throw new TimeoutException("The sound device never played.");
            if (!LumenApp.WaitUntil(() => !IsOpenBy(app), TimeSpan.FromSeconds(30)))
                throw new TimeoutException("The sound device stayed open.");
        }

        /// <summary>The stretches of sound the device has played since it opened, and for how long it has played;
        /// none while it is closed (its file is then the last opening's, to be started afresh).</summary>
        public (List<Run> Runs, double Seconds) PlayedSinceOpen(LumenApp app)
        {
            if (!IsOpenBy(app)) return ([], 0);
            float[] frames = Frames();
            return (Runs(frames), frames.Length / (double)Rate);
        }
    }

    /// <summary>Whether the last stretch of sound has ended: the silence after it is long enough to part it from the next.</summary>
    static bool Ended((List<Run> Runs, double Seconds) played) =>
        played.Runs is [.., var last] && played.Seconds - (last.Start + last.Seconds) > Gap + 0.01;

    /// <summary>A stretch of sound: its start and length in seconds from where the reading began, and its peak.</summary>
    readonly record struct Run(double Start, double Seconds, float Peak);

    /// <summary>Silence that parts two stretches of sound, in seconds.</summary>
    const double Gap = 1.0 / 25;

    /// <summary>The stretches of sound separated by at least 40 ms of silence.</summary>
    static List<Run> Runs(float[] frames)
    {
        var runs = new List<Run>();
        int start = -1, last = -1;
        float peak = 0;
        for (int i = 0; i < frames.Length; i++)
        {
            if (frames[i] <= Silence) continue;
            if (start >= 0 && i - last > Rate * Gap)
            {
                runs.Add(new Run(start / (double)Rate, (last - start) / (double)Rate, peak));
                start = -1;
            }
            if (start < 0) (start, peak) = (i, 0);
            last = i;
            peak = MathF.Max(peak, frames[i]);
        }
        if (start >= 0) runs.Add(new Run(start / (double)Rate, (last - start) / (double)Rate, peak));
        return runs;
    }

    static string Show(IEnumerable<Run> runs) => string.Join("; ", runs.Select(r => $"{r.Start:0.000}s +{r.Seconds:0.000}s peak {r.Peak:0.000}"));

    /// <summary>
    /// Taps, each tap once the one before has sounded and its sound has ended (at least a quarter of a second
    /// apart), so that each one's sound stands apart however late a busy machine lets the game take it. With no
    /// <paramref name="audio"/> (muted, or no device) the taps are simply a quarter of a second apart.
    /// </summary>
    /// <returns>The number of taps.</returns>
    static int TapSlowly(LumenApp app, int count, DiskAudio? audio = null, Func<bool>? done = null)
    {
        for (int taps = 1; taps <= count; taps++)
        {
            int before = audio?.PlayedSinceOpen(app).Runs.Count ?? 0;
            app.Tap();
            var gap = DateTime.UtcNow + TapGap;
            var deadline = DateTime.UtcNow + LumenApp.DefaultWait;
            while (true)
            {
                if (done?.Invoke() == true) return taps;
                bool sounded = audio == null || (audio.PlayedSinceOpen(app) is var played && played.Runs.Count > before && Ended(played));
                if (sounded && DateTime.UtcNow >= gap) break;
                if (DateTime.UtcNow > deadline)
                    throw new TimeoutException($"Tap {taps} did not sound within {LumenApp.DefaultWait.TotalSeconds} s: {Show(audio!.PlayedSinceOpen(app).Runs)}; {app.Stderr}");
                Thread.Sleep(10);
            }
        }
        return count;
    }

    /// <summary>Taps as <see cref="TapSlowly"/> does until the first level completes; returns as soon as it has.</summary>
    static int TapUntilLevel(LumenApp app, DiskAudio? audio = null)
    {
        int taps = TapSlowly(app, 30, audio, () => app.AnalyticsEvents().Contains(FirstLevel));
        if (!app.AnalyticsEvents().Contains(FirstLevel))
            throw new TimeoutException($"No {FirstLevel} after 30 taps: {string.Join(", ", app.AnalyticsEvents())}");
        return taps;
    }

    [Fact]
    public void A_tap_sounds_at_the_tap_and_the_level_up_chime_is_louder_and_longer_than_a_tap()
    {
        using var dir = new TempFolder();
        var audio = new DiskAudio(dir.Path);
        using var app = LumenApp.Start(dir.Path, audio.Environment);
        Thread.Sleep(1000);
        Assert.Equal(0, audio.Bytes); // nothing sounds yet: the device is not even open

        app.Tap();
        audio.AwaitClosed(app);
        var tap = Runs(audio.Frames());
        // One tap: its sound (with the coin its charge pays) starts in the first milliseconds the device plays.
        Assert.True(tap.Count == 1 && tap[0].Start < 0.03 && tap[0].Seconds is > 0.04 and < 0.25, Show(tap));

        // The device opens again with the next sound, and the disk driver starts its file afresh.
        int taps = TapUntilLevel(app, audio);
        audio.AwaitClosed(app);
        var level = Runs(audio.Frames());
        Assert.True(level.Count == taps, Show(level));
        var tapRuns = level.Take(level.Count - 1).ToList();
        var chime = level[^1];
        Assert.All(tapRuns, t => Assert.True(t.Seconds < 0.25, Show(level)));
        Assert.True(chime.Seconds > 0.6, $"the chime rings on: {Show(level)}");
        Assert.True(chime.Peak > 1.2f * tapRuns.Max(t => t.Peak), $"the chime is louder than the taps: {Show(level)}");
        Assert.All(level, r => Assert.True(r.Peak < 0.9f, "below full scale"));
        Assert.Equal(0, app.Terminate());
    }

    [Fact]
    public void With_a_music_volume_the_loop_plays_untouched_and_muting_silences_it_as_the_effects()
    {
        using var dir = new TempFolder();
        var player = Lumen.Game.Services.PlayerSettings.Open(dir.Path, new Lumen.Game.Services.NullLog());
        player.SetNumber(Lumen.Game.Scene.SoundControls.MusicKey, 0.5);
        player.Save();
        var audio = new DiskAudio(dir.Path);
        using var app = LumenApp.Start(dir.Path, audio.Environment);
        // No tap: what plays is the loop, quiet, and it goes on. A second of it is waited for, however busy the
        // machine is.
        Assert.True(LumenApp.WaitUntil(() => audio.Bytes >= Rate * Channels * 4L, TimeSpan.FromSeconds(30)), $"the loop never played a second; {app.Stderr}");
        long first = audio.Bytes;
        var heard = audio.Frames();
        Assert.True(heard.Length > Rate / 2 && heard.Count(f => f > Silence) > heard.Length / 2, $"{heard.Length} frames, {heard.Count(f => f > Silence)} sounding; {app.Stderr}");
        Assert.True(heard.Max() < 0.25f, $"the loop is quiet: peak {heard.Max()}");
        Assert.True(LumenApp.WaitUntil(() => audio.Bytes > first, TimeSpan.FromSeconds(20)), "still playing");

        app.Keys("m");
        audio.AwaitClosed(app); // muted: the loop fades and the device closes, as with the effects
        Assert.Equal(0, app.Terminate());
    }

    [Fact]
    public void Muted_there_is_no_sound_M_brings_it_back_and_losing_the_focus_cuts_the_chime_short()
    {
        using var dir = new TempFolder();
        var audio = new DiskAudio(dir.Path);
        using var app = LumenApp.Start(dir.Path, audio.Environment, "--mute");
        TapSlowly(app, 4);
        Thread.Sleep(500);
        Assert.True(audio.Frames().All(f => f <= Silence), $"{audio.Bytes} bytes of sound while muted");

        app.Keys("m");
        TapSlowly(app, 4, audio);
        Assert.True(audio.Frames().Any(f => f > Silence), $"unmuted, the taps sound: {audio.Bytes} bytes; {app.Stderr}");
        TapUntilLevel(app, audio);
        // The chime has begun (the level is recorded in the frame that starts it): now the focus goes. The cut is
        // where the game has taken the focus loss (it counts a session then), however late a busy machine let it.
        int sessions = app.AnalyticsEvents().Count(e => e.StartsWith("session", StringComparison.Ordinal));
        app.LoseFocus();
        Assert.True(LumenApp.WaitUntil(() => app.AnalyticsEvents().Count(e => e.StartsWith("session", StringComparison.Ordinal)) > sessions, LumenApp.DefaultWait),
            $"The game took no focus loss: {string.Join(", ", app.AnalyticsEvents())}");
        long cut = audio.Bytes;
        audio.AwaitClosed(app);
        var after = Runs(audio.Frames(cut));
        // Focused, the chime rings for most of a second (the other test); here it stops soon after the focus goes.
        Assert.True(after.Count <= 1 && after.Sum(r => r.Seconds) < 0.3, $"sound after the focus loss: {Show(after)}; cut at {cut / (4.0 * Channels * Rate):0.000}s of {Show(Runs(audio.Frames()))}; {string.Join(", ", File.ReadAllLines(app.AnalyticsPath))} {app.Stderr}");
        Assert.Contains("\"sound.muted\": false", File.ReadAllText(Path.Combine(dir.Path, "settings.json")));
        app.Refocus();
        Assert.Equal(0, app.Terminate());
    }

    [Fact]
    public void Without_a_sound_device_the_game_plays_on_silently_and_says_so_once()
    {
        using var dir = new TempFolder();
        using var app = LumenApp.Start(dir.Path, new Dictionary<string, string?> { ["SDL_AUDIO_DRIVER"] = "no-such-driver" });
        TapUntilLevel(app);
        Assert.Equal(0, app.Terminate());
        string log = app.ReadLog();
        Assert.Equal(1, log.Split('\n').Count(l => l.Contains("plays without sound")));
    }

    [Fact]
    public void Quitting_while_the_chime_rings_fades_it_out_without_a_click()
    {
        using var dir = new TempFolder();
        var audio = new DiskAudio(dir.Path);
        using var app = LumenApp.Start(dir.Path, audio.Environment);
        TapUntilLevel(app, audio);
        // Let the chime ring a little, so that its own steps can be measured before the quit fades it.
        Assert.True(LumenApp.WaitUntil(() => Runs(audio.Frames()) is [.., var chime] && chime.Seconds >= 0.15, LumenApp.DefaultWait),
            $"The chime did not ring: {Show(Runs(audio.Frames()))}");
        Assert.Equal(0, app.Terminate());
        float[] frames = audio.Frames();
        var runs = Runs(frames);
        // The chime was still ringing at the quit (it rings for most of a second) ...
        Assert.True(runs.Count > 0 && runs[^1].Seconds < 0.6 && runs[^1].Peak > 0.1f, Show(runs));
        // ... and the file ends in silence reached smoothly: no step between neighbouring samples near the end is
        // larger than the chime's own steps where it rang (a cut would jump from its level to zero).
        int end = frames.Length, tail = Rate / 10;
        float Step(int from, int to)
        {
            float m = 0;
            for (int i = Math.Max(1, from); i < to; i++) m = MathF.Max(m, MathF.Abs(frames[i] - frames[i - 1]));
            return m;
        }
        int chimeStart = (int)(runs[^1].Start * Rate);
        float own = Step(chimeStart, Math.Min(chimeStart + Rate / 20, end));
        Assert.True(frames[(end - 48)..].All(f => f <= Silence), "the last millisecond is silent");
        Assert.True(Step(end - tail, end) <= own * 1.05f, $"steps near the end {Step(end - tail, end)} against the chime's own {own}");
    }
}
