namespace Lumen.Game.Platform;

/// <summary>Keys the game reacts to; the desktop host maps its key codes onto these.</summary>
public enum GameKey
{
    Space,
    Escape,
    Enter,
    Backspace,
    F11,
    F12,
    Left,
    Right,
    Home,
    End,
    Delete,
    Digit1,
    Digit2,
    Digit3,
    /// <summary>Mutes and unmutes the sound.</summary>
    M,
    /// <summary>The letter S: the statistics panel.</summary>
    S,
    /// <summary>Tab: the keyboard's focus to the next button.</summary>
    Tab,
    /// <summary>Shift+Tab: the keyboard's focus to the previous button.</summary>
    ShiftTab,
    /// <summary>Ctrl+A: selects the whole text of the focused text field.</summary>
    SelectAll,
}

/// <summary>Something drawn above the scene that takes all input while it is active (the ad overlay).</summary>
public interface SceneOverlay
{
    /// <summary>While true the scene is paused and every pointer event goes to the overlay.</summary>
    bool IsActive { get; }

    /// <summary>A completed click at canvas coordinates (press and release inside the overlay).</summary>
    void Click(float x, float y);

    /// <summary>Esc while the overlay is shown: it acts as the way out that is on screen now, if any.</summary>
    void Escape() { }

    /// <summary>The pointer moved to this point: the overlay's button under it looks hovered.</summary>
    void PointerAt(float x, float y) { }

    /// <summary>A press went down here: the button under it looks pressed until the release.</summary>
    void PointerDown(float x, float y) { }

    /// <summary>The press was let go here: a click when it is still on the button it went down on.</summary>
    void PointerUp(float x, float y) => Click(x, y);

    /// <summary>Whether a press at this point would act (the pointer shows a hand there).</summary>
    bool Pressable(float x, float y) => false;

    /// <summary>Tab (+1) or Shift+Tab (−1): the keyboard's focus to the overlay's next or previous button.</summary>
    void MoveFocus(int step) { }

    /// <summary>Enter or Space: presses the overlay's focused button, if any.</summary>
    void PressFocused() { }

    /// <summary>Advances the overlay's own clock by real time.</summary>
    void Advance(float realSeconds);

    /// <summary>
    /// Seconds of real time in which the overlay neither changes what it shows nor has news for the game (0: it
    /// animates and wants every frame). The presenter sleeps that long while the overlay holds the scene.
    /// </summary>
    double QuietSeconds() => IsActive ? 0 : double.PositiveInfinity;
}

/// <summary>
/// What the renderer reads to draw an ad on screen. The ad service's overlay (services/SimulatedAdService)
/// implements this beside <see cref="SceneOverlay"/>; the renderer draws every active overlay that does.
/// Read-only: drawing never changes the ad. Rectangles are in canvas units (540 × 960) and must be the
/// same ones the overlay's <see cref="SceneOverlay.Click"/> tests, so what is drawn is what is hit.
/// </summary>
public interface AdOverlayView
{
    /// <summary>The heading, "Advertisement".</summary>
    string Title { get; }

    /// <summary>Seconds until the ad has played to its end (0 once it has).</summary>
    double SecondsLeft { get; }

    /// <summary>Whether the Skip button is offered now (it ends the ad as Skipped).</summary>
    bool CanSkip { get; }

    /// <summary>Whether the Close button is offered now (at the end; it ends the ad as Finished).</summary>
    bool CanClose { get; }

    RectF SkipButtonRect { get; }
    RectF CloseButtonRect { get; }

    /// <summary>The rewarded placement is showing (rather than an interstitial).</summary>
    bool IsRewarded { get; }

    /// <summary>The creative's own button ("Play now"); it is on screen all the time the ad is.</summary>
    RectF PlayNowButtonRect => default;

    /// <summary>The button under the pointer, the one a press is held on, and the one the keyboard is on.</summary>
    OverlayButton HoveredButton => OverlayButton.None;
    OverlayButton PressedButton => OverlayButton.None;
    OverlayButton FocusedButton => OverlayButton.None;

    /// <summary>What the overlay says after "Play now" was pressed ("" before).</summary>
    string PlayNowAnswer => "";
}

/// <summary>The buttons of an ad on screen.</summary>
public enum OverlayButton : byte { None, PlayNow, Skip, Close }

/// <summary>
/// A presentation-only animation (a floater, a toast): advanced by real time at the end of every frame, paused or
/// not, and never part of the game's state. While one runs the presenter keeps drawing; once none does, the window
/// sleeps as before.
/// </summary>
public interface Animated
{
    void Advance(float realSeconds);

    bool IsAnimating { get; }
}

/// <summary>
/// An animation that can say when advancing it would change nothing: while it rests the host does not call it, so
/// a frame pays nothing for it. Whatever ends its rest tells the host (<see cref="SceneHost.AnimationsChanged"/>)
/// before the frame's presentation step, or during it, when the host asks every later animation again.
/// </summary>
public interface RestingAnimated : Animated
{
    bool Resting { get; }
}
