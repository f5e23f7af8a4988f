using Lumen.Game.Controller;
using Lumen.Game.Platform;

namespace Lumen.Game.Feedback;

/// <summary>
/// How the bulb answers a tap: a short squash, stronger with more tap power; a "+N" rising from the tap point with
/// the money that tap's charge paid (taps close together add to the same one, so fast tapping stays readable); a
/// short "Level N" banner at each new level; and the tap hint, which fades after the first taps of a new game.
/// Presentation only: it reads the controller and never changes the game.
/// </summary>
public sealed class TapFeedback : Animated
{
    public const int FloaterCount = 4;
    public const float RiseSeconds = 0.9f;
    public const float RiseDistance = 70f;
    /// <summary>A tap this soon after a floater appeared adds to it instead of starting another.</summary>
    public const float MergeSeconds = 0.3f;
    public const float SquashSeconds = 0.2f;
    public const float BannerSeconds = 1.4f;
    /// <summary>Taps of a new game after which the tap hint fades.</summary>
    public const int HintTaps = 3;
    const float HintFadeSeconds = 0.6f;
    const float FloaterWidth = 120f;
    static readonly Rgba PillFace = Colours.FloaterPill;

    sealed class Floater(SceneObject o, ImageWidget pill, TextLabel label)
    {
        public readonly SceneObject Object = o;
        public readonly ImageWidget Pill = pill;
        public readonly TextLabel Label = label;
        public float Age = -1f, X, Y;
        public double Amount;
        public int Taps;
    }

    readonly SceneHost _host;
    readonly bool _drawn;
    readonly TapSource _hb;
    /// <summary>Money the controller announced as paid since the last step.</summary>
    double _paid;
    readonly SceneObject _bulb;
    RectF _area;
    readonly Floater[] _floaters = new Floater[FloaterCount];
    readonly FadingLook _floaterLook;
    readonly SceneObject _banner;
    readonly TextLabel _bannerLabel;
    readonly FadingLook _bannerLook;
    readonly TextLabel? _hint;
    readonly ImageWidget? _glow;
    readonly SpriteView? _bulbPicture;
    readonly FadingLook? _hintLook;

    int _pendingTaps;
    float _tapX, _tapY;
    float _squashAge = -1f, _squash;
    int _seenLevel = int.MinValue;
    float _bannerAge = -1f;
    int _hintTaps;
    float _hintAge = -1f;

    /// <param name="layer">Where the floaters and the banner are drawn: above the bulb, under the panels.</param>
    /// <param name="area">The tap area: floaters start inside it.</param>
    public TapFeedback(SceneHost host, TapSource hb, SceneObject bulb, SceneObject layer, RectF area, TextLabel? hint, ImageWidget? glow = null)
    {
        _glow = glow;
        _bulbPicture = bulb.Get<SpriteView>();
        // The bulb carries only its picture: its squash and the glow change what is drawn, nothing a press hits.
        bulb.Decoration = true;
        if (glow?.Owner is { } glowObject) glowObject.Decoration = true;
        _host = host;
        _drawn = host.Drawn;
        _hb = hb;
        // An unseen scene shows no floater: it need not hear of payouts at all.
        if (_drawn) hb.Paid += paid => _paid += paid;
        _bulb = bulb;
        _area = area;
        _floaterLook = new FadingLook(new LabelLook(30, TextAlign.Center, true, Colours.Gold));
        for (int i = 0; i < FloaterCount; i++)
        {
            // A dark pill behind the gold text keeps it readable over the lit glass.
            var o = new SceneObject("floater" + (i + 1), new RectF(0, 0, FloaterWidth, 40)) { Decoration = true };
            var pill = o.Add(new ImageWidget { Color = PillFace });
            var label = o.Add(new TextLabel("", _floaterLook.Full));
            layer.Add(o);
            o.Hide();
            _floaters[i] = new Floater(o, pill, label);
        }
        _banner = new SceneObject("levelBanner", new RectF(area.X + area.Width / 2 - 130, area.Y + 14, 260, 56)) { Decoration = true };
        _banner.Add(new ImageWidget { Color = Colours.BannerFace });
        _bannerLook = new FadingLook(new LabelLook(32, TextAlign.Center, true, Colours.Gold));
        _bannerLabel = _banner.Add(new TextLabel("", _bannerLook.Full));
        layer.Add(_banner);
        _banner.Hide();
        _hint = hint;
        if (hint != null) _hintLook = new FadingLook(hint.Look);
        host.AddAnimation(this);
    }

    public IEnumerable<(string Text, RectF Rect, int Taps)> ShownFloaters()
    {
        foreach (var f in _floaters)
            if (f.Age >= 0f) yield return (f.Label.Text, f.Object.Rect, f.Taps);
    }

    public SceneObject Banner => _banner;

    /// <summary>The tap area, where floaters start and the banner shows (it moves when the text size changes).</summary>
    public RectF Area
    {
        get => _area;
        set => _area = value;
    }

    /// <summary>A floater's box, as wide and tall as its text needs at the player's text size.</summary>
    (float W, float H) FloaterSize(TextLabel label)
    {
        float grow = MathF.Max(1f, label.TextScale);
        return (FloaterWidth * grow, MathF.Max(40f, label.DrawnSize * 1.2f + 4f));
    }

    /// <summary>Reduced motion: no squash, and the floaters fade where they appear instead of rising.</summary>
    public bool ReducedMotion { get; set; }

    public bool IsAnimating => _pendingTaps > 0 || _squashAge >= 0f || _bannerAge >= 0f || _hintAge >= 0f || AnyFloater();

    bool AnyFloater()
    {
        foreach (var f in _floaters) if (f.Age >= 0f) return true;
        return false;
    }

    /// <summary>A new game began (the first start, or "Start over"): the hint shows until its first taps.</summary>
    public void NewGame()
    {
        _hintTaps = 0;
        _hintAge = -1f;
        if (_hint != null && _hintLook != null)
        {
            _hint.Look = _hintLook.Full;
            _hint.Enabled = true;
        }
    }

    /// <summary>A game in progress: no hint.</summary>
    public void HideHint()
    {
        _hintAge = -1f;
        if (_hint != null) _hint.Enabled = false;
    }

    /// <summary>A tap at a point of the canvas (null: by key, from the bulb's middle).</summary>
    public void Tapped((float X, float Y)? at)
    {
        if (!_drawn) return;
        var r = _bulb.DrawnRect;
        (_tapX, _tapY) = at ?? (r.CenterX, r.CenterY);
        _pendingTaps++;
        // The squash grows with the tap's strength: a doubling of tap power adds a little more.
        float power = MathF.Max(1f, _hb.TapPower);
        _squash = MathF.Min(0.16f, 0.05f + 0.015f * MathF.Log2(power));
        _squashAge = ReducedMotion ? -1f : 0f;
        if (_hint is { Enabled: true } && _hintAge < 0f && ++_hintTaps >= HintTaps) _hintAge = 0f;
    }

    public void Advance(float realSeconds)
    {
        // Nobody sees this scene: nothing to show.
        if (!_drawn) return;
        double paid = _paid;
        _paid = 0;
        float dt = realSeconds > 0.1f ? 0.1f : realSeconds;
        if (_pendingTaps > 0)
        {
            if (paid > 0) ShowPaid(paid, _pendingTaps);
            _pendingTaps = 0;
        }
        if (_floatersLive) AdvanceFloaters(dt);
        Squash(dt);
        AdvanceBanner(dt);
        FadeHint(dt);
        Glow();
    }

    /// <summary>The glow under the bulb follows the charge, in a few steps (each step is a redraw); dark while the bulb blinks.</summary>
    void Glow()
    {
        if (_glow == null) return;
        // The same charge, capacity and blink as last time, and the glow as this left it: nothing to change.
        bool visible = _bulbPicture is not { Visible: false };
        if (_glowAt == _glow.Version && _glowHealth.Equals(_hb.Charge) && _glowCapacity.Equals(_hb.Capacity) && _glowVisible == visible) return;
        double share = _hb.Capacity > 0 ? _hb.Charge / _hb.Capacity : 0;
        float strength = share > 0 ? MathF.Round((float)Math.Clamp(share, 0, 1) * 12f) / 12f : 0f;
        _glow.Color = Rgba.White with { A = strength * 0.85f };
        // No glow at all without charge (nor while the bulb blinks): the bulb then stands on the backdrop alone.
        _glow.Enabled = strength > 0f && visible;
        (_glowAt, _glowHealth, _glowCapacity, _glowVisible) = (_glow.Version, _hb.Charge, _hb.Capacity, visible);
    }

    int _glowAt = -1;
    double _glowHealth, _glowCapacity;
    bool _glowVisible;

    void ShowPaid(double paid, int taps)
    {
        Floater? young = null, free = null, oldest = null;
        foreach (var f in _floaters)
        {
            if (f.Age < 0f) { free ??= f; continue; }
            if (f.Age < MergeSeconds && (young == null || f.Age < young.Age)) young = f;
            if (oldest == null || f.Age > oldest.Age) oldest = f;
        }
        var into = young ?? free ?? oldest!;
        if (into == young)
        {
            into.Amount += paid;
            into.Taps += taps;
        }
        else
        {
            into.Amount = paid;
            into.Taps = taps;
            float half = FloaterSize(into.Label).W / 2;
            // An area smaller than the floater's travel (a large text in a language of tall letters leaves the bulb
            // less room) keeps it at the area's near edge rather than throw.
            into.X = Math.Clamp(_tapX, _area.X + half, MathF.Max(_area.X + half, _area.Right - half));
            into.Y = Math.Clamp(_tapY - 30, _area.Y + RiseDistance, MathF.Max(_area.Y + RiseDistance, _area.Bottom - 40));
        }
        into.Age = 0f;
        into.Label.Text = "+" + Text.NumberText.ScoreShow3(into.Amount);
        into.Object.Show();
        _floatersLive = true;
    }

    // Whether a floater may be on its way (false: every one is hidden, and a frame has nothing to move).
    bool _floatersLive;

    void AdvanceFloaters(float dt)
    {
        bool live = false;
        foreach (var f in _floaters)
        {
            if (f.Age < 0f) continue;
            if (f.Age >= RiseSeconds)
            {
                f.Age = -1f;
                f.Object.Hide();
                continue;
            }
            float t = f.Age / RiseSeconds;
            // Rises fast, then slows; fades over its last part.
            float rise = ReducedMotion ? 0f : RiseDistance * (1f - (1f - t) * (1f - t));
            var (w, h) = FloaterSize(f.Label);
            f.Object.Rect = new RectF(f.X - w / 2, f.Y - h / 2 - rise, w, h);
            float opacity = t < 0.55f ? 1f : (1f - t) / 0.45f;
            f.Label.Look = _floaterLook.At(opacity);
            f.Pill.Color = PillFace with { A = PillFace.A * MathF.Round(opacity * 16f) / 16f };
            f.Age += dt;
            live = true;
        }
        _floatersLive = live;
    }

    // The squash is the picture's alone (its Squash, drawn on top of the bulb's scale, which the level's component
    // owns): nothing here writes the bulb's scale.
    void Squash(float dt)
    {
        if (_squashAge < 0f) return;
        // A punch at once, easing back: the frame after the tap already shows it.
        _squashAge += dt;
        float k = 0f;
        if (_squashAge < SquashSeconds)
        {
            float t = 1f - _squashAge / SquashSeconds;
            k = _squash * t * t;
        }
        else _squashAge = -1f;
        if (_bulbPicture != null) _bulbPicture.Squash = _squashAge < 0f ? (1f, 1f) : (1f + k, 1f - k * 0.7f);
    }

    void AdvanceBanner(float dt)
    {
        int level = _hb.Level;
        if (_seenLevel == int.MinValue) _seenLevel = level;
        if (level > _seenLevel)
        {
            _bannerLabel.Text = _host.Language.Format("Level {0}", Text.NumberText.Integer(level));
            _bannerAge = 0f;
            float w = 260f * MathF.Max(1f, _bannerLabel.TextScale), h = MathF.Max(56f, _bannerLabel.DrawnSize * 1.2f + 8f);
            _banner.Rect = new RectF(_area.X + _area.Width / 2 - w / 2, _area.Y + 14, w, h);
            _banner.Show();
        }
        _seenLevel = level;
        if (_bannerAge < 0f) return;
        if (_bannerAge >= BannerSeconds)
        {
            _bannerAge = -1f;
            _banner.Hide();
            return;
        }
        float fade = _bannerAge < 0.15f ? _bannerAge / 0.15f : _bannerAge > BannerSeconds - 0.3f ? (BannerSeconds - _bannerAge) / 0.3f : 1f;
        _bannerLabel.Look = _bannerLook.At(fade);
        _banner.Get<ImageWidget>()!.Color = Colours.BannerFace with { A = Colours.BannerFace.A * MathF.Round(fade * 16f) / 16f };
        _bannerAge += dt;
    }

    void FadeHint(float dt)
    {
        if (_hintAge < 0f || _hint == null || _hintLook == null) return;
        _hintAge += dt;
        if (_hintAge >= HintFadeSeconds)
        {
            _hintAge = -1f;
            _hint.Enabled = false;
            return;
        }
        _hint.Look = _hintLook.At(1f - _hintAge / HintFadeSeconds);
    }
}
