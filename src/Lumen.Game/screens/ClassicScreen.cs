using Lumen.Game.Classic;
using Lumen.Game.Platform;
using static Lumen.Game.Screens.ScreenKit;
using static Lumen.Game.Colours;

namespace Lumen.Game.Screens;

/// <summary>
/// The classic game's screen built in code: money and level, the bulb with its particle burst, the charge
/// bar, three upgrade cards, a settings panel and the statistics panel, all bound to the classic controller.
/// </summary>
public sealed class ClassicScreen
{
    // The scene's values. The classic controller pays a fifth of every new unit of charge, so money per
    // tap is tap power × TapHealingPoints ÷ 5: with 5 a tap earns 1 and the first upgrade (100) takes
    // about a hundred taps, where 1 would take five hundred. The capacity keeps its base of 100, so the
    // first level takes 20 taps and each level after it a tenth more. A drain of 2 per second keeps a
    // paused bar emptying without undoing steady tapping (five taps a second charge 25).
    public const float TapHealingPoints = 5f;
    public const int DrainPerSecond = 2;
    public const double BaseCapacity = 100;

    public required SceneHost Host { get; init; }
    public required adds Controller { get; init; }
    public required SceneObject TapArea { get; init; }
    public required SceneObject Bulb { get; init; }
    public required SceneObject Particles { get; init; }
    public required SceneObject BarObject { get; init; }
    public required SceneObject Upgrade1 { get; init; }
    public required SceneObject Upgrade2 { get; init; }
    public required SceneObject Upgrade3 { get; init; }
    public required SceneObject SettingsButton { get; init; }
    public required SceneObject SettingsPanel { get; init; }
    public required SceneObject CloseSettings { get; init; }
    /// <summary>Notes about what just happened (a purchase, a screenshot saved).</summary>
    public required Feedback.Toasts Toasts { get; init; }
    /// <summary>The statistics and their panel (S, or the top bar's chart button).</summary>
    public required RecordsPanel Records { get; init; }

    /// <summary>Builds the screen into the host's root. Call <see cref="SceneHost.Start"/> afterwards.</summary>
    public static ClassicScreen Build(SceneHost host)
    {
        var root = host.Root;
        root.Style = Style.Background;

        var game = Node(root, "classic", 0, 0, 0, 0);
        var c = game.AddComponent(new adds { amount = DrainPerSecond, maxHealth = BaseCapacity, session = 0 });

        // ---- top bar ----
        var top = Node(root, "topBar", 0, 0, 540, 96, Style.TopBar, Caching.Tile);
        Node(top, "coinIcon", 20, 28, 40, 40).Add(new SpriteView { Sprite = Sprites.Coin });
        c.coins = Label(top, "coins", 68, 18, 180, 60, "$0", 40, TextAlign.Left, bold: true, color: Gold);
        Node(top, "levelPill", 256, 31, 136, 36, Style.Pill, Caching.Face);
        c.level = Label(top, "level", 256, 31, 136, 36, "Level: 1", 20, color: TextLight);
        var settingsButton = Node(top, "settingsButton", 468, 20, 56, 56, Style.IconButton, Caching.Face);
        settingsButton.Add(new SpriteView { Sprite = Sprites.Gear });
        Button(settingsButton, c.settingsbutton);

        Label(root, "mode", 0, 112, 540, 30, "Classic", 22, bold: true, color: TextDim);

        // ---- bulb and tap area ----
        var tap = Node(root, "tapArea", 60, 160, 420, 420, Style.TapArea);
        Button(tap, () => c.Heal(TapHealingPoints));
        var bulb = Node(tap, "lightbulb", 170, 200, 200, 300, Style.Bulb, Caching.Tile);
        bulb.Add(new SpriteView { Sprite = Sprites.BulbLit });
        var particles = Node(tap, "ps", 170, 200, 200, 300, Style.Particles);
        particles.Add(new ParticleEffect());
        c.lightbulb = bulb;
        c.ps = particles;

        // ---- charge bar ----
        var barTrack = Node(root, "barTrack", 40, 604, 460, 36, Style.BarTrack, Caching.Face);
        var barFill = Node(barTrack, "bar", 40, 604, 460, 36, Style.BarFill);
        c.Bar = barFill.Add(new ImageWidget { FillAmount = 0f, Color = Colours.BarEmpty });
        Label(root, "hint", 40, 656, 460, 40, "Tap the bulb to charge it", 22, color: TextDim);
        // Over the hint while progress cannot be saved (the classic controller saves when the game quits).
        SaveNoticeBanner(root, game.AddComponent(new Lumen.Game.Scene.SaveNotice()), 655);

        // ---- upgrade cards ----
        var up1 = ScreenParts.UpgradeCard(root, "upgrade1", 24, 724, "Tap power", Sprites.TapIcon, c.damageincbutton, "100", "1", out var n1, out var p1);
        var up2 = ScreenParts.UpgradeCard(root, "upgrade2", 192, 724, "Income", Sprites.IncomeIcon, c.moneyincbutton, "100", "2", out var n2, out var p2);
        var up3 = ScreenParts.UpgradeCard(root, "upgrade3", 360, 724, "Offline", Sprites.OfflineIcon, c.offlineincbutton, "100", "3", out var n3, out var p3);
        c.upgrade1 = up1.Get<ButtonWidget>();
        c.upgrade2 = up2.Get<ButtonWidget>();
        c.upgrade3 = up3.Get<ButtonWidget>();
        (c.number1, c.number2, c.number3) = (n1, n2, n3);
        (c.costx1, c.costx2, c.costx3) = (p1, p2, p3);

        // Floaters and the level banner: above the bulb and the cards, under the panel.
        var feedbackLayer = Node(root, "feedback", 0, 0, 540, 960);

        // ---- settings panel (modal) ----
        var settingsPanel = Node(root, "settings", 0, 0, 540, 960, Style.Scrim);
        settingsPanel.Modal = true;
        Node(settingsPanel, "settingsCard", 60, 300, 420, 340, Style.Panel, Caching.Face);
        Label(settingsPanel, "settingsTitle", 60, 320, 420, 50, "Settings", 36, bold: true);
        Label(settingsPanel, "classicNote", 80, 390, 380, 30, "Classic mode", 24, bold: true);
        Label(settingsPanel, "saveNote", 80, 430, 380, 60, "Progress is saved when you quit.", 20, color: TextDim);
        var close = Node(settingsPanel, "closeSettings", 100, 540, 340, 64, Style.PrimaryButton, Caching.Face);
        Button(close, c.exitsettings);
        Label(close, "closeCaption", 100, 540, 340, 64, "Close", 28, bold: true);
        c.settings = settingsPanel;
        settingsPanel.Hide();

        // ---- the player's record: the same statistics and panel as the main screen's ----
        Feedback.Toasts? toasts = null;
        var records = RecordsPanel.Build(host, game, top, new RectF(404, 22, 52, 52), tap, [up1, up2, up3], () => toasts!, transfer: null);
        records.BindKey(() => false);

        // ---- keys ----
        BindKeys(host, () => c.Heal(TapHealingPoints), () =>
        {
            if (records.CloseTop()) return;
            if (settingsPanel.Active) c.exitsettings();
        });
        // The player's volume and mute apply here too; M toggles, as on the main screen.
        var sound = game.AddComponent(new Lumen.Game.Scene.SoundControls());
        host.BindKey(GameKey.M, sound.togglemute);
        // A pad taps with A, goes back with B and opens the settings with Start, as on the main screen.
        PadControls.Bind(host, null, () =>
        {
            if (settingsPanel.Active) c.exitsettings();
            else if (host.TopModal(root) == null) c.settingsbutton();
        });

        var notes = Node(root, "notes", 0, 0, 540, 960);
        toasts = new Feedback.Toasts(host, notes, NotePlace, NotePlace with { Y = 660 }) { KeepClear = bulb, MayCover = tap };

        var screen = new ClassicScreen
        {
            Toasts = toasts,
            Host = host, Controller = c, TapArea = tap, Bulb = bulb, Particles = particles, BarObject = barFill,
            Upgrade1 = up1, Upgrade2 = up2, Upgrade3 = up3, SettingsButton = settingsButton,
            SettingsPanel = settingsPanel, CloseSettings = close, Records = records,
        };
        screen.AddFeedback(feedbackLayer);
        SceneHost.Translate(root, host.Language);
        return screen;
    }

    /// <summary>Where notes show: over the hint, below the bar (the hint goes after the first taps).</summary>
    public static readonly RectF NotePlace = new(60, 652, 420, 44);

    public Feedback.TapFeedback Feedback { get; private set; } = null!;
    public Feedback.CardTips Tips { get; private set; } = null!;
    public KeyboardFocus KeyFocus { get; private set; } = null!;

    /// <summary>The player's text size, as the main screen set it.</summary>
    public int TextSizePercent { get; private set; } = TextSize.Default;

    // What answers the player, as on the main screen: the tap's floater, squash and level banner, the hint that
    // goes, keys 1 to 3, a purchase's note and sound, a refusal's, the cards' tooltips, the keyboard's focus.
    void AddFeedback(SceneObject layer)
    {
        var host = Host;
        var c = Controller;
        var hint = host.Root.Find("hint")?.Get<TextLabel>();
        Feedback = new Feedback.TapFeedback(host, c, Bulb, layer, TapArea.Rect, hint);
        TapArea.Get<ButtonWidget>()!.AddListener(() => Feedback.Tapped(host.LastPress));
        host.BindKey(GameKey.Space, () =>
        {
            if (host.TopModal(host.Root) != null) return;
            c.Heal(TapHealingPoints);
            Feedback.Tapped(null);
            Records.Statistics.Tapped();
        });
        layer.AddComponent(new Feedback.HintAtStart { Feedback = Feedback, IsNewGame = () => Controller.lvl == 1 && Controller.money == 0 });

        void Purchase() => host.Services.Sound.Play(SoundCue.Purchase);
        ScreenParts.SayPurchases(Upgrade1, "Tap power", () => c.number1, () => c.money, Toasts, Purchase);
        ScreenParts.SayPurchases(Upgrade2, "Income", () => c.number2, () => c.money, Toasts, Purchase);
        ScreenParts.SayPurchases(Upgrade3, "Offline rate", () => c.number3, () => c.money, Toasts, Purchase);
        ScreenParts.SayCardRefusals(host, Toasts, Upgrade1, Upgrade2, Upgrade3);
        Toasts.Refused += _ => host.Services.Sound.Play(SoundCue.Refusal);
        ScreenParts.BindCardKeys(host, Upgrade1, Upgrade2, Upgrade3);
        ScreenParts.BuyMany(host, (Upgrade1, () => !(c.money < adds.Truncate(c.cost1))), (Upgrade2, () => !(c.money < adds.Truncate(c.cost2))),
            (Upgrade3, () => !(c.money < adds.Truncate(c.cost3))));

        // The classic prices are charged truncated to whole money, and its offline rate pays nothing: the tips say so.
        static float Twentieth(float s) => MathF.Round((s + 0.05f) * 20f) / 20f;
        Tips = new Feedback.CardTips(host, layer,
            new(Upgrade1, "Tap power", "Each tap charges the bulb more", () => c.damageinc, Twentieth, () => adds.Truncate(c.cost1)),
            new(Upgrade2, "Income", "Each bit of charge pays more", () => c.moneyinc, Twentieth, () => adds.Truncate(c.cost2)),
            new(Upgrade3, "Offline rate", "Classic mode pays nothing away", () => c.offlineinc, s => s + 1f, () => adds.Truncate(c.cost3)))
        { MayCover = TapArea };

        var focusLayer = Node(host.Root, "keyboardFocus", 0, 0, 0, 0);
        var ring = Node(focusLayer, "focusRing", 0, 0, 10, 10, Style.FocusRing);
        ring.Hide();
        KeyFocus = focusLayer.AddComponent(new KeyboardFocus { Ring = ring });
        KeyFocus.BindKeys(host);
        KeyFocus.RingAround = o => o == TapArea ? Bulb.DrawnRect : o.DrawnRect;
        Tips.KeyboardFocus = () => KeyFocus.Focused;
        // The chart button in the statistics panel's title corner comes after the panel's own row, as on the main screen.
        KeyFocus.Later.Add(Records.ChartButton);

        ApplyTextSize(TextSize.Read(host.Services.Player));
    }

    /// <summary>
    /// The text size the player chose on the main screen: the labels take it, the cards become rows. In a language
    /// read from the right the screen and its panel are laid out mirrored, the bulb where it is.
    /// </summary>
    void ApplyTextSize(int percent)
    {
        TextSizePercent = percent;
        var language = Host.Language;
        if (percent == TextSize.Default && !language.RightToLeft) return;
        var root = Host.Root;
        var room = new TextRoom(root, (200, 560), root.Find("feedback"), root.Find("notes"), root.Find("keyboardFocus"))
        {
            Mirrored = language.RightToLeft, Lines = language.LineRoom,
        };
        var panels = new[] { SettingsPanel, Records.Panel, Records.ChartPanel }
            .Select(p => new TextRoom(p) { Mirrored = language.RightToLeft, Lines = language.LineRoom }).ToArray();
        if (percent == TextSize.Default)
        {
            room.Reflect();
            foreach (var panel in panels) panel.Reflect();
            return;
        }
        ScreenParts.CardsAsRows(room, 722, Upgrade1, Upgrade2, Upgrade3);
        room.Apply(percent);
        foreach (var panel in panels) panel.Apply(percent);
        Records.LayOut(percent);
        Scale(root, percent);
        Feedback.Area = TapArea.Rect;
    }

    static void Scale(SceneObject o, int percent)
    {
        foreach (var w in o.Widgets)
            if (w is TextLabel label) label.TextScale = TextSize.Intended(label.Look.FontSize, percent) / label.Look.FontSize;
        foreach (var child in o.Children) Scale(child, percent);
    }
}
