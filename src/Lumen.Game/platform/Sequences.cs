using System.Collections;

namespace Lumen.Game.Platform;

/// <summary>
/// The running timed sequences: C# iterators whose steps yield a <see cref="Wait"/> of game time. Starting one runs
/// its first step inside the call; a waiting one resumes in the first ticked frame whose game time has reached its
/// due time, never in the frame it was started or last stepped in. When the next one is due is data
/// (<see cref="SecondsToNext"/>), so the idle window knows when to wake.
/// </summary>
internal sealed class Sequences
{
    sealed class Running(IEnumerator steps)
    {
        public readonly IEnumerator Steps = steps;
        public double ResumeAt;
        public long SteppedInFrame;
    }

    readonly List<Running> _running = [];

    /// <summary>How many wait for a later step; a field, so the frame step reads it without a call.</summary>
    public int Count;

    /// <summary>Starts a sequence: runs its first step now, at this game time and frame.</summary>
    public void Start(IEnumerator steps, double gameTime, long frame)
    {
        var run = new Running(steps);
        if (!Step(run, gameTime, frame)) return;
        _running.Add(run);
        Count = _running.Count;
    }

    /// <summary>Resumes every sequence that is due. Steps may start new sequences; those wait for a later frame.</summary>
    public void ResumeDue(double gameTime, long frame)
    {
        int n = _running.Count;
        int kept = 0;
        for (int i = 0; i < n; i++)
        {
            var run = _running[i];
            bool keep = true;
            if (run.SteppedInFrame < frame && gameTime >= run.ResumeAt) keep = Step(run, gameTime, frame);
            if (keep) _running[kept++] = run;
        }
        // Move sequences started during this pass down behind the kept ones.
        for (int i = n; i < _running.Count; i++) _running[kept++] = _running[i];
        _running.RemoveRange(kept, _running.Count - kept);
        Count = _running.Count;
    }

    /// <summary>Seconds of game time until the next sequence is due (0 when one is due now; infinite when none waits).</summary>
    public double SecondsToNext(double gameTime)
    {
        double next = double.PositiveInfinity;
        for (int i = 0; i < _running.Count; i++) next = Math.Min(next, Math.Max(0, _running[i].ResumeAt - gameTime));
        return next;
    }

    /// <summary>Runs one step; returns whether the sequence waits for another.</summary>
    static bool Step(Running run, double gameTime, long frame)
    {
        if (!run.Steps.MoveNext()) return false;
        double wait = run.Steps.Current is Wait w ? w.Seconds : 0;
        run.ResumeAt = gameTime + wait;
        run.SteppedInFrame = frame;
        return true;
    }
}
