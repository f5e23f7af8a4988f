namespace Lumen.Game.Platform;

/// <summary>
/// A gamepad's buttons by where they sit, whatever they are called on a given pad (the south face button is A on one
/// pad and × on another); the four directions come from the D-pad or the left stick. The desktop host maps its
/// gamepads onto these; the screen decides what each does.
/// </summary>
public enum PadButton
{
    South,
    East,
    West,
    North,
    LeftShoulder,
    RightShoulder,
    /// <summary>The small button left of the middle (Back, View, Share, −).</summary>
    Select,
    /// <summary>The small button right of the middle (Start, Menu, Options, +).</summary>
    Start,
    Up,
    Down,
    Left,
    Right,
}

/// <summary>What the player last played with: the prompts on screen follow it.</summary>
public enum InputDevice
{
    Pointer,
    Keyboard,
    Gamepad,
}

/// <summary>The names printed on a pad's buttons, as short as a keycap holds ("A", "×", "RB").</summary>
public sealed class PadLabels
{
    readonly string[] _names;

    /// <param name="names">One per <see cref="PadButton"/>, in its order.</param>
    public PadLabels(IReadOnlyList<string> names)
    {
        if (names.Count != Count) throw new ArgumentException($"A pad has {Count} buttons to name, not {names.Count}.", nameof(names));
        _names = [.. names];
    }

    static readonly int Count = Enum.GetValues<PadButton>().Length;

    public string this[PadButton button] => _names[(int)button];

    /// <summary>The names on the pads most games show by default (an Xbox pad's).</summary>
    public static readonly PadLabels Xbox = new(["A", "B", "X", "Y", "LB", "RB", "View", "Menu", "↑", "↓", "←", "→"]);

    /// <summary>A PlayStation pad's: the four shapes (the triangle as the font's Δ), L1 and R1.</summary>
    public static readonly PadLabels PlayStation = new(["×", "○", "□", "Δ", "L1", "R1", "Share", "Options", "↑", "↓", "←", "→"]);

    /// <summary>A Nintendo pad's: B at the bottom, A on the right, X on top, Y on the left.</summary>
    public static readonly PadLabels Nintendo = new(["B", "A", "Y", "X", "L", "R", "−", "+", "↑", "↓", "←", "→"]);
}
