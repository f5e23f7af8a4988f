using System.Globalization;
using Lumen.Game.Platform;

namespace Lumen.Game.Offline;

/// <summary>
/// What <see cref="offline"/> and <see cref="addds"/> share: the last-seen timestamp, the payout rule and
/// the stored payout that was shown but not collected when the player left.
/// </summary>
static class OfflineEarnings
{
    public const string LastLoginKey = "LAST_LOGIN";

    /// <summary>
    /// The name of the culture the stamp was written in. Many cultures' stamps read back in another culture's form
    /// with day and month swapped or in another calendar (en-GB "04/03/2026 15:09:26" is 3 April to the invariant
    /// culture and a day in 1483 to the Thai one), which would pay for the wrong absence; so a stamp is read in the
    /// culture that wrote it.
    /// </summary>
    public const string LastLoginCultureKey = "LAST_LOGIN_CULTURE";

    /// <summary>
    /// The culture a stamp (its general date-and-time text: short date, a space, long time) of <paramref name="now"/> is written in: the device's, unless its calendar does not reach
    /// that date (ar-SA's Umm al-Qura calendar ends on 16 November 2077); then the invariant culture, whose
    /// Gregorian calendar holds every date.
    /// </summary>
    static CultureInfo StampWriter(DateTime now)
    {
        var culture = CultureInfo.CurrentCulture;
        var calendar = culture.DateTimeFormat.Calendar;
        return now >= calendar.MinSupportedDateTime && now <= calendar.MaxSupportedDateTime ? culture : CultureInfo.InvariantCulture;
    }

    /// <summary>
    /// Writes the stamp of <paramref name="now"/> and the name of the culture it is written in, unless the stamp
    /// stored already reads later: the last-seen time never moves backwards, so a clock set back for a while and
    /// then set right pays only the real absence, not the span it was wrong by as well.
    /// </summary>
    public static void WriteStamp(PrefsStore prefs, DateTime now)
    {
        if (!OwnStampNoLaterThan(prefs, now) && TryReadStamp(prefs, out var stored) && stored > now) return;
        StampLeftAt(prefs, now);
    }

    /// <summary>The stamp this game wrote last: the very texts it put in the store and the time they tell.</summary>
    sealed record OwnStamp(PrefsStore Store, string Stamp, string CultureName, DateTime WrittenAt);

    static OwnStamp? _ownStamp;

    /// <summary>
    /// Whether the store still holds the very stamp this game wrote last, of a time no later than
    /// <paramref name="now"/>. A stamp written of a time reads as no later than that time, so the never-backwards
    /// check needs no parse then: a culture's date parse builds a collator on its first use, a long pause in the
    /// frame of the first autosave. A clock set back, or a stamp from elsewhere, is parsed as ever.
    /// </summary>
    static bool OwnStampNoLaterThan(PrefsStore prefs, DateTime now)
    {
        var own = _ownStamp;
        return own != null && ReferenceEquals(own.Store, prefs) && now >= own.WrittenAt
            && ReferenceEquals(prefs.ReadText(LastLoginKey), own.Stamp)
            && ReferenceEquals(prefs.ReadText(LastLoginCultureKey), own.CultureName);
    }

    /// <summary>
    /// The stamp of a player who left at <paramref name="when"/>, earlier than the stored one too: what a picture of
    /// the welcome-back card writes to show a return after an absence. The game itself writes through
    /// <see cref="WriteStamp"/>.
    /// </summary>
    internal static void StampLeftAt(PrefsStore prefs, DateTime when)
    {
        var culture = StampWriter(when);
        string stamp = when.ToString("G", culture), cultureName = culture.Name;
        prefs.WriteText(LastLoginKey, stamp);
        prefs.WriteText(LastLoginCultureKey, cultureName);
        _ownStamp = new OwnStamp(prefs, stamp, cultureName, when);
    }

    /// <summary>The culture the stored stamp was written in; the current one when that is not recorded or not known here.</summary>
    static CultureInfo StampCulture(PrefsStore prefs)
    {
        if (!prefs.Contains(LastLoginCultureKey)) return CultureInfo.CurrentCulture;
        string name = prefs.ReadText(LastLoginCultureKey);
        if (name == CultureInfo.CurrentCulture.Name) return CultureInfo.CurrentCulture;
        try
        {
            return CultureInfo.GetCultureInfo(name, predefinedOnly: true);
        }
        catch (CultureNotFoundException)
        {
            return CultureInfo.CurrentCulture;
        }
    }

    /// <summary>
    /// Reads the last-seen time in the form of the culture that wrote it (the current one for a stamp that does
    /// not say). An absent key, or one that does not read back in that form (the file was edited, or a stamp of an
    /// earlier version was written in another culture), counts as absent; the latter with a warning.
    /// </summary>
    public static bool TryReadLastLogin(GameServices services, out DateTime lastLogin)
    {
        lastLogin = default;
        if (!services.Prefs.Contains(LastLoginKey)) return false;
        if (TryReadStamp(services.Prefs, out lastLogin)) return true;
        services.Log.Warning($"The last-seen time \"{services.Prefs.ReadText(LastLoginKey)}\" could not be read; the time away is not paid.");
        return false;
    }

    /// <summary>The stored stamp, when there is one that reads in the culture that wrote it.</summary>
    static bool TryReadStamp(PrefsStore prefs, out DateTime stamp)
    {
        stamp = default;
        // Exactly the form it was written in: a lenient parse could read another culture's
        // day and month the wrong way round and pay for the wrong absence.
        return prefs.Contains(LastLoginKey)
            && DateTime.TryParseExact(prefs.ReadText(LastLoginKey), "G", StampCulture(prefs), DateTimeStyles.None, out stamp);
    }

    /// <summary>
    /// Money for the time away at the given rate per minute: (seconds / 60) × rate in double, truncated
    /// toward zero to a 32-bit integer and clamped to its range (not-a-number pays 0).
    /// </summary>
    public static int Payout(double secondsAway, float ratePerMinute)
    {
        double p = secondsAway / 60.0 * ratePerMinute;
        if (double.IsNaN(p)) return 0;
        if (p >= int.MaxValue) return int.MaxValue;
        if (p <= int.MinValue) return int.MinValue;
        return (int)p;
    }

    /// <summary>
    /// Stores the payout still waiting on the panel, so that leaving by quitting does not lose it. The key
    /// is written only once something has waited at a departure; otherwise the store is left alone.
    /// </summary>
    public static void StoreWaiting(PrefsStore prefs, string key, bool waiting, float amount)
    {
        if (waiting) prefs.WriteSingle(key, amount);
        else if (prefs.Contains(key)) prefs.WriteSingle(key, 0f);
    }

    /// <summary>
    /// The most a payout waiting on the panel can hold: the largest payout of one absence (2147483647, held in
    /// single precision as 2147483648). Twice that is still finite in single precision, so collecting it doubled
    /// never overflows.
    /// </summary>
    public const float MaxWaiting = int.MaxValue;

    /// <summary>A waiting payout with a new one added, kept within <see cref="MaxWaiting"/>.</summary>
    public static float AddWaiting(float waiting, int payout) => Math.Min(waiting + (float)payout, MaxWaiting);

    /// <summary>
    /// The stored waiting payout, or 0; a value that is not a finite positive number is ignored, and one above
    /// <see cref="MaxWaiting"/>, which the game cannot have written, counts as that much.
    /// </summary>
    public static float ReadWaiting(GameServices services, string key)
    {
        if (!services.Prefs.Contains(key)) return 0f;
        float v = services.Prefs.ReadSingle(key);
        string text = v.ToString(CultureInfo.InvariantCulture);
        if (float.IsFinite(v) && v > MaxWaiting)
        {
            services.Log.Warning($"The stored offline earnings {text} are more than one absence can pay; {MaxWaiting.ToString(CultureInfo.InvariantCulture)} are kept.");
            return MaxWaiting;
        }
        if (float.IsFinite(v) && v >= 0f) return v;
        services.Log.Warning($"The stored offline earnings {text} are not a valid amount; they are ignored.");
        return 0f;
    }
}
