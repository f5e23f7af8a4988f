using Lumen.Game.Platform;
using Lumen.Game.Services;

namespace Lumen.Game.Feedback;

/// <summary>
/// Keeps the ad buttons honest: while no rewarded ad is ready they show it (a greyed "loading" face and note), with
/// ads off they are hidden (or greyed where the game itself shows and hides them), and a press that cannot show an
/// ad says so on screen. The press still reaches the ad bridge, which asks for the ad as always.
/// </summary>
public sealed class AdButtons : RestingAnimated
{
    public const string Placement = "Rewarded_Android";
    public const string LoadingNote = "Ad loading…";
    public const string OffNote = "Ads are off";
    public const string NotReadyText = "The ad is still loading. Try again in a moment.";
    public const string OffText = "Ads are off, so this cannot play.";

    static readonly Rgba WaitingFace = Colours.AdWaitingFace;

    sealed record Entry(SceneObject Object, ButtonWidget Button, Rgba ReadyFace, TextLabel? Note, string? ReadyNote, bool HideWhenOff,
        bool KeepHiddenWhenOff);

    readonly SceneHost _host;
    readonly bool _drawn;
    Entry[] _entries = [];
    AdReadiness _shown = (AdReadiness)(-1);

    // The simulated service says when readiness may have changed: until then the last answer holds (asked only
    // when asking changed nothing), and a frame does not ask again.
    readonly SimulatedAdService? _simulated;
    long _askedAt = -1;
    AdReadiness _asked;

    AdReadiness ReadinessNow()
    {
        if (_simulated is not { } ads) return Readiness;
        long at = ads.ReadinessChanges;
        if (at == _askedAt) return _asked;
        var now = ads.Readiness(Placement);
        _askedAt = ads.ReadinessChanges == at ? at : -1;
        _asked = now;
        // A new answer that holds: unseen, the buttons may rest from the next frame on until it changes.
        if (!_drawn && _askedAt == at) _host.AnimationsChanged();
        return now;
    }

    public AdButtons(SceneHost host)
    {
        _host = host;
        _drawn = host.Drawn;
        _simulated = host.Services.Ads as SimulatedAdService;
        host.AddAnimation(this);
    }

    /// <summary>Where refusals are said; set once the screen has its notes.</summary>
    public Toasts? Toasts { get; set; }

    public AdReadiness Readiness => _host.Services.Ads.Readiness(Placement);

    /// <summary>A press of an ad button: asks for the ad, and says so when none can show.</summary>
    public Action Guard(Action request) => () =>
    {
        var before = Readiness;
        request();
        if (before == AdReadiness.Ready) return;
        Toasts?.Refuse(before == AdReadiness.Off ? OffText : NotReadyText);
    };

    /// <param name="note">A caption that says "loading" while no ad is ready.</param>
    /// <param name="hideWhenOff">Hidden with ads off (only for buttons the game itself never shows or hides).</param>
    /// <param name="keepHiddenWhenOff">
    /// Hidden with ads off whenever the game shows it (an offer that is nothing but an ad, which the game shows
    /// again and again: the Bonus).
    /// </param>
    public void Add(SceneObject o, TextLabel? note = null, bool hideWhenOff = false, bool keepHiddenWhenOff = false)
    {
        var button = o.Get<ButtonWidget>() ?? throw new ArgumentException($"{o.Name} carries no button.");
        _entries = [.. _entries, new Entry(o, button, button.Background.Color, note, note?.Text, hideWhenOff, keepHiddenWhenOff)];
        _shown = (AdReadiness)(-1);
        // Anything that changes the button, its face or its note (its switch, another colour) asks for a look again.
        button.Watchers += Touched;
        button.Background.Watchers += Touched;
        if (note != null) note.Watchers += Touched;
    }

    // A button, face or note changed since the last look (this one's own writes included, cleared after them).
    bool _touched = true;

    void Touched() => _touched = true;

    public bool IsAnimating => false;

    /// <summary>
    /// With nobody to see the buttons, a frame has nothing to do while the readiness they show is the one the
    /// service would give: one that cannot change (ads switched off, as in <c>lumen simulate</c>), or one that has not
    /// changed since it was asked (the service wakes the host's animations when it changes).
    /// </summary>
    public bool Resting => !_drawn && _simulated is { } ads && _askedAt >= 0 && _asked == _shown
        && (ads.ReadinessFixed || (ads.AttachedTo(_host) && ads.ReadinessChanges == _askedAt));

    /// <summary>Raised when ads are switched off (true) or on again (false): the screen closes up what they leave.</summary>
    public event Action<bool>? OffChanged;

    public void Advance(float realSeconds)
    {
        var now = ReadinessNow();
        bool changed = now != _shown;
        if (now == AdReadiness.Off)
        {
            var all = _entries;
            for (int i = 0; i < all.Length; i++)
                if (all[i].KeepHiddenWhenOff && all[i].Object.Active) all[i].Object.Active = false;
        }
        if (changed && (now == AdReadiness.Off) != (_shown == AdReadiness.Off)) OffChanged?.Invoke(now == AdReadiness.Off);
        // Most frames: the same readiness and nothing touched since the last look. With nobody to see the buttons,
        // only a change of readiness matters (it shows or hides them, which decides what a press hits).
        if (!changed && (!_touched || !_drawn)) return;
        _shown = now;
        var entries = _entries;
        for (int i = 0; i < entries.Length; i++)
        {
            var e = entries[i];
            // A button the game has switched off (its boost runs) keeps its own look: it is not waiting for an ad.
            bool waiting = now != AdReadiness.Ready && e.Button.Interactable;
            e.Button.Background.Color = waiting ? WaitingFace : e.ReadyFace;
            if (e.Note != null) e.Note.Text = _host.Language[!waiting ? e.ReadyNote! : now == AdReadiness.Loading ? LoadingNote : OffNote];
            if (changed && e.HideWhenOff) e.Object.Active = now != AdReadiness.Off;
        }
        _touched = false;
    }
}
