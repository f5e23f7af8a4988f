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
        var at = _host.TopModal(_host.Root) != null || Avoid is { Active: true } ? _overPanel : _free;
        // The strip is as tall as its lines need at the player's text size.
        float line = _label.DrawnSize * 1.2f;
        float fits = (at.Width - 12f) / (_label.DrawnSize * WidthPerSize);
        if (!ReferenceEquals(_linesOf, _text) || _linesFit != fits) (_linesOf, _linesFit, _lines) = (_text, fits, Lines(_text, fits));
        var (first, second) = _lines;
        float needs = line * (second.Length > 0 ? 2 : 1) + 8f;
        if (needs > at.Height) at = new RectF(at.X, at.CenterY - needs / 2, at.Width, needs);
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
