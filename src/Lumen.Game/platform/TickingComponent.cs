namespace Lumen.Game.Platform;

/// <summary>
/// A component that does something every frame. The host ticks only these, so a frame costs nothing for the
/// many components that merely answer events; which ones tick is known from the type alone, without reflection,
/// so the trimmed native build keeps it.
/// </summary>
public abstract class TickingComponent : Component
{
    /// <summary>Called once per frame, in scene order, while the component's object is shown.</summary>
    public abstract void Tick();
}
