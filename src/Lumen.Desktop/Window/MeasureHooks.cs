using System.Diagnostics;
using System.Globalization;

namespace Lumen.Desktop.Window;

/// <summary>
/// The switches for measuring the program from outside (bench/compare.sh), read from the environment in this one
/// place so that they stay out of the player's way; <see cref="RunObserver.For"/> turns them into the run's
/// observer. Unset, they change nothing.
/// <list type="bullet">
/// <item><c>LUMEN_MEASURE_FIRST_FRAME=1</c>: print "first-frame-unix-us N" (the wall clock, in microseconds since
/// 1970, when the first frame is on screen) to stdout; whoever started the program knows when it did.</item>
/// <item><c>LUMEN_MEASURE_SECONDS=S</c>: quit through the ordinary quit path after S seconds.</item>
/// <item><c>LUMEN_MEASURE_TAPS=R</c>: tap the bulb R times a second, evenly, as a player would (active play).</item>
/// <item><c>LUMEN_MEASURE_ALLOCATIONS=1</c>: at the run's end, print "allocated-kb-per-minute N": what the process
/// allocated on the managed heap (every thread) per minute from the end of the first minute, the start-up left out.</item>
/// <item><c>LUMEN_MEASURE_FRAMES=S</c>: at the run's end, print "frames-drawn-per-second N" and "frame-work-ms p50 A
/// p99 B" (the time to draw and show a frame, the wait for the next one left out), counted from S seconds after the
/// loop began, so that start-up stays out.</item>
/// <item><c>LUMEN_MEASURE_STARTUP=1</c>: print "startup-ms STAGE N" to stderr at each stage of start-up.</item>
/// </list>
/// </summary>
internal sealed class MeasureHooks
{
    public bool PrintFirstFrame { get; private init; }
    public double QuitAfterSeconds { get; private init; } = double.PositiveInfinity;
    public double TapsPerSecond { get; private init; }
    public bool PrintAllocations { get; private init; }
    /// <summary>Seconds into the run from which frames are counted for "frames-drawn-per-second"; infinite: not asked.</summary>
    public double FramesFromSeconds { get; private init; } = double.PositiveInfinity;

    public bool Any => PrintFirstFrame || double.IsFinite(QuitAfterSeconds) || TapsPerSecond > 0 || PrintAllocations
        || double.IsFinite(FramesFromSeconds);

    public static MeasureHooks FromEnvironment() => new()
    {
        PrintFirstFrame = Environment.GetEnvironmentVariable("LUMEN_MEASURE_FIRST_FRAME") == "1",
        QuitAfterSeconds = Read("LUMEN_MEASURE_SECONDS", double.PositiveInfinity),
        TapsPerSecond = Read("LUMEN_MEASURE_TAPS", 0),
        PrintAllocations = Environment.GetEnvironmentVariable("LUMEN_MEASURE_ALLOCATIONS") == "1",
        FramesFromSeconds = Read("LUMEN_MEASURE_FRAMES", double.PositiveInfinity),
    };

    static double Read(string name, double fallback) =>
        double.TryParse(Environment.GetEnvironmentVariable(name), NumberStyles.Float, CultureInfo.InvariantCulture, out double v) && v >= 0
            ? v : fallback;

    static readonly bool TraceStartup = Environment.GetEnvironmentVariable("LUMEN_MEASURE_STARTUP") == "1";

    /// <summary>Notes a stage of start-up (milliseconds since the process started) when asked to.</summary>
    public static void Stage(string name)
    {
        if (!TraceStartup) return;
        double ms = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
        Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture, $"startup-ms {name} {ms:F0}"));
    }

    public static void WriteFirstFrame()
    {
        long us = (DateTime.UtcNow - DateTime.UnixEpoch).Ticks / 10;
        Console.Out.WriteLine("first-frame-unix-us " + us.ToString(CultureInfo.InvariantCulture));
        Console.Out.Flush();
    }
}
