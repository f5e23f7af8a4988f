using Lumen.Game.Platform;
using Lumen.Game.Services;

namespace Lumen.Tests.Desktop.Support;

/// <summary>
/// An ad overlay frozen in one state, for rendering the picture of an ad on screen that a screenshot of the
/// game is compared with. It has the simulated ad service's title and buttons; time does not move it.
/// </summary>
public sealed class StillAdOverlay : SceneOverlay, AdOverlayView
{
    public bool IsActive { get; set; }
    public string Title => "Advertisement";
    public double SecondsLeft { get; set; }
    public bool CanSkip { get; set; }
    public bool CanClose { get; set; }
    public RectF SkipButtonRect => SimulatedAdService.SkipButtonRect;
    public RectF CloseButtonRect => SimulatedAdService.CloseButtonRect;
    public RectF PlayNowButtonRect => SimulatedAdService.PlayNowButtonRect;
    public bool IsRewarded { get; set; } = true;

    /// <summary>
    /// The rewarded ad as the simulated service shows it with this much left to play, out of an ad of
    /// <paramref name="length"/> seconds whose Skip button comes after <paramref name="skipAfter"/> seconds.
    /// </summary>
    public void ShowRewarded(double secondsLeft, double length, double skipAfter)
    {
        IsActive = true;
        IsRewarded = true;
        SecondsLeft = Math.Max(0, secondsLeft);
        CanClose = secondsLeft <= 0;
        CanSkip = !CanClose && length - secondsLeft >= skipAfter;
    }

    public void Click(float x, float y) { }

    public void Advance(float realSeconds) { }
}
