using Lumen.Game.Platform;

namespace Lumen.Desktop.Window;

/// <summary>
/// Decides which key presses reach the game where the X server cannot say (<see cref="X11Input"/>). A held Space must not become a stream of taps, yet every real press
/// must count, also presses that come in the same instant.
/// </summary>
/// <remarks>
/// X reports a held key as a release and a press at the same millisecond, and SDL marks such a press as a repeat.
/// Presses sent that close together (instant presses from a tool or a macro pad) look exactly the same, and on a
/// busy machine the sender can be held up for tens of milliseconds between two of them. What tells them apart is
/// the keyboard's auto-repeat delay: a held key repeats only after it (100 ms at the very least in desktop
/// settings, half a second by default), and then keeps repeating. So a "repeat" that follows a real press of the
/// same key sooner than <see cref="AutoRepeatDelayFloorNs"/> is a press of its own; one that comes later starts a
/// hold, and every repeat after it belongs to that hold until the key is pressed afresh.
/// </remarks>
public sealed class KeyRepeatFilter
{
    /// <summary>Shorter than any keyboard's auto-repeat delay, far longer than a stall between two instant presses.</summary>
    public const ulong AutoRepeatDelayFloorNs = 80_000_000;

    readonly Dictionary<GameKey, (ulong Time, bool Held)> _lastDown = [];

    /// <summary>Whether a key-down event is a press for the game; <paramref name="timestampNs"/> is the event's time.</summary>
    public bool Accept(GameKey key, bool repeat, ulong timestampNs)
    {
        bool seen = _lastDown.TryGetValue(key, out var last);
        bool press = !repeat || KeyMap.Repeats(key)
            || (seen && !last.Held && timestampNs >= last.Time && timestampNs - last.Time < AutoRepeatDelayFloorNs);
        _lastDown[key] = (timestampNs, Held: !press);
        return press;
    }
}
