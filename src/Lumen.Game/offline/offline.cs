using Lumen.Game.Controller;
using Lumen.Game.Platform;
using Lumen.Game.Text;
using static Lumen.Game.Offline.OfflineEarnings;

namespace Lumen.Game.Offline;

/// <summary>
/// Offline earnings settled at every focus change: stamps the time when the player leaves, pays the
/// controller's offline rate per minute away when the player comes back, through the offline panel.
/// </summary>
public sealed partial class offline : Component, SavedWithProgress
{
    public SceneObject? offlineUI;
    /// <summary>The pending payout: a whole number of money units, held in single precision.</summary>
    internal float moneymade;
    public TextLabel? goldText;
    /// <summary>A label on the panel; no operation reads or writes it.</summary>
    public TextLabel? timeText;

    /// <summary>
    /// Seconds away that the payout on the panel pays for (what the welcome-back card says): the last absence, and
    /// every earlier one whose payout is still waiting (kept over a quit with it). No operation of the game reads it.
    /// </summary>
    internal double awaySeconds;

    /// <summary>The payout in <see cref="moneymade"/> is shown and not yet collected.</summary>
    internal bool uncollected;

    /// <summary>Where a payout still waiting when the player left is kept until the next settlement.</summary>
    internal const string WaitingKey = "OFFLINE_PENDING";
    /// <summary>The time away (seconds) that the waiting payout pays for, kept beside it while it waits.</summary>
    internal const string WaitingAwayKey = "OFFLINE_PENDING_AWAY";

    public override void Begin()
    {
        // A payout left uncollected at the last quit waits for the next settlement, which adds to it.
        float kept = ReadWaiting(Services, WaitingKey);
        if (kept > 0f)
        {
            moneymade = kept;
            uncollected = true;
            float away = Services.Prefs.Contains(WaitingAwayKey) ? Services.Prefs.ReadSingle(WaitingAwayKey) : 0f;
            awaySeconds = float.IsFinite(away) && away > 0f ? away : 0;
        }
    }

    public override void FocusChanged(bool focus)
    {
        if (focus) Settle();
        else Leave();
    }

    void Leave()
    {
        // With the controller beside it, the controller's save at this same focus loss writes the stamp and the
        // waiting payout with the progress, in one flush; nothing changes between the two hooks.
        if (Sibling<healthbar>() != null) return;
        WriteSavedState(Services.Prefs);
        Services.Prefs.Flush();
    }

    /// <summary>
    /// How far the clock reads behind the last-seen stamp, once it was found set back: from then on this run's
    /// time runs on from the stamp, so that absences within the run are measured by the clock as it goes, and the
    /// stamps written stay later than the one stored.
    /// </summary>
    TimeSpan _behind;

    DateTime Now => Services.Clock.Now + _behind;

    /// <summary>The stamp of now and the payout still waiting: what the next start pays from.</summary>
    public void WriteSavedState(PrefsStore prefs)
    {
        WriteStamp(prefs, Now);
        StoreWaiting(prefs, WaitingKey, uncollected, moneymade);
        StoreWaiting(prefs, WaitingAwayKey, uncollected, (float)awaySeconds);
    }

    void Settle()
    {
        if (!TryReadLastLogin(Services, out var lastLogin))
        {
            collectcoins();
            return;
        }
        var hb = Sibling<healthbar>();
        double secondsAway = (Now - lastLogin).TotalSeconds;
        if (secondsAway < 0) _behind = lastLogin - Services.Clock.Now;
        // A payout still on the panel was earned away too: the card speaks of all the time it pays for.
        awaySeconds = uncollected && awaySeconds > 0 ? awaySeconds + Math.Max(0, secondsAway) : secondsAway;
        int payout = Payout(secondsAway, hb?.offlineinc ?? 0f);

        if (payout <= 0)
        {
            // Nothing earned (or the clock went back): nothing is paid. A payout still waiting stays on offer
            // (after a restart of the game its panel is shown again).
            if (uncollected)
            {
                ShowWaiting(hb);
                return;
            }
            moneymade = payout;
            offlineUI?.Hide();
            if (hb != null) hb.done = true;
            return;
        }

        // A payout still waiting from an earlier absence is added to, never replaced.
        moneymade = uncollected ? AddWaiting(moneymade, payout) : payout;
        uncollected = true;
        ShowWaiting(hb);
    }

    void ShowWaiting(healthbar? hb)
    {
        offlineUI?.Show();
        if (goldText != null) goldText.Text = "$" + (hb != null ? hb.ScoreShow2(moneymade) : NumberText.ScoreShow2(moneymade));
    }

    /// <summary>Pays the waiting payout once and closes the panel.</summary>
    public void collectcoins() => Collect(moneymade);

    /// <summary>Pays the waiting payout twice (after a rewarded ad) and closes the panel.</summary>
    public void collectcoinsX2() => Collect(moneymade + moneymade);

    void Collect(float amount)
    {
        var hb = Sibling<healthbar>();
        if (hb != null)
        {
            // Only a payout that waits on the panel is paid, so nothing is paid twice.
            if (uncollected) hb.money = hb.money + amount;
            if (uncollected) Services.Sound.Play(SoundCue.Reward);
            hb.done = true;
        }
        uncollected = false;
        awaySeconds = 0;
        offlineUI?.Hide();
    }
}
