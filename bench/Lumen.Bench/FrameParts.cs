using System.Diagnostics;
using System.Globalization;
using Lumen.Game.Platform;

namespace Lumen.Bench;

/// <summary>
/// <c>parts</c>: where a steady frame's time goes. The whole frame, then each part of it on its own, called as
/// many times on the same steady scene (nothing changes in it, so a part called alone does what it does in a
/// frame): every shown ticking component's tick that is not resting, the presentation step's timed widgets, overlays and animations.
/// </summary>
internal static class FrameParts
{
    const int N = 2_000_000;
    const float Dt = 1f / 60f;

    public static void Run()
    {
        var scene = BenchScene.Create();
        var host = scene.Host;
        for (int i = 0; i < 200_000; i++) host.Frame(Dt);
        Print("frame", Time(() => host.Frame(Dt)));
        foreach (var c in host.Components)
            if (c is TickingComponent t && c.SceneObject.ActiveInHierarchy && !t.IsResting) Print("tick " + c.GetType().Name, Time(t.Tick));
        foreach (var w in host.TimedWidgets) Print("timed " + w.GetType().Name, Time(() => w.Advance(Dt)));
        foreach (var o in host.Overlays) Print("overlay " + o.GetType().Name, Time(() => o.Advance(Dt)));
        foreach (var a in host.Animations) Print("animation " + a.GetType().Name, Time(() => a.Advance(Dt)));
        Print("empty call", Time(() => { }));
        // Every 30 s of play (1800 frames) the progress and the statistics are saved.
        Print("autosave (once in 1800 frames)", Time(scene.Controller.SaveProgress, 20_000));
    }

    // Nanoseconds a call: the best of three runs of N calls (the machine is shared).
    static double Time(Action part, int n = N)
    {
        double best = double.PositiveInfinity;
        for (int run = 0; run < 3; run++)
        {
            var w = Stopwatch.StartNew();
            for (int i = 0; i < n; i++) part();
            best = Math.Min(best, w.Elapsed.TotalNanoseconds / n);
        }
        return best;
    }

    static void Print(string name, double ns) =>
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{name,-32} {ns,8:0.0} ns"));
}
