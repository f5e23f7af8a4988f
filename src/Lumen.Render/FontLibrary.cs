using SkiaSharp;

namespace Lumen.Render;

/// <summary>
/// The shipped typefaces (Lato, SIL Open Font License, in assets/fonts beside the program). Loading
/// starts on a worker thread as early as possible, because Skia's first font manager scan is slow;
/// the renderer waits for it on first use.
/// </summary>
public static class FontLibrary
{
    public const string RegularFile = "Lato-Semibold.ttf";
    public const string BoldFile = "Lato-Black.ttf";

    static readonly object Gate = new();
    static Task<Faces>? _loading;

    internal sealed record Faces(SKTypeface Regular, SKTypeface Bold, bool FromAssets);

    /// <summary>The folder the typefaces are read from: assets/fonts beside the program.</summary>
    public static string FontFolder => Path.Combine(AppContext.BaseDirectory, "assets", "fonts");

    /// <summary>Starts loading the typefaces on a worker thread; later calls do nothing.</summary>
    public static void Preload()
    {
        lock (Gate) _loading ??= Task.Run(Load);
    }

    /// <summary>The loaded typefaces; waits for the worker when it has not finished yet.</summary>
    internal static Faces Get()
    {
        Preload();
        return _loading!.GetAwaiter().GetResult();
    }

    /// <summary>Whether the shipped font files were found (otherwise a system face stands in).</summary>
    public static bool LoadedFromAssets => Get().FromAssets;

    static Faces Load()
    {
        // Warm the font manager here too: glyph fallback for typed text asks it later.
        var manager = SKFontManager.Default;
        var regular = FromAssets(RegularFile);
        var bold = FromAssets(BoldFile);
        if (regular != null && bold != null) return new Faces(regular, bold, true);
        var fallback = manager.MatchFamily("DejaVu Sans") ?? SKTypeface.Default;
        var fallbackBold = manager.MatchFamily("DejaVu Sans", SKFontStyle.Bold) ?? fallback;
        return new Faces(regular ?? fallback, bold ?? fallbackBold, false);
    }

    static SKTypeface? FromAssets(string file)
    {
        var path = Path.Combine(FontFolder, file);
        return File.Exists(path) ? SKTypeface.FromFile(path) : null;
    }
}
