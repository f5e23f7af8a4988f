using System.Runtime.CompilerServices;

namespace Lumen.Game.Platform;

/// <summary>
/// What the frame step needs of the scene, found in one walk and kept until the scene's shape changes: the
/// components in scene order, those that tick (bound once), the timed widgets, and the index that presses are hit
/// tested against.
/// </summary>
internal sealed class SceneIndex
{
    /// <summary>The scene's shape changed (objects, widgets or components added, a modal flag) since the last walk.</summary>
    public bool Stale = true;

    /// <summary>Every component, depth first, in the order they were added.</summary>
    public Component[] Components = [];

    /// <summary>The ticking components (<see cref="TickingComponent"/>): the others have no Tick, so the frame skips them.</summary>
    public Component[] Tickers = [];

    /// <summary>The widgets the presentation step advances by real time.</summary>
    public TimedWidget[] Timed = [];

    /// <summary>Their <see cref="TimedWidget.Advance"/>, bound once.</summary>
    public Action<float>[] TimedAdvances = [];

    public readonly HitIndex Hits = new();

    // The tickers' Tick methods as delegates, bound once: a call through one costs less than a virtual call from
    // precompiled code, which goes through a dispatch stub.
    Action[] _tickCalls = [];
    // Positions in Tickers of those shown and awake as of layout version _activeTickersAt and tickers version
    // _restsAt (see Tick).
    int[] _activeTickers = [];
    long _activeTickersAt = -1, _restsAt = -1;

    public void Refresh(SceneObject root)
    {
        var list = new List<Component>();
        var timed = new List<TimedWidget>();
        Collect(root, list, timed);
        Components = list.ToArray();
        Timed = timed.ToArray();
        TimedAdvances = Array.ConvertAll(Timed, w => (Action<float>)w.Advance);
        Tickers = Array.FindAll(Components, c => c is TickingComponent);
        _tickCalls = Array.ConvertAll(Tickers, c => (Action)((TickingComponent)c).Tick);
        _activeTickersAt = -1;
        Hits.Build(root);
        Stale = false;
    }

    static void Collect(SceneObject o, List<Component> list, List<TimedWidget> timed)
    {
        list.AddRange(o.Components);
        foreach (var w in o.Widgets) if (w is TimedWidget t) timed.Add(t);
        foreach (var c in o.Children) Collect(c, list, timed);
    }

    /// <summary>
    /// Ticks every shown ticking component that is not resting, in scene order. Which of them those are is
    /// remembered by the host's layout and tickers versions; when a tick shows or hides something, or wakes or
    /// rests a component (a version moves), the rest of the frame asks each one again, as the plain loop would.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Tick(SceneHost host)
    {
        var tickers = Tickers;
        var calls = _tickCalls;
        long version = host.LayoutVersion, rests = host.TickersVersion;
        if (_activeTickersAt != version || _restsAt != rests) RememberActiveTickers(tickers, version, rests);
        var active = _activeTickers;
        int from = 0;
        for (int k = 0; k < active.Length; k++)
        {
            if (host.LayoutVersion != version || host.TickersVersion != rests) break;
            int i = active[k];
            calls[i]();
            from = i + 1;
        }
        if (host.LayoutVersion != version || host.TickersVersion != rests)
        {
            for (int i = from; i < tickers.Length; i++)
                if (Ticks(tickers[i])) calls[i]();
        }
    }

    static bool Ticks(Component c) => c.SceneObject.ActiveInHierarchy && !((TickingComponent)c).IsResting;

    void RememberActiveTickers(Component[] tickers, long version, long rests)
    {
        int n = 0;
        var active = new int[tickers.Length];
        for (int i = 0; i < tickers.Length; i++)
            if (Ticks(tickers[i])) active[n++] = i;
        if (n != active.Length) Array.Resize(ref active, n);
        _activeTickers = active;
        (_activeTickersAt, _restsAt) = (version, rests);
    }

    /// <summary>The shortest time in which a shown ticking component says nothing it shows changes.</summary>
    public double QuietSeconds()
    {
        double quiet = double.PositiveInfinity;
        var tickers = Tickers;
        for (int i = 0; i < tickers.Length && quiet > 0; i++)
        {
            var c = tickers[i];
            if (c.SceneObject.ActiveInHierarchy) quiet = Math.Min(quiet, c.QuietSeconds());
        }
        return quiet;
    }

    /// <summary>Whether a timed widget animates now.</summary>
    public bool Animating
    {
        get
        {
            foreach (var w in Timed) if (w.Animating) return true;
            return false;
        }
    }
}
