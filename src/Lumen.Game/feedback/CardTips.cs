using Lumen.Game.Platform;
using Lumen.Game.Text;

namespace Lumen.Game.Feedback;

/// <summary>
/// A card's tooltip: what the upgrade does, its strength now and after the purchase, and its price. It shows while
/// the pointer rests on the card, or after a long press (which then buys nothing), and goes when the pointer leaves.
/// </summary>
public sealed class CardTips : Animated
{
    public const float HoverSeconds = 0.35f;
    public const float LongPressSeconds = 0.5f;
    const float Width = 260f, Height = 112f;

    /// <summary>A card: what it is called and does, its strength now, the strength one purchase makes of it, its price.</summary>
    public sealed record Card(SceneObject Object, string Title, string What, Func<float> Strength, Func<float, float> Next,
        Func<double> Price);

    readonly SceneHost _host;
    readonly Card[] _cards;
    readonly ButtonWidget?[] _buttons;
    readonly SceneObject _tip;
    readonly TextLabel _title, _what, _change, _price;
    Card? _target, _shown;
    // The last button under the pointer that is no card's.
    ButtonWidget? _noCard;
    bool _byLongPress;
    float _age;
    // What the texts were made from: they are made again only when one of these changes.
    (float Strength, double Price) _madeFrom = (float.NaN, double.NaN);

    public CardTips(SceneHost host, SceneObject layer, params Card[] cards)
    {
        _host = host;
        _cards = cards;
        _buttons = Array.ConvertAll(cards, c => c.Object.Get<ButtonWidget>());
        _tip = new SceneObject("tooltip", new RectF(0, 0, Width, Height)) { Decoration = true };
        _tip.Add(new ImageWidget { Color = Colours.NoteFace with { A = 0.97f } });
        _title = Line("tooltipTitle", 8, 26, 20, true, Colours.TextLight);
        _what = Line("tooltipWhat", 36, 22, 16, false, Colours.TextDim);
        _change = Line("tooltipChange", 60, 24, 19, true, Colours.Gold);
        _price = Line("tooltipPrice", 86, 22, 16, false, Colours.TextLight);
        layer.Add(_tip);
        _tip.Hide();
        host.AddAnimation(this);

        TextLabel Line(string name, float y, float h, float size, bool bold, Rgba colour)
        {
            var o = new SceneObject(name, new RectF(0, y, Width, h));
            _tip.Add(o);
            return o.Add(new TextLabel("", new LabelLook(size, TextAlign.Center, bold, colour)));
        }
    }

    public SceneObject Tip => _tip;

    /// <summary>The object the keyboard's focus is on: a card there shows its tooltip as a pointer resting on it does.</summary>
    public Func<SceneObject?>? KeyboardFocus { get; set; }

    /// <summary>A control the tooltip may lie over (the bulb's tap area, the middle of the screen).</summary>
    public SceneObject? MayCover { get; set; }

    ButtonWidget? FocusedButton() => KeyboardFocus?.Invoke()?.Get<ButtonWidget>();

    /// <summary>The card whose tooltip is shown, or null.</summary>
    public SceneObject? ShownFor => _shown?.Object;

    public bool IsAnimating => _target != null && _shown == null;

    public void Advance(float realSeconds)
    {
        var held = _host.HeldButton;
        // The keyboard's focus, set after the last pointer press, says what the player is looking at.
        var over = held ?? FocusedButton() ?? _host.Hovered;
        // Most frames nothing is under the pointer and nothing is shown, or the pointer rests where the last tap
        // left it, on a button that is no card (the bulb), with no tooltip on its way.
        if (_target == null && (over == null || ReferenceEquals(over, _noCard))) return;
        Card? target = null;
        // Which card is under the pointer first, then whether a panel covers it.
        if (over != null)
            for (int i = 0; i < _cards.Length; i++)
                if (ReferenceEquals(_buttons[i], over)) target = _cards[i];
        if (target == null) _noCard = over;
        else if (_host.TopModal(_host.Root) != null) target = null;
        bool longPress = held != null;
        if (!ReferenceEquals(target, _target) || longPress != _byLongPress)
        {
            if (!ReferenceEquals(target, _target)) Hide();
            _target = target;
            _byLongPress = longPress;
            _age = 0f;
        }
        if (_target == null) return;
        _age += realSeconds;
        if (_shown == null && _age >= (_byLongPress ? LongPressSeconds : HoverSeconds))
        {
            // A press held this long asked what the card does: its release does not buy (held on, it buys many).
            if (_byLongPress) _host.PressActed();
            Show(_target);
        }
        if (_shown != null) Refresh(_shown);
    }

    void Show(Card card)
    {
        _shown = card;
        _madeFrom = (float.NaN, double.NaN);
        var r = card.Object.Rect;
        // The lines are as tall as their text needs at the player's text size, the tip as wide as its widest.
        float grow = MathF.Max(1f, _what.TextScale);
        float width = MathF.Min(Width * grow, SceneHost.CanvasWidth - 16);
        float top = 8f;
        var lines = _tip.Children;
        var tops = new float[lines.Count];
        for (int i = 0; i < lines.Count; i++)
        {
            tops[i] = top;
            top += MathF.Max(LineHeight(lines[i]), lines[i].Get<TextLabel>()!.DrawnSize * 1.2f) + 2f;
        }
        float height = MathF.Max(Height, top + 2f);
        float x = Math.Clamp(r.CenterX - width / 2, 8, SceneHost.CanvasWidth - 8 - width);
        // Above its card, or as near as it can be without covering another control (the cards in rows at a larger text).
        var card0 = card.Object;
        var place = FreePlace.Nearest(new RectF(x, r.Y - height - 8, width, height),
            p => !p.Overlaps(card0.DrawnRect) && !_host.CoversControl(p, MayCover), upFirst: true);
        float y = place.Y;
        _tip.Rect = place;
        for (int i = 0; i < lines.Count; i++)
            lines[i].Rect = new RectF(x, y + tops[i], width, MathF.Max(LineHeight(lines[i]), lines[i].Get<TextLabel>()!.DrawnSize * 1.2f));
        _title.Text = _host.Language[card.Title];
        _what.Text = _host.Language[card.What];
        Refresh(card);
        _tip.Show();
    }

    static float LineHeight(SceneObject line) => line.Name switch
    {
        "tooltipTitle" => 26,
        "tooltipWhat" => 22,
        "tooltipChange" => 24,
        _ => 22,
    };

    void Refresh(Card card)
    {
        var made = (card.Strength(), card.Price());
        if (made == _madeFrom) return;
        _madeFrom = made;
        _change.Text = _host.Language.Format("Now {0}  →  {1}", NumberText.Plain(made.Item1), NumberText.Plain(card.Next(made.Item1)));
        _price.Text = _host.Language.Format("Price ${0}", NumberText.ScoreShow3(made.Item2));
    }

    void Hide()
    {
        _shown = null;
        _tip.Hide();
    }
}
