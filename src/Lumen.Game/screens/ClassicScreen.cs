using Lumen.Game.Classic;
using Lumen.Game.Platform;
using static Lumen.Game.Screens.ScreenKit;
using static Lumen.Game.Colours;

namespace Lumen.Game.Screens;

/// <summary>
/// The classic game's screen built in code: money and level, the bulb with its particle burst, the charge
/// bar, three upgrade cards and a settings panel, all bound to the classic controller.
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
    /// <summary>Notes about what just happened (a screenshot saved).</summary>
    public required Feedback.Toasts Toasts { get; init; }

    /// <summary>Builds the screen into the host's root. Call <see cref="SceneHost.Start"/> afterwards.</summary>
    public static ClassicScreen Build(SceneHost host)
    {
        var root = host.Root;
        root.Style = Style.Background;

        var game = Node(root, "classic", 0, 0, 0, 0);
        var c = game.AddComponent(new adds { amount = DrainPerSecond, maxHealth = BaseCapacity, session = 0 });

        // ---- top bar ----
        var top = Node(root, "topBar", 0, 0, 540, 96, Style.TopBar);
        Node(top, "coinIcon", 20, 28, 40, 40).Add(new SpriteView { Sprite = Sprites.Coin });
        c.coins = Label(top, "coins", 68, 18, 240, 60, "$0", 40, TextAlign.Left, bold: true, color: Gold);
        Node(top, "levelPill", 318, 31, 136, 36, Style.Pill);
        c.level = Label(top, "level", 318, 31, 136, 36, "Level: 1", 20, color: TextLight);
        var settingsButton = Node(top, "settingsButton", 468, 20, 56, 56, Style.IconButton);
        settingsButton.Add(new SpriteView { Sprite = Sprites.Gear });
        Button(settingsButton, c.settingsbutton);

        Label(root, "mode", 0, 112, 540, 30, "Classic", 22, bold: true, color: TextDim);

        // ---- bulb and tap area ----
        var tap = Node(root, "tapArea", 60, 160, 420, 420, Style.TapArea);
        Button(tap, () => c.Heal(TapHealingPoints));
        var bulb = Node(tap, "lightbulb", 170, 200, 200, 300, Style.Bulb);
        bulb.Add(new SpriteView { Sprite = Sprites.BulbLit });
        var particles = Node(tap, "ps", 170, 200, 200, 300, Style.Particles);
        particles.Add(new ParticleEffect());
        c.lightbulb = bulb;
        c.ps = particles;

        // ---- charge bar ----
        var barTrack = Node(root, "barTrack", 40, 604, 460, 36, Style.BarTrack);
        var barFill = Node(barTrack, "bar", 40, 604, 460, 36, Style.BarFill);
        c.Bar = barFill.Add(new ImageWidget { FillAmount = 0f, Color = Colours.BarEmpty });
        Label(root, "hint", 40, 656, 460, 40, "Tap the bulb to charge it", 22, color: TextDim);
        // Over the hint while progress cannot be saved (the classic controller saves when the game quits).
        SaveNoticeBanner(root, game.AddComponent(new Lumen.Game.Scene.SaveNotice()), 655);

        // ---- upgrade cards ----
        SceneObject Card(string name, int index, string title, Sprite icon, Action buy, out TextLabel strength, out TextLabel price)
        {
            float x = 24 + index * 168;
            var card = Node(root, name, x, 724, 156, 200, Style.Card);
            Button(card, buy, Colours.ButtonOff);
            Node(card, name + "Icon", x + 14, 739, 26, 26).Add(new SpriteView { Sprite = icon });
            Label(card, name + "Title", x + 46, 737, 104, 30, title, 19, TextAlign.Left, bold: true);
            strength = Label(card, name + "Strength", x, 776, 156, 52, "1", 40, bold: true);
            Label(card, name + "PriceCaption", x, 836, 156, 18, "COST", 13, bold: true, color: TextDim);
            Node(card, name + "PriceChip", x + 12, 860, 132, 42, Style.Chip);
            Node(card, name + "PriceCoin", x + 20, 869, 24, 24).Add(new SpriteView { Sprite = Sprites.Coin });
            price = Label(card, name + "Price", x + 44, 860, 96, 42, "100", 24, bold: true, color: Gold);
            return card;
        }
        var up1 = Card("upgrade1", 0, "Tap power", Sprites.TapIcon, c.damageincbutton, out var n1, out var p1);
        var up2 = Card("upgrade2", 1, "Income", Sprites.IncomeIcon, c.moneyincbutton, out var n2, out var p2);
        var up3 = Card("upgrade3", 2, "Offline", Sprites.OfflineIcon, c.offlineincbutton, out var n3, out var p3);
        c.upgrade1 = up1.Get<ButtonWidget>();
        c.upgrade2 = up2.Get<ButtonWidget>();
        c.upgrade3 = up3.Get<ButtonWidget>();
        (c.number1, c.number2, c.number3) = (n1, n2, n3);
        (c.costx1, c.costx2, c.costx3) = (p1, p2, p3);

        // ---- settings panel (modal) ----
        var settingsPanel = Node(root, "settings", 0, 0, 540, 960, Style.Scrim);
        settingsPanel.Modal = true;
        Node(settingsPanel, "settingsCard", 60, 300, 420, 340, Style.Panel);
        Label(settingsPanel, "settingsTitle", 60, 320, 420, 50, "Settings", 36, bold: true);
        Label(settingsPanel, "classicNote", 80, 390, 380, 30, "Classic mode", 24, bold: true);
        Label(settingsPanel, "saveNote", 80, 430, 380, 60, "Progress is saved when you quit.", 20, color: TextDim);
        var close = Node(settingsPanel, "closeSettings", 100, 540, 340, 64, Style.PrimaryButton);
        Button(close, c.exitsettings);
        Label(close, "closeCaption", 100, 540, 340, 64, "Close", 28, bold: true);
        c.settings = settingsPanel;
        settingsPanel.Hide();

        // ---- keys ----
        BindKeys(host, () => c.Heal(TapHealingPoints), () =>
        {
            if (settingsPanel.Active) c.exitsettings();
        });
        // The player's volume and mute apply here too; M toggles, as on the main screen.
        var sound = game.AddComponent(new Lumen.Game.Scene.SoundControls());
        host.BindKey(GameKey.M, sound.togglemute);

        var notes = Node(root, "notes", 0, 0, 540, 960);
        var toasts = new Feedback.Toasts(host, notes, new RectF(60, 652, 420, 44), new RectF(60, 660, 420, 44));

        SceneHost.Translate(root, host.Language);
        // Read from the right: the screen and its panel laid out mirrored, the bulb where it is.
        if (host.Language.RightToLeft)
            foreach (var part in root.Children.Where(c => c.Modal).Prepend(root))
                new TextRoom(part) { Mirrored = true }.Reflect();
        return new ClassicScreen
        {
            Toasts = toasts,
            Host = host, Controller = c, TapArea = tap, Bulb = bulb, Particles = particles, BarObject = barFill,
            Upgrade1 = up1, Upgrade2 = up2, Upgrade3 = up3, SettingsButton = settingsButton,
            SettingsPanel = settingsPanel, CloseSettings = close,
        };
    }
}
