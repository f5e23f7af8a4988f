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
public sealed partial class SceneHost
{
    /// <summary>The longest frame the game sees: a stall does not fast-forward the game.</summary>
    public const float MaxDeltaTime = 1f / 3f;

    readonly Sequences _sequences = new();
    SceneOverlay[] _overlays = [];
    // Presentation-only animations (feedback, toasts): advanced by real time, paused or not.
    Animated[] _animations = [];
    // The presentation step's calls, bound once: a call through a delegate costs less than an interface call
    // from precompiled code, which goes through a dispatch stub (several kinds share each of these call sites).
    Action<float>[] _overlayAdvances = [], _animationAdvances = [];
    Func<bool>[] _overlayActives = [];
    readonly SceneIndex _index = new();
    ButtonWidget? _hovered;
    long _hoveredAt = -1;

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

    /// <summary>
    /// Whether anything ever draws this scene: false for a run that nobody watches (<c>lumen simulate</c>), where
    /// the presentation that only answers the eye (the tap's floaters, the squash, the glow, the banner, the notes)
    /// does nothing. The game itself runs the same either way.
    /// </summary>
    public bool Drawn { get; init; } = true;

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
            var actives = _overlayActives;
            for (int i = 0; i < actives.Length; i++) if (actives[i]()) return true;
            return false;
        }
    }

    public IReadOnlyList<SceneOverlay> Overlays => _overlays;

    /// <summary>The presentation animations, in the order they are advanced (for measurements).</summary>
    internal IReadOnlyList<Animated> Animations => _animations;

    /// <summary>The timed widgets the presentation step advances (for measurements).</summary>
    internal IReadOnlyList<TimedWidget> TimedWidgets
    {
        get
        {
            if (_index.Stale) _index.Refresh(Root);
            return _index.Timed;
        }
    }

    /// <summary>Running timed sequences (for tests and leak checks).</summary>
    public int RunningSequenceCount => _sequences.Count;

    /// <summary>Raised when the scene asks the program to quit, to go full screen, or to take a screenshot.</summary>
    public event Action<HostRequest>? HostRequested;

    public void RequestFromHost(HostRequest what) => HostRequested?.Invoke(what);

    // ---- set-up ----

    public void AddOverlay(SceneOverlay overlay)
    {
        _overlays = [.. _overlays, overlay];
        _overlayAdvances = [.. _overlayAdvances, overlay.Advance];
        _overlayActives = [.. _overlayActives, () => overlay.IsActive];
    }

    /// <summary>Adds a presentation animation, advanced by real time at the end of every frame.</summary>
    public void AddAnimation(Animated animation)
    {
        _animations = [.. _animations, animation];
        _animationAdvances = [.. _animationAdvances, animation.Advance];
        AnimationsChanged();
    }

    // Which animations are not resting, as of _activeAnimationsAt (see Frame).
    long _animationsVersion;
    long _activeAnimationsAt = -1;
    int[] _activeAnimations = [];

    /// <summary>An animation may have stopped or ended its rest (<see cref="RestingAnimated"/>).</summary>
    public void AnimationsChanged() => _animationsVersion++;

    static bool Rests(Animated a) => a is RestingAnimated { Resting: true };

    void RememberActiveAnimations(Animated[] animations, long version)
    {
        int n = 0;
        var active = new int[animations.Length];
        for (int i = 0; i < animations.Length; i++)
            if (!Rests(animations[i])) active[n++] = i;
        if (n != active.Length) Array.Resize(ref active, n);
        _activeAnimations = active;
        _activeAnimationsAt = version;
    }

    /// <summary>
    /// Advances every animation that is not resting, in the order added. When one wakes or rests another during
    /// the step (the version moves), the rest of the step asks each later one again, as the plain loop would.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    void AdvanceAnimations(float real)
    {
        var all = _animations;
        var animations = _animationAdvances;
        long version = _animationsVersion;
        if (_activeAnimationsAt != version) RememberActiveAnimations(all, version);
        var active = _activeAnimations;
        int from = 0;
        for (int k = 0; k < active.Length; k++)
        {
            if (_animationsVersion != version) break;
            int i = active[k];
            animations[i](real);
            from = i + 1;
        }
        if (_animationsVersion != version)
            for (int i = from; i < animations.Length; i++)
                if (!Rests(all[i])) animations[i](real);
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
        // A timed widget's look is all it changes: with nobody to see it, it stands still.
        var timed = Drawn ? _index.TimedAdvances : [];
        for (int i = 0; i < timed.Length; i++) timed[i](real);
        var overlays = _overlayAdvances;
        for (int i = 0; i < overlays.Length; i++) overlays[i](real);
        AdvanceAnimations(real);
        FollowOverlay(real);
        // A panel that opened or closed under a still pointer changes what it is over.
        if (_hoveredAt != LayoutVersion && Pointer != null) UpdateHover();
    }

    /// <summary>The button under the pointer, marked as hovered; none while an ad is on screen.</summary>
    void UpdateHover()
    {
        ButtonWidget? now = null;
        if (Pointer is { } p && !OverlayActive) now = HitButton(p.X, p.Y, out _);
        _hoveredAt = LayoutVersion;
        if (ReferenceEquals(now, _hovered)) return;
        if (_hovered != null) _hovered.Hovered = false;
        _hovered = now;
        if (now != null) now.Hovered = true;
    }

    /// <summary>The button the pointer is over, or null.</summary>
    public ButtonWidget? Hovered => _hovered;

    /// <summary>The button a held press went down on, or null (released, or none under it).</summary>
    public ButtonWidget? HeldButton => _pressed;

    /// <summary>The frame in which the last press went down.</summary>
    public long PressedSince { get; private set; }

    /// <summary>Lets go of a held press without a click (a long press that showed a tooltip instead).</summary>
    public void CancelPress()
    {
        if (_pressed == null) return;
        _pressed.Pressed = false;
        _pressed = null;
    }

    void DeliverFocus(bool focus)
    {
        foreach (var c in _index.Components) c.FocusChanged(focus);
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
