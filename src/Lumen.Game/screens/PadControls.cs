using Lumen.Game.Platform;

namespace Lumen.Game.Screens;

/// <summary>
/// What a gamepad's buttons do, in one table: the directions move the focus that Tab moves, A presses the focused
/// button (or taps the bulb when nothing has focus, as Space does), B goes back as Esc does, X, Y and the right
/// shoulder buy the three cards as 1, 2 and 3 do, Start opens and closes the settings, Select the statistics.
/// Each button reaches the same action as its key, looked up when pressed, so a key's binding and its button's never
/// part.
/// </summary>
public static class PadControls
{
    /// <summary>Which key each pad button stands for, where one does.</summary>
    public static GameKey? KeyFor(PadButton button) => button switch
    {
        PadButton.South => GameKey.Space,
        PadButton.East => GameKey.Escape,
        PadButton.West => GameKey.Digit1,
        PadButton.North => GameKey.Digit2,
        PadButton.RightShoulder => GameKey.Digit3,
        PadButton.Select => GameKey.S,
        _ => null,
    };

    /// <summary>The button that buys each card, in the cards' order.</summary>
    public static readonly PadButton[] CardButtons = [PadButton.West, PadButton.North, PadButton.RightShoulder];

    /// <summary>Binds every button; <paramref name="focus"/> is null on a screen with no focus to move.</summary>
    public static void Bind(SceneHost host, KeyboardFocus? focus, Action toggleSettings)
    {
        foreach (var button in Enum.GetValues<PadButton>())
            if (KeyFor(button) is { } key) host.BindPad(button, () => host.BoundKey(key)?.Invoke());
        if (focus != null)
        {
            host.BindPad(PadButton.Up, () => focus.Move(-1));
            host.BindPad(PadButton.Left, () => focus.Move(-1));
            host.BindPad(PadButton.Down, () => focus.Move(+1));
            host.BindPad(PadButton.Right, () => focus.Move(+1));
        }
        host.BindPad(PadButton.Start, toggleSettings);
    }
}

/// <summary>
/// The prompts follow what the player plays with: with a pad in hand the cards' keycaps show the pad's own buttons
/// for them; with the keyboard or the mouse they show 1, 2 and 3 again, and the mouse ends the focus the pad moved.
/// </summary>
public sealed class PadPrompts : Component
{
    /// <summary>The keycaps' labels, in the cards' order.</summary>
    public required TextLabel[] Keycaps { get; init; }
    public required KeyboardFocus Focus { get; init; }

    /// <summary>A keycap's size for a one-character name; longer names ("RB") are drawn smaller to fit the cap.</summary>
    const float CapFontSize = 14f, LongCapFontSize = 10f;

    public override void Begin() => Host.InputDeviceChanged += Changed;

    public override void Teardown() => Host.InputDeviceChanged -= Changed;

    void Changed(InputDevice before)
    {
        var host = Host;
        var pad = host.LastDevice == InputDevice.Gamepad ? host.PadInHand : null;
        for (int i = 0; i < Keycaps.Length; i++)
        {
            string name = pad?[PadControls.CardButtons[i]] ?? (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
            var cap = Keycaps[i];
            cap.Text = name;
            float size = name.Length > 1 ? LongCapFontSize : CapFontSize;
            if (cap.Look.FontSize != size) cap.Look = cap.Look with { FontSize = size };
        }
        if (before == InputDevice.Gamepad && host.LastDevice == InputDevice.Pointer) Focus.Clear();
    }
}

/// <summary>
/// A short rumble at each new level, on the pad the player holds (the host knows which and whether it can), unless
/// the sound is muted: a muted game is a quiet one. It rests while no pad is in hand.
/// </summary>
public sealed class LevelRumble : TickingComponent
{
    public required Controller.healthbar Controller { get; init; }

    int _seenLevel;

    public override void Begin()
    {
        Resting = true;
        Host.InputDeviceChanged += Changed;
    }

    public override void Teardown() => Host.InputDeviceChanged -= Changed;

    void Changed(InputDevice before)
    {
        bool holding = Host.LastDevice == InputDevice.Gamepad;
        if (holding && Resting) _seenLevel = Controller.lvl;
        Resting = !holding;
    }

    public override void Tick()
    {
        int level = Controller.lvl;
        if (level > _seenLevel && !Services.Sound.Muted) Host.RequestFromHost(HostRequest.Rumble);
        _seenLevel = level;
    }

    public override double QuietSeconds() => double.PositiveInfinity;
}
