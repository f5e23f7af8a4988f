using System.Globalization;
using Lumen.Desktop.GameRunner;
using Lumen.Game.Platform;

namespace Lumen.Desktop.Window;

/// <summary>
/// Watches or drives a run of the window from outside the game (bench/compare.sh's measurements), built once when
/// the game is put together. A player's run gets <see cref="None"/>, which changes nothing: the loop asks only
/// through these calls, so it runs the same way with or without one.
/// </summary>
internal class RunObserver
{
    public static readonly RunObserver None = new();

    /// <summary>The measurement the environment asks for (<see cref="MeasureHooks"/>), or <see cref="None"/>.</summary>
    public static RunObserver For(GameSession session)
    {
        var switches = MeasureHooks.FromEnvironment();
        return switches.Any
            ? new Measurement(switches, session.Main?.TapArea ?? session.Classic?.TapArea,
                session.Main is { } main ? [main.Upgrade1, main.Upgrade2, main.Upgrade3] : null)
            : None;
    }

    /// <summary>Before each frame step, <paramref name="elapsed"/> seconds after the loop began; the frame is <paramref name="frameSeconds"/> long.</summary>
    public virtual void BeforeFrame(SceneHost host, double elapsed, double frameSeconds) { }

    /// <summary>It needs every frame stepped, even while the picture stands still.</summary>
    public virtual bool NeedsEveryFrame => false;

    /// <summary>Seconds from <paramref name="elapsed"/> until the run ends (infinite: it ends when the player quits).</summary>
    public virtual double SecondsToEnd(double elapsed) => double.PositiveInfinity;

    /// <summary>A picture was shown in the window, <paramref name="elapsed"/> seconds after the loop began; drawing and showing it took <paramref name="workSeconds"/>.</summary>
    public virtual void Presented(double elapsed, double workSeconds) { }

    /// <summary>The loop has ended, <paramref name="elapsed"/> seconds after it began.</summary>
    public virtual void Ended(double elapsed) { }
}

/// <summary>
/// The measurement hooks at work: taps on the bulb at a steady rate (<see cref="TapBot"/>), the run's end after a
/// set time through the ordinary quit path, the first picture's time printed.
/// </summary>
internal sealed class Measurement(MeasureHooks switches, SceneObject? tapTarget, IReadOnlyList<SceneObject>? upgrades) : RunObserver
{
    readonly TapBot _taps = new(switches.TapsPerSecond, tapTarget, upgrades);
    readonly FrameWork? _frames = double.IsFinite(switches.FramesFromSeconds) ? new FrameWork(switches.FramesFromSeconds) : null;
    bool _firstShown;
    // The managed heap's running total when the first minute ended, and when that was.
    long _allocatedAtMinute = -1;
    double _minuteEnded;

    public override bool NeedsEveryFrame => _taps.Active;

    public override double SecondsToEnd(double elapsed) => Math.Max(0, switches.QuitAfterSeconds - elapsed);

    public override void BeforeFrame(SceneHost host, double elapsed, double frameSeconds)
    {
        if (switches.PrintAllocations && _allocatedAtMinute < 0 && elapsed >= 60)
            (_allocatedAtMinute, _minuteEnded) = (GC.GetTotalAllocatedBytes(), elapsed);
        _taps.Step(host, frameSeconds);
    }

    public override void Ended(double elapsed)
    {
        _frames?.Print(elapsed);
        if (!switches.PrintAllocations || _allocatedAtMinute < 0 || elapsed <= _minuteEnded) return;
        double perMinute = (GC.GetTotalAllocatedBytes() - _allocatedAtMinute) / ((elapsed - _minuteEnded) / 60) / 1024;
        Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture, $"allocated-kb-per-minute {perMinute:F1}"));
        Console.Out.Flush();
    }

    public override void Presented(double elapsed, double workSeconds)
    {
        _frames?.Add(elapsed, workSeconds);
        if (!switches.PrintFirstFrame || _firstShown) return;
        _firstShown = true;
        MeasureHooks.WriteFirstFrame();
    }
}

/// <summary>
/// The frames drawn from a moment of the run on, and how long each took to draw and show: kept in an array made
/// once, so that counting allocates nothing while the game runs.
/// </summary>
internal sealed class FrameWork(double fromSeconds)
{
    /// <summary>Frames kept for the percentiles: over half an hour at 60 a second; later ones still count as drawn.</summary>
    const int MaxKept = 1 << 17;
    readonly float[] _ms = new float[MaxKept];
    long _drawn;
    int _kept;

    public void Add(double elapsed, double workSeconds)
    {
        if (elapsed < fromSeconds) return;
        _drawn++;
        if (_kept < MaxKept) _ms[_kept++] = (float)(workSeconds * 1000);
    }

    public void Print(double elapsed)
    {
        double seconds = elapsed - fromSeconds;
        if (seconds <= 0 || _kept == 0) return;
        var ms = _ms.AsSpan(0, _kept);
        ms.Sort();
        Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture, $"frames-drawn-per-second {_drawn / seconds:F1}"));
        Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"frame-work-ms p50 {Percentile(ms, 0.50):F2} p99 {Percentile(ms, 0.99):F2} max {ms[^1]:F2}"));
        Console.Out.Flush();
    }

    /// <summary>The nearest-rank percentile of sorted values.</summary>
    internal static float Percentile(ReadOnlySpan<float> sorted, double p) =>
        sorted[Math.Clamp((int)Math.Ceiling(p * sorted.Length) - 1, 0, sorted.Length - 1)];
}
