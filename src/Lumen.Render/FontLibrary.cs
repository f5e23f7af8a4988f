using SkiaSharp;

namespace Lumen.Render;

/// <summary>
/// The shipped typefaces (Lato, and Noto subsets for the characters of the languages' texts and the cultures' dates and
/// numbers that Lato lacks; SIL Open Font License, in assets/fonts beside the program). Loading starts on a worker thread as early
/// as possible, because Skia's first font manager set-up is slow; the renderer waits for it on first use.
/// </summary>
public static class FontLibrary
{
    public const string RegularFile = "Lato-Semibold.ttf";
    public const string BoldFile = "Lato-Black.ttf";

    /// <summary>
    /// The fallback families in assets/fonts/fallback (each in both weights), in the order of their names: each holds
    /// the characters its script needs that no other has (tools/fonts makes them), so the order decides nothing.
    /// </summary>
    public static string[] FallbackFamilies
    {
        get
        {
            if (!Directory.Exists(FallbackFolder)) return [];
            var families = new SortedSet<string>(StringComparer.Ordinal);
            foreach (string file in Directory.EnumerateFiles(FallbackFolder, "*-Regular.*"))
                if (file.EndsWith(".ttf", StringComparison.Ordinal) || file.EndsWith(".otf", StringComparison.Ordinal))
                    families.Add(Path.GetFileName(file)[..Path.GetFileName(file).LastIndexOf("-Regular.", StringComparison.Ordinal)]);
            return [.. families];
        }
    }

    static readonly object Gate = new();
    static Task<Faces>? _loading;

    /// <summary>The main faces and, per weight, the bundled fallback faces for characters the main face lacks.</summary>
    internal sealed record Faces(SKTypeface Regular, SKTypeface Bold, SKTypeface[] RegularFallbacks,
        SKTypeface[] BoldFallbacks, bool FromAssets);

    /// <summary>The folder the typefaces are read from: assets/fonts beside the program.</summary>
    public static string FontFolder => Path.Combine(AppContext.BaseDirectory, "assets", "fonts");

    /// <summary>The folder of the fallback fonts.</summary>
    public static string FallbackFolder => Path.Combine(FontFolder, "fallback");

    /// <summary>The file of a fallback family in a weight ("Regular" or "Bold"): .ttf, or .otf for the CFF ones.</summary>
    public static string FallbackFile(string family, bool bold)
    {
        string name = $"{family}-{(bold ? "Bold" : "Regular")}";
        string ttf = Path.Combine(FallbackFolder, name + ".ttf");
        return File.Exists(ttf) ? ttf : Path.Combine(FallbackFolder, name + ".otf");
    }

    /// <summary>Starts loading the typefaces on a worker thread; later calls do nothing.</summary>
    public static void Preload()
    {
        lock (Gate) _loading ??= Task.Run(Load);
    }

    /// <summary>
    /// Waits for a load started by <see cref="Preload"/> to end, whatever its outcome; does nothing when none was
    /// started. A program that ends while the worker is inside Skia's and fontconfig's native code can crash in their
    /// exit handlers (a quick --version, a usage error, no display).
    /// </summary>
    public static void WaitForPreload()
    {
        Task<Faces>? loading;
        lock (Gate) loading = _loading;
        try
        {
            loading?.Wait();
        }
        catch (AggregateException) { } // a load that failed is reported where the faces are used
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
        // Warm the font manager here too: glyph fallback to the system's fonts asks it later.
        var manager = SKFontManager.Default;
        var regularFallbacks = Fallbacks(bold: false);
        var boldFallbacks = Fallbacks(bold: true);
        var regular = FromFile(Path.Combine(FontFolder, RegularFile));
        var bold = FromFile(Path.Combine(FontFolder, BoldFile));
        if (regular != null && bold != null) return new Faces(regular, bold, regularFallbacks, boldFallbacks, true);
        var fallback = manager.MatchFamily("DejaVu Sans") ?? SKTypeface.Default;
        var fallbackBold = manager.MatchFamily("DejaVu Sans", SKFontStyle.Bold) ?? fallback;
        return new Faces(regular ?? fallback, bold ?? fallbackBold, regularFallbacks, boldFallbacks, false);
    }

    static SKTypeface[] Fallbacks(bool bold)
    {
        var families = FallbackFamilies;
        var faces = new List<SKTypeface>(families.Length);
        foreach (string family in families)
            if (FromFile(FallbackFile(family, bold)) is { } face) faces.Add(face);
        return [.. faces];
    }

    static SKTypeface? FromFile(string path) => File.Exists(path) ? SKTypeface.FromFile(path) : null;
}
