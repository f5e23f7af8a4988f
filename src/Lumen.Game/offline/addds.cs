using Lumen.Game.Controller;
using Lumen.Game.Platform;
using Lumen.Game.Text;
using static Lumen.Game.Offline.OfflineEarnings;

namespace Lumen.Game.Offline;

/// <summary>
/// Offline earnings settled once at scene start, from the time stamped when the game last quit; also
/// records the time between sessions with analytics.
/// </summary>
public sealed class addds : Component, SavedWithProgress
{
    public SceneObject? offlineUI;
    /// <summary>The pending payout: a whole number of money units, held in single precision.</summary>
    internal float moneymade;
    public TextLabel? goldText;
    /// <summary>A label on the panel; no operation reads or writes it.</summary>
    public TextLabel? timeText;

    /// <summary>The payout in <see cref="moneymade"/> is shown and not yet collected.</summary>
    internal bool uncollected;

    /// <summary>Where a payout still waiting at quit is kept until the next start.</summary>
    internal const string WaitingKey = "ADDDS_PENDING";

    public override void Begin()
    {
        float kept = ReadWaiting(Services, WaitingKey);
        if (kept > 0f)
        {
            moneymade = kept;
            uncollected = true;
        }
        if (!TryReadLastLogin(Services, out var lastLogin))
        {
            collectcoins();
            return;
        }
        var hb = Sibling<healthbar>();
        TimeSpan away = Services.Clock.Now - lastLogin;
        Services.Analytics.RecordEvent("Time Between sessions" + away.ToString("c") + NumberText.Integer(hb?.session ?? 0));

        int payout = Payout(away.TotalSeconds, hb?.offlineinc ?? 0f);
        if (payout > 0)
        {
            moneymade = uncollected ? AddWaiting(moneymade, payout) : payout;
            uncollected = true;
        }
        else if (!uncollected)
        {
            // Nothing earned (or the clock went back): no panel, nothing to pay.
            moneymade = payout;
            offlineUI?.Hide();
            return;
        }
        offlineUI?.Show();
        if (goldText != null) goldText.Text = "$" + (hb != null ? hb.ScoreShow2(moneymade) : NumberText.ScoreShow2(moneymade));
    }

    public override void Quitting()
    {
        // With the controller beside it, its save writes the stamp and the waiting payout with the progress.
        if (Sibling<healthbar>() is { } hb)
        {
            hb.SaveProgress();
            return;
        }
        WriteSavedState(Services.Prefs);
        Services.Prefs.Flush();
    }

    /// <summary>
    /// The stamp of now and the payout still waiting. The controller's autosave writes them too, so a crash pays
    /// the time since the last save, not the time since the last quit.
    /// </summary>
    public void WriteSavedState(PrefsStore prefs)
    {
        WriteStamp(prefs, Services.Clock.Now);
        StoreWaiting(prefs, WaitingKey, uncollected, moneymade);
    }

    /// <summary>Pays the waiting payout once and closes the panel.</summary>
    public void collectcoins() => Collect(moneymade);

    /// <summary>Pays the waiting payout twice and closes the panel.</summary>
    public void collectcoinsX2() => Collect(moneymade + moneymade);

    void Collect(float amount)
    {
        // Only a payout that waits on the panel is paid, so nothing is paid twice.
        if (uncollected && Sibling<healthbar>() is { } hb) hb.money = hb.money + amount;
        if (uncollected) Services.Sound.Play(SoundCue.Reward);
        uncollected = false;
        offlineUI?.Hide();
    }
}
