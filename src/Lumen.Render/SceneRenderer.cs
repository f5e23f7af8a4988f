using Lumen.Game.Platform;
using SkiaSharp;

namespace Lumen.Render;

/// <summary>
/// Draws a scene graph onto a Skia canvas: the 540 × 960 canvas scaled uniformly to fit the surface,
/// centred, with dark bars on the sides that do not fit. Everything is drawn as vectors at the final
/// scale. Only shown objects are drawn; the ad overlay goes on top of everything.
/// </summary>
public sealed partial class SceneRenderer : IDisposable
{
    /// <summary>How strongly a switched-off button is dimmed (the share of its opacity kept).</summary>
    public const float DimmedAlpha = 0.5f;

    readonly BackgroundCache _background = new();
    readonly SKPaint _copy = new() { BlendMode = SKBlendMode.Src };
    /// <summary>The one byte budget of the caches of pixels: the tiles here, the faces and rasters of the painter.</summary>
    readonly CacheBudget _budget = new();
    readonly TileCache _tiles;
    readonly DrawList _list = new();
    Painter? _painter;
    AdOverlayPainter? _ads;

    public SceneRenderer()
    {
        _tiles = new TileCache(_budget);
        FontLibrary.Preload();
    }

    /// <summary>Draws the 540 × 960 canvas letterboxed into a surface of the given pixel size.</summary>
    public void Render(SKCanvas canvas, SceneHost host, int pixelWidth, int pixelHeight)
    {
        var painter = Tools();
        var t = CanvasTransform.For(pixelWidth, pixelHeight);
        _budget.FollowScale(t.Scale);
        painter.Sprites.BeginFrame();
        Walk(painter, host, t);
        DrawScene(canvas, painter, host, t);
    }

    /// <summary>For tests: pictures prepared on workers are waited for, never stood in for while they are made.</summary>
    internal bool WaitForWorkers { get; init; }

    Painter Tools() => _painter ??= new Painter(_budget) { Particles = { WaitForFlash = WaitForWorkers } };

    /// <summary>The frame's one walk over the scene: the draw list everything else reads.</summary>
    void Walk(Painter painter, SceneHost host, in CanvasTransform t) => _list.Build(painter, host.Root, t, FindCover(host.Root, t));

    void DrawScene(SKCanvas canvas, Painter painter, SceneHost host, in CanvasTransform t)
    {
        ref readonly var cover = ref _list.Cover;
        // The backdrop is opaque: copied, not blended (the same pixels, a third cheaper); under an open panel's
        // opaque face it never shows.
        if (cover.Scrim != null)
        {
            canvas.Save();
            canvas.ClipRect(cover.DeviceHole, SKClipOperation.Difference, false);
        }
        var backdrop = _background.Get(t);
        var tiles = DrawEverything ? null : _tiles;
        // With tiles, the backdrop comes with the stable ones already on it.
        var first = tiles?.Begin(t, backdrop, painter.Particles.Drew, cover.HoleOrEmpty);
        painter.Particles.Drew = false;
        if (first != null) canvas.DrawImage(first, 0, 0, _copy);
        else backdrop.DrawWhole(canvas);
        if (cover.Scrim != null) canvas.Restore();

        canvas.Save();
        canvas.ClipRect(t.ContentRect);
        canvas.Translate(t.OffsetX, t.OffsetY);
        canvas.Scale(t.Scale);
        DrawItems(canvas, painter, _list, 0, _list.Count, cover, tiles);
        tiles?.End(canvas);

        var overlays = host.Overlays;
        for (int i = 0; i < overlays.Count; i++)
        {
            var overlay = overlays[i];
            if (!overlay.IsActive) continue;
            if (overlay is AdOverlayView ad) (_ads ??= new AdOverlayPainter(painter)).Draw(canvas, ad, host.Language);
            else painter.FillRect(canvas, new SKRect(0, 0, SceneHost.CanvasWidth, SceneHost.CanvasHeight), Palette.Scrim);
        }
        canvas.Restore();
    }

    /// <summary>Renders the scene offscreen and writes a PNG.</summary>
    /// <param name="newFile">Only make a new file: fail when anything has the name already (a link is not followed).</param>
    public void SavePng(SceneHost host, string path, int pixelWidth = 540, int pixelHeight = 960, bool newFile = false)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        using var surface = SKSurface.Create(new SKImageInfo(pixelWidth, pixelHeight, SKColorType.Bgra8888, SKAlphaType.Premul));
        Render(surface.Canvas, host, pixelWidth, pixelHeight);
        using var image = surface.Snapshot();
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        using var file = newFile ? new FileStream(path, FileMode.CreateNew, FileAccess.Write) : File.Create(path);
        data.SaveTo(file);
    }

    /// <summary>Renders the scene offscreen into a bitmap (for tests and tools that read pixels).</summary>
    public SKBitmap RenderBitmap(SceneHost host, int pixelWidth = 540, int pixelHeight = 960)
    {
        var bitmap = new SKBitmap(new SKImageInfo(pixelWidth, pixelHeight, SKColorType.Bgra8888, SKAlphaType.Premul));
        using var canvas = new SKCanvas(bitmap);
        Render(canvas, host, pixelWidth, pixelHeight);
        canvas.Flush();
        return bitmap;
    }

    /// <summary>How many times the backdrop was rendered (once per pixel size).</summary>
    internal int BackgroundRenders => _background.RenderCount;

    internal int CachedTextRuns => _painter?.Text.Count ?? 0;

    /// <summary>What the renderer's own caches hold (the memory measurement): images and bytes of each.</summary>
    internal (int Faces, long FaceBytes, int Tiles, long TileBytes, int Rasters, long RasterBytes) CacheSizes =>
        (_painter?.Faces.Count ?? 0, _painter?.Faces.Bytes ?? 0, _tiles.Count, _tiles.Bytes, _painter?.Sprites.RasterCount ?? 0,
            _painter?.Sprites.RasterBytes ?? 0);

    /// <summary>For tests: the tiles of objects drawn on the backdrop alone.</summary>
    internal TileCache Tiles => _tiles;

    /// <summary>
    /// Draws the items from <paramref name="from"/> up to <paramref name="to"/> in order, each object over what came
    /// before; <paramref name="tiles"/> draws objects on the backdrop alone from tiles (null: everything directly).
    /// </summary>
    /// <param name="whole">
    /// Draw what lies under the open panel's face too (a tile: it outlives the panel, and its look does not say what
    /// the panel hid).
    /// </param>
    internal static void DrawItems(SKCanvas canvas, Painter p, DrawList list, int from, int to, in Cover cover, TileCache? tiles,
        bool whole = false)
    {
        for (int i = from; i < to;)
        {
            ref var item = ref list[i];
            if (!item.Drawn) { i = item.End; continue; }
            if (tiles != null && !item.Above && item.Tiled && tiles.TryDraw(canvas, p, list, i, cover.HoleOrEmpty))
            {
                i = item.End;
                continue;
            }
            i++;
            if (item.Hidden && !whole) continue;
            tiles?.Drawn(canvas, item.Look.Bounds);
            DrawOwn(canvas, p, ref item, cover);
        }
    }

    /// <summary>Draws an object's own box, then its widgets, kind by kind (its children are items of their own).</summary>
    static void DrawOwn(SKCanvas canvas, Painter p, ref DrawItem item, in Cover cover)
    {
        var o = item.Look.Object;
        var rect = item.Look.Rect;
        float alpha = item.Look.Alpha;
        if (item.Boxed)
        {
            if (ReferenceEquals(o, cover.Scrim)) DrawScrimAround(canvas, p, item.Box, rect, alpha, cover);
            else if (ReferenceEquals(o, cover.Panel) && item.FromFace) DrawPanelFace(canvas, p, item.Box, rect, item.Colour, alpha, item.Under, cover);
            else p.DrawBox(canvas, item.Box, rect, item.Colour, alpha, item.Under, cached: item.FromFace);
        }

        for (uint kinds = item.Widgets.Present; ObjectWidgets.Next(ref kinds, out var kind);) kind.Draw(canvas, p, ref item, cover);
    }

    internal static void DrawLabel(SKCanvas canvas, Painter p, TextLabel label, in RectF rect, float alpha)
    {
        var look = label.Look;
        var colour = look.Color is { } c ? Palette.ToSk(c, alpha) : Palette.WithAlpha(Palette.TextLight, alpha);
        p.DrawText(canvas, label, label.Text, label.DrawnSize, look.Bold, colour, rect, look.Align, LabelPadding(look));
    }

    static float LabelPadding(LabelLook look) => look.Align == TextAlign.Center ? 6f : 0f;

    /// <summary>Where <see cref="DrawLabel"/> puts the label's glyphs, in canvas units.</summary>
    internal static SKRect LabelBounds(Painter p, TextLabel label, in RectF rect)
    {
        var look = label.Look;
        return p.TextBounds(label, label.Text, label.DrawnSize, look.Bold, rect, look.Align, LabelPadding(look));
    }

    public void Dispose()
    {
        _copy.Dispose();
        _tiles.Dispose();
        _clip.Dispose();
        _ads?.Dispose();
        _painter?.Dispose();
        _painter = null;
        _budget.Dispose();
    }
}
