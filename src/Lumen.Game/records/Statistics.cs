using System.Globalization;
using Lumen.Game.Offline;
using Lumen.Game.Platform;
using Lumen.Game.Text;

namespace Lumen.Game.Records;

/// <summary>
/// The player's record of play: counted by watching the game (its state once a frame, the presses of its buttons,
/// the ads it watched), never by changing it. Kept in a store of its own (<c>stats.json</c> beside
/// <c>prefs.json</c>, written with the same care), flushed with every save of the progress.
/// </summary>
/// <remarks>
/// The counts are for the player's whole time with the game: "Start over" and an imported save keep them.
/// Money earned is every rise of the money (a payout, a bonus, offline earnings), frame by frame, with what the
/// frame's purchases took added back.
/// </remarks>
public sealed class Statistics : TickingComponent, SavedWithProgress, AdListener
{
    public const string FileName = "stats.json";

    // Keys of the statistics store.
    internal const string TapsKey = "taps";
    internal const string EarnedKey = "earned";
    internal const string OfflineKey = "offlineEarned";
    internal const string OfflinePayoutsKey = "offlinePayouts";
    internal const string HighestLevelKey = "highestLevel";
    internal const string LevelsKey = "levelsCompleted";
    internal const string Upgrade1Key = "upgrades.tap";
    internal const string Upgrade2Key = "upgrades.income";
    internal const string Upgrade3Key = "upgrades.offline";
    internal const string RewardsKey = "rewardsWatched";
    internal const string BothBoostsKey = "bothBoosts";
    internal const string PlayedKey = "secondsPlayed";
    internal const string FirstPlayedKey = "firstPlayed";
    internal const string MilestonePrefix = "milestone.";

    public long Taps { get; private set; }
    public double MoneyEarned { get; private set; }
    public double OfflineEarned { get; private set; }
    public long OfflinePayouts { get; private set; }
    public long HighestLevel { get; private set; } = 1;
    public long LevelsCompleted { get; private set; }
    public long TapUpgrades { get; private set; }
    public long IncomeUpgrades { get; private set; }
    public long OfflineUpgrades { get; private set; }
    public long UpgradesBought => TapUpgrades + IncomeUpgrades + OfflineUpgrades;
    public long RewardsWatched { get; private set; }
    /// <summary>Times both boosts came to run at once.</summary>
    public long BothBoosts { get; private set; }
    public double SecondsPlayed { get; private set; }
    /// <summary>When this game was first played (local time), or null before the scene started.</summary>
    public DateTime? FirstPlayed { get; private set; }

    /// <summary>The record over the time played, a sample a minute (the chart).</summary>
    public ProgressHistory History { get; } = new();

    /// <summary>Milestones reached, with the day each was reached.</summary>
    public IReadOnlyDictionary<string, DateTime> Reached => _reached;
    readonly Dictionary<string, DateTime> _reached = new(StringComparer.Ordinal);

    /// <summary>Raised once for each milestone newly reached.</summary>
    public event Action<Milestone>? MilestoneReached;

    PrefsStore Store => Services.Statistics;

    public Statistics() => FindNextGoals();

    RecordedGame? _game;
    offline? _off;
    // What the game looked like at the end of the last frame.
    double _lastMoney;
    int _lastLevel;
    bool _lastUncollected;
    float _lastWaiting;
    bool _lastBoth;
    // What this frame's presses and ads did (from the button listeners and the ad service).
    double _spentThisFrame;
    bool _offlineRewardWatched;
    bool _started;

    public override void Begin()
    {
        _game = FindGame();
        _off = Sibling<offline>();
        Load();
        if (FirstPlayed == null) FirstPlayed = Services.Clock.Now;
        Services.Ads.RegisterListener(this);
        Rebase();
        _started = true;
        CheckMilestones();
    }

    // The controller that plays, whichever it is: the first component beside this one that the statistics can read.
    RecordedGame? FindGame()
    {
        foreach (var c in SceneObject.Components)
            if (c is RecordedGame game) return game;
        return null;
    }

    public override void Teardown() => Services.Ads.UnregisterListener(this);

    /// <summary>Takes the game as it is now as the point from which changes count (a new game, an imported save).</summary>
    public void Rebase()
    {
        if (_game == null) return;
        _lastMoney = _game.Money;
        _lastLevel = _game.Level;
        _lastBoth = _game.BothBoostsRunning;
        if (_game.Level > HighestLevel) HighestLevel = _game.Level;
        _countsMoved = true;
        _lastUncollected = _off?.uncollected ?? false;
        _lastWaiting = _off?.moneymade ?? 0f;
        _spentThisFrame = 0;
        _offlineRewardWatched = false;
    }

    /// <summary>A tap on the bulb (a click or Space).</summary>
    public void Tapped()
    {
        Taps++;
        _countsMoved = true;
    }

    /// <summary>Watches an upgrade card: a press that took money is a purchase.</summary>
    public void Watch(ButtonWidget card, int which)
    {
        double before = 0;
        card.AddListenerFirst(() => before = _game?.Money ?? 0);
        card.AddListener(() =>
        {
            double after = _game?.Money ?? 0;
            if (!(after < before)) return;
            _spentThisFrame += before - after;
            _countsMoved = true;
            switch (which)
            {
                case 1: TapUpgrades++; break;
                case 2: IncomeUpgrades++; break;
                default: OfflineUpgrades++; break;
            }
        });
    }

    public override void Tick()
    {
        if (_game is not { } hb) return;
        SecondsPlayed += DeltaTime;

        double money = hb.Money;
        int level = hb.Level;
        double rise = money - _lastMoney + _spentThisFrame;
        if (rise > 0 && double.IsFinite(rise)) MoneyEarned += rise;

        bool uncollected = _off?.uncollected ?? false;
        if (_lastUncollected && !uncollected && _lastWaiting > 0f)
        {
            _countsMoved = true;
            // Collected this frame: once, or twice after the ad.
            OfflineEarned += _offlineRewardWatched ? 2.0 * _lastWaiting : _lastWaiting;
            OfflinePayouts++;
        }

        if (level > _lastLevel)
        {
            LevelsCompleted += level - _lastLevel;
            _countsMoved = true;
        }
        if (level > HighestLevel)
        {
            HighestLevel = level;
            _countsMoved = true;
        }

        bool both = hb.BothBoostsRunning;
        if (both && !_lastBoth)
        {
            BothBoosts++;
            _countsMoved = true;
        }

        if (History.Due(SecondsPlayed)) History.Observe(new ProgressSample(SecondsPlayed, MoneyEarned, HighestLevel, Taps));

        _lastMoney = money;
        _lastLevel = level;
        _lastBoth = both;
        _lastUncollected = uncollected;
        _lastWaiting = _off?.moneymade ?? 0f;
        _spentThisFrame = 0;
        _offlineRewardWatched = false;
        // Most frames no count has come to a goal: the look at the two that move every frame stays here.
        var g = _nextGoal;
        if (_countsMoved || MoneyEarned >= g[(int)Counted.MoneyEarned] || SecondsPlayed >= g[(int)Counted.SecondsPlayed]) CheckMilestones();
    }

    /// <summary>
    /// Nothing here is drawn: an idle window may sleep, except that a milestone of time played is due when it is
    /// (the frames slept through are stepped on waking, so the time counted is the same).
    /// </summary>
    public override double QuietSeconds() => Math.Max(0, _nextGoal[(int)Counted.SecondsPlayed] - SecondsPlayed);

    /// <summary>The value of a count that milestones are reached by.</summary>
    public double Count(Counted what) => what switch
    {
        Counted.LevelsCompleted => LevelsCompleted,
        Counted.HighestLevel => HighestLevel,
        Counted.Taps => Taps,
        Counted.MoneyEarned => MoneyEarned,
        Counted.OfflinePayouts => OfflinePayouts,
        Counted.UpgradesBought => UpgradesBought,
        Counted.EachUpgrade => Math.Min(TapUpgrades, Math.Min(IncomeUpgrades, OfflineUpgrades)),
        Counted.RewardsWatched => RewardsWatched,
        Counted.BothBoosts => BothBoosts,
        Counted.SecondsPlayed => SecondsPlayed,
        _ => throw new ArgumentOutOfRangeException(nameof(what)),
    };

    // For each count, the lowest goal of a milestone not yet reached (infinite when none is left): until a count
    // comes to it, no milestone can be reached, so a frame compares ten numbers instead of asking every milestone.
    readonly double[] _nextGoal = new double[(int)Counted.SecondsPlayed + 1];

    void FindNextGoals()
    {
        _countsMoved = true;
        var goals = _nextGoal;
        Array.Fill(goals, double.PositiveInfinity);
        foreach (var m in Milestones.All)
            if (!_reached.ContainsKey(m.Id) && m.Goal < goals[(int)m.What]) goals[(int)m.What] = m.Goal;
    }

    // A count other than the money earned and the time played moved since the last look (those two move in most
    // frames; the others only at a tap, a purchase, a level and so on).
    bool _countsMoved = true;

    /// <summary>Whether some count has come to the goal of a milestone not yet reached.</summary>
    bool MilestoneDue()
    {
        var g = _nextGoal;
        if (MoneyEarned >= g[(int)Counted.MoneyEarned] || SecondsPlayed >= g[(int)Counted.SecondsPlayed]) return true;
        if (!_countsMoved) return false;
        _countsMoved = false;
        return LevelsCompleted >= g[(int)Counted.LevelsCompleted] || HighestLevel >= g[(int)Counted.HighestLevel]
            || Taps >= g[(int)Counted.Taps] || OfflinePayouts >= g[(int)Counted.OfflinePayouts] || UpgradesBought >= g[(int)Counted.UpgradesBought]
            || Math.Min(TapUpgrades, Math.Min(IncomeUpgrades, OfflineUpgrades)) >= g[(int)Counted.EachUpgrade]
            || RewardsWatched >= g[(int)Counted.RewardsWatched] || BothBoosts >= g[(int)Counted.BothBoosts];
    }

    void CheckMilestones()
    {
        if (!_started || !MilestoneDue()) return;
        bool reached = false;
        foreach (var m in Milestones.All)
        {
            if (_reached.ContainsKey(m.Id) || !m.IsReached(this)) continue;
            _reached[m.Id] = Services.Clock.Now;
            reached = true;
            MilestoneReached?.Invoke(m);
        }
        if (reached) FindNextGoals();
    }

    // ---- ads: a rewarded ad watched to its end ----
    public void OnAdReady(string placementId) { }
    public void OnAdError(string message) { }
    public void OnAdStart(string placementId) { }

    public void OnAdFinish(string placementId, AdShowResult result)
    {
        if (result != AdShowResult.Finished || placementId != "Rewarded_Android") return;
        RewardsWatched++;
        _countsMoved = true;
        // The offline panel's "Collect ×2" pays in this same callback (the game's listener runs first).
        if (_lastUncollected && _off is { uncollected: false }) _offlineRewardWatched = true;
    }

    // ---- the store ----

    /// <summary>
    /// With every save of the progress: the statistics are written to their own store and that store is flushed
    /// (the progress's store, <paramref name="prefs"/>, holds none of them; the progress's flush follows).
    /// </summary>
    public void WriteSavedState(PrefsStore prefs) => Save();

    public override void Quitting() => Save();

    public void Save()
    {
        if (!_started) return;
        WriteTo(Store);
        Store.Flush();
    }

    /// <summary>Writes every count under its key (no flush).</summary>
    internal void WriteTo(PrefsStore store)
    {
        store.WriteText(TapsKey, Whole(Taps));
        store.WriteText(EarnedKey, NumberText.StoredInvariant(MoneyEarned));
        store.WriteText(OfflineKey, NumberText.StoredInvariant(OfflineEarned));
        store.WriteText(OfflinePayoutsKey, Whole(OfflinePayouts));
        store.WriteText(HighestLevelKey, Whole(HighestLevel));
        store.WriteText(LevelsKey, Whole(LevelsCompleted));
        store.WriteText(Upgrade1Key, Whole(TapUpgrades));
        store.WriteText(Upgrade2Key, Whole(IncomeUpgrades));
        store.WriteText(Upgrade3Key, Whole(OfflineUpgrades));
        store.WriteText(RewardsKey, Whole(RewardsWatched));
        store.WriteText(BothBoostsKey, Whole(BothBoosts));
        store.WriteText(PlayedKey, NumberText.StoredInvariant(SecondsPlayed));
        store.WriteText(ProgressHistory.Key, History.Line);
        if (FirstPlayed is { } first)
        {
            if (_firstStamp.When != first || _firstStamp.Text == null) _firstStamp = (first, Stamp(first));
            store.WriteText(FirstPlayedKey, _firstStamp.Text);
        }
        foreach (var (id, when) in _reached) store.WriteText(StampKey(id), StampText(id, when));
    }

    /// <summary>Reads the counts from the store; a value that does not read (or is below 0) counts from 0.</summary>
    public void Load() => Load(Store);

    internal void Load(PrefsStore s)
    {
        Taps = ReadWhole(s, TapsKey);
        MoneyEarned = ReadAmount(s, EarnedKey);
        OfflineEarned = ReadAmount(s, OfflineKey);
        OfflinePayouts = ReadWhole(s, OfflinePayoutsKey);
        HighestLevel = Math.Max(1, ReadWhole(s, HighestLevelKey));
        LevelsCompleted = ReadWhole(s, LevelsKey);
        TapUpgrades = ReadWhole(s, Upgrade1Key);
        IncomeUpgrades = ReadWhole(s, Upgrade2Key);
        OfflineUpgrades = ReadWhole(s, Upgrade3Key);
        RewardsWatched = ReadWhole(s, RewardsKey);
        BothBoosts = ReadWhole(s, BothBoostsKey);
        SecondsPlayed = ReadAmount(s, PlayedKey);
        FirstPlayed = TryStamp(s.ReadText(FirstPlayedKey), out var first) ? first : null;
        History.Load(s.ReadText(ProgressHistory.Key));
        _reached.Clear();
        foreach (var m in Milestones.All)
            if (TryStamp(s.ReadText(MilestonePrefix + m.Id), out var when)) _reached[m.Id] = when;
        FindNextGoals();
    }

    /// <summary>Why a statistics store's values cannot be used (an import checks them), or null when they all read.</summary>
    internal static string? Problem(PrefsStore s)
    {
        foreach (var key in new[] { TapsKey, OfflinePayoutsKey, HighestLevelKey, LevelsKey, Upgrade1Key, Upgrade2Key, Upgrade3Key, RewardsKey, BothBoostsKey })
            if (s.Contains(key) && !TryWhole(s.ReadText(key), out _)) return $"the statistic \"{key}\" is not a whole number";
        foreach (var key in new[] { EarnedKey, OfflineKey, PlayedKey })
            if (s.Contains(key) && !(NumberText.TryParseInvariant(s.ReadText(key), out double d) && d >= 0)) return $"the statistic \"{key}\" is not an amount";
        if (s.Contains(FirstPlayedKey) && !TryStamp(s.ReadText(FirstPlayedKey), out _)) return "the first day played is not a date";
        return null;
    }

    static string Whole(long v) => v.ToString(CultureInfo.InvariantCulture);

    static bool TryWhole(string text, out long v) =>
        long.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out v);

    static long ReadWhole(PrefsStore s, string key) => TryWhole(s.ReadText(key), out long v) ? v : 0;

    static double ReadAmount(PrefsStore s, string key) =>
        NumberText.TryParseInvariant(s.ReadText(key), out double d) && d >= 0 ? d : 0;

    const string StampFormat = "yyyy-MM-dd'T'HH:mm:ss";

    // What every save writes again and again, written once: the keys and the texts of the milestones' days and of
    // the first day played (a milestone's day never changes once reached).
    static readonly Dictionary<string, string> StampKeys = Milestones.All.ToDictionary(m => m.Id, m => MilestonePrefix + m.Id, StringComparer.Ordinal);
    readonly Dictionary<string, (DateTime When, string Text)> _stampTexts = new(StringComparer.Ordinal);
    (DateTime When, string? Text) _firstStamp;

    static string StampKey(string id) => StampKeys.TryGetValue(id, out var key) ? key : MilestonePrefix + id;

    string StampText(string id, DateTime when)
    {
        if (_stampTexts.TryGetValue(id, out var kept) && kept.When == when) return kept.Text;
        string text = Stamp(when);
        _stampTexts[id] = (when, text);
        return text;
    }

    static string Stamp(DateTime t) => t.ToString(StampFormat, CultureInfo.InvariantCulture);

    static bool TryStamp(string text, out DateTime t) =>
        DateTime.TryParseExact(text, StampFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out t);
}
