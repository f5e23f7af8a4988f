using Lumen.Game.Platform;

namespace Lumen.Desktop.Window;

/// <summary>
/// Decides which key presses reach the game. A held Space must not become a stream of taps, yet every real press
/// must count, also presses that come in the same instant.
/// </summary>
/// <remarks>
/// X reports a held key as a release and a press at the same millisecond, and SDL marks such a press as a repeat.
/// Presses sent that close together (instant presses from a tool or a macro pad) look exactly the same. A keyboard's
/// auto-repeat comes after a delay and then no faster than every 30 ms or so, so a "repeat" that follows the
/// previous press of the same key within <see cref="SamePressWindowNs"/> is a press of its own.
/// </remarks>
public sealed class KeyRepeatFilter
{
    public const ulong SamePressWindowNs = 15_000_000;

    readonly Dictionary<GameKey, ulong> _lastDown = [];

    /// <summary>Whether a key-down event is a press for the game; <paramref name="timestampNs"/> is the event's time.</summary>
    public bool Accept(GameKey key, bool repeat, ulong timestampNs)
    {
        bool seen = _lastDown.TryGetValue(key, out ulong last);
        _lastDown[key] = timestampNs;
        if (!repeat || KeyMap.Repeats(key)) return true;
        return seen && timestampNs >= last && timestampNs - last <= SamePressWindowNs;
    }
}
