using Lumen.Game.Ads;
using Lumen.Game.Controller;
using Lumen.Game.Offline;
using Lumen.Game.Platform;
using Lumen.Game.Scene;
using Timer = Lumen.Game.Scene.Timer;
using static Lumen.Game.Platform.Sprites;
using static Lumen.Game.Screens.ScreenKit;
using static Lumen.Game.Colours;

namespace Lumen.Game.Screens;

/// <summary>
/// The game screen built in code, as a scene file would describe it: the objects, their widgets and
/// layout rectangles (canvas 540 × 960), the components with their field values, and the bindings of
/// every button to its handler.
/// </summary>
public sealed partial class MainScreen
{
    /// <summary>
    /// Shared by the click on the tap area and the Space key, so both charge the bulb by the same
    /// amount.
    /// </summary>
    public const float TapHealingPoints = 1f;

    /// <summary>
    /// These properties are filled by the initializer near the end of Build. As they are required,
    /// one added here without a value there does not compile.
    /// </summary>
    public required SceneHost Host { get; init; }
    public required healthbar Controller { get; init; }
    public required ads Ads { get; init; }
    public required offline Offline { get; init; }
    public required levelsystem LevelSystem { get; init; }
    public required SaveNotice SaveNotice { get; init; }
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
    public required SceneObject BoostRing { get; init; }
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
    public required SoundControls Sound { get; init; }
    public required SceneObject MuteButton { get; init; }
    public required SceneObject VolumeDown { get; init; }
    public required SceneObject VolumeUp { get; init; }
    public required SceneObject VolumeBar { get; init; }
    public required SceneObject RestartButton { get; init; }


    /// <summary>Builds the screen into the host's root. Call <see cref="SceneHost.Start"/> afterwards.</summary>
    public static MainScreen Build(SceneHost host)
    {
        var root = host.Root;
        root.Style = Style.Background;

        // The controller's object carries the controller first, so that offline reads restored values.
        var game = Node(root, "game", 0, 0, 0, 0);
        var hb = game.AddComponent(new healthbar());
        var adBridge = game.AddComponent(new ads());
        var off = game.AddComponent(new offline());
        var lvl = game.AddComponent(new levelsystem());
        var saveNotice = game.AddComponent(new SaveNotice());

        // ---- top bar ----
        var top = Node(root, "topBar", 0, 0, 540, 96, Style.TopBar, Caching.Tile);
        Node(top, "coinIcon", 20, 28, 40, 40).Add(new SpriteView { Sprite = Coin });
        hb.coins = Label(top, "coins", 68, 18, 180, 60, "$0", 40, TextAlign.Left, bold: true, color: Gold);
        Node(top, "levelPill", 256, 31, 136, 36, Style.Pill, Caching.Face);
        hb.level = Label(top, "level", 256, 31, 136, 36, "Level: 1", 20, color: TextLight);
        var settingsButton = Node(top, "settingsButton", 470, 22, 52, 52, Style.IconButton, Caching.Face);
        settingsButton.Add(new SpriteView { Sprite = Gear });
        Button(settingsButton, hb.settingsbutton);

        // ---- bulb and tap area ----
        var (tap, bulb, ring, particles) = BulbAndTap(root, hb, lvl);

        // ---- the notice shown while progress cannot be saved, over the tap hint ----
        SaveNoticeBanner(root, saveNotice, 540);

        // ---- bounce offer and boost badge (above the tap area, so they take their own clicks) ----
        var bounce = Node(root, "bouncego", 170, 108, 200, 58, Style.Offer, Caching.Face | Caching.Tile);
        Button(bounce, adBridge.bounceadd);
        Node(bounce, "bounceAd", 184, 117, 34, 34).Add(new SpriteView { Sprite = AdBadge });
        Label(bounce, "bounceCaption", 228, 111, 130, 20, "Bonus", 15, TextAlign.Left, color: TextDim);
        Node(bounce, "bounceCoin", 228, 133, 20, 20).Add(new SpriteView { Sprite = Coin });
        hb.bouncetext = Label(bounce, "bouncetext", 252, 129, 108, 28, "3", 24, TextAlign.Left, bold: true, color: Gold);
        hb.bouncego = bounce;
        bounce.Hide();

        var badge = Node(root, "X2image", 24, 112, 92, 50, Style.Badge, Caching.Face | Caching.Tile);
        hb.X2text = Label(badge, "X2text", 24, 112, 92, 45, "X2", 30, bold: true);
        hb.X2image = badge;
        badge.Hide();

        // ---- charge bar and level skip ----
        var barTrack = Node(root, "barTrack", 24, 592, 372, 40, Style.BarTrack, Caching.Face);
        var barFill = Node(barTrack, "bar", 24, 592, 372, 40, Style.BarFill);
        hb.Bar = barFill.Add(new ImageWidget { FillAmount = 0f, Color = Colours.BarEmpty });
        var skip = Node(root, "skipLevel", 408, 584, 108, 56, Style.AdButton, Caching.Face | Caching.Tile);
        Button(skip, adBridge.adskiplevel);
        Node(skip, "skipAd", 418, 593, 32, 32).Add(new SpriteView { Sprite = AdBadge });
        Label(skip, "skipCaption", 455, 584, 58, 51, "Skip", 22, TextAlign.Left, bold: true);

        // ---- boosts: the ad badge on the left gives way to the countdown while a boost runs ----
        SceneObject Boost(string name, float x, string imageName, string countdownName, string prefix, string caption, Action request,
            out ButtonWidget button, out ImageWidget adImage, out TextLabel countdown)
        {
            var boost = Node(root, name, x, 652, 240, 70, Style.AdButton, Caching.Face | Caching.Tile);
            button = Button(boost, request);
            var image = Node(boost, imageName, x + 14, 667, 36, 36);
            image.Add(new SpriteView { Sprite = AdBadge });
            adImage = image.Add(new ImageWidget());
            Label(boost, prefix + "Caption", x + 64, 657, 170, 30, caption, 22, TextAlign.Left, bold: true);
            Label(boost, prefix + "Note", x + 64, 686, 170, 22, "for 2 minutes", 16, TextAlign.Left, color: TextDim);
            countdown = Label(boost, countdownName, x + 4, 664, 58, 40, "02:00", 18, bold: true, color: Gold);
            countdown.Enabled = false;
            return boost;
        }
        var incomeBoost = Boost("X2button", 24, "addimage1", "timeTextX2", "incomeBoost", "2× income", adBridge.RewardedAd2Xmoney,
            out var x2Button, out var adImage1, out var x2Countdown);
        var tapBoost = Boost("X3button", 276, "addimage2", "timeTextX3", "tapBoost", "2× tap", adBridge.RewardedAd3Xmoney,
            out var x3Button, out var adImage2, out var x3Countdown);
        (hb.X2button, hb.addimage1, hb.timeTextX2) = (x2Button, adImage1, x2Countdown);
        (hb.X3button, hb.addimage2, hb.timeTextX3) = (x3Button, adImage2, x3Countdown);

        // ---- upgrade cards ----
        var (up1, up2, up3) = UpgradeCards(root, hb);

        // Floaters and the level banner: above the bulb and the cards, under the panels.
        var feedbackLayer = Node(root, "feedback", 0, 0, 540, 960);

        // ---- offline earnings panel (modal) ----
        var offlinePanel = Node(root, "offlineUI", 0, 0, 540, 960, Style.Scrim);
        offlinePanel.Modal = true;
        Node(offlinePanel, "offlineCard", 50, 288, 440, 384, Style.Panel, Caching.Face);
        Label(offlinePanel, "offlineTitle", 50, 312, 440, 48, "Welcome back!", 34, bold: true);
        var offlineNote = Label(offlinePanel, "timeText", 50, 362, 440, 28, "While you were away your bulb earned", 19, color: TextDim);
        off.timeText = offlineNote;
        off.goldText = Label(offlinePanel, "goldText", 50, 396, 440, 84, "$0", 60, bold: true, color: Gold);
        var collect = Node(offlinePanel, "collect", 90, 498, 360, 64, Style.PrimaryButton, Caching.Face);
        Button(collect, off.collectcoins);
        Label(collect, "collectCaption", 90, 498, 360, 59, "Collect", 26, bold: true);
        var collectTwice = Node(offlinePanel, "collectX2", 90, 578, 360, 64, Style.AdButton, Caching.Face);
        Button(collectTwice, adBridge.RewardedAd2XOffline);
        Node(collectTwice, "collectX2Ad", 108, 589, 36, 36).Add(new SpriteView { Sprite = AdBadge });
        Label(collectTwice, "collectX2Caption", 150, 578, 260, 59, "Collect ×2", 26, bold: true);
        off.offlineUI = offlinePanel;
        offlinePanel.Hide();

        // ---- settings panel (modal) ----
        var settingsPanel = Node(root, "settings", 0, 0, 540, 960, Style.Scrim);
        settingsPanel.Modal = true;
        Node(settingsPanel, "settingsCard", 40, 150, 460, 680, Style.Panel, Caching.Face);
        Label(settingsPanel, "settingsTitle", 40, 172, 460, 48, "Settings", 34, bold: true);
        Label(settingsPanel, "codesCaption", 70, 232, 400, 24, "Have a code?", 18, TextAlign.Left, color: TextDim);
        var codesBox = Node(settingsPanel, "codesBox", 70, 262, 262, 58, Style.TextField);
        var inputLabel = codesBox.Add(new TextLabel("", new LabelLook(24, TextAlign.Left, false, TextLight)));
        var codesField = codesBox.Add(new TextField(inputLabel) { MaxLength = 64, Placeholder = "Enter code" });
        hb.inputfield = inputLabel;
        var codesSubmit = Node(settingsPanel, "codesSubmit", 344, 262, 126, 58, Style.PrimaryButton, Caching.Face);
        var redeem = Button(codesSubmit, hb.codes);
        // Enter in the box is a press of Redeem: one way in, whatever answers it.
        codesField.Submitted += redeem.Click;
        Label(codesSubmit, "codesSubmitCaption", 344, 262, 126, 53, "Redeem", 21, bold: true);
        hb.flagdisplay = Label(settingsPanel, "flagdisplay", 70, 328, 400, 30, "", 18, color: Gold);
        Node(settingsPanel, "settingsDivider1", 70, 370, 400, 2, Style.Divider);

        // The switch flips its own picture and nothing else: its caption promises no more.
        Label(settingsPanel, "switchCaption", 70, 382, 280, 34, "Toy switch", 24, TextAlign.Left);
        Label(settingsPanel, "switchNote", 70, 414, 280, 24, "Just for fun: it only flips", 16, TextAlign.Left, color: TextDim);
        var switchButton = Node(settingsPanel, "lightSwitch", 370, 384, 100, 60, Style.Switch);
        Button(switchButton, () => { });
        var switchPicture = Node(switchButton, "onoff", 370, 384, 100, 60);
        switchPicture.Add(new SpriteView { Sprite = SwitchOff });
        var lightSwitch = switchButton.AddComponent(new TurnBulbOnAndOff { onoff = switchPicture, switchSprites = [SwitchOff, SwitchOn] });

        // The countdown stays on the panel, stopped, off the screen: nothing in the game gives it a time to count.
        var countdownLabel = Label(settingsPanel, "countdown", 330, 450, 140, 44, "00:10", 24, TextAlign.Right, bold: true, color: Gold);
        countdownLabel.Enabled = false;
        var countdown = settingsPanel.AddComponent(new Timer { timeText = countdownLabel });

        // Sound: mute beside the caption and the level, then − level +, the level drawn as a bar.
        var sound = settingsPanel.AddComponent(new SoundControls());
        Label(settingsPanel, "soundCaption", 70, 452, 100, 52, "Sound", 24, TextAlign.Left);
        sound.levelText = Label(settingsPanel, "volumeText", 170, 452, 120, 52, "", 22, TextAlign.Left, bold: true, color: Gold);
        var mute = Node(settingsPanel, "mute", 350, 452, 120, 52, Style.Offer, Caching.Face);
        Button(mute, sound.togglemute);
        sound.muteCaption = Label(mute, "muteCaption", 350, 452, 120, 48, "Mute", 20, bold: true);
        var quieter = Node(settingsPanel, "volumeDown", 70, 516, 60, 52, Style.IconButton, Caching.Face);
        Button(quieter, sound.quieter);
        Label(quieter, "volumeDownCaption", 70, 516, 60, 48, "\u2212", 30, bold: true);
        var volumeTrack = Node(settingsPanel, "volumeTrack", 142, 522, 256, 40, Style.BarTrack, Caching.Face);
        // The bar takes presses and drags as well as showing the level.
        Button(volumeTrack, () => { });
        volumeTrack.Add(new SliderWidget(sound.slideto));
        var volumeFill = Node(volumeTrack, "volumeLevel", 142, 522, 256, 40, Style.BarFill);
        sound.levelBar = volumeFill.Add(new ImageWidget { FillAmount = SoundControls.DefaultVolume, Color = Gold });
        var louder = Node(settingsPanel, "volumeUp", 410, 516, 60, 52, Style.IconButton, Caching.Face);
        Button(louder, sound.louder);
        Label(louder, "volumeUpCaption", 410, 516, 60, 48, "+", 30, bold: true);
        // Music: its own volume beside the effects', the same − bar + in a row of its own.
        Label(settingsPanel, "musicCaption", 70, 580, 100, 52, "Music", 24, TextAlign.Left);
        var musicQuieter = Node(settingsPanel, "musicDown", 176, 580, 52, 52, Style.IconButton, Caching.Face);
        Button(musicQuieter, sound.musicquieter);
        Label(musicQuieter, "musicDownCaption", 176, 580, 52, 48, "\u2212", 30, bold: true);
        var musicTrack = Node(settingsPanel, "musicTrack", 238, 586, 104, 40, Style.BarTrack, Caching.Face);
        Button(musicTrack, () => { });
        musicTrack.Add(new SliderWidget(sound.musicslideto));
        var musicFill = Node(musicTrack, "musicLevel", 238, 586, 104, 40, Style.BarFill);
        sound.musicBar = musicFill.Add(new ImageWidget { FillAmount = SoundControls.DefaultMusic, Color = Gold });
        sound.musicText = Label(settingsPanel, "musicText", 350, 580, 58, 52, "", 20, bold: true, color: Gold);
        var musicLouder = Node(settingsPanel, "musicUp", 410, 580, 60, 52, Style.IconButton, Caching.Face);
        Button(musicLouder, sound.musiclouder);
        Label(musicLouder, "musicUpCaption", 410, 580, 60, 48, "+", 30, bold: true);
        Node(settingsPanel, "settingsDivider2", 70, 644, 400, 2, Style.Divider);

        var restartButton = Node(settingsPanel, "restart", 70, 662, 400, 64, Style.DangerButton, Caching.Face);
        // "Start over" asks first (the confirmation is built with the feedback, below).
        Action? askStartOver = null;
        Button(restartButton, () => askStartOver?.Invoke());
        Label(restartButton, "restartCaption", 70, 662, 400, 59, "Start over", 24, bold: true);
        // The access settings (motion, text size) open a panel of their own over this one.
        var accessButton = Node(settingsPanel, "accessSettings", 70, 742, 192, 64, Style.Offer, Caching.Face);
        Action? openAccess = null;
        Button(accessButton, () => openAccess?.Invoke());
        Label(accessButton, "accessSettingsCaption", 70, 742, 192, 59, AccessTitle, 26, bold: true);
        var close = Node(settingsPanel, "closeSettings", 278, 742, 192, 64, Style.PrimaryButton, Caching.Face);
        Button(close, hb.exitsettings);
        Label(close, "closeCaption", 278, 742, 192, 59, "Close", 26, bold: true);
        hb.settings = settingsPanel;
        settingsPanel.Hide();

        // ---- keys ----
        BindKeys(host, () => hb.Heal(TapHealingPoints), () =>
        {
            if (settingsPanel.Active) hb.exitsettings();
            else if (offlinePanel.Active) off.collectcoins();
        });
        host.BindKey(GameKey.M, sound.togglemute);

        var screen = new MainScreen
        {
            Host = host, Controller = hb, Ads = adBridge, Offline = off, LevelSystem = lvl,
            LightSwitch = lightSwitch, Countdown = countdown, SaveNotice = saveNotice,
            TapArea = tap, Bulb = bulb, Particles = particles, BarObject = barFill, SettingsButton = settingsButton,
            Upgrade1 = up1, Upgrade2 = up2, Upgrade3 = up3, IncomeBoost = incomeBoost, TapBoost = tapBoost,
            Badge = badge, BoostRing = ring, BounceOffer = bounce, SkipLevel = skip, OfflinePanel = offlinePanel, Collect = collect,
            CollectTwice = collectTwice, SettingsPanel = settingsPanel, CodesBox = codesBox, CodesField = codesField,
            CodesSubmit = codesSubmit, SwitchButton = switchButton, CloseSettings = close, RestartButton = restartButton,
            Sound = sound, MuteButton = mute, VolumeDown = quieter, VolumeUp = louder, VolumeBar = volumeTrack,
        };
        screen.AccessButton = accessButton;
        screen.AddAccessPanel();
        openAccess = screen.OpenAccess;
        screen.AddRecords(game, top);
        screen.AddFeedback(feedbackLayer, offlineNote);
        screen.AddKeyboardFocus();
        screen.AddPadControls();
        askStartOver = screen.AskStartOver;
        SceneHost.Translate(root, host.Language);
        return screen;
    }

    /// <summary>
    /// The tap area with the bulb in it: a press charges through the controller, which also lights the ring and the
    /// burst; the bulb's scale follows the level. A piece of the screen that can be built alone over a controller.
    /// </summary>
    internal static (SceneObject TapArea, SceneObject Bulb, SceneObject Ring, SceneObject Particles) BulbAndTap(SceneObject root,
        healthbar hb, levelsystem lvl)
    {
        var tap = Node(root, "tapArea", 40, 150, 460, 420, Style.TapArea);
        Button(tap, () => hb.Heal(TapHealingPoints));
        // The bulb grows with the level up to 1.9 times this size, which still fits the tap area.
        // Under the bulb, a glow as strong as the charge (the feedback sets it).
        Node(tap, "bulbGlow", 110, 160, 320, 320, Style.Glow).Add(new ImageWidget { Color = Rgba.White with { A = 0f } });
        var bulb = Node(tap, "lightbulb", 200, 250, 140, 200, Style.Bulb, Caching.Tile);
        bulb.Add(new SpriteView { Sprite = BulbLit });
        // While a boost runs a ring pulses around the bulb (it grows with the bulb).
        var ring = Node(bulb, "boostRing", 160, 240, 220, 220, Style.Ring);
        ring.Add(new Pulse());
        ring.Hide();
        hb.boostRing = ring;
        // The burst comes from the middle of the glass.
        var particles = Node(tap, "ps", 170, 158, 200, 300, Style.Particles);
        particles.Add(new ParticleEffect());
        Label(tap, "tapHint", 40, 548, 460, 24, "Tap the bulb to charge it", 16, color: TextDim);
        hb.lightbulb = bulb;
        hb.ps = particles;
        lvl.lightbulb = bulb;
        return (tap, bulb, ring, particles);
    }

    /// <summary>
    /// The three upgrade cards under the charge bar, each pressing its purchase on the controller, which switches them
    /// and writes their figures. A piece of the screen that can be built alone over a controller.
    /// </summary>
    internal static (SceneObject TapPower, SceneObject Income, SceneObject Offline) UpgradeCards(SceneObject root, healthbar hb)
    {
        var up1 = ScreenParts.UpgradeCard(root, "upgrade1", 24, 748, "Tap power", TapIcon, hb.damageincbutton, "1", "1", out var n1, out var c1);
        var up2 = ScreenParts.UpgradeCard(root, "upgrade2", 192, 748, "Income", IncomeIcon, hb.moneyincbutton, "1", "2", out var n2, out var c2);
        var up3 = ScreenParts.UpgradeCard(root, "upgrade3", 360, 748, "Offline", OfflineIcon, hb.offlineincbutton, "1", "3", out var n3, out var c3);
        hb.upgrade1 = up1.Get<ButtonWidget>();
        hb.upgrade2 = up2.Get<ButtonWidget>();
        hb.upgrade3 = up3.Get<ButtonWidget>();
        (hb.number1, hb.number2, hb.number3) = (n1, n2, n3);
        (hb.costx1, hb.costx2, hb.costx3) = (c1, c2, c3);
        return (up1, up2, up3);
    }
}
