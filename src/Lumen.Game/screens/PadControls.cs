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
/// for them, and the buttons that Start and Select press (the gear, the chart) show those buttons' names beneath
/// them; with the keyboard or the mouse the cards show 1, 2 and 3 again, the names beneath go, and the mouse ends the
/// focus the pad moved. A cap grows to the left for a name of two characters ("RB"), at the size of the others.
/// </summary>
public sealed class PadPrompts : Component
{
    /// <summary>The keycaps (each with its label as its first child), in the cards' order.</summary>
    public required SceneObject[] Keycaps { get; init; }
    public required KeyboardFocus Focus { get; init; }

    /// <summary>The name caps under buttons (each with its label as its first child, hidden until a pad is in hand), and the pad button each names.</summary>
    public (PadButton Button, SceneObject Cap)[] ButtonCaps { get; init; } = [];

    /// <summary>A name cap's room for each character, its margin and its height, at the text's own size.</summary>
    const float CapCharWidth = 7.5f, CapMargin = 12f, CapHeight = 18f;

    /// <summary>How much wider a cap is for a name of more than one character.</summary>
    const float WideCap = 1.55f;

    // The caps widened here: the rectangle the layout gave each, and the wider one it was given instead.
    readonly Dictionary<SceneObject, (RectF Laid, RectF Wide)> _widened = [];

    public override void Begin() => Host.InputDeviceChanged += Changed;

    public override void Teardown() => Host.InputDeviceChanged -= Changed;

    void Changed(InputDevice before)
    {
        Show();
        if (before == InputDevice.Gamepad && Host.LastDevice == InputDevice.Pointer) Focus.Clear();
    }

    /// <summary>Writes the names and sizes the caps again (also after the layout moved them: a new text size).</summary>
    public void Show()
    {
        var pad = Host.LastDevice == InputDevice.Gamepad ? Host.PadInHand : null;
        for (int i = 0; i < Keycaps.Length; i++)
        {
            string name = pad?[PadControls.CardButtons[i]] ?? (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
            var cap = Keycaps[i];
            var label = cap.Children[0];
            label.Get<TextLabel>()!.Text = name;
            Widen(cap, name.Length > 1);
            Widen(label, name.Length > 1);
        }
        foreach (var (button, cap) in ButtonCaps)
        {
            if (pad == null)
            {
                cap.Hide();
                continue;
            }
            var label = cap.Children[0].Get<TextLabel>()!;
            string name = pad[button];
            label.Text = name;
            // Centred under the button it names, as wide as the name at the text size now.
            var under = cap.Parent!.Rect;
            float scale = label.TextScale, width = (CapMargin + CapCharWidth * name.Length) * scale, height = CapHeight * scale;
            var r = new RectF(under.CenterX - width / 2, under.Bottom + 2, width, height);
            cap.Rect = r;
            cap.Children[0].Rect = r;
            cap.Show();
        }
    }

    void Widen(SceneObject o, bool wide)
    {
        var laid = _widened.TryGetValue(o, out var w) && o.Rect == w.Wide ? w.Laid : o.Rect;
        if (!wide)
        {
            o.Rect = laid;
            _widened.Remove(o);
            return;
        }
        float width = laid.Width * WideCap;
        var wider = laid with { X = laid.Right - width, Width = width };
        o.Rect = wider;
        _widened[o] = (laid, wider);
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
