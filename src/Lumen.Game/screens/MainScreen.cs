using Lumen.Game.Ads;
using Lumen.Game.Controller;
using Lumen.Game.Offline;
using Lumen.Game.Platform;
using Lumen.Game.Scene;
using Timer = Lumen.Game.Scene.Timer;
using static Lumen.Game.Screens.ScreenKit;

namespace Lumen.Game.Screens;

/// <summary>
/// The game screen built in code, as a scene file would describe it: the objects, their widgets and
/// layout rectangles (canvas 540 × 960), the components with their field values, and the bindings of
/// every button to its handler.
/// </summary>
public sealed class MainScreen
{
    public const float TapHealingPoints = 1f;

    public required SceneHost Host { get; init; }
    public required healthbar Controller { get; init; }
    public required ads Ads { get; init; }
    public required offline Offline { get; init; }
    public required levelsystem LevelSystem { get; init; }
    public required TurnBulbOnAndOff LightSwitch { get; init; }
    public required Timer Countdown { get; init; }

    public required SceneObject TapArea { get; init; }
    public required SceneObject Bulb { get; init; }
    public required SceneObject Particles { get; init; }
    public required SceneObject BarObject { get; init; }
    public required SceneObject SettingsButton { get; init; }
    public required SceneObject Upgrade1 { get; init; }
    public required SceneObject Upgrade2 { get; init; }
    public required SceneObject Upgrade3 { get; init; }
    public required SceneObject IncomeBoost { get; init; }
    public required SceneObject TapBoost { get; init; }
    public required SceneObject Badge { get; init; }
    public required SceneObject BounceOffer { get; init; }
    public required SceneObject SkipLevel { get; init; }
    public required SceneObject OfflinePanel { get; init; }
    public required SceneObject Collect { get; init; }
    public required SceneObject CollectTwice { get; init; }
    public required SceneObject SettingsPanel { get; init; }
    public required SceneObject CodesBox { get; init; }
    public required TextField CodesField { get; init; }
    public required SceneObject CodesSubmit { get; init; }
    public required SceneObject SwitchButton { get; init; }
    public required SceneObject CloseSettings { get; init; }
    public required SceneObject RestartButton { get; init; }

    public static readonly Sprite BulbLit = new("bulb-lit");
    public static readonly Sprite BulbDark = new("bulb-dark");
    public static readonly Sprite SwitchOff = new("switch-off");
    public static readonly Sprite SwitchOn = new("switch-on");
    public static readonly Sprite AdBadge = new("ad-badge");
    public static readonly Sprite Gear = new("gear");

    /// <summary>Builds the screen into the host's root. Call <see cref="SceneHost.Start"/> afterwards.</summary>
    public static MainScreen Build(SceneHost host)
    {
        var root = host.Root;
        root.Style = "background";

        // The controller's object carries the controller first, so that offline reads restored values.
        var game = Node(root, "game", 0, 0, 0, 0);
        var hb = game.AddComponent(new healthbar());
        var adBridge = game.AddComponent(new ads());
        var off = game.AddComponent(new offline());
        var lvl = game.AddComponent(new levelsystem());

        // ---- top bar ----
        var top = Node(root, "topBar", 0, 0, 540, 96, "topbar");
        hb.coins = Label(top, "coins", 24, 18, 300, 60, "$0", 40, TextAlign.Left, bold: true, color: Gold);
        hb.level = Label(top, "level", 300, 30, 150, 40, "Level: 1", 26, TextAlign.Right, color: TextDim);
        var settingsButton = Node(top, "settingsButton", 468, 20, 56, 56, "icon-button");
        settingsButton.Add(new SpriteView { Sprite = Gear });
        Button(settingsButton, hb.settingsbutton);

        // ---- bounce offer and boost badge ----
        var bounce = Node(root, "bouncego", 150, 108, 240, 56, "offer");
        Button(bounce, adBridge.bounceadd);
        Node(bounce, "bounceAd", 158, 118, 36, 36).Add(new SpriteView { Sprite = AdBadge });
        Label(bounce, "bounceCaption", 196, 110, 100, 24, "Bonus", 18, TextAlign.Left, color: TextDim);
        hb.bouncetext = Label(bounce, "bouncetext", 196, 132, 180, 28, "$3", 24, TextAlign.Left, bold: true, color: Gold);
        bounce.Hide();

        var badge = Node(root, "X2image", 30, 180, 96, 56, "badge");
        hb.X2text = Label(badge, "X2text", 30, 180, 96, 56, "X2", 34, bold: true);
        badge.Hide();

        // ---- bulb and tap area ----
        var tap = Node(root, "tapArea", 60, 170, 420, 400, "tap-area");
        Button(tap, () => hb.Heal(TapHealingPoints));
        var bulb = Node(tap, "lightbulb", 170, 200, 200, 300, "bulb");
        bulb.Add(new SpriteView { Sprite = BulbLit });
        var particles = Node(tap, "ps", 170, 200, 200, 300, "particles");
        particles.Add(new ParticleEffect());
        hb.lightbulb = bulb;
        hb.ps = particles;
        lvl.lightbulb = bulb;

        // ---- charge bar and level skip ----
        var barTrack = Node(root, "barTrack", 40, 596, 360, 36, "bar-track");
        var barFill = Node(barTrack, "bar", 40, 596, 360, 36, "bar-fill");
        hb.Bar = barFill.Add(new ImageWidget { FillAmount = 0f, Color = new Rgba(0, 1, 0, 1) });
        var skip = Node(root, "skipLevel", 412, 588, 108, 52, "ad-button");
        Button(skip, adBridge.adskiplevel);
        Node(skip, "skipAd", 418, 596, 34, 34).Add(new SpriteView { Sprite = AdBadge });
        Label(skip, "skipCaption", 452, 592, 64, 44, "Skip", 22, bold: true);

        // ---- boosts ----
        var incomeBoost = Node(root, "X2button", 40, 656, 224, 64, "ad-button");
        hb.X2button = Button(incomeBoost, adBridge.RewardedAd2Xmoney);
        var adImage1 = Node(incomeBoost, "addimage1", 50, 670, 36, 36);
        adImage1.Add(new SpriteView { Sprite = AdBadge });
        hb.addimage1 = adImage1.Add(new ImageWidget());
        Label(incomeBoost, "incomeBoostCaption", 90, 660, 170, 30, "2× income", 24, TextAlign.Left, bold: true);
        Label(incomeBoost, "incomeBoostNote", 90, 690, 170, 24, "for 2 minutes", 17, TextAlign.Left, color: TextDim);
        hb.timeTextX2 = Label(incomeBoost, "timeTextX2", 186, 670, 70, 36, "02:00", 24, TextAlign.Right, bold: true, color: Gold);
        hb.timeTextX2.Enabled = false;

        var tapBoost = Node(root, "X3button", 276, 656, 224, 64, "ad-button");
        hb.X3button = Button(tapBoost, adBridge.RewardedAd3Xmoney);
        var adImage2 = Node(tapBoost, "addimage2", 286, 670, 36, 36);
        adImage2.Add(new SpriteView { Sprite = AdBadge });
        hb.addimage2 = adImage2.Add(new ImageWidget());
        Label(tapBoost, "tapBoostCaption", 326, 660, 170, 30, "2× tap", 24, TextAlign.Left, bold: true);
        Label(tapBoost, "tapBoostNote", 326, 690, 170, 24, "for 2 minutes", 17, TextAlign.Left, color: TextDim);
        hb.timeTextX3 = Label(tapBoost, "timeTextX3", 422, 670, 70, 36, "02:00", 24, TextAlign.Right, bold: true, color: Gold);
        hb.timeTextX3.Enabled = false;

        // ---- upgrade cards ----
        SceneObject Card(string name, int index, string title, Action buy, out TextLabel strength, out TextLabel price)
        {
            float x = 24 + index * 168;
            var card = Node(root, name, x, 744, 156, 192, "card");
            Button(card, buy, Rgba.FromBytes(67, 67, 67, 255));
            Label(card, name + "Title", x, 756, 156, 30, title, 22, bold: true);
            strength = Label(card, name + "Strength", x, 796, 156, 52, "1", 40, bold: true);
            Label(card, name + "PriceCaption", x, 858, 156, 22, "price", 16, color: TextDim);
            price = Label(card, name + "Price", x, 880, 156, 40, "1", 28, bold: true, color: Gold);
            return card;
        }
        var up1 = Card("upgrade1", 0, "Tap power", hb.damageincbutton, out var n1, out var c1);
        var up2 = Card("upgrade2", 1, "Income", hb.moneyincbutton, out var n2, out var c2);
        var up3 = Card("upgrade3", 2, "Offline", hb.offlineincbutton, out var n3, out var c3);
        hb.upgrade1 = up1.Get<ButtonWidget>();
        hb.upgrade2 = up2.Get<ButtonWidget>();
        hb.upgrade3 = up3.Get<ButtonWidget>();
        (hb.number1, hb.number2, hb.number3) = (n1, n2, n3);
        (hb.costx1, hb.costx2, hb.costx3) = (c1, c2, c3);

        // ---- offline earnings panel (modal) ----
        var offlinePanel = Node(root, "offlineUI", 0, 0, 540, 960, "scrim");
        offlinePanel.Modal = true;
        Node(offlinePanel, "offlineCard", 60, 280, 420, 400, "panel");
        Label(offlinePanel, "offlineTitle", 60, 300, 420, 50, "Welcome back!", 36, bold: true);
        var offlineNote = Label(offlinePanel, "timeText", 60, 356, 420, 30, "While you were away your bulb earned", 20, color: TextDim);
        off.timeText = offlineNote;
        off.goldText = Label(offlinePanel, "goldText", 60, 400, 420, 80, "$0", 60, bold: true, color: Gold);
        var collect = Node(offlinePanel, "collect", 100, 510, 340, 64, "primary-button");
        Button(collect, off.collectcoins);
        Label(collect, "collectCaption", 100, 510, 340, 64, "Collect", 28, bold: true);
        var collectTwice = Node(offlinePanel, "collectX2", 100, 590, 340, 64, "ad-button");
        Button(collectTwice, adBridge.RewardedAd2XOffline);
        Node(collectTwice, "collectX2Ad", 116, 604, 36, 36).Add(new SpriteView { Sprite = AdBadge });
        Label(collectTwice, "collectX2Caption", 150, 590, 280, 64, "Collect ×2", 28, bold: true);
        off.offlineUI = offlinePanel;
        offlinePanel.Hide();

        // ---- settings panel (modal) ----
        var settingsPanel = Node(root, "settings", 0, 0, 540, 960, "scrim");
        settingsPanel.Modal = true;
        Node(settingsPanel, "settingsCard", 40, 170, 460, 620, "panel");
        Label(settingsPanel, "settingsTitle", 40, 190, 460, 50, "Settings", 36, bold: true);
        Label(settingsPanel, "codesCaption", 70, 254, 400, 28, "Have a code?", 20, TextAlign.Left, color: TextDim);
        var codesBox = Node(settingsPanel, "codesBox", 70, 286, 270, 60, "text-field");
        var inputLabel = codesBox.Add(new TextLabel("", new LabelLook(26, TextAlign.Left, false, TextLight)));
        var codesField = codesBox.Add(new TextField(inputLabel) { MaxLength = 64, Placeholder = "Enter code" });
        codesField.Submitted += hb.codes;
        hb.inputfield = inputLabel;
        var codesSubmit = Node(settingsPanel, "codesSubmit", 352, 286, 118, 60, "primary-button");
        Button(codesSubmit, hb.codes);
        Label(codesSubmit, "codesSubmitCaption", 352, 286, 118, 60, "Redeem", 22, bold: true);
        hb.flagdisplay = Label(settingsPanel, "flagdisplay", 70, 354, 400, 36, "", 20, color: Gold);

        Label(settingsPanel, "lightCaption", 70, 420, 260, 60, "Light", 26, TextAlign.Left);
        var switchButton = Node(settingsPanel, "lightSwitch", 370, 420, 100, 60, "switch");
        Button(switchButton, () => { });
        var switchPicture = Node(switchButton, "onoff", 370, 420, 100, 60);
        switchPicture.Add(new SpriteView { Sprite = SwitchOff });
        var lightSwitch = switchButton.AddComponent(new TurnBulbOnAndOff { onoff = switchPicture, switchSprites = [SwitchOff, SwitchOn] });

        Label(settingsPanel, "countdownCaption", 70, 500, 260, 40, "Session timer", 22, TextAlign.Left, color: TextDim);
        var countdownLabel = Label(settingsPanel, "countdown", 330, 500, 140, 40, "00:10", 26, TextAlign.Right, bold: true);
        var countdown = settingsPanel.AddComponent(new Timer { timeText = countdownLabel });

        var restartButton = Node(settingsPanel, "restart", 70, 600, 400, 60, "danger-button");
        Button(restartButton, hb.restart);
        Label(restartButton, "restartCaption", 70, 600, 400, 60, "Start over", 24, bold: true);
        var close = Node(settingsPanel, "closeSettings", 70, 700, 400, 64, "primary-button");
        Button(close, hb.exitsettings);
        Label(close, "closeCaption", 70, 700, 400, 64, "Close", 28, bold: true);
        hb.settings = settingsPanel;
        settingsPanel.Hide();

        // ---- keys ----
        host.BindKey(GameKey.Space, () =>
        {
            if (host.TopModal(root) == null) hb.Heal(TapHealingPoints);
        });
        host.BindKey(GameKey.Escape, () =>
        {
            if (settingsPanel.Active) hb.exitsettings();
            else if (offlinePanel.Active) off.collectcoins();
        });
        host.BindKey(GameKey.F11, () => host.RequestFromHost("fullscreen"));
        host.BindKey(GameKey.F12, () => host.RequestFromHost("screenshot"));

        return new MainScreen
        {
            Host = host, Controller = hb, Ads = adBridge, Offline = off, LevelSystem = lvl,
            LightSwitch = lightSwitch, Countdown = countdown,
            TapArea = tap, Bulb = bulb, Particles = particles, BarObject = barFill, SettingsButton = settingsButton,
            Upgrade1 = up1, Upgrade2 = up2, Upgrade3 = up3, IncomeBoost = incomeBoost, TapBoost = tapBoost,
            Badge = badge, BounceOffer = bounce, SkipLevel = skip, OfflinePanel = offlinePanel, Collect = collect,
            CollectTwice = collectTwice, SettingsPanel = settingsPanel, CodesBox = codesBox, CodesField = codesField,
            CodesSubmit = codesSubmit, SwitchButton = switchButton, CloseSettings = close, RestartButton = restartButton,
        };
    }
}
