namespace Lumen.Game.Controller;

// How long the tick will change nothing that shows, so the window may sleep while the screen stands still.
public sealed partial class healthbar
{
    /// <summary>
    /// 0 while the charge drains, the bar eases, a level completes or a skip is pending; otherwise the time to the
    /// next clock-driven change: a countdown's next second, the bounce offer, the interstitial clock, the autosave.
    /// </summary>
    public override double QuietSeconds()
    {
        if (health > 0 || lvlskip || health >= maxHealth - 1) return 0;
        if (Bar != null)
        {
            // The next frame's easing, as healthbarfiller computes it: a change of the fill is a change on screen.
            float target = (float)(health / maxHealth);
            float t = lerpSpeed < 0f ? 0f : lerpSpeed > 1f ? 1f : lerpSpeed;
            float current = Bar.FillAmount;
            float next = (float)(current + (float)((float)(target - current) * t));
            next = next >= 0f ? (next <= 1f ? next : 1f) : 0f;
            if (next != current) return 0;
        }
        double quiet = AutosaveSeconds - playSinceSave;
        quiet = Math.Min(quiet, 10.0 - timer);
        quiet = Math.Min(quiet, 120.0 - stopwatch);
        if (timerIsRunning1) quiet = Math.Min(quiet, timeRemaining - MathF.Floor(timeRemaining));
        if (timerIsRunning2) quiet = Math.Min(quiet, timeRemaining2 - MathF.Floor(timeRemaining2));
        return Math.Max(0, quiet);
    }
}
