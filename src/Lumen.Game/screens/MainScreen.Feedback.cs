using Lumen.Game.Feedback;
using Lumen.Game.Platform;
using static Lumen.Game.Screens.ScreenKit;
using static Lumen.Game.Colours;

namespace Lumen.Game.Screens;

// What answers the player on the main screen: the tap's feedback, the notes (toasts), honest ad buttons, the
// confirmation before "Start over", the keys 1 to 3 for the cards and what a refused press says.
public sealed partial class MainScreen
{
    public const string StartOverTitle = "Start over?";
    public const string StartOverBody1 = "Your level, money and upgrades";
    public const string StartOverBody2 = "go back to the start.";
    public const string CodeAccepted = "Code accepted";
    public const string NotEnoughMoney = "Not enough money yet";
    public const string BoostRunning = "That boost is already running";

    /// <summary>Where notes show while no panel is open: between the bulb (at its largest) and the charge bar.</summary>
    public static readonly RectF ToastPlace = new(60, 542, 420, 44);
    /// <summary>Where notes show over an open panel: below its card.</summary>
    public static readonly RectF ToastPlaceOverPanel = new(60, 752, 420, 44);

    public TapFeedback Feedback { get; private set; } = null!;
    public Toasts Toasts { get; private set; } = null!;
    public AdButtons AdButtons { get; private set; } = null!;
    public CardTips Tips { get; private set; } = null!;
    public SceneObject StartOverPanel { get; private set; } = null!;
    public SceneObject StartOverCancel { get; private set; } = null!;
    public SceneObject StartOverConfirm { get; private set; } = null!;

    void AddFeedback(SceneObject layer, TextLabel awayNote)
    {
        var host = Host;
        var root = host.Root;
        var hb = Controller;
        var tapButton = TapArea.Get<ButtonWidget>()!;

        Feedback = new TapFeedback(host, hb, Bulb, layer, TapArea.Rect, TapArea.Find("tapHint")?.Get<TextLabel>(),
            TapArea.Find("bulbGlow")?.Get<ImageWidget>());
        tapButton.AddListener(() => Feedback.Tapped(host.LastPress));

        // ---- honest ad buttons ----
        AdButtons = new AdButtons(host);
        AdButtons.Add(IncomeBoost, IncomeBoost.Find("incomeBoostNote")?.Get<TextLabel>(), hideWhenOff: true);
        AdButtons.Add(TapBoost, TapBoost.Find("tapBoostNote")?.Get<TextLabel>(), hideWhenOff: true);
        AdButtons.Add(SkipLevel, hideWhenOff: true);
        AdButtons.Add(BounceOffer);
        AdButtons.Add(CollectTwice);
        foreach (var o in new[] { IncomeBoost, TapBoost, SkipLevel, BounceOffer, CollectTwice }) Guard(o.Get<ButtonWidget>()!);

        // ---- the confirmation before "Start over" (over the settings panel) ----
        var panel = Node(root, "startOver", 0, 0, 540, 960, Style.Scrim);
        panel.Modal = true;
        Node(panel, "startOverCard", 40, 300, 460, 330, Style.Panel);
        Label(panel, "startOverTitle", 40, 326, 460, 48, StartOverTitle, 34, bold: true);
        Label(panel, "startOverBody1", 60, 388, 420, 28, StartOverBody1, 20, color: TextDim);
        Label(panel, "startOverBody2", 60, 416, 420, 28, StartOverBody2, 20, color: TextDim);
        var cancel = Node(panel, "startOverCancel", 70, 500, 190, 64, Style.PrimaryButton);
        Button(cancel, CancelStartOver);
        Label(cancel, "startOverCancelCaption", 70, 500, 190, 59, "Cancel", 24, bold: true);
        var confirm = Node(panel, "startOverConfirm", 280, 500, 190, 64, Style.DangerButton);
        Button(confirm, ConfirmStartOver);
        Label(confirm, "startOverConfirmCaption", 280, 500, 190, 59, "Start over", 24, bold: true);
        panel.Hide();
        (StartOverPanel, StartOverCancel, StartOverConfirm) = (panel, cancel, confirm);

        // ---- notes, drawn over everything but an ad ----
        var notes = Node(root, "notes", 0, 0, 540, 960);
        Toasts = new Toasts(host, notes, ToastPlace, ToastPlaceOverPanel);
        AdButtons.Toasts = Toasts;
        // The notice that progress cannot be saved stays while saving fails; notes give it its place.
        Toasts.Avoid = root.Find("saveNotice");
        host.PressRefused += Refused;
        Toasts.Refused += _ => host.Services.Sound.Play(SoundCue.Refusal);

        // ---- what the cards do, on hover or a long press ----
        Tips = new CardTips(host, hb, layer,
            new(Upgrade1, "Tap power", "Each tap charges the bulb more", h => h.damageinc, Lumen.Game.Controller.healthbar.NextInTwentieths, h => h.cost1),
            new(Upgrade2, "Income", "Each bit of charge pays more", h => h.moneyinc, Lumen.Game.Controller.healthbar.NextInTwentieths, h => h.cost2),
            new(Upgrade3, "Offline rate", "Money per minute while away", h => h.offlineinc, Lumen.Game.Controller.healthbar.NextOfflineRate, h => h.cost3));

        // A running boost's countdown and caption stay readable on its switched-off button.
        foreach (var name in new[] { "timeTextX2", "timeTextX3", "incomeBoostCaption", "tapBoostCaption" })
            if (root.Find(name)?.Get<TextLabel>() is { } label) label.Look = label.Look with { KeepsContrast = true };

        // ---- purchases and codes ----
        void Bought(SceneObject card, string what, Func<TextLabel?> strength) =>
            card.Get<ButtonWidget>()!.AddListener(() => Toasts.Show(host.Language.Format("{0} is now {1}", host.Language[what], strength()?.Text ?? "")));
        Bought(Upgrade1, "Tap power", () => hb.number1);
        Bought(Upgrade2, "Income", () => hb.number2);
        Bought(Upgrade3, "Offline rate", () => hb.number3);
        var shake = new Shake(host, CodesBox);
        void Redeemed()
        {
            // An accepted code leaves the typed text in the box; anything else has just been cleared from it.
            if (hb.inputfield is { Text.Length: > 0 }) Toasts.Show(CodeAccepted);
            else shake.Start();
        }
        CodesSubmit.Get<ButtonWidget>()!.AddListener(Redeemed);
        CodesField.Submitted += Redeemed;

        OfflinePanel.AddComponent(new AwayNote { Earnings = Offline, Note = awayNote });

        // ---- keys: 1, 2, 3 buy the cards; Space taps; Esc closes the top panel ----
        KeyHint(Upgrade1, "1");
        KeyHint(Upgrade2, "2");
        KeyHint(Upgrade3, "3");
        host.BindKey(GameKey.Digit1, () => PressByKey(Upgrade1));
        host.BindKey(GameKey.Digit2, () => PressByKey(Upgrade2));
        host.BindKey(GameKey.Digit3, () => PressByKey(Upgrade3));
        host.BindKey(GameKey.Space, () =>
        {
            if (host.TopModal(root) != null) return;
            hb.Heal(TapHealingPoints);
            Feedback.Tapped(null);
            Statistics.Tapped();
        });
        host.BindKey(GameKey.Escape, () =>
        {
            if (StartOverPanel.Active) CancelStartOver();
            else if (ImportPanel.Active) CancelImport();
            else if (StatisticsPanel.Active) CloseStatisticsPanel();
            else if (AccessPanel.Active) CloseAccess();
            else if (SettingsPanel.Active) hb.exitsettings();
            else if (OfflinePanel.Active) Offline.collectcoins();
        });
        layer.AddComponent(new HintAtStart { Screen = this });
    }

    /// <summary>The keycap in a card's corner.</summary>
    static void KeyHint(SceneObject card, string key)
    {
        var r = card.Rect;
        // Beside the price's caption, where the card has room.
        var cap = Node(card, card.Name + "Key", r.Right - 34, r.Y + 100, 22, 22, Style.Chip);
        Label(cap, card.Name + "KeyText", r.Right - 34, r.Y + 99, 22, 22, key, 14, bold: true, color: TextDim);
    }

    /// <summary>A card's key: the card's own press, so it buys only while the card is on.</summary>
    void PressByKey(SceneObject card)
    {
        if (Host.TopModal(Host.Root) != null) return;
        var button = card.Get<ButtonWidget>()!;
        if (button.Interactable) button.Click();
        else Host.Refuse(button);
    }

    /// <summary>What a press of a switched-off button says.</summary>
    void Refused(ButtonWidget button)
    {
        var o = button.Owner;
        if (o == Upgrade1 || o == Upgrade2 || o == Upgrade3) Toasts.Refuse(NotEnoughMoney);
        else if (o == IncomeBoost || o == TapBoost) Toasts.Refuse(BoostRunning);
    }

    /// <summary>Makes a press of an ad button say so on screen when no ad can show.</summary>
    void Guard(ButtonWidget button)
    {
        var before = AdReadiness.Ready;
        button.AddListenerFirst(() => before = AdButtons.Readiness);
        button.AddListener(() =>
        {
            if (before != AdReadiness.Ready) Toasts.Refuse(before == AdReadiness.Off ? AdButtons.OffText : AdButtons.NotReadyText);
        });
    }

    void AskStartOver() => StartOverPanel.Show();

    void CancelStartOver() => StartOverPanel.Hide();

    void ConfirmStartOver()
    {
        StartOverPanel.Hide();
        Controller.restart();
        Controller.exitsettings();
        Feedback.NewGame();
        Toasts.Show("A new game begins");
    }

    /// <summary>
    /// At scene start, once the saved game is loaded (its object comes after the controller's): a new game shows the
    /// tap hint until its first taps, a game in progress does not.
    /// </summary>
    sealed class HintAtStart : Component
    {
        public required MainScreen Screen { get; init; }

        public override void Begin()
        {
            var hb = Screen.Controller;
            if (hb.lvl == 1 && hb.money == 0) Screen.Feedback.NewGame();
            else Screen.Feedback.HideHint();
        }
    }
}
