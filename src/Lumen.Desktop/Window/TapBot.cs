using Lumen.Game.Platform;

namespace Lumen.Desktop.Window;

/// <summary>Taps an object at a steady rate through the host's input, as a player would (the active-play measurement).</summary>
internal sealed class TapBot(double tapsPerSecond, SceneObject? target)
{
    double _owed;

    public bool Active => tapsPerSecond > 0 && target != null;

    public void Step(SceneHost host, double seconds)
    {
        if (!Active) return;
        _owed += seconds * tapsPerSecond;
        // A long stall does not turn into a burst of taps.
        if (_owed > 3) _owed = 3;
        while (_owed >= 1)
        {
            host.Click(target!);
            _owed -= 1;
        }
    }
}
