using Lumen.Game.Platform;
using Lumen.Game.Text;
using static Lumen.Game.Screens.ScreenKit;
using static Lumen.Game.Colours;

namespace Lumen.Game.Screens;

// Playing without a mouse: the keyboard's focus and its ring, drawn over everything (built last).
public sealed partial class MainScreen
{
    /// <summary>The player setting that turns the tap's and the level's movements into plain fades.</summary>
    public const string ReducedMotionKey = "access.reducedMotion";

    public const string AccessTitle = "Access";

    public KeyboardFocus KeyFocus { get; private set; } = null!;

    /// <summary>The settings panel's button that opens the access panel.</summary>
    public SceneObject AccessButton { get; private set; } = null!;
    public SceneObject AccessPanel { get; private set; } = null!;
    public SceneObject MotionSwitch { get; private set; } = null!;
    public SceneObject CloseAccessButton { get; private set; } = null!;
    /// <summary>The text size buttons, in the order of <see cref="TextSize.Choices"/>.</summary>
    public SceneObject[] TextSizeButtons { get; private set; } = [];
    TextLabel _motionCaption = null!;

    /// <summary>
    /// Reduced motion (remembered in the player's settings): the bulb does not squash, the floaters fade in place and
    /// the level's burst of sparks is not drawn; the level banner and the notes already only fade.
    /// </summary>
    public bool ReducedMotion
    {
        get => Feedback.ReducedMotion;
        set
        {
            Feedback.ReducedMotion = value;
            Particles.Active = !value;
            Host.Services.Player.SetBool(ReducedMotionKey, value);
            ShowAccessChoices();
        }
    }

    /// <summary>The player's text size in percent (one of <see cref="TextSize.Choices"/>).</summary>
    public int TextSizePercent { get; private set; } = TextSize.Default;

    /// <summary>Where the notes show while no panel is open, and over an open panel, at the text size now.</summary>
    public RectF NotePlace { get; private set; } = ToastPlace;
    public RectF NotePlaceOverPanel { get; private set; } = ToastPlaceOverPanel;

    /// <summary>The room the text of each part takes: the screen (the bulb's band gives way), then each panel.</summary>
    readonly List<TextRoom> _rooms = [];
    TextRoom _screenRoom = null!, _settingsRoom = null!;

    /// <summary>Sets the text size (kept in the player's settings) and lays the screen out for it.</summary>
    public void SetTextSize(int percent)
    {
        if (Array.IndexOf(TextSize.Choices, percent) < 0) return;
        Host.Services.Player.SetInt(TextSize.Key, percent);
        ApplyTextSize(percent);
    }

    /// <summary>
    /// The access panel (modal, over the settings): reduced motion on or off, and the text size. Each choice takes
    /// effect at once and is kept in the player's settings.
    /// </summary>
    void AddAccessPanel()
    {
        var panel = Node(Host.Root, "access", 0, 0, 540, 960, Style.Scrim);
        panel.Modal = true;
        Node(panel, "accessCard", 40, 250, 460, 490, Style.Panel, Caching.Face);
        Label(panel, "accessTitle", 40, 272, 460, 48, AccessTitle, 34, bold: true);
        Label(panel, "motionCaption", 70, 338, 270, 34, "Reduced motion", 24, TextAlign.Left);
        Label(panel, "motionNote", 70, 370, 270, 24, "Plain fades, no bounce", 16, TextAlign.Left, color: TextDim);
        var motion = Node(panel, "reducedMotion", 350, 340, 120, 52, Style.Offer, Caching.Face);
        Button(motion, () => ReducedMotion = !ReducedMotion);
        _motionCaption = Label(motion, "reducedMotionCaption", 350, 340, 120, 48, "Off", 20, bold: true);
        Node(panel, "accessDivider", 70, 412, 400, 2, Style.Divider);
        Label(panel, "textSizeCaption", 70, 428, 400, 34, "Text size", 24, TextAlign.Left);
        var buttons = new SceneObject[TextSize.Choices.Length];
        for (int i = 0; i < buttons.Length; i++)
        {
            int percent = TextSize.Choices[i];
            float x = 70 + i * 138;
            var b = Node(panel, "textSize" + percent, x, 472, 124, 56, Style.Offer, Caching.Face);
            Button(b, () => SetTextSize(percent));
            Label(b, "textSize" + percent + "Caption", x, 472, 124, 52, Lumen.Game.Text.PercentText.Of(percent / 100f), 22, bold: true);
            buttons[i] = b;
        }
        Node(panel, "languageDivider", 70, 544, 400, 2, Style.Divider);
        Label(panel, "languageCaption", 70, 560, 170, 56, "Language", 24, TextAlign.Left);
        var language = Node(panel, "language", 250, 560, 220, 56, Style.Offer, Caching.Face);
        Button(language, NextLanguage);
        _languageCaption = Label(language, "languageName", 250, 560, 220, 52, Host.Language.Name, 22, bold: true);
        var back = Node(panel, "closeAccess", 70, 650, 400, 64, Style.PrimaryButton, Caching.Face);
        Button(back, CloseAccess);
        Label(back, "closeAccessCaption", 70, 650, 400, 59, "Back", 26, bold: true);
        panel.Hide();
        (AccessPanel, MotionSwitch, CloseAccessButton, TextSizeButtons, LanguageButton) = (panel, motion, back, buttons, language);
        Host.LanguageChanged += ShowAccessChoices;
    }

    /// <summary>The key of the player's language in their settings: a language tag such as de or pt-BR.</summary>
    public const string LanguageKey = "display.language";

    /// <summary>The button that shows the language in use and moves to the next one.</summary>
    public SceneObject LanguageButton { get; private set; } = null!;

    TextLabel? _languageCaption;

    /// <summary>Shows the game in the next shipped language (after the last, the first) and keeps the choice.</summary>
    void NextLanguage()
    {
        int at = Array.IndexOf(Language.Shipped, Host.Language.Code);
        string next = Language.Shipped[(at + 1) % Language.Shipped.Length];
        ChooseLanguage(next);
    }

    /// <summary>Shows the game in the shipped language <paramref name="code"/> at once and keeps it in the player's settings.</summary>
    public void ChooseLanguage(string code)
    {
        Host.Language = Language.Load(code, Host.Services.Log);
        Host.Services.Player.SetText(LanguageKey, Host.Language.Code);
        Host.Services.Player.Save();
    }

    void OpenAccess()
    {
        ShowAccessChoices();
        AccessPanel.Show();
    }

    void CloseAccess() => AccessPanel.Hide();

    /// <summary>The switch says what reduced motion is now (lit while on); the text size in use is the lit button.</summary>
    void ShowAccessChoices()
    {
        if (_motionCaption == null) return;
        _motionCaption.Text = Host.Language[Feedback.ReducedMotion ? "On" : "Off"];
        if (_languageCaption != null) _languageCaption.Text = Host.Language.Name;
        MotionSwitch.Get<ButtonWidget>()!.Background.Color = Feedback.ReducedMotion ? Colours.PrimaryFace : Colours.OfferFace;
        for (int i = 0; i < TextSizeButtons.Length; i++)
            TextSizeButtons[i].Get<ButtonWidget>()!.Background.Color =
                TextSize.Choices[i] == TextSizePercent ? Colours.PrimaryFace : Colours.OfferFace;
    }

    void AddTextRooms()
    {
        var root = Host.Root;
        _screenRoom = new TextRoom(root, BulbBand, root.Find("feedback"), root.Find("notes"), root.Find("keyboardFocus"));
        _rooms.Add(_screenRoom);
        foreach (var panel in root.Children)
            if (panel.Modal)
            {
                var room = new TextRoom(panel);
                _rooms.Add(room);
                if (panel == SettingsPanel) _settingsRoom = room;
            }
        LargeRows();
        int percent = TextSize.Read(Host.Services.Player);
        if (Host.Language.RightToLeft || Host.Language.LineRoom != TextRoom.LineRoom) MirrorFor(Host.Language);
        if (percent != TextSize.Default) ApplyTextSize(percent);
        ShowAccessChoices();
        Host.LanguageChanged += () =>
        {
            var room = _rooms[0];
            if (room.Mirrored != Host.Language.RightToLeft || room.Lines != Host.Language.LineRoom) MirrorFor(Host.Language);
        };
    }

    /// <summary>
    /// The rows that need more width than height at a larger text: the level moves under the money, the level skip
    /// takes some of the bar's length, the cards become rows; the welcome-back card takes the canvas's width.
    /// </summary>
    void LargeRows()
    {
        var root = Host.Root;
        SceneObject At(string name) => root.Find(name)!;
        var room = _screenRoom;
        room.Large(At("topBar"), new RectF(0, 0, 540, 140));
        room.Large(At("coins"), new RectF(68, 18, 324, 60));
        room.Large(At("levelPill"), new RectF(20, 98, 200, 36));
        room.Large(At("level"), new RectF(20, 98, 200, 36));
        // The bonus offer takes the top bar's second row beside the level, in one line: above the bulb it met the
        // bulb once the bulb's band gave way to the larger rows.
        room.Large(BounceOffer, new RectF(232, 98, 284, 36));
        room.Large(At("bounceAd"), new RectF(240, 101, 30, 30));
        room.Large(At("bounceCaption"), new RectF(278, 98, 76, 36));
        room.Large(At("bounceCoin"), new RectF(356, 106, 20, 20));
        room.Large(At("bouncetext"), new RectF(380, 98, 130, 36));
        room.LargeMove(Badge, 0, 44);
        room.LargeFlex(214, 540);
        room.Large(At("barTrack"), new RectF(24, 592, 348, 40));
        room.Large(BarObject, new RectF(24, 592, 348, 40));
        room.LargeMove(SkipLevel, -24, 0);
        _settingsRoom.Large(At("volumeText"), new RectF(196, 452, 120, 52));
        room.Large(SkipLevel, new RectF(384, 584, 132, 56));
        room.Large(At("skipCaption"), new RectF(431, 584, 82, 51));
        // The cards become rows across the screen: a card's figures at their size need more than a third of its width.
        ScreenParts.CardsAsRows(room, 746, Upgrade1, Upgrade2, Upgrade3);
        var offline = _rooms.Find(x => x.Scope == OfflinePanel)!;
        offline.Large(At("offlineCard"), new RectF(16, 288, 508, 384));
        foreach (var name in new[] { "offlineTitle", "timeText", "goldText" })
            offline.Large(At(name), At(name).Rect with { X = 16, Width = 508 });
        var import = _rooms.Find(x => x.Scope == ImportPanel)!;
        import.Large(At("importCard"), new RectF(8, 300, 524, 330));
        import.Large(At("importBody"), new RectF(10, 422, 520, 26));
    }

    /// <summary>The band around the bulb, which gives its height to the rows of text when they grow.</summary>
    static readonly (float Top, float Bottom) BulbBand = (170, 540);

    /// <summary>
    /// Lays the screen and its panels out for <paramref name="language"/>: from the right for a language read that way,
    /// from the left otherwise, with the line room its letters need.
    /// </summary>
    void MirrorFor(Language language)
    {
        foreach (var room in _rooms) (room.Mirrored, room.Lines) = (language.RightToLeft, language.LineRoom);
        if (TextSizePercent == TextSize.Default)
        {
            foreach (var room in _rooms) room.Reflect();
            Host.MarkDirty();
        }
        else ApplyTextSize(TextSizePercent);
    }

    PadPrompts? _padPrompts;

    void ApplyTextSize(int percent)
    {
        TextSizePercent = percent;
        foreach (var room in _rooms) room.Apply(percent);
        BarLaidOut();
        Records.LayOut(percent);
        // The notes, tooltips, floaters and the banner place themselves; their text grows like the rest.
        Scale(Host.Root, percent);
        NotePlace = _screenRoom.Place(ToastPlace, box: true);
        NotePlaceOverPanel = _settingsRoom.Place(ToastPlaceOverPanel, box: true);
        if (percent > TextSize.Default)
        {
            // A larger note takes the canvas's width (a saved file's name is one word).
            NotePlace = NotePlace with { X = 16, Width = SceneHost.CanvasWidth - 32 };
            NotePlaceOverPanel = NotePlaceOverPanel with { X = 16, Width = SceneHost.CanvasWidth - 32 };
        }
        Toasts.Places = (NotePlace, NotePlaceOverPanel);
        Feedback.Area = TapArea.Rect;
        ShowAccessChoices();
        // The rooms laid the keycaps out afresh and the text grew: the pad's names are fitted again.
        if (_padPrompts?.IsAttached == true && Host.LastDevice == InputDevice.Gamepad) _padPrompts.Show();
        Host.MarkDirty();
    }

    static void Scale(SceneObject o, int percent)
    {
        foreach (var w in o.Widgets)
            if (w is TextLabel label) label.TextScale = TextSize.Intended(label.Look.FontSize, percent) / label.Look.FontSize;
        foreach (var c in o.Children) Scale(c, percent);
    }

    /// <summary>The gamepad: its buttons, the prompts that follow it and the rumble at a new level (after the keys, whose actions it reaches).</summary>
    void AddPadControls()
    {
        var host = Host;
        var layer = host.Root.Find("keyboardFocus")!;
        PadControls.Bind(host, KeyFocus, () =>
        {
            var top = host.TopModal(host.Root);
            if (top == null) Controller.settingsbutton();
            else if (top == SettingsPanel) Controller.exitsettings();
        });
        var caps = new[] { Upgrade1, Upgrade2, Upgrade3 }.Select(c => c.Find(c.Name + "Key")!).ToArray();
        (PadButton, SceneObject)[] named = [(PadButton.Select, StatisticsButton), (PadButton.Start, SettingsButton)];
        var buttonCaps = named.Select(n =>
        {
            var (button, owner) = n;
            var cap = Node(owner, owner.Name + "PadKey", 0, 0, 10, 10, Style.Chip, Caching.Face);
            Label(cap, owner.Name + "PadKeyText", 0, 0, 10, 10, "", 11, bold: true, color: TextDim);
            Scale(cap, TextSizePercent);
            cap.Hide();
            return (button, cap);
        }).ToArray();
        _padPrompts = layer.AddComponent(new PadPrompts { Keycaps = caps, Focus = KeyFocus, ButtonCaps = buttonCaps });
        layer.AddComponent(new LevelRumble { Controller = Controller });
    }

    void AddKeyboardFocus()
    {
        var layer = Node(Host.Root, "keyboardFocus", 0, 0, 0, 0);
        var ring = Node(layer, "focusRing", 0, 0, 10, 10, Style.FocusRing);
        ring.Hide();
        KeyFocus = layer.AddComponent(new KeyboardFocus { Ring = ring });
        KeyFocus.BindKeys(Host);
        Tips.KeyboardFocus = () => KeyFocus.Focused;
        KeyFocus.Later.Add(ChartButton);
        // The bulb's ring goes round the bulb, not round the whole area a tap is taken in.
        KeyFocus.RingAround = o => o == TapArea ? Bulb.DrawnRect : o.DrawnRect;
        if (Host.Services.Player.GetBool(ReducedMotionKey, false)) ReducedMotion = true;
        AddTextRooms();
    }
}
