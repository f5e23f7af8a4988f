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
        var card = Node(root, name, x, y, 156, 188, Style.Card);
        Button(card, buy, ButtonOff);
        Node(card, name + "Icon", x + 14, y + 13, 26, 26).Add(new SpriteView { Sprite = icon });
        Label(card, name + "Title", x + 46, y + 11, 104, 30, title, 19, TextAlign.Left, bold: true);
        strength = Label(card, name + "Strength", x, y + 46, 156, 52, "1", 40, bold: true);
        Label(card, name + "PriceCaption", x, y + 102, 156, 18, "COST", 13, bold: true, color: TextDim);
        Node(card, name + "PriceChip", x + 12, y + 124, 132, 42, Style.Chip);
        Node(card, name + "PriceCoin", x + 20, y + 133, 24, 24).Add(new SpriteView { Sprite = Sprites.Coin });
        priceLabel = Label(card, name + "Price", x + 44, y + 124, 96, 42, price, 24, bold: true, color: Gold);
        KeyHint(card, key);
        return card;
    }

    /// <summary>The keycap beside the price's caption, where the card has room.</summary>
    static void KeyHint(SceneObject card, string key)
    {
        var r = card.Rect;
        var cap = Node(card, card.Name + "Key", r.Right - 34, r.Y + 100, 22, 22, Style.Chip);
        Label(cap, card.Name + "KeyText", r.Right - 34, r.Y + 99, 22, 22, key, 14, bold: true, color: TextDim);
    }

    /// <summary>Keys 1, 2 and 3 press the cards (only while no panel is open); a card that is off says why.</summary>
    public static void BindCardKeys(SceneHost host, SceneObject first, SceneObject second, SceneObject third)
    {
        host.BindKey(GameKey.Digit1, () => PressByKey(host, first));
        host.BindKey(GameKey.Digit2, () => PressByKey(host, second));
        host.BindKey(GameKey.Digit3, () => PressByKey(host, third));
    }

    /// <summary>A card's key: the card's own press, so it buys only while the card is on.</summary>
    static void PressByKey(SceneHost host, SceneObject card)
    {
        if (host.TopModal(host.Root) != null) return;
        var button = card.Get<ButtonWidget>()!;
        if (button.Interactable) button.Click();
        else host.Refuse(button);
    }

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
            toasts.Show(what + " is now " + (strength()?.Text ?? ""));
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
