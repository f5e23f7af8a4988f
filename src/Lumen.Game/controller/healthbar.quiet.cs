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
            // The next frame's easing: a change of the fill is a change on screen.
            float current = Bar.FillAmount;
            float next = EasedFill(current, (float)(health / maxHealth));
            if ((next >= 0f ? (next <= 1f ? next : 1f) : 0f) != current) return 0;
        }
        // The autosave and the bounce check are announced only when they would change something: an autosave of
        // the progress already saved writes the same file, and a bounce check that finds its offer up with the same
        // amount changes nothing that shows. Skipped frames are stepped later all the same, so they still run.
        double quiet = double.PositiveInfinity;
        if (!ProgressIsSaved()) quiet = Rules.Autosave - playSinceSave;
        if (BounceCheckShows()) quiet = Math.Min(quiet, Rules.BounceCheck - timer);
        quiet = Math.Min(quiet, Rules.Interstitial - stopwatch);
        if (timerIsRunning1) quiet = Math.Min(quiet, ToNextShownSecond(timeRemaining));
        if (timerIsRunning2) quiet = Math.Min(quiet, ToNextShownSecond(timeRemaining2));
        return Math.Max(0, quiet);
    }

    /// <summary>Whether the next bounce check shows the offer or a new amount on it.</summary>
    bool BounceCheckShows()
    {
        if (!done) return false; // the check only sets its clock back
        if (bouncego != null && !bouncego.Active) return true;
        return bouncetext != null && !(_bounceAmountShown == (cost1 + cost2) + cost3);
    }
}
