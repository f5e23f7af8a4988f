using Lumen.Game.Platform;

namespace Lumen.Game.Services;

/// <summary>Settings of the <see cref="SimulatedAdService"/>; times are seconds of real time.</summary>
public sealed record SimulatedAdOptions
{
    /// <summary>False (<c>--ads off</c>): no ad is ever ready.</summary>
    public bool Enabled { get; init; } = true;
    /// <summary>How long a placement loads before it is ready, at start and after each ad.</summary>
    public double LoadSeconds { get; init; } = 1.5;
    /// <summary>Length of a rewarded ad: its Close button appears when it is over.</summary>
    public double RewardedAdSeconds { get; init; } = 5;
    /// <summary>Length of any other (interstitial) ad.</summary>
    public double InterstitialAdSeconds { get; init; } = 3;
    /// <summary>The Skip button appears after this long (and goes when the ad is over).</summary>
    public double SkipAfterSeconds { get; init; } = 2;
    /// <summary>
    /// With <see cref="Enabled"/> false: the ad buttons still look ready (a headless picture, where nobody could
    /// watch an ad anyway), rather than hidden as with <c>--ads off</c>.
    /// </summary>
    public bool LooksReady { get; init; }
    /// <summary>Share of shows, 0 to 1, that fail at once with <see cref="AdShowResult.Failed"/>.</summary>
    public double FailureRate { get; init; }
    /// <summary>Seed of the failure draws; null for a random seed.</summary>
    public int? Seed { get; init; }
    /// <summary>The placements that start loading when the service is initialized.</summary>
    public IReadOnlyList<string> Placements { get; init; } = [InterstitialPlacement, RewardedPlacement];
    /// <summary>The placement shown as a rewarded ad; every other one is an interstitial.</summary>
    public string RewardedPlacementId { get; init; } = RewardedPlacement;

    public const string InterstitialPlacement = "Interstitial_Android";
    public const string RewardedPlacement = "Rewarded_Android";
}

/// <summary>
/// Stands in for a real ad network. Each placement loads for a while and becomes ready; a shown ad puts an
/// overlay on screen ("Advertisement", a countdown, Skip after a while, Close when it is over), during which
/// the host is paused and the overlay takes all input; then the placement loads again.
/// </summary>
/// <remarks>
/// Every listener callback is posted through the host (<see cref="AttachTo"/>) and so arrives on the main
/// thread at the start of the next frame. Time advances only through <see cref="Advance"/>, which the host
/// calls every frame with real time, paused or not. The renderer draws the overlay from the public state
/// below: <see cref="Title"/>, <see cref="SecondsLeft"/>, <see cref="CanSkip"/>/<see cref="SkipButtonRect"/>,
/// <see cref="CanClose"/>/<see cref="CloseButtonRect"/>.
/// </remarks>
public sealed class SimulatedAdService : AdService, SceneOverlay, AdOverlayView
{
    /// <summary>The Skip button, top right of the 540 × 960 canvas; it works while <see cref="CanSkip"/>.</summary>
    public static readonly RectF SkipButtonRect = new(392, 28, 124, 52);
    /// <summary>The Close button, wide at the bottom centre; it works while <see cref="CanClose"/>.</summary>
    public static readonly RectF CloseButtonRect = new(110, 800, 320, 84);
    /// <summary>The creative's "Play now" button, in the middle of the stand-in creative.</summary>
    public static readonly RectF PlayNowButtonRect = new(150, 580, 240, 54);
    /// <summary>What "Play now" answers: the stand-in creative advertises this very game.</summary>
    public const string PlayNowText = "You are playing it already";

    sealed class Placement(string id)
    {
        public readonly string Id = id;
        public bool Ready;
        public bool Loading;
        public double LoadElapsed;
    }

    readonly List<AdListener> _listeners = [];
    readonly Dictionary<string, Placement> _placements = new(StringComparer.Ordinal);
    // The placements in the order they were first asked about (the dictionary's own order, as none is removed),
    // walked every frame without the dictionary's enumerator; and the last one looked up, which the ad buttons ask
    // about every frame by the same id.
    Placement[] _inOrder = [];
    Placement? _lastAsked;

    /// <summary>
    /// Moves whenever something a placement's readiness is worked out from changes (the service started, a
    /// placement began or finished loading, an ad came on screen or went). While it stays, <see cref="Readiness"/>
    /// answers as it last did, and an answer that changed nothing changes nothing when asked again.
    /// </summary>
    internal long ReadinessChanges { get; private set; }

    // Those who rest while the readiness stays (the ad buttons of a scene nobody draws) are woken through the host.
    void ReadinessMoved()
    {
        ReadinessChanges++;
        _host?.AnimationsChanged();
    }

    /// <summary>Whether the service tells this host when its readiness changes.</summary>
    internal bool AttachedTo(SceneHost host) => ReferenceEquals(_host, host);

    /// <summary>Switched off, every placement's readiness is the same for good (<see cref="Readiness"/>).</summary>
    internal bool ReadinessFixed => !Options.Enabled;
    readonly Random _random;
    SceneHost? _host;
    Placement? _showing;

    public SimulatedAdService(SimulatedAdOptions? options = null)
    {
        Options = options ?? new SimulatedAdOptions();
        _random = Options.Seed is int seed ? new Random(seed) : new Random();
    }

    public SimulatedAdOptions Options { get; }

    /// <summary>True once <see cref="InitService"/> ran.</summary>
    public bool Initialized { get; private set; }
    public string? GameId { get; private set; }
    public bool TestMode { get; private set; }

    /// <summary>How many ads were put on screen (failed shows not counted).</summary>
    public int ShownCount { get; private set; }

    /// <summary>Makes this service the host's ad overlay and delivers its callbacks through the host's frame step.</summary>
    public void AttachTo(SceneHost host)
    {
        if (_host == host) return;
        _host = host;
        host.AddOverlay(this);
    }

    // ---- the ad service ----

    public void RegisterListener(AdListener listener)
    {
        if (!_listeners.Contains(listener)) _listeners.Add(listener);
    }

    public void UnregisterListener(AdListener listener) => _listeners.Remove(listener);

    public void InitService(string gameId, bool testMode)
    {
        GameId = gameId;
        TestMode = testMode;
        if (Initialized) return;
        Initialized = true;
        ReadinessMoved();
        foreach (var id in Options.Placements) StartLoading(Get(id));
    }

    public bool IsPlacementReady(string placementId)
    {
        if (!Initialized || !Options.Enabled) return false;
        var p = Get(placementId);
        // A placement first asked about now starts loading.
        if (!p.Ready && !p.Loading) StartLoading(p);
        return p.Ready && _showing == null;
    }

    public AdReadiness Readiness(string placementId)
    {
        if (!Options.Enabled) return Options.LooksReady ? AdReadiness.Ready : AdReadiness.Off;
        // Asked while an ad is on screen, the placement must not start loading again (IsPlacementReady would).
        if (_showing != null) return AdReadiness.Ready;
        return IsPlacementReady(placementId) ? AdReadiness.Ready : AdReadiness.Loading;
    }

    public void ShowPlacement(string placementId)
    {
        if (!IsPlacementReady(placementId))
        {
            string why = _showing != null ? "another ad is on screen" : "no ad is ready";
            Fail(placementId, $"The ad for {placementId} could not be shown: {why}.");
            return;
        }
        var p = Get(placementId);
        p.Ready = false;
        ReadinessMoved();
        if (Options.FailureRate > 0 && _random.NextDouble() < Options.FailureRate)
        {
            StartLoading(p);
            Fail(placementId, $"The ad for {placementId} failed to play.");
            return;
        }
        _showing = p;
        Elapsed = 0;
        PlayNowAnswer = "";
        _hovered = _pressed = _focused = OverlayButton.None;
        Duration = placementId == Options.RewardedPlacementId ? Options.RewardedAdSeconds : Options.InterstitialAdSeconds;
        ShownCount++;
        _host?.MarkDirty();
        Post(l => l.OnAdStart(placementId));
    }

    // ---- the overlay ----

    /// <summary>An ad is on screen.</summary>
    public bool IsActive => _showing != null;

    /// <summary>The placement on screen, or null.</summary>
    public string? ShowingPlacement => _showing?.Id;

    /// <summary>The ad on screen is the rewarded one (watching it to the end pays a reward).</summary>
    public bool IsRewarded => _showing != null && _showing.Id == Options.RewardedPlacementId;

    RectF AdOverlayView.SkipButtonRect => SkipButtonRect;
    RectF AdOverlayView.CloseButtonRect => CloseButtonRect;
    RectF AdOverlayView.PlayNowButtonRect => PlayNowButtonRect;

    OverlayButton _hovered, _pressed, _focused;

    /// <summary>The shown button under the pointer.</summary>
    public OverlayButton HoveredButton => Shown(_hovered);
    /// <summary>The shown button a held press went down on.</summary>
    public OverlayButton PressedButton => Shown(_pressed);
    /// <summary>The shown button the keyboard is on (Tab and Shift+Tab move it, Enter presses it).</summary>
    public OverlayButton FocusedButton => Shown(_focused);
    /// <summary>Said under the creative once "Play now" was pressed.</summary>
    public string PlayNowAnswer { get; private set; } = "";

    /// <summary>The buttons on screen now, in reading order.</summary>
    public IEnumerable<OverlayButton> ShownButtons()
    {
        if (!IsActive) yield break;
        if (CanSkip) yield return OverlayButton.Skip;
        yield return OverlayButton.PlayNow;
        if (CanClose) yield return OverlayButton.Close;
    }

    OverlayButton Shown(OverlayButton b) => b switch
    {
        OverlayButton.PlayNow when IsActive => b,
        OverlayButton.Skip when CanSkip => b,
        OverlayButton.Close when CanClose => b,
        _ => OverlayButton.None,
    };

    /// <summary>The shown button at a point, or none.</summary>
    public OverlayButton ButtonAt(float x, float y)
    {
        if (CanClose && CloseButtonRect.Contains(x, y)) return OverlayButton.Close;
        if (CanSkip && SkipButtonRect.Contains(x, y)) return OverlayButton.Skip;
        if (IsActive && PlayNowButtonRect.Contains(x, y)) return OverlayButton.PlayNow;
        return OverlayButton.None;
    }

    public bool Pressable(float x, float y) => ButtonAt(x, y) != OverlayButton.None;

    public void PointerAt(float x, float y) => SetLook(ref _hovered, ButtonAt(x, y));

    public void PointerDown(float x, float y)
    {
        SetLook(ref _hovered, ButtonAt(x, y));
        SetLook(ref _pressed, _hovered);
        // A pointer press ends the keyboard's focus, as it does on the screen beneath.
        SetLook(ref _focused, OverlayButton.None);
    }

    /// <summary>The release: a click only on the button the press went down on.</summary>
    public void PointerUp(float x, float y)
    {
        var downOn = Shown(_pressed);
        SetLook(ref _pressed, OverlayButton.None);
        if (downOn != OverlayButton.None && ButtonAt(x, y) == downOn) Press(downOn);
    }

    public void MoveFocus(int step)
    {
        var shown = ShownButtons().ToArray();
        if (shown.Length == 0) return;
        int at = Array.IndexOf(shown, FocusedButton);
        int next = at < 0 ? (step > 0 ? 0 : shown.Length - 1) : ((at + step) % shown.Length + shown.Length) % shown.Length;
        SetLook(ref _focused, shown[next]);
    }

    public void PressFocused()
    {
        if (FocusedButton is var b and not OverlayButton.None) Press(b);
    }

    void SetLook(ref OverlayButton field, OverlayButton value)
    {
        if (field == value) return;
        field = value;
        _host?.MarkDirty();
    }

    void Press(OverlayButton button)
    {
        switch (button)
        {
            case OverlayButton.Close: End(AdShowResult.Finished); break;
            case OverlayButton.Skip: End(AdShowResult.Skipped); break;
            case OverlayButton.PlayNow:
                PlayNowAnswer = PlayNowText;
                _host?.MarkDirty();
                break;
        }
    }

    /// <summary>The overlay's heading.</summary>
    public string Title => "Advertisement";

    /// <summary>Seconds of real time the ad on screen has played.</summary>
    public double Elapsed { get; private set; }

    /// <summary>Length of the ad on screen, seconds.</summary>
    public double Duration { get; private set; }

    /// <summary>Seconds until the ad is over (0 once it is); the countdown to draw.</summary>
    public double SecondsLeft => IsActive ? Math.Max(0, Duration - Elapsed) : 0;

    /// <summary>The Close button is shown and works: the ad is over.</summary>
    public bool CanClose => IsActive && Elapsed >= Duration;

    /// <summary>The Skip button is shown and works: past the skip delay and not yet over.</summary>
    public bool CanSkip => IsActive && Elapsed >= Options.SkipAfterSeconds && !CanClose;

    /// <summary>A click on the overlay: Skip ends the ad as skipped, Close as finished, "Play now" answers; elsewhere nothing.</summary>
    public void Click(float x, float y) => Press(ButtonAt(x, y));

    /// <summary>Esc: the Close button's or the Skip button's work while that button is shown; otherwise nothing.</summary>
    public void Escape()
    {
        if (CanClose) End(AdShowResult.Finished);
        else if (CanSkip) End(AdShowResult.Skipped);
    }

    /// <summary>Advances loading and the ad on screen by real time.</summary>
    public void Advance(float realSeconds)
    {
        if (!(realSeconds > 0f)) return;
        foreach (var p in _inOrder)
        {
            if (!p.Loading) continue;
            p.LoadElapsed += realSeconds;
            if (p.LoadElapsed < Options.LoadSeconds) continue;
            p.Loading = false;
            p.Ready = true;
            ReadinessMoved();
            PostReady(p.Id);
        }
        if (_showing != null)
        {
            var before = ShownState();
            Elapsed += realSeconds;
            // Only a new whole second of the countdown, or a button appearing, changes the picture.
            if (ShownState() != before) _host?.MarkDirty();
        }
    }

    // Its own method so that the closure over the id is made only for a placement that became ready, not for every
    // placement walked every frame.
    void PostReady(string id) => Post(l => l.OnAdReady(id));

    /// <summary>What the overlay shows of the ad's clock: the whole seconds left and which button is up.</summary>
    (double Seconds, bool Skip, bool Close) ShownState() => (Math.Ceiling(SecondsLeft), CanSkip, CanClose);

    /// <summary>
    /// Real seconds until the countdown shows its next whole second, the Skip or Close button appears, or a
    /// placement finishes loading (the game hears of it then); infinite when nothing is due.
    /// </summary>
    public double QuietSeconds()
    {
        double quiet = double.PositiveInfinity;
        foreach (var p in _inOrder)
            if (p.Loading) quiet = Math.Min(quiet, Math.Max(0, Options.LoadSeconds - p.LoadElapsed));
        if (_showing != null)
        {
            double left = SecondsLeft;
            if (left > 0) quiet = Math.Min(quiet, left - (Math.Ceiling(left) - 1));
            if (Elapsed < Options.SkipAfterSeconds) quiet = Math.Min(quiet, Options.SkipAfterSeconds - Elapsed);
        }
        return quiet;
    }

    // ---- internals ----

    Placement Get(string id)
    {
        if (_lastAsked is { } last && ReferenceEquals(last.Id, id)) return last;
        if (!_placements.TryGetValue(id, out var p))
        {
            _placements[id] = p = new Placement(id);
            _inOrder = [.. _inOrder, p];
        }
        return _lastAsked = p;
    }

    void StartLoading(Placement p)
    {
        if (!Options.Enabled) return;
        p.Ready = false;
        p.Loading = true;
        p.LoadElapsed = 0;
        ReadinessMoved();
    }

    void End(AdShowResult result)
    {
        var p = _showing!;
        _showing = null;
        ReadinessMoved();
        Elapsed = Duration = 0;
        StartLoading(p);
        _host?.MarkDirty();
        string id = p.Id;
        Post(l => l.OnAdFinish(id, result));
    }

    void Fail(string placementId, string message)
    {
        Post(l => l.OnAdError(message));
        Post(l => l.OnAdFinish(placementId, AdShowResult.Failed));
    }

    /// <summary>Delivers a callback to the listeners registered when it is delivered, on the main thread.</summary>
    void Post(Action<AdListener> callback)
    {
        void Deliver()
        {
            foreach (var l in _listeners.ToArray())
                if (_listeners.Contains(l)) callback(l);
        }
        if (_host != null) _host.Post(Deliver);
        else Deliver(); // not attached to a host: the caller's thread is the main thread
    }
}
