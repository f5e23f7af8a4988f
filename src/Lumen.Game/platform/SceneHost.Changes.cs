using System.Runtime.CompilerServices;

namespace Lumen.Game.Platform;

// What changed and when the next change comes: the dirty flag the window draws by, the layout version that
// remembered answers (the last hit test, the shown tickers) hold by, and how long the picture stands still.
public sealed partial class SceneHost
{
    /// <summary>Something visible changed since the renderer last drew.</summary>
    public bool IsDirty { get; private set; } = true;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void MarkDirty() => IsDirty = true;

    /// <summary>
    /// Moves whenever something that decides what a press hits or which objects are shown may have changed: the
    /// scene's shape (objects, widgets, components added, a modal flag), any object's shown flag, scale or
    /// rectangle. Answers remembered at one version (the last hit test, the shown tickers) hold while it stays.
    /// </summary>
    internal long LayoutVersion { get; private set; }

    /// <summary>Moves whenever a ticking component starts or stops resting (see <see cref="TickingComponent"/>).</summary>
    internal long TickersVersion { get; private set; }

    internal void TickersChanged() => TickersVersion++;

    /// <summary>An object was shown or hidden, scaled or moved: the picture and the layout changed.</summary>
    internal void LayoutChanged()
    {
        LayoutVersion++;
        IsDirty = true;
    }

    /// <summary>Returns whether the scene is dirty and clears the flag.</summary>
    public bool ConsumeDirty()
    {
        bool d = IsDirty;
        IsDirty = false;
        return d;
    }

    /// <summary>True while a timed widget (a burst, a pulse) or an overlay animates, so the presenter keeps drawing.</summary>
    public bool IsAnimating
    {
        get
        {
            foreach (var a in _animations) if (a.IsAnimating) return true;
            return _index.Animating || OverlayQuietSeconds() <= 0;
        }
    }

    /// <summary>
    /// Seconds of real time until an overlay next changes what shows or has news for the game (an ad's countdown
    /// ticks, its buttons appear, a placement finishes loading); infinite when none will.
    /// </summary>
    public double OverlayQuietSeconds()
    {
        double quiet = double.PositiveInfinity;
        for (int i = 0; i < _overlays.Length; i++) quiet = Math.Min(quiet, _overlays[i].QuietSeconds());
        return quiet;
    }

    internal void SceneChanged()
    {
        _index.Stale = true;
        LayoutChanged();
    }

    /// <summary>
    /// Seconds of game time in which, as far as the ticking components and the waiting sequences can tell, no
    /// frame changes what shows; infinite while paused (game time stands still). Presentation animation is
    /// <see cref="IsAnimating"/>'s.
    /// </summary>
    public double QuietSeconds()
    {
        // Queued input, callbacks or a focus change are delivered by the next frame.
        if (Volatile.Read(ref _incomingCount) != 0 || (_started && _reportedFocus != _deliveredFocus)) return 0;
        if (Paused || _quit) return double.PositiveInfinity;
        if (_index.Stale) _index.Refresh(Root);
        return Math.Min(_index.QuietSeconds(), _sequences.SecondsToNext(GameTime));
    }
}
