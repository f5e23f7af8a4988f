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

    /// <summary>A picture was shown in the window.</summary>
    public virtual void Presented() { }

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
        if (!switches.PrintAllocations || _allocatedAtMinute < 0 || elapsed <= _minuteEnded) return;
        double perMinute = (GC.GetTotalAllocatedBytes() - _allocatedAtMinute) / ((elapsed - _minuteEnded) / 60) / 1024;
        Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture, $"allocated-kb-per-minute {perMinute:F1}"));
        Console.Out.Flush();
    }

    public override void Presented()
    {
        if (!switches.PrintFirstFrame || _firstShown) return;
        _firstShown = true;
        MeasureHooks.WriteFirstFrame();
    }
}
