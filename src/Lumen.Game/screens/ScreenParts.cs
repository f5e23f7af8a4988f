using Lumen.Game.Feedback;
using Lumen.Game.Platform;
using static Lumen.Game.Screens.ScreenKit;
using static Lumen.Game.Colours;

namespace Lumen.Game.Screens;

/// <summary>
/// The pieces both screens are made of, so that what one gains the other has: an upgrade card with its key, and how
/// the cards answer (their keys, a purchase's note, a refusal's note and sound, the tooltip).
/// </summary>
internal static class ScreenParts
{
    public const string NotEnoughMoney = "Not enough money yet";

    /// <summary>An upgrade card: icon and title, the strength large, "COST" with the card's key, the price in a chip.</summary>
    public static SceneObject UpgradeCard(SceneObject root, string name, float x, float y, string title, Sprite icon, Action buy,
        string price, string key, out TextLabel strength, out TextLabel priceLabel)
    {
        var card = Node(root, name, x, y, 156, 188, Style.Card, Caching.Face | Caching.Tile);
        Button(card, buy, ButtonOff);
        Node(card, name + "Icon", x + 14, y + 13, 26, 26).Add(new SpriteView { Sprite = icon });
        Label(card, name + "Title", x + 46, y + 11, 104, 30, title, 19, TextAlign.Left, bold: true);
        strength = Label(card, name + "Strength", x, y + 46, 156, 52, "1", 40, bold: true);
        Label(card, name + "PriceCaption", x, y + 102, 156, 18, "COST", 13, bold: true, color: TextDim);
        Node(card, name + "PriceChip", x + 12, y + 124, 132, 42, Style.Chip, Caching.Face);
        Node(card, name + "PriceCoin", x + 20, y + 133, 24, 24).Add(new SpriteView { Sprite = Sprites.Coin });
        priceLabel = Label(card, name + "Price", x + 44, y + 124, 96, 42, price, 24, bold: true, color: Gold);
        KeyHint(card, key);
        return card;
    }

    /// <summary>The keycap beside the price's caption, where the card has room.</summary>
    static void KeyHint(SceneObject card, string key)
    {
        var r = card.Rect;
        var cap = Node(card, card.Name + "Key", r.Right - 34, r.Y + 100, 22, 22, Style.Chip, Caching.Face);
        Label(cap, card.Name + "KeyText", r.Right - 34, r.Y + 99, 22, 22, key, 14, bold: true, color: TextDim);
    }

    /// <summary>Keys 1, 2 and 3 press the cards (only while no panel is open); a card that is off says why.</summary>
    /// <summary>
    /// At a larger text the cards become rows across the screen from <paramref name="top"/> down, each with its
    /// figures beside its title (a card's figures at their size need more than a third of its width).
    /// </summary>
    public static void CardsAsRows(TextRoom room, float top, params SceneObject[] cards)
    {
        for (int i = 0; i < cards.Length; i++)
        {
            var card = cards[i];
            float y = top + i * 62;
            SceneObject Part(string suffix) => card.Find(card.Name + suffix)!;
            room.Large(card, new RectF(24, y, 492, 58));
            room.Large(Part("Icon"), new RectF(38, y + 4, 24, 24));
            room.Large(Part("Title"), new RectF(70, y, 200, 30));
            room.Large(Part("Strength"), new RectF(290, y, 214, 30));
            room.Large(Part("PriceCaption"), new RectF(62, y + 32, 80, 22));
            room.Large(Part("Key"), new RectF(146, y + 31, 28, 24));
            room.Large(Part("KeyText"), new RectF(146, y + 31, 28, 24));
            room.Large(Part("PriceChip"), new RectF(290, y + 30, 214, 26));
            room.Large(Part("PriceCoin"), new RectF(302, y + 31, 24, 24));
            room.Large(Part("Price"), new RectF(330, y + 30, 170, 26));
        }
    }

    public static void BindCardKeys(SceneHost host, SceneObject first, SceneObject second, SceneObject third)
    {
        // The cards lie under the Close of the settings and the statistics: the second click of a double click there
        // must not buy.
        foreach (var card in new[] { first, second, third }) host.GuardAfterPanels(card.Get<ButtonWidget>()!);
        host.BindKey(GameKey.Digit1, new CardKey(host, first).Press);
        host.BindKey(GameKey.Digit2, new CardKey(host, second).Press);
        host.BindKey(GameKey.Digit3, new CardKey(host, third).Press);
    }

    /// <summary>
    /// A card's key: the card's own press, so it buys only while the card is on. A held key repeats: a card is switched
    /// on or off by the frame's tick, so it buys at most once a frame (never on credit), and once it is off a held key
    /// says so once a second, not at every repeat.
    /// </summary>
    sealed class CardKey(SceneHost host, SceneObject card)
    {
        const long RefuseEveryFrames = 60;
        long _boughtIn = -1, _refusedIn = long.MinValue / 2;

        public void Press()
        {
            if (host.TopModal(host.Root) != null) return;
            var button = card.Get<ButtonWidget>()!;
            long frame = host.FrameCount;
            if (button.Interactable)
            {
                if (_boughtIn == frame) return;
                _boughtIn = frame;
                button.Click();
            }
            else if (frame - _refusedIn >= RefuseEveryFrames)
            {
                _refusedIn = frame;
                host.Refuse(button);
            }
        }
    }

    /// <summary>
    /// Buying many: Shift+click buys as many as the money covers; a press held on a card that is on buys again and
    /// again (after the tooltip's moment) while the money covers it. Each purchase is the card's own press, with its
    /// own price, sound and note.
    /// </summary>
    public static void BuyMany(SceneHost host, params (SceneObject Card, Func<bool> Affordable)[] cards)
    {
        host.ManyClicked += button =>
        {
            foreach (var (card, affordable) in cards)
                if (card.Get<ButtonWidget>() == button)
                    for (int n = 1; n < MostAtOnce && affordable(); n++) button.Click();
        };
        host.AddAnimation(new HeldCardBuyer(host, cards));
    }

    /// <summary>The most purchases one Shift+click makes (prices grow, so this is reached only with absurd money).</summary>
    public const int MostAtOnce = 1000;

    /// <summary>Buys again and again while a press is held on a card that is on (see <see cref="BuyMany"/>).</summary>
    sealed class HeldCardBuyer(SceneHost host, (SceneObject Card, Func<bool> Affordable)[] cards) : Animated
    {
        ButtonWidget? _held;
        Func<bool>? _affordable;
        float _age, _next;

        public bool IsAnimating => _held != null;

        public void Advance(float realSeconds)
        {
            var held = host.HeldButton;
            if (!ReferenceEquals(held, _held))
            {
                _held = null;
                foreach (var (card, affordable) in cards)
                    if (held != null && card.Get<ButtonWidget>() == held) (_held, _affordable) = (held, affordable);
                (_age, _next) = (0f, HoldSeconds);
            }
            if (_held == null) return;
            _age += realSeconds;
            // One purchase a step at most, so each is seen (its note, its sound) and the tick switches the card off in time.
            if (_age < _next || !_held.Interactable || !_affordable!()) return;
            host.PressActed();
            _held.Click();
            _next = _age + RepeatSeconds;
        }
    }

    /// <summary>A held press starts buying after this long (the tooltip shows first), then buys every <see cref="RepeatSeconds"/>.</summary>
    public const float HoldSeconds = 1f;
    public const float RepeatSeconds = 0.15f;

    /// <summary>
    /// A purchase says what the card is now ("Tap power is now 1.05"), with the purchase's sound where the
    /// controller makes none; a press that bought nothing (the money no longer covered it) says nothing.
    /// </summary>
    public static void SayPurchases(SceneObject card, string what, Func<TextLabel?> strength, Func<double> money, Toasts toasts,
        Action? sound = null)
    {
        var button = card.Get<ButtonWidget>()!;
        double before = 0;
        button.AddListenerFirst(() => before = money());
        button.AddListener(() =>
        {
            if (!(money() < before)) return;
            sound?.Invoke();
            // The note of the same card's last purchase is replaced: it is known by the text before the figure.
            var words = toasts.Words;
            string name = words[what], pattern = words["{0} is now {1}"];
            int figure = pattern.IndexOf("{1}", StringComparison.Ordinal);
            string kind = (figure >= 0 ? pattern[..figure] : pattern).Replace("{0}", name, StringComparison.Ordinal);
            toasts.ShowLatest(words.Format("{0} is now {1}", name, strength()?.Text ?? ""), kind);
        });
    }

    /// <summary>A refused press of a card (it is off) says that the money does not cover it, and is heard.</summary>
    public static void SayCardRefusals(SceneHost host, Toasts toasts, params SceneObject[] cards)
    {
        host.PressRefused += button =>
        {
            if (Array.IndexOf(cards, button.Owner) >= 0) toasts.Refuse(NotEnoughMoney);
        };
    }
}
