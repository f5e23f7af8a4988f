using System.Runtime.CompilerServices;

namespace Lumen.Game.Platform;

// Input: the queue that any thread adds to and the frame step empties, in arrival order; where a press lands (the
// hit index), the focused text field, the keys and a gamepad's buttons, and what the player last played with.
public sealed partial class SceneHost
{
    enum EventKind : byte { PointerDown, PointerUp, PointerMove, Key, Text, Paste, Posted, Pad }

    readonly struct InputEvent(EventKind kind, float x, float y, GameKey key, string? text, Action? action,
        bool many = false, PadButton pad = default, PadLabels? labels = null)
    {
        public readonly EventKind Kind = kind;
        /// <summary>A press made with Shift held: a card so pressed buys as many as the money covers.</summary>
        public readonly bool Many = many;
        public readonly float X = x, Y = y;
        public readonly GameKey Key = key;
        public readonly string? Text = text;
        public readonly Action? Action = action;
        public readonly PadButton Pad = pad;
        public readonly PadLabels? Labels = labels;
    }

    readonly Lock _queueLock = new();
    // Arrays with counts rather than lists of the event struct: nothing here is compiled at run time.
    InputEvent[] _incoming = new InputEvent[64];
    InputEvent[] _processing = new InputEvent[64];
    // Events waiting in _incoming: lets the frame step skip the lock when nothing arrived (most frames).
    int _incomingCount;
    // Indexed by the key; keys outside the enumeration's range go to the dictionary.
    readonly Action?[] _keyActions = new Action?[(int)GameKey.Delete + 1];
    Dictionary<int, Action>? _otherKeyActions;
    readonly Action?[] _padActions = new Action?[Enum.GetValues<PadButton>().Length];
    ButtonWidget? _pressed;
    bool _pressedInOverlay;
    /// <summary>The layer in front when the input being delivered was queued (see <see cref="DeliverQueued"/>).</summary>
    object? _shownLayer;

    /// <summary>The text field that receives typed text, if any.</summary>
    public TextField? TextFocus { get; private set; }

    /// <summary>What a key does now (to extend a binding rather than replace it).</summary>
    public Action? BoundKey(GameKey key) =>
        (uint)key < (uint)_keyActions.Length ? _keyActions[(int)key] : _otherKeyActions?.GetValueOrDefault((int)key);

    /// <summary>Raised at every pointer press, before it reaches a button (the keyboard's focus gives way to it).</summary>
    public event Action? PointerPressed;

    public void BindKey(GameKey key, Action action)
    {
        if ((uint)key < (uint)_keyActions.Length) _keyActions[(int)key] = action;
        else (_otherKeyActions ??= [])[(int)key] = action;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void PointerDown(float x, float y) => Enqueue(new InputEvent(EventKind.PointerDown, x, y, default, null, null));

    /// <summary>A press with Shift held: its click is a click of <see cref="ManyClicked"/> too.</summary>
    public void PointerDownMany(float x, float y) => Enqueue(new InputEvent(EventKind.PointerDown, x, y, default, null, null, many: true));

    /// <summary>Raised after the click of a press made with Shift held (see <see cref="PointerDownMany"/>).</summary>
    public event Action<ButtonWidget>? ManyClicked;

    bool _pressMany, _pressActed;

    /// <summary>
    /// The press held now has done its work already (a tooltip shown, purchases made while it was held): its release
    /// is no click.
    /// </summary>
    public void PressActed() => _pressActed = _pressed != null;
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void PointerUp(float x, float y) => Enqueue(new InputEvent(EventKind.PointerUp, x, y, default, null, null));
    /// <summary>The pointer moved (no button needed): what it hovers is known from the next frame.</summary>
    public void PointerMove(float x, float y) => Enqueue(new InputEvent(EventKind.PointerMove, x, y, default, null, null));

    /// <summary>A quick click (press and release) at canvas coordinates: both queued together.</summary>
    public void Click(float x, float y)
    {
        lock (_queueLock)
        {
            Add(new InputEvent(EventKind.PointerDown, x, y, default, null, null));
            Add(new InputEvent(EventKind.PointerUp, x, y, default, null, null));
        }
    }

    /// <summary>A click at the centre of an object's drawn rectangle.</summary>
    public void Click(SceneObject target)
    {
        var r = target.DrawnRect;
        Click(r.CenterX, r.CenterY);
    }

    public void KeyDown(GameKey key) => Enqueue(new InputEvent(EventKind.Key, 0, 0, key, null, null));

    /// <summary>A gamepad's button pressed (or a direction, also each repeat of a held one); <paramref name="labels"/> are that pad's.</summary>
    public void PadDown(PadButton button, PadLabels labels) =>
        Enqueue(new InputEvent(EventKind.Pad, 0, 0, default, null, null, pad: button, labels: labels));

    public void BindPad(PadButton button, Action action) => _padActions[(int)button] = action;

    /// <summary>What the player last played with (a pointer press or move, a key, a pad's button); the prompts follow it.</summary>
    public InputDevice LastDevice { get; private set; } = InputDevice.Pointer;

    /// <summary>The names on the buttons of the pad last played with; null before any was.</summary>
    public PadLabels? PadInHand { get; private set; }

    /// <summary>Raised in the frame step when <see cref="LastDevice"/> or <see cref="PadInHand"/> changes, with the device before.</summary>
    public event Action<InputDevice>? InputDeviceChanged;

    void Used(InputDevice device, PadLabels? labels = null)
    {
        var before = LastDevice;
        bool newPad = labels != null && !ReferenceEquals(labels, PadInHand);
        if (device == before && !newPad) return;
        LastDevice = device;
        if (labels != null) PadInHand = labels;
        InputDeviceChanged?.Invoke(before);
    }

    public void TextInput(string text) => Enqueue(new InputEvent(EventKind.Text, 0, 0, default, text, null));

    /// <summary>Text pasted from the clipboard: it goes into the focused text field, else to <see cref="Pasted"/>.</summary>
    public void Paste(string text) => Enqueue(new InputEvent(EventKind.Paste, 0, 0, default, text, null));

    /// <summary>Pasted text that no text field took.</summary>
    public event Action<string>? Pasted;

    /// <summary>Runs an action on the main thread at the start of the next frame (ad service callbacks use this).</summary>
    public void Post(Action action) => Enqueue(new InputEvent(EventKind.Posted, 0, 0, default, null, action));

    /// <summary>Reports the window's focus; delivered at the next frame, and only if it is a real change.</summary>
    public void SetFocus(bool focused) => _reportedFocus = focused;

    public void FocusTextField(TextField? field)
    {
        if (TextFocus == field) return;
        if (TextFocus != null) TextFocus.Focused = false;
        TextFocus = field;
        if (field != null) field.Focused = true;
    }

    void Enqueue(in InputEvent e)
    {
        lock (_queueLock) Add(e);
    }

    // Under the queue's lock.
    void Add(in InputEvent e)
    {
        int n = _incomingCount;
        if (n == _incoming.Length) Array.Resize(ref _incoming, n * 2);
        _incoming[n] = e;
        Volatile.Write(ref _incomingCount, n + 1);
    }

    void DeliverQueued()
    {
        int n;
        lock (_queueLock)
        {
            (_incoming, _processing) = (_processing, _incoming);
            n = _incomingCount;
            _incomingCount = 0;
        }
        var events = _processing;
        // Everything queued since the last frame was aimed at the screen that frame left. Once the panel or the
        // overlay in front of it has closed, a press later in the same batch was still aimed at that layer, not
        // at what lay beneath it, which the player has not seen yet: it acts on nothing.
        _shownLayer = TopLayer();
        for (int i = 0; i < n; i++) Deliver(events[i]);
        _shownLayer = null;
        // Drop the references the events held (texts, callbacks).
        Array.Clear(events, 0, n);
    }

    void Deliver(in InputEvent e)
    {
        switch (e.Kind)
        {
            case EventKind.Posted:
                e.Action!();
                break;
            case EventKind.PointerMove:
                Used(InputDevice.Pointer);
                Pointer = (e.X, e.Y);
                if (ActiveOverlay() is { } hovered) hovered.PointerAt(e.X, e.Y);
                UpdateHover();
                DragTo(e.X);
                break;
            case EventKind.PointerDown:
                Pointer = LastPress = (e.X, e.Y);
                Used(InputDevice.Pointer);
                PointerPressed?.Invoke();
                if (ShownLayerClosed() || JustAfterOverlay())
                {
                    _pressedInOverlay = false;
                    _pressed = null;
                    break;
                }
                _pressedInOverlay = OverlayActive;
                _pressMany = e.Many;
                _pressActed = false;
                if (_pressedInOverlay) ActiveOverlay()!.PointerDown(e.X, e.Y);
                _pressed = _pressedInOverlay ? null : HitButton(e.X, e.Y, out _);
                if (_pressed != null && JustAfterPanel() && _guardedAfterPanels.Contains(_pressed)) _pressed = null;
                if (_pressed != null) _pressed.Pressed = true;
                PressedSince = FrameCount;
                DragTo(e.X);
                UpdateHover();
                if (!_pressedInOverlay) FocusTextField(HitTextField(e.X, e.Y));
                break;
            case EventKind.PointerUp:
                if (_pressedInOverlay)
                {
                    _pressedInOverlay = false;
                    ActiveOverlay()?.PointerUp(e.X, e.Y);
                    break;
                }
                var pressed = _pressed;
                _pressed = null;
                if (pressed != null) pressed.Pressed = false;
                bool acted = _pressActed;
                _pressActed = false;
                if (pressed == null || OverlayActive || acted) break;
                var released = HitButton(e.X, e.Y, out _);
                if (!ReferenceEquals(released, pressed)) break;
                if (pressed.Interactable)
                {
                    pressed.Click();
                    if (_pressMany) ManyClicked?.Invoke(pressed);
                }
                else PressRefused?.Invoke(pressed);
                break;
            case EventKind.Key:
                // The window's own keys (full screen, a screenshot) leave the prompts as the player sees them.
                if (e.Key is not (GameKey.F11 or GameKey.F12)) Used(InputDevice.Keyboard);
                DeliverKey(e.Key);
                break;
            case EventKind.Pad:
                Used(InputDevice.Gamepad, e.Labels);
                DeliverPad(e.Pad);
                break;
            case EventKind.Text:
                Used(InputDevice.Keyboard);
                if (TextFocus != null && TextFocus.Owner?.ActiveInHierarchy == true && !OverlayActive) TextFocus.Insert(e.Text);
                break;
            case EventKind.Paste:
                if (OverlayActive) break;
                if (TextFocus != null && TextFocus.Owner?.ActiveInHierarchy == true) TextFocus.Insert(e.Text);
                else Pasted?.Invoke(e.Text!);
                break;
        }
    }

    void DeliverPad(PadButton button)
    {
        if (OverlayActive)
        {
            // On an ad the pad does what the keys do there: B is Esc (its way out, where it offers one), the
            // directions move the overlay's focus as Tab does, A presses the focused button.
            var overlay = ActiveOverlay()!;
            switch (button)
            {
                case PadButton.East: overlay.Escape(); break;
                case PadButton.Right or PadButton.Down: overlay.MoveFocus(+1); break;
                case PadButton.Left or PadButton.Up: overlay.MoveFocus(-1); break;
                case PadButton.South: overlay.PressFocused(); break;
            }
            return;
        }
        // A pad types nothing: its buttons act even while a text field has the keyboard.
        _padActions[(int)button]?.Invoke();
    }

    void DeliverKey(GameKey key)
    {
        if (OverlayActive && key != GameKey.F11 && key != GameKey.F12)
        {
            var overlay = ActiveOverlay()!;
            switch (key)
            {
                // Esc is the overlay's own way out, where it offers one (an ad's Skip or Close button).
                case GameKey.Escape: overlay.Escape(); break;
                case GameKey.Tab: overlay.MoveFocus(+1); break;
                case GameKey.ShiftTab: overlay.MoveFocus(-1); break;
                case GameKey.Enter or GameKey.Space: overlay.PressFocused(); break;
            }
            return;
        }
        var field = TextFocus;
        if (field != null && field.Owner?.ActiveInHierarchy == true)
        {
            switch (key)
            {
                case GameKey.Backspace: field.Backspace(); return;
                case GameKey.Delete: field.Delete(); return;
                case GameKey.Left: field.MoveCaret(-1); return;
                case GameKey.Right: field.MoveCaret(1); return;
                case GameKey.Home: field.CaretHome(); return;
                case GameKey.End: field.CaretEnd(); return;
                case GameKey.Enter: field.Submit(); return;
                case GameKey.SelectAll: field.SelectAll(); return;
                case GameKey.Space or GameKey.Digit1 or GameKey.Digit2 or GameKey.Digit3 or GameKey.M or GameKey.S: return; // typed as text
            }
        }
        var action = (uint)key < (uint)_keyActions.Length ? _keyActions[(int)key]
            : _otherKeyActions?.GetValueOrDefault((int)key);
        action?.Invoke();
    }

    /// <summary>
    /// The topmost interactable-or-not button under a point among shown objects. While a modal object is
    /// shown only buttons inside the topmost modal object count.
    /// </summary>
    internal ButtonWidget? HitButton(float x, float y, out SceneObject? owner)
    {
        if (_index.Stale) _index.Refresh(Root);
        return _index.Hits.Button(x, y, LayoutVersion, out owner);
    }

    /// <summary>Whether a shown control that takes presses now (a button or a text field) lies under any of the rectangle.</summary>
    public bool CoversControl(in RectF r, SceneObject? spared = null)
    {
        if (_index.Stale) _index.Refresh(Root);
        return _index.Hits.Overlaps(r, spared);
    }

    internal TextField? HitTextField(float x, float y)
    {
        if (_index.Stale) _index.Refresh(Root);
        return _index.Hits.Field(x, y, LayoutVersion);
    }

    /// <summary>Where the pointer was last seen (pressed or moved), in canvas units; null before it was.</summary>
    public (float X, float Y)? Pointer { get; private set; }

    /// <summary>Where the pointer was last pressed, in canvas units.</summary>
    public (float X, float Y)? LastPress { get; private set; }

    /// <summary>
    /// A completed click on a switched-off button (it does nothing): the one place where the game learns that a
    /// press was refused, to say why on screen.
    /// </summary>
    public event Action<ButtonWidget>? PressRefused;

    /// <summary>Reports a press that cannot act (a key for a switched-off button) as a refused click does.</summary>
    public void Refuse(ButtonWidget button) => PressRefused?.Invoke(button);

    /// <summary>The object of the button a press at this point would reach (switched off or not), or null: none, or an ad on screen.</summary>
    public SceneObject? PressableAt(float x, float y)
    {
        if (OverlayActive) return null;
        return HitButton(x, y, out var owner) != null ? owner : null;
    }

    /// <summary>Whether a press at this point would act: a switched-on button of the scene, or the active overlay's button.</summary>
    public bool PressActsAt(float x, float y) =>
        ActiveOverlay() is { } overlay ? overlay.Pressable(x, y) : PressableAt(x, y)?.Get<ButtonWidget>() is { Interactable: true };

    /// <summary>A held press on a bar that a drag sets (the volume) moves it to where the pointer is.</summary>
    void DragTo(float x)
    {
        if (_pressed is { Interactable: true } held && held.Owner?.Get<SliderWidget>() is { } slider) slider.MovedTo(x);
    }

    SceneOverlay? ActiveOverlay()
    {
        var overlays = _overlays;
        for (int i = 0; i < overlays.Length; i++) if (overlays[i].IsActive) return overlays[i];
        return null;
    }

    /// <summary>
    /// Presses this soon after an ad went away belong to the clicks that closed it (a double click on Close, a
    /// player tapping on through the ad's end): they act on nothing rather than on the screen the ad uncovered.
    /// </summary>
    public const double AfterOverlaySeconds = 0.5;

    double _realTime, _overlayGoneAt = double.NegativeInfinity, _panelGoneAt = double.NegativeInfinity;
    bool _overlayWasActive;
    SceneObject? _panelInFront;
    readonly HashSet<ButtonWidget> _guardedAfterPanels = new(ReferenceEqualityComparer.Instance);

    bool JustAfterOverlay() => !OverlayActive && _realTime - _overlayGoneAt < AfterOverlaySeconds;

    bool JustAfterPanel() => _realTime - _panelGoneAt < AfterOverlaySeconds;

    /// <summary>
    /// A button that a press this soon after a panel closed does not reach (an upgrade card: a double click on a
    /// panel's Close spent money on the card beneath it). Other buttons take such a press, as a tap on the bulb.
    /// </summary>
    public void GuardAfterPanels(ButtonWidget button) => _guardedAfterPanels.Add(button);

    /// <summary>Called at the end of every frame with its real time: notes when an overlay or a panel went away.</summary>
    void FollowOverlay(float real)
    {
        _realTime += real;
        bool active = OverlayActive;
        if (_overlayWasActive && !active) _overlayGoneAt = _realTime;
        _overlayWasActive = active;
        if (_guardedAfterPanels.Count == 0) return;
        if (_panelInFront is { } shown && !shown.ActiveInHierarchy) _panelGoneAt = _realTime;
        _panelInFront = TopModal(Root);
    }

    /// <summary>What takes presses now: the active overlay, else the topmost shown modal object, else the scene.</summary>
    object TopLayer()
    {
        var overlays = _overlays;
        for (int i = 0; i < overlays.Length; i++) if (overlays[i].IsActive) return overlays[i];
        return TopModal(Root) ?? (object)Root;
    }

    bool ShownLayerClosed() => _shownLayer switch
    {
        SceneOverlay o => !o.IsActive,
        SceneObject m => !ReferenceEquals(m, Root) && !m.ActiveInHierarchy,
        _ => false,
    };

    /// <summary>The last (topmost) shown object marked modal, or null.</summary>
    public SceneObject? TopModal(SceneObject o)
    {
        if (ReferenceEquals(o, Root))
        {
            if (_index.Stale) _index.Refresh(Root);
            return _index.Hits.TopModal();
        }
        if (!o.Active) return null;
        SceneObject? found = o.Modal ? o : null;
        var children = o.Children;
        for (int i = 0; i < children.Count; i++)
            if (TopModal(children[i]) is { } m) found = m;
        return found;
    }
}
