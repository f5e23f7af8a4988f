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
    public const string NotACode = "That is not a code";
    public const string NoCodeTyped = "Type a code first";
    public const string CodeUsed = "That code was used already";
    public const string NotEnoughMoney = ScreenParts.NotEnoughMoney;
    public const string BoostRunning = "That boost is already running";

    /// <summary>Where notes show while no panel is open: below the bulb (at its largest), beside the Skip button.</summary>
    public static readonly RectF ToastPlace = new(24, 540, 372, 44);
    /// <summary>Where notes show over an open panel: below its card (the settings' card is the tallest).</summary>
    public static readonly RectF ToastPlaceOverPanel = new(60, 836, 420, 44);
    /// <summary>Where notes show while the notice that progress cannot be saved has their place: over the charge bar.</summary>
    public static readonly RectF ToastPlaceBesideNotice = new(24, 588, 372, 44);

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
        AdButtons.Add(BounceOffer, keepHiddenWhenOff: true);
        AdButtons.OffChanged += off =>
        {
            _adsOff = off;
            FitBarToSkip();
        };
        AdButtons.Add(CollectTwice);
        foreach (var o in new[] { IncomeBoost, TapBoost, SkipLevel, BounceOffer, CollectTwice }) Guard(o.Get<ButtonWidget>()!);

        // ---- the confirmation before "Start over" (over the settings panel) ----
        var panel = Node(root, "startOver", 0, 0, 540, 960, Style.Scrim);
        panel.Modal = true;
        Node(panel, "startOverCard", 40, 300, 460, 330, Style.Panel, Caching.Face);
        Label(panel, "startOverTitle", 40, 326, 460, 48, StartOverTitle, 34, bold: true);
        Label(panel, "startOverBody1", 60, 388, 420, 28, StartOverBody1, 20, color: TextDim);
        Label(panel, "startOverBody2", 60, 416, 420, 28, StartOverBody2, 20, color: TextDim);
        var cancel = Node(panel, "startOverCancel", 70, 500, 190, 64, Style.PrimaryButton, Caching.Face);
        Button(cancel, CancelStartOver);
        Label(cancel, "startOverCancelCaption", 70, 500, 190, 59, "Cancel", 24, bold: true);
        var confirm = Node(panel, "startOverConfirm", 280, 500, 190, 64, Style.DangerButton, Caching.Face);
        Button(confirm, ConfirmStartOver);
        Label(confirm, "startOverConfirmCaption", 280, 500, 190, 59, "Start over", 24, bold: true);
        panel.Hide();
        (StartOverPanel, StartOverCancel, StartOverConfirm) = (panel, cancel, confirm);

        // ---- notes, drawn over everything but an ad ----
        var notes = Node(root, "notes", 0, 0, 540, 960);
        Toasts = new Toasts(host, notes, ToastPlace, ToastPlaceOverPanel) { BesideNotice = ToastPlaceBesideNotice };
        AdButtons.Toasts = Toasts;
        // The notice that progress cannot be saved stays while saving fails; notes give it its place.
        Toasts.Avoid = root.Find("saveNotice");
        Toasts.MayCover = TapArea;
        Toasts.KeepClear = Bulb;
        foreach (var name in new[] { "settingsTitle", "accessTitle", "startOverTitle", "offlineTitle", "statsTitle", "importTitle", "chartTitle" })
            if (root.Find(name) is { } heading) Toasts.Headings.Add(heading);
        host.PressRefused += Refused;
        Toasts.Refused += _ => host.Services.Sound.Play(SoundCue.Refusal);

        // ---- what the cards do, on hover or a long press ----
        Tips = new CardTips(host, layer,
            new(Upgrade1, "Tap power", "Each tap charges the bulb more", () => hb.damageinc, Lumen.Game.Controller.healthbar.NextInTwentieths, () => hb.cost1),
            new(Upgrade2, "Income", "Each bit of charge pays more", () => hb.moneyinc, Lumen.Game.Controller.healthbar.NextInTwentieths, () => hb.cost2),
            new(Upgrade3, "Offline rate", "Money per minute while away", () => hb.offlineinc, Lumen.Game.Controller.healthbar.NextOfflineRate, () => hb.cost3))
        { MayCover = TapArea };

        // A running boost's countdown and caption stay readable on its switched-off button.
        foreach (var name in new[] { "timeTextX2", "timeTextX3", "incomeBoostCaption", "tapBoostCaption" })
            if (root.Find(name)?.Get<TextLabel>() is { } label) label.Look = label.Look with { KeepsContrast = true };

        // ---- purchases and codes ----
        ScreenParts.SayPurchases(Upgrade1, "Tap power", () => hb.number1, () => hb.money, Toasts);
        ScreenParts.SayPurchases(Upgrade2, "Income", () => hb.number2, () => hb.money, Toasts);
        ScreenParts.SayPurchases(Upgrade3, "Offline rate", () => hb.number3, () => hb.money, Toasts);
        ScreenParts.SayCardRefusals(host, Toasts, Upgrade1, Upgrade2, Upgrade3);
        var shake = new Shake(host, CodesBox);
        string typed = "";
        bool oneTimeUsed = false;
        var redeem = CodesSubmit.Get<ButtonWidget>()!;
        redeem.AddListenerFirst(() => (typed, oneTimeUsed) = (hb.inputfield?.Text ?? "", hb.used1 != 0));
        redeem.AddListener(() =>
        {
            // An accepted code leaves the typed text in the box; anything else has just been cleared from it.
            if (hb.inputfield is { Text.Length: > 0 })
            {
                Toasts.Show(CodeAccepted);
                // "reset" began a new game: the Bonus says the new sum of the prices at once.
                hb.ShowBounceAmount();
            }
            else
            {
                shake.Start();
                Toasts.Refuse(typed.Length == 0 ? NoCodeTyped
                    : oneTimeUsed && typed == host.Services.Settings.OneTimeCode ? CodeUsed : NotACode);
            }
        });
        CodesField.Cut += () => Toasts.Refuse(host.Language.Format("Only {0} characters fit: the rest was left out",
            Lumen.Game.Text.NumberText.Integer(CodesField.MaxLength)));

        OfflinePanel.AddComponent(new AwayNote { Earnings = Offline, Note = awayNote });

        // ---- keys: 1, 2, 3 buy the cards; Space taps; Esc closes the top panel ----
        ScreenParts.BindCardKeys(host, Upgrade1, Upgrade2, Upgrade3);
        ScreenParts.BuyMany(host, (Upgrade1, () => !(hb.money < hb.cost1)), (Upgrade2, () => !(hb.money < hb.cost2)), (Upgrade3, () => !(hb.money < hb.cost3)));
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
            else if (Records.CloseTop()) return;
            else if (AccessPanel.Active) CloseAccess();
            else if (SettingsPanel.Active) hb.exitsettings();
            else if (OfflinePanel.Active) Offline.collectcoins();
        });
        layer.AddComponent(new HintAtStart { Feedback = Feedback, IsNewGame = () => Controller.lvl == 1 && Controller.money == 0 });
    }

    /// <summary>What a press of a switched-off button says.</summary>
    void Refused(ButtonWidget button)
    {
        var o = button.Owner;
        if (o == IncomeBoost || o == TapBoost) Toasts.Refuse(BoostRunning);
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

    bool _adsOff;
    // The bar's places as laid out (for ads on), while it is widened.
    (RectF Track, RectF Fill)? _barLaidOut;

    /// <summary>
    /// With ads off the level skip is hidden: the charge bar takes its room, up to the skip's far edge (its right one,
    /// or its left one where the screen is laid out from the right).
    /// </summary>
    void FitBarToSkip()
    {
        var track = Host.Root.Find("barTrack")!;
        var fill = BarObject;
        if (_adsOff)
        {
            _barLaidOut ??= (track.Rect, fill.Rect);
            var skip = SkipLevel.Rect;
            static RectF Across(RectF bar, RectF skip)
            {
                float left = MathF.Min(bar.X, skip.X), right = MathF.Max(bar.Right, skip.Right);
                return bar with { X = left, Width = right - left };
            }
            track.Rect = Across(_barLaidOut.Value.Track, skip);
            fill.Rect = Across(_barLaidOut.Value.Fill, skip);
        }
        else if (_barLaidOut is { } laid)
        {
            (track.Rect, fill.Rect) = laid;
            _barLaidOut = null;
        }
    }

    /// <summary>The text size laid the bar out again: that is its place with ads on.</summary>
    void BarLaidOut()
    {
        _barLaidOut = null;
        FitBarToSkip();
    }

    void AskStartOver() => StartOverPanel.Show();

    void CancelStartOver() => StartOverPanel.Hide();

    void ConfirmStartOver()
    {
        StartOverPanel.Hide();
        Controller.restart();
        // The Bonus pays the sum of the prices: after a new game it says the new sum at once, not at its next check.
        Controller.ShowBounceAmount();
        Controller.exitsettings();
        Feedback.NewGame();
        Toasts.Show("A new game begins");
    }
}
