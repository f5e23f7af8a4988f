using System.Runtime.InteropServices;
using Lumen.Desktop.GameRunner;
using Lumen.Game.Platform;
using Lumen.Render;
using SDL;
using SkiaSharp;
using static SDL.SDL3;

namespace Lumen.Desktop.Window;

/// <summary>
/// The game's window: an SDL3 window whose software surface Skia draws into, the input that reaches the scene,
/// and the frame loop (60 frames per second paced to absolute deadlines; it blocks on events while paused).
/// </summary>
internal sealed unsafe partial class GameWindow : IDisposable
{
    public const string Title = "Lumen";
    const ulong FramePeriodNs = 1_000_000_000UL / 60;
    const float FrameSeconds = 1f / 60f;
    /// <summary>
    /// The longest sleep while the game runs and its picture stands still; the game's own clocks come sooner (its
    /// interstitial clock runs every 2 minutes), so this only bounds the frames stepped at the wake.
    /// </summary>
    const int MaxStillWaitMs = 150_000;
    /// <summary>Frames caught up beyond a planned sleep before the rest counts as a stall (a third of a second).</summary>
    const int MaxCatchUpFrames = 20;
    const ulong FocusWaitNs = 500_000_000;
    /// <summary>The longest sleep while a file dialog is open.</summary>
    const int DialogPumpMs = 100;

    readonly SDL_Window* _window;
    readonly SceneRenderer _renderer = new();
    SKSurface? _canvasSurface;
    bool _surfaceStale = true;
    int _pixelWidth, _pixelHeight, _windowWidth, _windowHeight;
    volatile bool _quitRequested;
    bool _screenshotRequested;
    SceneHost? _host;
    Audio.GameSound? _sound;
    SdlFileDialogs? _dialogs;
    GameSession? _session;
    RunObserver _observer = RunObserver.None;
    ulong _start;
    long _inputSeen;
    readonly Gamepads _gamepads = new();
    VirtualPadDriver? _padDriver;
    bool _padsTried;

    GameWindow(SDL_Window* window)
    {
        _window = window;
        ReadSizes();
    }

    /// <summary>What the loop counted; logged when the game ends.</summary>
    public FrameStats Stats { get; } = new();

    /// <summary>
    /// Starts SDL's video and opens the window, where it was last (<paramref name="kept"/>) when that is still on a
    /// screen; null with a reason when that fails.
    /// </summary>
    public static GameWindow? Open(ScreenRect? kept, Cli.WindowSize? asked, bool fullscreen, out string error)
    {
        error = "";
        // Skia draws on the CPU straight into the window surface: no GPU renderer in between.
        SDL_SetHint(SDL_HINT_FRAMEBUFFER_ACCELERATION, "0");
        // Ctrl+C and SIGTERM are the program's to handle (QuitSignals), not SDL's.
        SDL_SetHint(SDL_HINT_NO_SIGNAL_HANDLERS, "1");
        AppIdentity.Declare();
        // A click that gives the window the keyboard is a press like any other: SDL would drop one that comes
        // within 10 ms of the focus change, which makes whether it counts a matter of timing.
        SDL_SetHint(SDL_HINT_MOUSE_FOCUS_CLICKTHROUGH, "1");
        // SDL's start takes long and draws nothing of ours: the backdrop of the likeliest first frame (the window's
        // size on a display of scale 1) is drawn meanwhile; a frame of another size draws its own.
        if (!fullscreen)
        {
            var (_, _, likelyWidth, likelyHeight) = WindowPlacement.Choose(kept, asked, []);
            Lumen.Render.BackdropAhead.Start(likelyWidth, likelyHeight);
        }
        if (!SDL_Init(SDL_InitFlags.SDL_INIT_VIDEO))
        {
            error = $"The window could not be opened: {SDL_GetError()}";
            // No frame will take it; the program must not end while the worker is inside Skia.
            Lumen.Render.BackdropAhead.GiveUp();
            return null;
        }
        // On X11 and Windows window units are pixels and a high-density display says so by its content scale; on
        // Wayland and macOS the pixel density carries it and the content scale is 1. Either way the default window
        // opens at the size a player of that display expects, and is drawn at the window's pixels.
        var (x, y, width, height) = WindowPlacement.Choose(kept, asked, Screens(), SDL_GetDisplayContentScale(SDL_GetPrimaryDisplay()));
        // Created hidden, so that it appears where it belongs rather than jump there.
        var flags = SDL_WindowFlags.SDL_WINDOW_RESIZABLE | SDL_WindowFlags.SDL_WINDOW_HIGH_PIXEL_DENSITY | SDL_WindowFlags.SDL_WINDOW_HIDDEN;
        if (fullscreen) flags |= SDL_WindowFlags.SDL_WINDOW_FULLSCREEN;
        var window = SDL_CreateWindow(Title, width, height, flags);
        if (window == null)
        {
            error = $"The window could not be opened: {SDL_GetError()}";
            SDL_Quit();
            Lumen.Render.BackdropAhead.GiveUp();
            return null;
        }
        SetIcon(window);
        if (x is int px && y is int py) SDL_SetWindowPosition(window, px, py);
        SDL_ShowWindow(window);
        SDL_StartTextInput(window);
        X11Input.Attach(window);
        return new GameWindow(window);
    }

    public bool HasInputFocus => (SDL_GetWindowFlags(_window) & SDL_WindowFlags.SDL_WINDOW_INPUT_FOCUS) != 0;

    /// <summary>
    /// Shows <paramref name="message"/> in SDL's dialog, no window of the game needed, until the player answers it;
    /// nothing where there is no display to show it on.
    /// </summary>
    public static void ShowMessage(string message)
    {
        AppIdentity.Declare();
        SDL_ShowSimpleMessageBox(SDL_MessageBoxFlags.SDL_MESSAGEBOX_INFORMATION, Title, message, null);
    }

    /// <summary>The event that asks the loop to bring the window to the front (a second start of the game).</summary>
    readonly uint _raiseEvent = SDL_RegisterEvents(1);

    /// <summary>Asks the loop to bring the window to the front; safe from any thread.</summary>
    public void RequestRaise()
    {
        SDL_Event e = default;
        e.type = _raiseEvent;
        SDL_PushEvent(&e);
    }

    void Raise()
    {
        if ((SDL_GetWindowFlags(_window) & SDL_WindowFlags.SDL_WINDOW_MINIMIZED) != 0) SDL_RestoreWindow(_window);
        SDL_RaiseWindow(_window);
        _session?.Log.Info("Another start of Lumen brought the window to the front.");
    }

    /// <summary>Asks the loop to end; safe from any thread (signal handlers call it).</summary>
    public void RequestQuit()
    {
        _quitRequested = true;
        // Wakes the loop if it is blocked waiting for events.
        SDL_Event e = default;
        e.type = (uint)SDL_EventType.SDL_EVENT_QUIT;
        SDL_PushEvent(&e);
    }

    /// <summary>
    /// Starts the scene and runs frames until the player quits, then runs the game's quit path on this thread.
    /// </summary>
    public void Run(GameSession session, RunObserver observer)
    {
        _session = session;
        _observer = observer;
        var host = _host = session.Host;
        host.HostRequested += OnHostRequest;
        _dialogs = host.Services.FileDialogs as SdlFileDialogs;
        _dialogs?.Attach(_window);
        _sound = session.Sound;
        _sound?.Start();
        AwaitFocus();
        MeasureHooks.Stage("focus");
        host.Start(focused: HasInputFocus);
        MeasureHooks.Stage("started");

        ulong start = _start = SDL_GetTicksNS();
        ulong last = start;
        ulong deadline = start + FramePeriodNs;
        while (!_quitRequested && !host.HasQuit)
        {
            PumpEvents();
            if (_quitRequested) break;

            ulong now = SDL_GetTicksNS();
            double elapsed = (now - start) / 1e9;
            if (observer.SecondsToEnd(elapsed) <= 0) break;
            long inputBefore = _inputSeen;
            observer.BeforeFrame(host, elapsed, (now - last) / 1e9);
            host.Frame((float)((now - last) / 1e9));
            last = now;
            if (Stats.Frames++ == 0) MeasureHooks.Stage("stepped");
            if (_screenshotRequested)
            {
                // Taken after the frame step, so the picture shows the frame in which F12 was pressed.
                _screenshotRequested = false;
                SaveScreenshot();
            }

            if (_sound != null)
            {
                // Silent while the game is paused: unfocused, minimised, or an ad on screen.
                _sound.Silenced = host.Paused;
                _sound.Update();
            }

            bool dirty = host.ConsumeDirty();
            UpdateCursorAfterFrame(dirty);
            bool animating = host.IsAnimating;
            if (dirty || animating || _surfaceStale)
            {
                Present();
                if (Stats.FramesDrawn == 1) MeasureHooks.Stage("shown");
            }
            if (!_padsTried) StartGamepads();

            if (host.Paused && !animating)
            {
                // Game time stands still and nothing moves: wait for the player, the overlay's next change (an
                // ad's countdown) or the measurement's end.
                // A callback the last frame queued (an ad finished loading) is delivered first.
                int waitMs = host.QuietSeconds() <= 0 ? 0 : WaitMs(OverlayWaitMs(host));
                // A measurement that drives the game (its bot closes an ad once Close shows) needs its frames.
                if (observer.NeedsEveryFrame) waitMs = waitMs < 0 ? 17 : Math.Min(waitMs, 17);
                WaitForEvents(waitMs);
                // Ad loading runs on real time: the time asleep is given to it in paused frames of at most 1 s.
                last = CatchUpPaused(host, last);
                deadline = SDL_GetTicksNS() + FramePeriodNs;
                continue;
            }
            if (!dirty && !animating && !observer.NeedsEveryFrame && _inputSeen == inputBefore)
            {
                double quiet = Math.Min(host.QuietSeconds(), host.OverlayQuietSeconds());
                if (quiet >= 2 * FrameSeconds)
                {
                    // The picture stands still until the game's next clock-driven change: sleep until then (or
                    // until input arrives), then step every frame that fell due, each of 1/60 s, before the input.
                    int planned = (int)Math.Min(quiet * 1000 - 1000.0 / 60, MaxStillWaitMs);
                    SDL_Event e;
                    bool woken = SDL_WaitEventTimeout(&e, WaitMs(Math.Max(1, planned)));
                    last = CatchUpStill(host, last, planned);
                    if (woken) Handle(in e);
                    deadline = SDL_GetTicksNS() + FramePeriodNs;
                    continue;
                }
            }
            WaitUntil(deadline);
            deadline += FramePeriodNs;
            now = SDL_GetTicksNS();
            // After a stall start a fresh schedule rather than racing through the missed frames.
            if (now > deadline) deadline = now + FramePeriodNs;
        }
        observer.Ended((SDL_GetTicksNS() - start) / 1e9);
        // The sound fades at once: the quit path saves first, and a save can take a while on a busy disk.
        if (_sound != null) _sound.Silenced = true;
        // Input that arrived before the quit request still counts: one last step delivers it, with no game time.
        PumpEvents();
        host.Frame(0f);
        Stats.WallSeconds = (SDL_GetTicksNS() - start) / 1e9;
        host.HostRequested -= OnHostRequest;
        _dialogs?.Detach();
        host.Quit();
        // Fades out and closes the device while SDL is still up.
        _sound?.Dispose();
        Stats.PadPresses = _gamepads.Presses;
        session.Log.Info(Stats.Summary());
    }

    /// <summary>
    /// A new window gets the keyboard a moment after it is shown. Waiting briefly for that lets the scene start
    /// focused, as a game does that the player has just opened, rather than start paused and resume a frame later.
    /// </summary>
    void AwaitFocus()
    {
        ulong until = SDL_GetTicksNS() + FocusWaitNs;
        while (!HasInputFocus && !_quitRequested)
        {
            ulong now = SDL_GetTicksNS();
            if (now >= until) break;
            SDL_Event e;
            if (SDL_WaitEventTimeout(&e, (int)Math.Max(1, (until - now) / 1_000_000))) Handle(in e);
        }
    }

    /// <summary>The wait until an overlay's next change, rounded up a millisecond so that the wake is past it.</summary>
    /// <remarks>
    /// -1 (no time limit) when nothing is due: input, focus and quit requests (signals push an event) wake the loop.
    /// </remarks>
    static int OverlayWaitMs(SceneHost host)
    {
        double quiet = host.OverlayQuietSeconds();
        return quiet >= int.MaxValue / 1000.0 ? -1 : (int)Math.Ceiling(quiet * 1000) + 1;
    }

    /// <summary>A wait of <paramref name="wanted"/> ms (-1: no limit), cut short by the run's end.</summary>
    int WaitMs(int wanted)
    {
        // The portal's answer to an open dialog is read while events are pumped: wake for it now and then.
        if (_dialogs?.Waiting == true) wanted = wanted < 0 ? DialogPumpMs : Math.Min(wanted, DialogPumpMs);
        // The pads are read between sleeps (a pad's press does not wake the loop), and a held direction steps
        // again on time.
        int pads = _gamepads.MaxWaitMs(_host?.HasFocus ?? true), repeat = _gamepads.MsUntilRepeat(SDL_GetTicksNS());
        if (pads >= 0) wanted = wanted < 0 ? pads : Math.Min(wanted, pads);
        if (repeat >= 0) wanted = Math.Min(wanted, repeat);
        double end = _observer.SecondsToEnd((SDL_GetTicksNS() - _start) / 1e9);
        if (double.IsPositiveInfinity(end)) return wanted;
        double left = Math.Floor(end * 1000) + 1;
        return wanted < 0 ? (int)Math.Min(left, int.MaxValue) : (int)Math.Min(wanted, left);
    }

    /// <summary>Steps the whole frames of 1/60 s that fell due since <paramref name="last"/>; returns the new start of the next frame.</summary>
    ulong CatchUpStill(SceneHost host, ulong last, int plannedMs)
    {
        ulong now = SDL_GetTicksNS();
        ulong owed = (now - last) / FramePeriodNs;
        // Beyond the planned sleep and a third of a second, a stall is dropped rather than fast-forwarded.
        ulong cap = (ulong)(plannedMs * 60 / 1000) + MaxCatchUpFrames;
        ulong n = Math.Min(owed, cap);
        for (ulong i = 0; i < n; i++)
        {
            host.Frame(FrameSeconds);
            Stats.Frames++;
        }
        return owed > cap ? now : last + n * FramePeriodNs;
    }

    /// <summary>Paused frames for the time asleep (only presentation time moves in them), while the game stays paused.</summary>
    ulong CatchUpPaused(SceneHost host, ulong last)
    {
        ulong now = SDL_GetTicksNS();
        double owed = (now - last) / 1e9;
        for (int i = 0; i < 3 && owed > 1.0 && host.Paused; i++)
        {
            host.Frame(1f);
            Stats.Frames++;
            owed -= 1.0;
        }
        return owed > 1.0 ? now : now - (ulong)(owed * 1e9);
    }

    void WaitUntil(ulong deadline)
    {
        while (!_quitRequested)
        {
            ulong now = SDL_GetTicksNS();
            if (now >= deadline) return;
            ulong remaining = deadline - now;
            if (remaining >= 2_000_000)
            {
                // Events that arrive while waiting are queued to the scene at once, each as its own event.
                SDL_Event e;
                if (SDL_WaitEventTimeout(&e, (int)(remaining / 1_000_000) - 1)) Handle(in e);
            }
            else
            {
                SDL_DelayPrecise(remaining);
                return;
            }
        }
    }

    void WaitForEvents(int timeoutMs)
    {
        SDL_Event e;
        if (SDL_WaitEventTimeout(&e, timeoutMs)) Handle(in e);
        PumpEvents();
    }

    void PumpEvents()
    {
        _gamepads.Update();
        SDL_Event e;
        while (SDL_PollEvent(&e)) Handle(in e);
        if (_gamepads.Count > 0) _gamepads.Repeat(_host!, SDL_GetTicksNS());
    }

    void ReadSizes()
    {
        int w, h;
        SDL_GetWindowSizeInPixels(_window, &w, &h);
        _pixelWidth = Math.Max(1, w);
        _pixelHeight = Math.Max(1, h);
        SDL_GetWindowSize(_window, &w, &h);
        _windowWidth = Math.Max(1, w);
        _windowHeight = Math.Max(1, h);
    }

    // ---- host requests ----

    void OnHostRequest(HostRequest what)
    {
        switch (what)
        {
            case HostRequest.ToggleFullScreen:
                bool full = (SDL_GetWindowFlags(_window) & SDL_WindowFlags.SDL_WINDOW_FULLSCREEN) != 0;
                SDL_SetWindowFullscreen(_window, !full);
                break;
            case HostRequest.Screenshot:
                _screenshotRequested = true;
                break;
            case HostRequest.Quit:
                _quitRequested = true;
                break;
            case HostRequest.Rumble:
                _gamepads.Rumble();
                break;
        }
    }

    /// <summary>
    /// Starts the gamepads once the first frame is on screen, so that a player without one waits for nothing; a pad
    /// already plugged in is reported then, as if just plugged in.
    /// </summary>
    void StartGamepads()
    {
        _padsTried = true;
        if (!_gamepads.Start(out string error))
        {
            _session?.Log.Info($"Gamepads are not available: {error}");
            return;
        }
        MeasureHooks.Stage("gamepads");
        _padDriver = VirtualPadDriver.FromEnvironment();
        _padDriver?.Start();
    }

    void SaveScreenshot()
    {
        var session = _session!;
        string dir = session.ScreenshotFolder ?? session.DataDir ?? Environment.CurrentDirectory;
        string stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        string path = Path.Combine(dir, $"screenshot-{stamp}.png");
        // A name taken by anything (a link that leads nowhere too) is passed over, and the file is made new: never
        // written through a link or into a FIFO.
        for (int n = 2; Lumen.Game.Services.FileKind.Of(path) != Lumen.Game.Services.FileKindOf.Missing; n++) path = Path.Combine(dir, $"screenshot-{stamp}-{n}.png");
        try
        {
            _renderer.SavePng(_host!, path, _pixelWidth, _pixelHeight, newFile: true);
            session.Log.Info($"Saved a screenshot to {path}");
            session.Toasts?.Show(_host!.Language.Format("Screenshot saved: {0}", Path.GetFileName(path)));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            session.Log.Warning($"The screenshot could not be saved to {path}: {e.Message}");
            session.Toasts?.Show("The screenshot could not be saved");
        }
    }

    public void Dispose()
    {
        _canvasSurface?.Dispose();
        _canvasSurface = null;
        _renderer.Dispose();
        DisposeCursors();
        _padDriver?.Dispose();
        _gamepads.Dispose();
        X11Input.Detach();
        SDL_StopTextInput(_window);
        SDL_DestroyWindow(_window);
        SDL_Quit();
    }
}
