namespace Lumen.Game.Platform;

/// <summary>
/// A component that does something every frame. The host ticks only these, so a frame costs nothing for the
/// many components that merely answer events; which ones tick is known from the type alone, without reflection,
/// so the trimmed native build keeps it.
/// </summary>
public abstract class TickingComponent : Component
{
    /// <summary>Called once per frame, in scene order, while the component's object is shown and it is not resting.</summary>
    public abstract void Tick();

    bool _resting;

    /// <summary>
    /// While resting the host does not tick it, and a frame pays nothing for it. A component rests only when its
    /// tick would change nothing until something gives it work, and whatever gives it work wakes it (a note to
    /// show, a focus to follow); woken by an earlier tick, it is ticked in that same frame.
    /// </summary>
    protected bool Resting
    {
        get => _resting;
        set
        {
            if (_resting == value) return;
            _resting = value;
            if (IsAttached) SceneObject.Host?.TickersChanged();
        }
    }

    internal bool IsResting => _resting;
}
