using System.Diagnostics;
using System.Globalization;
using System.Runtime.CompilerServices;
using Lumen.Desktop.GameRunner;
using Lumen.Game.Platform;
using Lumen.Game.Screens;
using Lumen.Game.Services;

namespace Lumen.Desktop.Headless;

/// <summary>What a simulated game came to.</summary>
internal sealed record SimulationResult(int Level, double Money, long Taps, long Purchases, long Collections,
    long Frames, double GameSeconds, double WallSeconds)
{
    public double FramesPerSecond => WallSeconds > 0 ? Frames / WallSeconds : double.PositiveInfinity;
}

/// <summary>
/// <c>lumen simulate</c>: the main screen on the headless host, played by a bot on a throw-away store. The bot taps
/// the bulb at random moments at a given mean rate, buys an upgrade whenever one is affordable and collects offline
/// earnings when they are offered. Frames are 1/60 s of game time, stepped as fast as the machine allows.
/// </summary>
internal static class Simulation
{
    public const int FramesPerSecond = 60;
    public const float FrameSeconds = 1f / FramesPerSecond;

    /// <summary>
    /// The frames in so many minutes, counted in whole frames (minutes × 3600, to the nearest frame): a sum or a
    /// quotient of single-precision 1/60 s drifts by a frame over long runs.
    /// </summary>
    internal static long FramesFor(double minutes) =>
        (long)Math.Round(minutes * 60 * FramesPerSecond, MidpointRounding.AwayFromZero);

    public static SimulationResult Play(double minutes, double tapsPerSecond, int seed) => Play(minutes, tapsPerSecond, seed, null);

    /// <param name="atEnd">Looks at the game as the run left it, before it is put away (the tests compare runs).</param>
    internal static SimulationResult Play(double minutes, double tapsPerSecond, int seed, Action<GameSession>? atEnd)
    {
        var clock = new FrameClock(new DateTime(2026, 1, 1, 12, 0, 0, DateTimeKind.Local));
        using var session = Composition.ForSimulation(clock, new RecordingAnalytics());
        var host = session.Host;
        var screen = session.Main!;
        var bot = new Bot(host, screen, clock, tapsPerSecond, seed);
        long frames = FramesFor(minutes);

        var watch = Stopwatch.StartNew();
        host.Start(focused: true);
        bot.Play(frames);
        watch.Stop();
        atEnd?.Invoke(session);
        var hb = screen.Controller;
        return new SimulationResult(hb.lvl, hb.money, bot.Taps, bot.Purchases, bot.Collections, frames, host.GameTime,
            watch.Elapsed.TotalSeconds);
    }

    /// <summary>
    /// The game's clock in a simulation: the start plus one frame's span for every frame stepped. Its time is
    /// worked out when something asks for it, the same as adding the span after every frame would give
    /// (whole ticks, the start's kind kept).
    /// </summary>
    internal sealed class FrameClock(DateTime start) : Clock
    {
        static readonly long FrameTicks = TimeSpan.FromSeconds(FrameSeconds).Ticks;

        /// <summary>Frames stepped so far.</summary>
        public long Frames;

        public DateTime Now => start.AddTicks(Frames * FrameTicks);
    }

    /// <summary>The bot and the frame loop. The scene's objects it looks at are looked up once.</summary>
    sealed class Bot(SceneHost host, MainScreen screen, FrameClock clock, double tapsPerSecond, int seed)
    {
        readonly Random _random = new(seed);
        // The cards and their buttons (a card's button is added when the screen is built and never replaced).
        readonly SceneObject[] _cards = [screen.Upgrade1, screen.Upgrade2, screen.Upgrade3];
        readonly ButtonWidget?[] _buttons =
            [screen.Upgrade1.Get<ButtonWidget>(), screen.Upgrade2.Get<ButtonWidget>(), screen.Upgrade3.Get<ButtonWidget>()];

        public long Taps, Purchases, Collections;

        // Taps arrive as a Poisson process: exponential gaps with the given mean rate.
        double NextGap() => tapsPerSecond > 0 ? -Math.Log(1 - _random.NextDouble()) / tapsPerSecond : double.PositiveInfinity;

        /// <summary>
        /// Steps the frames. This loop alone is compiled at its first call rather than run precompiled: compiled
        /// then, the small look-ups it makes into the game's assembly every frame (a button's state, an object's
        /// shown flag) are inlined, which precompiled code across assemblies cannot do. It costs about a
        /// millisecond of compiling at the start of a run; the game's own code stays precompiled.
        /// </summary>
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public void Play(long frames)
        {
            var offlinePanel = screen.OfflinePanel;
            var tapArea = screen.TapArea;
            var cards = _cards;
            var buttons = _buttons;
            double nextTap = NextGap();
            long tapFrame = FrameReaching(nextTap);
            for (long f = 0; f < frames; f++)
            {
                if (f >= tapFrame)
                {
                    // The end of this frame, from the whole frame count: a running sum of 1/60 would drift.
                    double time = (double)(f + 1) / FramesPerSecond;
                    while (nextTap <= time)
                    {
                        host.Click(tapArea);
                        Taps++;
                        nextTap += NextGap();
                    }
                    tapFrame = FrameReaching(nextTap);
                }
                if (offlinePanel.ActiveInHierarchy)
                {
                    host.Click(screen.Collect);
                    Collections++;
                }
                // One purchase a frame: the buttons show what is affordable as of the last tick.
                for (int i = 0; i < cards.Length; i++)
                {
                    if (buttons[i] is { Interactable: true } && cards[i].ActiveInHierarchy)
                    {
                        host.Click(cards[i]);
                        Purchases++;
                        break;
                    }
                }
                host.Frame(FrameSeconds);
                clock.Frames++;
            }
        }
    }

    /// <summary>
    /// The first frame whose end, (frame + 1) / 60 s worked out as the loop works it out, is at or after
    /// <paramref name="time"/>: the frames before it need not divide at all (most frames have no tap).
    /// </summary>
    internal static long FrameReaching(double time)
    {
        if (!(time * FramesPerSecond < 4e18)) return long.MaxValue; // no tap to come, or none within reach
        long f = Math.Max(0, (long)Math.Ceiling(time * FramesPerSecond) - 1);
        // The estimate is within a frame of the answer; the same division as the loop's settles it.
        while (f > 0 && (double)f / FramesPerSecond >= time) f--;
        while ((double)(f + 1) / FramesPerSecond < time) f++;
        return f;
    }

    /// <summary>Plays and prints the summary, its numbers in <paramref name="numbers"/>' form.</summary>
    public static int Run(double minutes, double tapsPerSecond, int seed, TextWriter output, CultureInfo numbers)
    {
        var r = Play(minutes, tapsPerSecond, seed);
        output.WriteLine(string.Create(numbers, $"Simulated {minutes:0.##} minutes at {tapsPerSecond:0.##} taps per second (seed {seed})."));
        output.WriteLine(string.Create(numbers, $"level: {r.Level}"));
        output.WriteLine(string.Create(numbers, $"money: {r.Money:0.##}"));
        output.WriteLine(string.Create(numbers, $"taps: {r.Taps}"));
        output.WriteLine(string.Create(numbers, $"upgrades bought: {r.Purchases}"));
        output.WriteLine(string.Create(numbers, $"offline earnings collected: {r.Collections}"));
        output.WriteLine(string.Create(numbers, $"frames: {r.Frames}"));
        output.WriteLine(string.Create(numbers, $"game seconds: {r.GameSeconds:0.###}"));
        output.WriteLine(string.Create(numbers, $"wall seconds: {r.WallSeconds:0.###}"));
        output.WriteLine(string.Create(numbers, $"frames per second: {r.FramesPerSecond:0}"));
        return ExitCodes.Ok;
    }
}
