using Lumen.Game.Platform;
using Lumen.Render;
using SkiaSharp;

namespace Lumen.Tests.Render.Oracle;

/// <summary>
/// The independent oracle of the picture: a long-lived renderer keeps a picture up to date the way the window does
/// (damaged rectangles redrawn over the last picture, through every cache), and after every frame a renderer made
/// for that frame alone (its own caches, text and pictures, nothing shared) draws the same scene whole. The two
/// pictures must be the same, byte for byte. Both wait for the flash images made on workers, so that the fresh one
/// draws the same flash every time. A long stretch at a large size may ask for a fresh renderer only every so many
/// frames (<see cref="FreshEvery"/>); the frames between are drawn whole by a second long-lived renderer (its own
/// caches), which still checks the damaged redraws but shares a long-lived cache's faults.
/// </summary>
public sealed class FreshRendererOracle : IDisposable
{
    readonly SceneRenderer _kept = new() { WaitForWorkers = true };
    SceneRenderer? _twin;
    readonly List<SKRectI> _damaged = [];
    SKBitmap? _picture, _fresh;
    SKCanvas? _pictureCanvas, _freshCanvas;
    bool _lost = true;

    public int Frames { get; private set; }

    /// <summary>Every how many frames the picture is compared with a fresh renderer's (1: every frame).</summary>
    public int FreshEvery { get; init; } = 1;

    /// <summary>Frames compared with a fresh renderer's picture.</summary>
    public int FreshFrames { get; private set; }

    /// <summary>
    /// Every how many frames a long stretch at this size can afford a fresh renderer: one costs about 30 ms at
    /// 540 × 960 and 500 ms at 2160 × 3840, a hundred times the kept renderer's frame.
    /// </summary>
    public static int AffordableEvery(int width, int height) => Math.Max(1, (int)Math.Ceiling(width * (long)height / 150_000.0));

    /// <summary>Whether the kept picture was redrawn whole in the last frame checked.</summary>
    public bool LastWhole { get; private set; }

    /// <summary>The rectangles of the kept picture redrawn in the last frame checked, in pixels (none when nothing changed).</summary>
    public IReadOnlyList<SKRectI> LastDamaged => _damaged;

    /// <summary>The pixel size the picture is drawn at; a new size is a new surface, drawn whole (as the window's is).</summary>
    public (int Width, int Height) Size { get; private set; }

    public void Resize(int width, int height)
    {
        if (Size == (width, height) && _picture != null) return;
        Size = (width, height);
        _pictureCanvas?.Dispose();
        _picture?.Dispose();
        _freshCanvas?.Dispose();
        _fresh?.Dispose();
        var info = new SKImageInfo(width, height, SKColorType.Bgra8888, SKAlphaType.Premul);
        _picture = new SKBitmap(info);
        _pictureCanvas = new SKCanvas(_picture);
        _fresh = new SKBitmap(info);
        _freshCanvas = new SKCanvas(_fresh);
        _lost = true;
    }

    /// <summary>
    /// Draws the frame both ways; null when the pictures are the same, else what differs. <paramref name="fresh"/>
    /// asks for a fresh renderer in this frame whatever <see cref="FreshEvery"/> says.
    /// </summary>
    public Mismatch? Check(SceneHost host, bool fresh = false)
    {
        if (_picture == null) Resize(540, 960);
        var (w, h) = Size;
        LastWhole = _kept.RenderChanges(_pictureCanvas!, host, w, h, _lost, _damaged);
        _lost = false;
        _pictureCanvas!.Flush();
        _freshCanvas!.Clear(SKColors.Transparent);
        if (fresh || Frames % FreshEvery == 0)
        {
            using var alone = new SceneRenderer { WaitForWorkers = true };
            alone.Render(_freshCanvas, host, w, h);
            FreshFrames++;
        }
        else (_twin ??= new SceneRenderer { WaitForWorkers = true }).Render(_freshCanvas, host, w, h);
        _freshCanvas.Flush();
        Frames++;
        return Mismatch.Between(_picture!, _fresh!, _damaged);
    }

    /// <summary>
    /// The frame drawn whole by a renderer made for it alone and gone after it (its own caches, text and pictures; it
    /// waits for its workers). With <paramref name="everything"/> it takes no shortcut either: no tiles, and what an
    /// open panel hides is drawn too.
    /// </summary>
    public static SKBitmap Picture(SceneHost host, int width, int height, bool everything = false) =>
        Picture(host, width, height, everything, out _);

    /// <inheritdoc cref="Picture(SceneHost, int, int, bool)"/>
    /// <param name="tilesRendered">How many tiles the renderer made while drawing it.</param>
    public static SKBitmap Picture(SceneHost host, int width, int height, bool everything, out int tilesRendered)
    {
        using var fresh = new SceneRenderer { WaitForWorkers = true, DrawEverything = everything };
        var picture = fresh.RenderBitmap(host, width, height);
        tilesRendered = fresh.Tiles.RenderCount;
        return picture;
    }

    /// <summary>The folder the pictures of a mismatch are written to.</summary>
    public static readonly string Folder = Path.Combine(AppContext.BaseDirectory, "differential");

    /// <summary>Draws the frame both ways and fails, with both pictures written out, when they differ.</summary>
    public void AssertSame(SceneHost host, string name, string context)
    {
        if (Check(host) is not { } mismatch) return;
        string saved = mismatch.Save(Folder, $"{name}-frame{Frames}");
        Assert.Fail($"{context}, frame {Frames} at {Size}: {mismatch}. Pictures: {saved}");
    }

    public void Dispose()
    {
        _kept.Dispose();
        _twin?.Dispose();
        _pictureCanvas?.Dispose();
        _picture?.Dispose();
        _freshCanvas?.Dispose();
        _fresh?.Dispose();
    }
}

/// <summary>Where two pictures differ: how many pixels, by how much at most, the box around them.</summary>
public sealed record Mismatch(int Pixels, int Largest, SKRectI Box, string Damaged, byte[] Kept, byte[] Fresh)
{
    public static Mismatch? Between(SKBitmap kept, SKBitmap fresh, IReadOnlyList<SKRectI> damaged)
    {
        var a = kept.GetPixelSpan();
        var b = fresh.GetPixelSpan();
        if (a.SequenceEqual(b)) return null;
        int pixels = 0, largest = 0, width = kept.Width;
        int left = int.MaxValue, top = int.MaxValue, right = -1, bottom = -1;
        for (int i = 0; i < a.Length; i += 4)
        {
            int d = 0;
            for (int k = 0; k < 4; k++) d = Math.Max(d, Math.Abs(a[i + k] - b[i + k]));
            if (d == 0) continue;
            pixels++;
            largest = Math.Max(largest, d);
            int x = i / 4 % width, y = i / 4 / width;
            left = Math.Min(left, x); top = Math.Min(top, y); right = Math.Max(right, x + 1); bottom = Math.Max(bottom, y + 1);
        }
        return new Mismatch(pixels, largest, new SKRectI(left, top, right, bottom), string.Join(" ", damaged),
            Png(kept), Png(fresh));
    }

    /// <summary>Fails, with both pictures written out, when a kept renderer's picture is not the fresh one's.</summary>
    public static void AssertNone(SKBitmap kept, SKBitmap fresh, string name, string context)
    {
        if (Between(kept, fresh, []) is not { } mismatch) return;
        string saved = mismatch.Save(FreshRendererOracle.Folder, name);
        Assert.Fail($"{context}: {mismatch}. Pictures: {saved}");
    }

    static byte[] Png(SKBitmap b)
    {
        using var data = b.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }

    /// <summary>Writes both pictures beside each other's names in a folder; returns their paths.</summary>
    public string Save(string folder, string name)
    {
        Directory.CreateDirectory(folder);
        string kept = Path.Combine(folder, name + "-kept.png"), fresh = Path.Combine(folder, name + "-fresh.png");
        File.WriteAllBytes(kept, Kept);
        File.WriteAllBytes(fresh, Fresh);
        return kept + " and " + fresh;
    }

    public override string ToString() => $"{Pixels} pixels differ by up to {Largest} within {Box}; damaged {Damaged}";
}
