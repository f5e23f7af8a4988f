using Lumen.Game.Platform;

namespace Lumen.Desktop.Window;

/// <summary>
/// Where one pad's D-pad and left stick point, as single steps for the game: a step when a direction is taken, then,
/// while it is held, a step after <see cref="RepeatDelayNs"/> and every <see cref="RepeatPeriodNs"/> after that, as a
/// held arrow key repeats. The D-pad wins over the stick; the stick counts only beyond its dead zone, along its
/// stronger axis, and lets go a little nearer the middle than it takes hold, so that a stick resting at the edge of
/// the zone does not flicker between held and let go.
/// </summary>
public sealed class PadDirections
{
    /// <summary>How far (of 32767) the stick must lean to point somewhere: half its travel.</summary>
    public const int DeadZone = 16384;
    /// <summary>How far back it must come to let go of the direction it points.</summary>
    public const int ReleaseZone = 12000;
    public const ulong RepeatDelayNs = 400_000_000;
    public const ulong RepeatPeriodNs = 110_000_000;

    // The D-pad's directions held now, and the order they were pressed in (the last one counts).
    readonly List<PadButton> _dpad = [];
    PadButton? _stick;
    PadButton? _held;
    ulong _nextRepeat;
    int _x, _y;

    /// <summary>The direction held now (D-pad or stick), or null.</summary>
    public PadButton? Held => _held;

    /// <summary>When the held direction steps again, or null when none is held.</summary>
    public ulong? NextRepeatNs => _held == null ? null : _nextRepeat;

    /// <summary>A D-pad direction went down or up; the step to take now, if any.</summary>
    public PadButton? Dpad(PadButton direction, bool down, ulong nowNs)
    {
        _dpad.Remove(direction);
        if (down) _dpad.Add(direction);
        return Settle(nowNs);
    }

    /// <summary>The left stick moved (SDL's axes: x to the right, y downwards); the step to take now, if any.</summary>
    public PadButton? Stick(int x, int y, ulong nowNs)
    {
        (_x, _y) = (x, y);
        _stick = StickDirection();
        return Settle(nowNs);
    }

    /// <summary>The held direction's repeat, when one is due at <paramref name="nowNs"/>.</summary>
    public PadButton? Repeat(ulong nowNs)
    {
        if (_held is not { } held || nowNs < _nextRepeat) return null;
        // After a stall the repeats go on from now rather than come in a burst.
        _nextRepeat = Math.Max(_nextRepeat + RepeatPeriodNs, nowNs + RepeatPeriodNs / 2);
        return held;
    }

    /// <summary>Lets go of everything (the pad was unplugged).</summary>
    public void Release()
    {
        _dpad.Clear();
        _stick = null;
        _held = null;
        (_x, _y) = (0, 0);
    }

    PadButton? StickDirection()
    {
        int ax = Math.Abs(_x), ay = Math.Abs(_y);
        // Held while its own axis stays beyond the nearer line.
        if (_stick is { } current && Along(current) > ReleaseZone && Dominant() == AxisOf(current)) return Toward(current);
        if (Math.Max(ax, ay) < DeadZone) return null;
        return ax >= ay ? (_x > 0 ? PadButton.Right : PadButton.Left) : (_y > 0 ? PadButton.Down : PadButton.Up);
    }

    // The direction on the same axis as the held one, by the sign the stick has now.
    PadButton Toward(PadButton current) => AxisOf(current) == 0
        ? (_x > 0 ? PadButton.Right : PadButton.Left)
        : (_y > 0 ? PadButton.Down : PadButton.Up);

    int Along(PadButton d) => AxisOf(d) == 0 ? Math.Abs(_x) : Math.Abs(_y);

    int Dominant() => Math.Abs(_x) >= Math.Abs(_y) ? 0 : 1;

    static int AxisOf(PadButton d) => d is PadButton.Left or PadButton.Right ? 0 : 1;

    PadButton? Settle(ulong nowNs)
    {
        PadButton? now = _dpad.Count > 0 ? _dpad[^1] : _stick;
        if (now == _held) return null;
        _held = now;
        if (now == null) return null;
        _nextRepeat = nowNs + RepeatDelayNs;
        return now;
    }
}
