using System.Diagnostics;
using System.Globalization;

namespace Lumen.Desktop.Window;

/// <summary>
/// Hooks for measuring the program from outside (bench/compare.sh), read from the environment so that they stay
/// out of the player's way. Unset, they change nothing.
/// <list type="bullet">
/// <item><c>LUMEN_MEASURE_FIRST_FRAME=1</c>: print "first-frame-ms N" (process start to the first frame on screen) to stdout.</item>
/// <item><c>LUMEN_MEASURE_SECONDS=S</c>: quit through the ordinary quit path after S seconds.</item>
/// <item><c>LUMEN_MEASURE_TAPS=R</c>: tap the bulb R times a second, evenly, as a player would (active play).</item>
/// </list>
/// </summary>
internal sealed class MeasureHooks
{
    public bool PrintFirstFrame { get; private init; }
    public double QuitAfterSeconds { get; private init; } = double.PositiveInfinity;
    public double TapsPerSecond { get; private init; }

    public bool Any => PrintFirstFrame || double.IsFinite(QuitAfterSeconds) || TapsPerSecond > 0;

    public static MeasureHooks FromEnvironment() => new()
    {
        PrintFirstFrame = Environment.GetEnvironmentVariable("LUMEN_MEASURE_FIRST_FRAME") == "1",
        QuitAfterSeconds = Read("LUMEN_MEASURE_SECONDS", double.PositiveInfinity),
        TapsPerSecond = Read("LUMEN_MEASURE_TAPS", 0),
    };

    static double Read(string name, double fallback) =>
        double.TryParse(Environment.GetEnvironmentVariable(name), NumberStyles.Float, CultureInfo.InvariantCulture, out double v) && v >= 0
            ? v : fallback;

    public static void WriteFirstFrame()
    {
        double ms = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
        Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture, $"first-frame-ms {ms:F0}"));
        Console.Out.Flush();
    }
}
