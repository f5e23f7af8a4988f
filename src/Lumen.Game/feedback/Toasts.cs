using Lumen.Game.Platform;

namespace Lumen.Game.Feedback;

/// <summary>
/// Short notes about what just happened (a purchase, a code, a screenshot, an ad that cannot show), one at a time
/// and queued, in a strip that never covers the bulb: below it on the main screen, below the panel while one is
/// open. A note that cannot act (a refused press) also raises <see cref="Refused"/>, the one place a refusal is
/// heard of.
/// </summary>
public sealed class Toasts : Animated
{
    public const float FadeSeconds = 0.18f;
    public const float ShownSeconds = 2.2f;
    /// <summary>Notes waiting beyond this are dropped (the oldest waiting first): a burst of presses never backs up.</summary>
    public const int MaxWaiting = 3;

    static readonly Rgba Face = Colours.NoteFace;

    readonly SceneHost _host;
    readonly SceneObject _strip;
    readonly ImageWidget _box;
    readonly TextLabel _label, _second;
    readonly SceneObject _line, _secondLine;
    string _text = "";
    // The lines the note was last broken into, and for what: a note is broken again only when it or its room changes.
    string? _linesOf;
    float _linesFit;
    (string, string) _lines = ("", "");
    readonly FadingLook _look;
    RectF _free, _overPanel;
    readonly Queue<string> _waiting = new();
    float _age = -1f;

    /// <param name="layer">Where the strip goes: drawn after every panel, so a note shows over them.</param>
    /// <param name="free">The strip's place while no panel is open.</param>
    /// <param name="overPanel">Its place while a panel is open (under the panel's card).</param>
    public Toasts(SceneHost host, SceneObject layer, RectF free, RectF overPanel)
    {
        _host = host;
        _free = free;
        _overPanel = overPanel;
        _strip = new SceneObject("toast", free) { Decoration = true };
        _box = _strip.Add(new ImageWidget { Color = Face });
        _look = new FadingLook(new LabelLook(19, TextAlign.Center, true, Colours.TextLight));
        // A note too long for one line at the player's text size takes two.
        _line = new SceneObject("toastText", free) { Decoration = true };
        _label = _line.Add(new TextLabel("", _look.Full));
        _secondLine = new SceneObject("toastText2", free) { Decoration = true };
        _second = _secondLine.Add(new TextLabel("", _look.Full));
        _strip.Add(_line);
        _strip.Add(_secondLine);
        layer.Add(_strip);
        _strip.Hide();
        // Where nobody sees the scene no note ever shows (see Show), so there is nothing to advance.
        if (host.Drawn) host.AddAnimation(this);
    }

    /// <summary>Raised with the text of every refused press's note (a sound can answer it too).</summary>
    public event Action<string>? Refused;

    /// <summary>The note on screen now, or null.</summary>
    public string? Current => _age >= 0f ? _text : null;

    public IReadOnlyCollection<string> Waiting => _waiting;

    public SceneObject Strip => _strip;

    public bool IsAnimating => _age >= 0f;

    /// <summary>Queues a note; the same text as the one on screen shows it longer instead.</summary>
    public void Show(string text)
    {
        // Nobody would read it.
        if (!_host.Drawn) return;
        text = _host.Language[text];
        if (_age >= 0f && _text == text)
        {
            _age = Math.Min(_age, FadeSeconds);
            return;
        }
        if (_waiting.Contains(text)) return;
        _waiting.Enqueue(text);
        while (_waiting.Count > MaxWaiting) _waiting.Dequeue();
        if (_age < 0f) Next();
        _host.MarkDirty();
    }

    /// <summary>
    /// A note that takes the place of one of its kind (one beginning with <paramref name="kind"/>) on screen or
    /// waiting: purchases made one after another say the latest, in one note shown longer, not a queue of them.
    /// </summary>
    /// <summary>The language the notes are shown in.</summary>
    internal Lumen.Game.Text.Language Words => _host.Language;

    public void ShowLatest(string text, string kind)
    {
        if (!_host.Drawn) return;
        if (_age >= 0f && _text.StartsWith(kind, StringComparison.Ordinal))
        {
            _text = text;
            _age = Math.Min(_age, FadeSeconds);
            Place();
            _host.MarkDirty();
            return;
        }
        if (_waiting.Any(w => w.StartsWith(kind, StringComparison.Ordinal)))
        {
            var kept = _waiting.Select(w => w.StartsWith(kind, StringComparison.Ordinal) ? text : w).ToArray();
            _waiting.Clear();
            foreach (var w in kept) _waiting.Enqueue(w);
            return;
        }
        Show(text);
    }

    /// <summary>A press that could not act: says why, and tells whoever listens for refusals.</summary>
    public void Refuse(string why)
    {
        Show(why);
        Refused?.Invoke(why);
    }

    void Next()
    {
        if (!_waiting.TryDequeue(out var text))
        {
            _age = -1f;
            _strip.Hide();
            return;
        }
        _age = 0f;
        _text = text;
        Place();
        _strip.Show();
    }

    /// <summary>A lasting notice in the notes' usual place (progress cannot be saved): while it shows, notes go lower.</summary>
    public SceneObject? Avoid { get; set; }

    /// <summary>Where notes go while <see cref="Avoid"/> shows and no panel is open (else their place over a panel).</summary>
    public RectF? BesideNotice { get; init; }

    /// <summary>The strip's places (while no panel is open, and over one): they move when the text size changes.</summary>
    public (RectF Free, RectF OverPanel) Places
    {
        get => (_free, _overPanel);
        set
        {
            (_free, _overPanel) = value;
            if (_age >= 0f) Place();
        }
    }

    void Place()
    {
        var place = _host.TopModal(_host.Root) != null ? _overPanel : Avoid is { Active: true } ? BesideNotice ?? _overPanel : _free;
        // The strip is as tall as its lines need at the player's text size. Where no line of the screen is free at
        // its width (the statistics' heading beside the chart button), a narrower note in two lines may be.
        float line = _label.DrawnSize * 1.2f;
        RectF at = place;
        string first = "", second = "";
        foreach (float share in NoteWidths)
        {
            float width = place.Width * share;
            at = new RectF(place.CenterX - width / 2, place.Y, width, place.Height);
            float fits = (at.Width - 12f) / (_label.DrawnSize * WidthPerSize);
            if (!ReferenceEquals(_linesOf, _text) || _linesFit != fits) (_linesOf, _linesFit, _lines) = (_text, fits, Lines(_text, fits));
            (first, second) = _lines;
            float needs = line * (second.Length > 0 ? 2 : 1) + 8f;
            if (needs > at.Height) at = new RectF(at.X, at.CenterY - needs / 2, at.Width, needs);
            at = Clear(at, out bool free);
            if (free) break;
        }
        _strip.Rect = at;
        _label.Text = first;
        _second.Text = second;
        if (second.Length == 0) _line.Rect = at;
        else
        {
            _line.Rect = new RectF(at.X, at.CenterY - line, at.Width, line);
            _secondLine.Rect = new RectF(at.X, at.CenterY, at.Width, line);
        }
        _secondLine.Active = second.Length > 0;
    }

    static readonly float[] NoteWidths = [1f, 0.7f];

    /// <summary>What a note never covers on the screen (the bulb).</summary>
    public SceneObject? KeepClear { get; set; }

    /// <summary>The bulb's tap area: a note may lie over it (it is the whole middle of the screen), never over another control.</summary>
    public SceneObject? MayCover { get; set; }

    // The last place looked for, and what was found, at the layout it was found for.
    RectF _wanted, _found;
    bool _foundFree;
    long _foundAt = -1;

    /// <summary>
    /// The wanted place, or the nearest one above or below it that covers no control that takes presses now, no text
    /// of the open panel (its rows are read), nor the lasting notice. A screen too full keeps the wanted place.
    /// </summary>
    RectF Clear(RectF wanted, out bool free)
    {
        long version = _host.LayoutVersion;
        free = _foundFree;
        if (version == _foundAt && wanted == _wanted) return _found;
        var panel = _host.TopModal(_host.Root);
        bool Free(RectF r) => !_host.CoversControl(r, MayCover) && !(panel != null && CoversText(panel, r))
            && !(Avoid is { ActiveInHierarchy: true } a && a.DrawnRect.Overlaps(r))
            && !(panel == null && KeepClear is { ActiveInHierarchy: true } k && k.DrawnRect.Overlaps(r));
        var found = FreePlace.Nearest(wanted, Free);
        free = Free(found);
        // Moving the strip moves the layout version: what was found holds at the version after the move.
        _strip.Rect = found;
        (_wanted, _found, _foundFree, _foundAt) = (wanted, found, free, _host.LayoutVersion);
        return found;
    }

    /// <summary>
    /// Panels' headings: a panel with no free line for a note (the statistics) shows it over its heading, which the
    /// player knows already, rather than over a row.
    /// </summary>
    public HashSet<SceneObject> Headings { get; } = [];

    /// <summary>Whether a shown label with text inside the panel lies under the rectangle (headings apart).</summary>
    bool CoversText(SceneObject o, in RectF r)
    {
        if (!o.Active) return false;
        if (o.Get<TextLabel>() is { Enabled: true, Text.Length: > 0 } && o.DrawnRect.Overlaps(r) && !Headings.Contains(o)) return true;
        foreach (var c in o.Children)
            if (CoversText(c, r)) return true;
        return false;
    }

    /// <summary>The widest a character of the notes' bold face is, as a share of its size (Lato Bold's capitals
    /// and digits; the lowercase letters are narrower).</summary>
    const float WidthPerSize = 0.62f;

    /// <summary>A note in one line when it has at most <paramref name="fits"/> characters, else in two, broken at
    /// the space nearest its middle.</summary>
    static (string, string) Lines(string text, float fits)
    {
        if (text.Length <= fits) return (text, "");
        int best = -1;
        for (int i = 0; i < text.Length; i++)
            if (text[i] == ' ' && (best < 0 || Math.Abs(i - text.Length / 2) < Math.Abs(best - text.Length / 2))) best = i;
        return best < 0 ? (text, "") : (text[..best], text[(best + 1)..]);
    }

    public void Advance(float realSeconds)
    {
        if (_age < 0f) return;
        _age += realSeconds;
        float total = ShownSeconds + 2 * FadeSeconds;
        if (_age >= total)
        {
            Next();
            if (_age < 0f) return;
        }
        Place();
        float opacity = _age < FadeSeconds ? _age / FadeSeconds
            : _age > total - FadeSeconds ? (total - _age) / FadeSeconds : 1f;
        _label.Look = _second.Look = _look.At(opacity);
        _box.Color = Face with { A = Face.A * Quantised(opacity) };
    }

    static float Quantised(float opacity) => MathF.Round(Math.Clamp(opacity, 0f, 1f) * 16f) / 16f;
}
