using System.Runtime.CompilerServices;
using System.Collections;

namespace Lumen.Game.Platform;

/// <summary>
/// Runs a scene: the one frame step that the window, the headless host, the tests and the benchmarks use.
/// </summary>
/// <remarks>
/// <see cref="Frame"/> does, in order: (1) deliver queued input and posted callbacks in arrival order;
/// (2) deliver a focus change, coalesced to a real change of state; (3) unless paused, advance game time,
/// tick every active component in scene order, then resume the timed sequences that are due; (4) advance
/// presentation-only animation (particles, overlays) by real time.
/// </remarks>
public sealed class SceneHost
{
    /// <summary>The longest frame the game sees: a stall does not fast-forward the game.</summary>
    public const float MaxDeltaTime = 1f / 3f;

    enum EventKind : byte { PointerDown, PointerUp, PointerMove, Key, Text, Posted }

    readonly struct InputEvent(EventKind kind, float x, float y, GameKey key, string? text, Action? action)
    {
        public readonly EventKind Kind = kind;
        public readonly float X = x, Y = y;
        public readonly GameKey Key = key;
        public readonly string? Text = text;
        public readonly Action? Action = action;
    }

    readonly Lock _queueLock = new();
    // Arrays with counts rather than lists of the event struct: nothing here is compiled at run time.
    InputEvent[] _incoming = new InputEvent[64];
    InputEvent[] _processing = new InputEvent[64];
    // Events waiting in _incoming: lets the frame step skip the lock when nothing arrived (most frames).
    int _incomingCount;
    readonly Sequences _sequences = new();
    SceneOverlay[] _overlays = [];
    // Presentation-only animations (feedback, toasts): advanced by real time, paused or not.
    Animated[] _animations = [];
    // Indexed by the key; keys outside the enumeration's range go to the dictionary.
    readonly Action?[] _keyActions = new Action?[(int)GameKey.Delete + 1];
    Dictionary<int, Action>? _otherKeyActions;
    readonly SceneIndex _index = new();

    ButtonWidget? _pressed;
    bool _pressedInOverlay;

    volatile bool _reportedFocus;
    bool _deliveredFocus;
    bool _started, _quit;

    public SceneHost(GameServices services, SceneObject? root = null)
    {
        Services = services;
        Root = root ?? new SceneObject("root", new RectF(0, 0, CanvasWidth, CanvasHeight));
        Root.AttachTo(this);
    }

    public const float CanvasWidth = 540f;
    public const float CanvasHeight = 960f;

    public GameServices Services { get; }
    public SceneObject Root { get; }

    /// <summary>The current frame's delta time (capped), the same for every read within the frame.</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Seconds of game time: the sum of the delta times of ticked frames.</summary>
    public double GameTime { get; private set; }

    /// <summary>Frames stepped so far, paused ones included.</summary>
    public long FrameCount { get; private set; }

    /// <summary>Frames that ticked the components.</summary>
    public long TickedFrames { get; private set; }

    /// <summary>The focus state that the components were last told about.</summary>
    public bool HasFocus => _deliveredFocus;

    public bool Minimized { get; set; }

    /// <summary>Paused while unfocused or minimised, and while an overlay (an ad) is on screen.</summary>
    public bool Paused
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get => !_deliveredFocus || Minimized || OverlayActive;
    }

    public bool OverlayActive
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get
        {
            var overlays = _overlays;
            for (int i = 0; i < overlays.Length; i++) if (overlays[i].IsActive) return true;
            return false;
        }
    }

    public IReadOnlyList<SceneOverlay> Overlays => _overlays;

    /// <summary>Running timed sequences (for tests and leak checks).</summary>
    public int RunningSequenceCount => _sequences.Count;

    /// <summary>The text field that receives typed text, if any.</summary>
    public TextField? TextFocus { get; private set; }

    /// <summary>Raised when the scene asks the program to quit, to go full screen, or to take a screenshot.</summary>
    public event Action<HostRequest>? HostRequested;

    public void RequestFromHost(HostRequest what) => HostRequested?.Invoke(what);

    // ---- dirty tracking ----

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

    // ---- set-up ----

    public void AddOverlay(SceneOverlay overlay) => _overlays = [.. _overlays, overlay];

    /// <summary>Adds a presentation animation, advanced by real time at the end of every frame.</summary>
    public void AddAnimation(Animated animation) => _animations = [.. _animations, animation];

    public void BindKey(GameKey key, Action action)
    {
        if ((uint)key < (uint)_keyActions.Length) _keyActions[(int)key] = action;
        else (_otherKeyActions ??= [])[(int)key] = action;
    }

    /// <summary>
    /// Scene start: <c>Begin</c> of every component in scene order, then <c>FocusChanged(true)</c> if the
    /// window has focus.
    /// </summary>
    public void Start(bool focused = true)
    {
        if (_started) throw new InvalidOperationException("The scene has already started.");
        _started = true;
        _index.Refresh(Root);
        foreach (var c in _index.Components) c.Begin();
        _reportedFocus = focused;
        if (focused)
        {
            _deliveredFocus = true;
            DeliverFocus(true);
        }
    }

    /// <summary>
    /// Quit: if focused, <c>FocusChanged(false)</c> first (the window is going away); then <c>Quitting</c>,
    /// then <c>Teardown</c>; then the store is flushed (and closed when it can be).
    /// </summary>
    public void Quit()
    {
        if (_quit) return;
        _quit = true;
        _index.Refresh(Root);
        if (_deliveredFocus)
        {
            _deliveredFocus = false;
            DeliverFocus(false);
        }
        foreach (var c in _index.Components) c.Quitting();
        foreach (var c in _index.Components) c.Teardown();
        Services.Prefs.Flush();
        if (Services.Prefs is IDisposable d) d.Dispose();
    }

    public bool HasQuit => _quit;

    // ---- input ----

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void PointerDown(float x, float y) => Enqueue(new InputEvent(EventKind.PointerDown, x, y, default, null, null));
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
    public void TextInput(string text) => Enqueue(new InputEvent(EventKind.Text, 0, 0, default, text, null));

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

    // ---- the frame step ----

    public void Frame(float dt)
    {
        if (!(dt >= 0f)) dt = 0f;
        float capped = dt > MaxDeltaTime ? MaxDeltaTime : dt;
        FrameCount++;
        if (_index.Stale) _index.Refresh(Root);

        // 1. queued input and callbacks, in arrival order (no lock taken when nothing arrived)
        if (Volatile.Read(ref _incomingCount) != 0) DeliverQueued();

        // 2. focus, coalesced
        bool focus = _reportedFocus;
        if (focus != _deliveredFocus && _started && !_quit)
        {
            _deliveredFocus = focus;
            DeliverFocus(focus);
        }

        // 3. game time
        if (!Paused && !_quit)
        {
            DeltaTime = capped;
            GameTime += capped;
            TickedFrames++;
            if (_index.Stale) _index.Refresh(Root);
            _index.Tick(this);
            if (_sequences.Count != 0) _sequences.ResumeDue(GameTime, FrameCount);
        }

        // 4. presentation by real time
        float real = dt > 1f ? 1f : dt;
        var timed = _index.Timed;
        for (int i = 0; i < timed.Length; i++) timed[i].Advance(real);
        var overlays = _overlays;
        for (int i = 0; i < overlays.Length; i++) overlays[i].Advance(real);
        var animations = _animations;
        for (int i = 0; i < animations.Length; i++) animations[i].Advance(real);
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
        for (int i = 0; i < n; i++) Deliver(events[i]);
        // Drop the references the events held (texts, callbacks).
        Array.Clear(events, 0, n);
    }

    void DeliverFocus(bool focus)
    {
        foreach (var c in _index.Components) c.FocusChanged(focus);
    }

    void Deliver(in InputEvent e)
    {
        switch (e.Kind)
        {
            case EventKind.Posted:
                e.Action!();
                break;
            case EventKind.PointerMove:
                Pointer = (e.X, e.Y);
                break;
            case EventKind.PointerDown:
                Pointer = LastPress = (e.X, e.Y);
                _pressedInOverlay = OverlayActive;
                _pressed = _pressedInOverlay ? null : HitButton(e.X, e.Y, out _);
                if (!_pressedInOverlay) FocusTextField(HitTextField(e.X, e.Y));
                break;
            case EventKind.PointerUp:
                if (_pressedInOverlay)
                {
                    _pressedInOverlay = false;
                    foreach (var o in _overlays)
                        if (o.IsActive) { o.Click(e.X, e.Y); break; }
                    break;
                }
                var pressed = _pressed;
                _pressed = null;
                if (pressed == null || OverlayActive) break;
                var released = HitButton(e.X, e.Y, out _);
                if (!ReferenceEquals(released, pressed)) break;
                if (pressed.Interactable) pressed.Click();
                else PressRefused?.Invoke(pressed);
                break;
            case EventKind.Key:
                DeliverKey(e.Key);
                break;
            case EventKind.Text:
                if (TextFocus != null && TextFocus.Owner?.ActiveInHierarchy == true && !OverlayActive) TextFocus.Insert(e.Text);
                break;
        }
    }

    void DeliverKey(GameKey key)
    {
        if (OverlayActive && key != GameKey.F11 && key != GameKey.F12)
        {
            // Esc is the overlay's own way out, where it offers one (an ad's Skip or Close button).
            if (key == GameKey.Escape)
                foreach (var o in _overlays)
                    if (o.IsActive) { o.Escape(); break; }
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
                case GameKey.Space or GameKey.Digit1 or GameKey.Digit2 or GameKey.Digit3: return; // typed as text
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

    // ---- timed sequences ----

    // The first step runs inside the call that starts the sequence.
    internal void StartSequence(Component owner, IEnumerator steps) => _sequences.Start(steps, GameTime, FrameCount);

    /// <summary>The components in scene order (depth first, in the order they were added).</summary>
    public IReadOnlyList<Component> Components
    {
        get
        {
            if (_index.Stale) _index.Refresh(Root);
            return _index.Components;
        }
    }
}
