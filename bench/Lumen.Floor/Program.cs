using SDL;
using static SDL.SDL3;

namespace Lumen.Floor;

/// <summary>
/// The floor that Lumen's costs are measured against: an SDL3 window of the same size and kind (software
/// surface) that only clears and presents. Modes: "active" presents at 60 frames per second paced to absolute
/// deadlines; "idle" presents once and then only waits for events.
/// Usage: lumen-floor [active|idle] [--seconds S] [--size WxH] [--first-frame-only]
/// </summary>
public static unsafe class Program
{
    public static int Main(string[] args)
    {
        string mode = "active";
        double seconds = 10;
        int width = 432, height = 768;
        bool firstFrameOnly = false;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "active" or "idle": mode = args[i]; break;
                case "--seconds": seconds = double.Parse(args[++i], System.Globalization.CultureInfo.InvariantCulture); break;
                case "--size":
                    var p = args[++i].Split('x');
                    width = int.Parse(p[0]); height = int.Parse(p[1]);
                    break;
                case "--first-frame-only": firstFrameOnly = true; break;
                default: Console.Error.WriteLine($"Unknown argument {args[i]}"); return 2;
            }
        }

        SDL_SetHint(SDL_HINT_FRAMEBUFFER_ACCELERATION, "0");
        if (!SDL_Init(SDL_InitFlags.SDL_INIT_VIDEO)) { Console.Error.WriteLine(SDL_GetError()); return 1; }
        var window = SDL_CreateWindow("Lumen floor", width, height,
            SDL_WindowFlags.SDL_WINDOW_RESIZABLE | SDL_WindowFlags.SDL_WINDOW_HIGH_PIXEL_DENSITY);
        if (window == null) { Console.Error.WriteLine(SDL_GetError()); return 1; }

        long frames = 0;
        void Present()
        {
            var surface = SDL_GetWindowSurface(window);
            if (surface == null) return;
            SDL_FillSurfaceRect(surface, null, 0xFF181226);
            SDL_UpdateWindowSurface(window);
            frames++;
        }

        Present();
        // The wall clock when the first frame is on screen; the script that started the program knows when it did.
        Console.WriteLine("first-frame-unix-us " + ((DateTime.UtcNow - DateTime.UnixEpoch).Ticks / 10).ToString(System.Globalization.CultureInfo.InvariantCulture));
        if (firstFrameOnly) { SDL_DestroyWindow(window); SDL_Quit(); return 0; }

        const ulong period = 1_000_000_000UL / 60;
        ulong start = SDL_GetTicksNS();
        ulong end = start + (ulong)(seconds * 1e9);
        ulong deadline = start + period;
        bool quit = false;
        while (!quit)
        {
            SDL_Event e;
            ulong now = SDL_GetTicksNS();
            if (now >= end) break;
            if (mode == "idle")
            {
                if (SDL_WaitEventTimeout(&e, (int)Math.Max(1, (end - now) / 1_000_000)))
                {
                    if (e.type == (uint)SDL_EventType.SDL_EVENT_QUIT) quit = true;
                    else if (e.type == (uint)SDL_EventType.SDL_EVENT_WINDOW_EXPOSED) Present();
                }
                continue;
            }
            while (SDL_PollEvent(&e))
                if (e.type == (uint)SDL_EventType.SDL_EVENT_QUIT) quit = true;
            Present();
            now = SDL_GetTicksNS();
            // A plain wait, as a window that has nothing else to do would (SDL_DelayPrecise spins its last stretch).
            if (deadline > now) SDL_DelayNS(deadline - now);
            deadline += period;
            if (SDL_GetTicksNS() > deadline) deadline = SDL_GetTicksNS() + period;
        }
        Console.WriteLine($"frames {frames}");
        SDL_DestroyWindow(window);
        SDL_Quit();
        return 0;
    }
}
