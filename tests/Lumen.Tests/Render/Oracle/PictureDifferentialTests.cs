/*
 * Plays seeded random sequences of player actions on a game and, after each stepped frame, has the
 * oracle compare the kept picture with one drawn whole. The test runs many plays in parallel; a
 * play owns its game, its oracle and a random generator that makes its choices. Constructing a
 * play builds and starts the game, Run picks actions by name, Act carries them out through the
 * host, and Frame steps time and compares. A mismatch throws out of Frame and ends the play, so a
 * play is built, run once and disposed, all on one thread.
 */
using System.Diagnostics;
using System.Globalization;
using Lumen.Game.Platform;
using Lumen.Game.Services;
using Lumen.Tests.Reliability;
using Lumen.Tests.Support;

namespace Lumen.Tests.Render.Oracle;

/// <summary>
/// Seeded plays through everything a player can do, with the window's long-lived renderer checked against a renderer
/// made for each frame alone (<see cref="FreshRendererOracle"/>) after every frame. <c>LUMEN_LONG=1</c> plays the
/// long form, <c>LUMEN_SEED</c> replays a seed. Not run beside the render cost test, which times frames.
/// </summary>
[Collection(RenderCostTests.Timed)]
public sealed class PictureDifferentialTests
{
    [Fact]
    public void The_kept_picture_is_a_fresh_renderers_picture_after_every_frame_of_seeded_plays()
    {
        int plays = LongForm.Pick(240, 3000);
        int seed = LongForm.Seed();
        var watch = Stopwatch.StartNew();
        var covered = new SortedDictionary<string, int>(StringComparer.Ordinal);
        long frames = 0;
        // Plays share nothing (each its own game, renderers and culture on its own thread), so they run side by side.
        var options = new ParallelOptions { MaxDegreeOfParallelism = Math.Clamp(Environment.ProcessorCount / 2, 1, 6) };
        // Play i has the seed base + i: with base 1000, play 7 runs seed 1007, and that is the
        // number its failure message names. A play that throws makes Parallel.For throw once the
        // running ones end, so the report below is reached only when no play failed.
        Parallel.For(0, plays, options, i =>
        {
            var play = new PlayerPlay(seed + i);
            var mine = new Dictionary<string, int>();
            try
            {
                play.Run(mine);
            }
            finally
            {
                // In the finally block, so a failing play still counts its frames and frees its
                // bitmaps. The total is shared by the workers, hence the interlocked add.
                Interlocked.Add(ref frames, play.Frames);
                play.Dispose();
                // SortedDictionary does not allow concurrent writes. A play counts in its own
                // dictionary and merges it once here, which keeps the lock out of the play itself.
                lock (covered)
                    foreach (var (action, n) in mine) covered[action] = covered.TryGetValue(action, out int had) ? had + n : n;
            }
        });
        string actions = string.Join(", ", covered.Select(c => $"{c.Key} {c.Value}"));
        LongForm.Report($"Picture differential: {plays} plays from seed {seed}, {frames} frames compared in {watch.Elapsed.TotalSeconds:F1} s, "
            + $"0 mismatches; actions: {actions}");
        // Every kind of action was played, so the comparison covered it.
        Assert.Equal(PlayerPlay.Actions.Length, covered.Count);
    }

    /// <summary>
    /// Plays that once found a fault, replayed every time. 12429056: a panel open at 480 × 270, the money changes,
    /// and the scrim's half-covered edge columns were drawn another way in the damaged rows than in a whole picture.
    /// </summary>
    [Theory]
    [InlineData(12429056)]
    public void A_play_that_once_found_a_fault_draws_the_fresh_renderers_picture(int seed)
    {
        using var play = new PlayerPlay(seed);
        play.Run(new Dictionary<string, int>());
        // Guards against a replay that hardly ran. The shortest play Run allows is 9 frames (one
        // at the start, then 8 steps of one), so a seed added above has to play longer than that.
        Assert.True(play.Frames > 10, $"{play.Frames} frames compared");
    }
}

/// <summary>One seeded play: a fresh game and a fresh long-lived renderer, a few dozen player actions, each followed by frames.</summary>
sealed class PlayerPlay : IDisposable
{
    // Mostly small pictures (a fresh renderer's frame costs with its pixels), now and then a large one.
    static readonly (int W, int H)[] Sizes = [(270, 480), (360, 640), (288, 512), (432, 768), (300, 400), (480, 270), (540, 960), (700, 900)];
    static readonly string[] Cultures = ["en-US", "de-DE", "fr-FR", "ar-SA", "th-TH", "ja-JP", "fa-IR", "hi-IN"];
    /// <summary>
    /// Covers the whole enum, Escape, F11 and S included, so the "key" action can also open or
    /// close things. A member added to GameKey changes the range drawn from, and with it what a
    /// seed plays.
    /// </summary>
    static readonly GameKey[] Keys = Enum.GetValues<GameKey>();
    /// <summary>
    /// Includes a surrogate pair (the emoji is two chars) and right-to-left Hebrew.
    /// </summary>
    static readonly string[] Typed = ["abc", "😀", "日本", "ß€", "Ωμέγα", "עברית", "ไทย", "kpm"];

    /// <summary>What a player does, by name (the report counts them).</summary>
    public static readonly string[] Actions =
    [
        "tap", "burst of 100 instant taps", "taps over frames", "button", "key", "purchase key", "money comes", "ad overlay",
        "away and back", "focus lost", "code right", "code wrong", "typed text", "export", "import accepted", "import refused",
        "start over", "text size", "reduced motion", "culture", "resize", "full screen", "panel", "idle",
    ];

    readonly int _seed;
    /// <summary>
    /// The order and number of draws, and the lengths of the arrays drawn from, decide what a seed
    /// means. Adding a draw, an action, a size or a culture makes old seeds play something else,
    /// the replayed one above included.
    /// </summary>
    readonly Random _rng;
    readonly GameFixture _fx;
    readonly SimulatedAdService _ads;
    readonly FreshRendererOracle _oracle = new();
    readonly CultureScope _culture;
    /// <summary>
    /// Actions chosen so far, for the failure message. An action is added before it runs, so the
    /// last entry is the one under way when a comparison fails.
    /// </summary>
    readonly List<string> _done = [];
    /// <summary>
    /// The clipboard text after the latest export of this play; null until one has been played.
    /// </summary>
    string? _exported;

    public PlayerPlay(int seed)
    {
        _seed = seed;
        _rng = new Random(seed);
        // Set before the game is built, so that building and starting it already happen under this
        // culture.
        _culture = new CultureScope(Cultures[_rng.Next(Cultures.Length)]);
        _ads = new SimulatedAdService(new SimulatedAdOptions { Seed = seed, FailureRate = 0.2, LoadSeconds = 0.5, SkipAfterSeconds = 0.5, RewardedAdSeconds = 1.5, InterstitialAdSeconds = 1 });
        _fx = new GameFixture(start: false, ads: _ads, statistics: _rng.Next(2) == 0 ? new MemoryPrefsStore() : null);
        // The fixture was made with start: false so that the ads are attached to the host before
        // it starts.
        _ads.AttachTo(_fx.Host);
        _fx.Host.Start(focused: true);
        if (_rng.Next(3) == 0)
        {
            // Some way along already: a later level, money for the upgrades.
            _fx.Hb.lvl = _rng.Next(2, 60);
            // From 1 to 100,000,000, in powers of ten.
            _fx.Hb.money = Math.Pow(10, _rng.Next(0, 9));
        }
        var (w, h) = Sizes[_rng.Next(Sizes.Length)];
        // Has to come before the first frame: without a size the oracle would fall back to 540 ×
        // 960.
        _oracle.Resize(w, h);
    }

    public long Frames => _oracle.Frames;

    /// <summary>
    /// Compares the untouched start first, then plays 8 to 19 actions with 1 to 3 frames after
    /// each; some actions step and compare further frames of their own.
    /// </summary>
    public void Run(IDictionary<string, int> covered)
    {
        Frame("start");
        int steps = _rng.Next(8, 20);
        for (int s = 0; s < steps; s++)
        {
            string action = Actions[_rng.Next(Actions.Length)];
            // Counts the choice, not its effect: "button" with no button shown is counted too.
            covered[action] = covered.TryGetValue(action, out int n) ? n + 1 : 1;
            _done.Add(action);
            Act(action);
            int frames = _rng.Next(1, 4);
            for (int f = 0; f < frames; f++) Frame(action);
        }
    }

    SceneHost Host => _fx.Host;

    /// <summary>
    /// The case labels must match the names in Actions exactly. There is no default, so a name
    /// without a case would do nothing and still be counted as covered. Where one input depends on
    /// what the previous one opened, a compared frame is played between them.
    /// </summary>
    void Act(string action)
    {
        var screen = _fx.Screen;
        switch (action)
        {
            case "tap": Host.Click(screen.TapArea); break;
            case "burst of 100 instant taps":
                // No frame between the clicks, so all hundred fall before the next picture.
                for (int i = 0; i < 100; i++) Host.Click(screen.TapArea);
                break;
            case "taps over frames":
                for (int f = 0, n = _rng.Next(3, 16); f < n; f++)
                {
                    for (int k = _rng.Next(0, 4); k > 0; k--) Host.Click(screen.TapArea);
                    Frame(action);
                }
                break;
            case "button": ClickShownButton(); break;
            case "key": Host.KeyDown(Keys[_rng.Next(Keys.Length)]); break;
            // Relies on the three digit keys having consecutive enum values.
            case "purchase key": Host.KeyDown(GameKey.Digit1 + _rng.Next(3)); break;
            case "money comes": _fx.Hb.money += Math.Pow(10, _rng.Next(0, 7)); break;
            case "ad overlay":
                if (!_ads.IsActive) Host.Click(_rng.Next(4) switch { 0 => screen.IncomeBoost, 1 => screen.TapBoost, 2 => screen.SkipLevel, _ => screen.BounceOffer });
                for (int f = 0, n = _rng.Next(5, 50); f < n; f++)
                {
                    if (_ads.IsActive && _rng.Next(8) == 0)
                    {
                        // The last choice is no button: its centre is (270, 450) on the canvas.
                        var rect = _rng.Next(3) switch
                        {
                            0 => SimulatedAdService.SkipButtonRect, 1 => SimulatedAdService.CloseButtonRect, _ => new RectF(0, 300, 540, 300),
                        };
                        Host.Click(rect.CenterX, rect.CenterY);
                    }
                    Frame(action);
                }
                break;
            case "away and back":
                Host.SetFocus(false);
                Frame(action);
                // Only the clock moves, by 1 to 599 minutes; no frames are played for the time
                // away.
                _fx.Clock.Advance(TimeSpan.FromMinutes(_rng.Next(1, 600)));
                Host.SetFocus(true);
                Frame(action);
                if (_rng.Next(2) == 0) Host.Click(_rng.Next(2) == 0 ? screen.Collect : screen.CollectTwice);
                break;
            case "focus lost":
                Host.SetFocus(false);
                for (int f = _rng.Next(1, 4); f > 0; f--) Frame(action);
                Host.SetFocus(true);
                break;
            case "code right" or "code wrong":
                if (!screen.SettingsPanel.Active) { Host.Click(screen.SettingsButton); Frame(action); }
                Host.FocusTextField(screen.CodesField);
                Host.TextInput(action == "code right" ? RightCode() : "nope" + _rng.Next(100));
                Frame(action);
                Host.KeyDown(GameKey.Enter);
                break;
            case "typed text":
                // Characters no shipped face has come from the system's faces.
                if (!screen.SettingsPanel.Active) { Host.Click(screen.SettingsButton); Frame(action); }
                Host.FocusTextField(screen.CodesField);
                Host.TextInput(Typed[_rng.Next(Typed.Length)]);
                break;
            case "export":
                OpenStatistics(action);
                Host.Click(screen.ExportButton);
                Frame(action);
                _exported = Host.Services.Clipboard.GetText();
                break;
            case "import accepted" or "import refused":
                OpenStatistics(action);
                // Before any export there is no save to paste, so "import accepted" then pastes
                // refused text as well.
                Host.Paste(action == "import accepted" && _exported != null ? _exported : "not a save " + _rng.Next(100));
                Frame(action);
                if (screen.ImportPanel.Active) Host.Click(_rng.Next(3) == 0 ? screen.ImportCancel : screen.ImportConfirm);
                Frame(action);
                if (_rng.Next(2) == 0) Host.KeyDown(GameKey.Escape);
                break;
            case "start over":
                if (!screen.SettingsPanel.Active) { Host.Click(screen.SettingsButton); Frame(action); }
                Host.Click(screen.RestartButton);
                Frame(action);
                if (screen.StartOverPanel.Active) Host.Click(_rng.Next(3) == 0 ? screen.StartOverCancel : screen.StartOverConfirm);
                break;
            case "text size":
                OpenAccess(action);
                Host.Click(screen.TextSizeButtons[_rng.Next(screen.TextSizeButtons.Length)]);
                break;
            case "reduced motion":
                OpenAccess(action);
                Host.Click(screen.MotionSwitch);
                break;
            case "culture":
                // The current culture belongs to the running thread, which is why a play may not
                // move between threads.
                CultureInfo.CurrentCulture = CultureInfo.CurrentUICulture = CultureInfo.GetCultureInfo(Cultures[_rng.Next(Cultures.Length)]);
                break;
            case "resize":
                var (w, h) = Sizes[_rng.Next(Sizes.Length)];
                // Only the drawing surface changes; the host is not told. Drawing the current size
                // again keeps the picture, while another size forces a whole redraw.
                _oracle.Resize(w, h);
                break;
            case "full screen":
                Host.KeyDown(GameKey.F11);
                // Width and height are drawn separately, giving four sizes; 640 × 512 comes up 9
                // times in 16.
                _oracle.Resize(_rng.Next(4) == 0 ? 1280 : 640, _rng.Next(4) == 0 ? 1024 : 512);
                break;
            case "panel":
                var panel = _rng.Next(4) switch { 0 => screen.SettingsButton, 1 => screen.StatisticsButton, 2 => screen.AccessButton, _ => null };
                if (panel != null) Host.Click(panel);
                else Host.KeyDown(GameKey.Escape);
                break;
            case "idle":
                for (int f = _rng.Next(3, 20); f > 0; f--) Frame(action);
                break;
        }
    }

    string RightCode()
    {
        var s = TestGame.Shipped;
        return _rng.Next(3) switch { 0 => s.OneTimeCode, 1 => s.BonusCodeLower, _ => s.BonusCodeUpper };
    }

    void OpenStatistics(string action)
    {
        if (_fx.Screen.StatisticsPanel.Active) return;
        // Escape gets a frame of its own first, so that S is not pressed in the same frame as
        // whatever Escape closes.
        Host.KeyDown(GameKey.Escape);
        Frame(action);
        Host.KeyDown(GameKey.S);
        Frame(action);
    }

    void OpenAccess(string action)
    {
        if (_fx.Screen.AccessPanel.Active) return;
        Host.Click(_fx.Screen.AccessButton);
        Frame(action);
    }

    /// <summary>
    /// Clicks a random point inside a random active button's rectangle, not the button itself, so
    /// what the click reaches is left to the host.
    /// </summary>
    void ClickShownButton()
    {
        var shown = new List<SceneObject>();
        Collect(Host.Root, shown);
        if (shown.Count == 0) return;
        var target = shown[_rng.Next(shown.Count)].DrawnRect;
        Host.Click(target.X + (float)_rng.NextDouble() * target.Width, target.Y + (float)_rng.NextDouble() * target.Height);
    }

    static void Collect(SceneObject o, List<SceneObject> into)
    {
        // Stops at an inactive object, which leaves out its descendants even if their own Active
        // is true.
        if (!o.Active) return;
        if (o.Get<ButtonWidget>() != null) into.Add(o);
        foreach (var c in o.Children) Collect(c, into);
    }

    /// <summary>Steps one frame (mostly a sixtieth of a second, now and then a long one) and compares the pictures.</summary>
    void Frame(string action)
    {
        float dt = _rng.Next(40) == 0 ? 0.25f : 1f / 60f;
        Host.Frame(dt);
        // The clock moves by the same dt as the scene, so the two stay in step; a long frame of
        // 0.25 s equals 15 ordinary ones.
        _fx.Clock.Advance(TimeSpan.FromSeconds(dt));
        // The seed in the name keeps the saved pictures of parallel plays apart, as in
        // seed1007-frame42-kept.png.
        _oracle.AssertSame(Host, $"seed{_seed}", $"Seed {_seed} after {string.Join(" → ", _done)} ({action})");
    }

    public void Dispose()
    {
        _oracle.Dispose();
        _culture.Dispose();
    }
}
