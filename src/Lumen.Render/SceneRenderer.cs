using Lumen.Game.Platform;
using Lumen.Game.Services;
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
    readonly TileCache _tiles = new();
    Painter? _painter;
    AdOverlayPainter? _ads;

    public SceneRenderer() => FontLibrary.Preload();

    /// <summary>Draws the 540 × 960 canvas letterboxed into a surface of the given pixel size.</summary>
    public void Render(SKCanvas canvas, SceneHost host, int pixelWidth, int pixelHeight)
    {
        var painter = _painter ??= new Painter();
        DrawScene(canvas, painter, host, CanvasTransform.For(pixelWidth, pixelHeight));
    }

    void DrawScene(SKCanvas canvas, Painter painter, SceneHost host, in CanvasTransform t)
    {
        var cover = FindCover(host.Root, t);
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
        var first = tiles?.Begin(t, backdrop, painter.Particles.Drew, cover.Scrim != null ? cover.DeviceHole : SKRectI.Empty) ?? backdrop;
        painter.Particles.Drew = false;
        canvas.DrawImage(first, 0, 0, _copy);
        if (cover.Scrim != null) canvas.Restore();

        canvas.Save();
        canvas.ClipRect(t.ContentRect);
        canvas.Translate(t.OffsetX, t.OffsetY);
        canvas.Scale(t.Scale);
        DrawObject(canvas, painter, host.Root, 1f, null, cover, false, tiles);
        tiles?.End(canvas);

        var overlays = host.Overlays;
        for (int i = 0; i < overlays.Count; i++)
        {
            var overlay = overlays[i];
            if (!overlay.IsActive) continue;
            if (overlay is AdOverlayView ad) (_ads ??= new AdOverlayPainter(painter)).Draw(canvas, ad);
            else if (overlay is SimulatedAdService sim) (_ads ??= new AdOverlayPainter(painter)).Draw(canvas, sim);
            else painter.FillRect(canvas, new SKRect(0, 0, SceneHost.CanvasWidth, SceneHost.CanvasHeight), Palette.Scrim);
        }
        canvas.Restore();
    }

    /// <summary>Renders the scene offscreen and writes a PNG.</summary>
    public void SavePng(SceneHost host, string path, int pixelWidth = 540, int pixelHeight = 960)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        using var surface = SKSurface.Create(new SKImageInfo(pixelWidth, pixelHeight, SKColorType.Bgra8888, SKAlphaType.Premul));
        Render(surface.Canvas, host, pixelWidth, pixelHeight);
        using var image = surface.Snapshot();
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        using var file = File.Create(path);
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

    /// <summary>For tests: the tiles of objects drawn on the backdrop alone.</summary>
    internal TileCache Tiles => _tiles;

    /// <param name="surface">The opaque face an ancestor drew under this object, if any (chips shade it).</param>
    /// <param name="above">Whether the object is the cover's scrim or inside it (drawn over the hole, not under it).</param>
    /// <summary>Draws an object and its children into a tile, as they are drawn straight onto the screen.</summary>
    internal delegate void TileDrawer(SKCanvas canvas, Painter p, SceneObject o, float alpha, SKColor? surface);

    static readonly TileDrawer DrawDirectly = (canvas, p, o, alpha, surface) => DrawObject(canvas, p, o, alpha, surface, default, false, null);

    /// <param name="tiles">Where objects on the backdrop alone are drawn from tiles (null: everything drawn directly).</param>
    static void DrawObject(SKCanvas canvas, Painter p, SceneObject o, float alpha, SKColor? surface, in Cover cover, bool above,
        TileCache? tiles)
    {
        if (!o.Active) return;
        above |= ReferenceEquals(o, cover.Scrim);
        if (tiles != null && !above && TileCache.Candidate(o.Style)
            && tiles.TryDraw(canvas, p, o, alpha, surface, DrawDirectly, cover.Scrim != null ? cover.DeviceHole : SKRectI.Empty))
            return;

        var carried = new ObjectWidgets(o);
        var (button, image, sprite, particles, label, field) =
            (carried.Button, carried.Image, carried.Sprite, carried.Particles, carried.Label, carried.Field);

        if (carried.Dimmed) alpha *= DimmedAlpha;
        var rect = o.DrawnRect;
        string style = o.Style;
        var children = o.Children;
        bool boxed = style.Length != 0 && (button == null || button.Background.Enabled);
        SKColor? colour = boxed && button != null ? Palette.ToSk(button.Background.Color) : null;
        SKColor? under = surface;
        if (boxed && colour is { Alpha: 255 } face && Painter.IsFace(style)) surface = face;
        if (cover.Scrim != null && !above
            && cover.Hides(OwnBounds(p, rect, style, button, image, sprite, particles, label, field, out _)))
        {
            // Wholly under the panel's face: only its children may show.
            for (int i = 0; i < children.Count; i++) DrawObject(canvas, p, children[i], alpha, surface, cover, above, tiles);
            return;
        }

        tiles?.Drawn(canvas, DrawnBounds(p, rect, style, button, image, sprite, particles, label, field));
        if (boxed)
        {
            if (ReferenceEquals(o, cover.Scrim) && style == "scrim") DrawScrimAround(canvas, p, style, rect, alpha, cover);
            else if (ReferenceEquals(o, cover.Panel)) DrawPanelFace(canvas, p, style, rect, colour, alpha, under, cover);
            else p.DrawBox(canvas, style, rect, colour, alpha, under);
        }

        bool pictureShown = true;
        if (image != null)
        {
            pictureShown = image.Enabled;
            if (image.Enabled)
            {
                if (style == "bar-fill") p.DrawBarFill(canvas, rect, image.FillAmount, Palette.ToSk(image.Color, alpha));
                else if (sprite == null) p.FillRound(canvas, Painter.Sk(rect), 8, Palette.ToSk(image.Color, alpha));
            }
        }

        if (sprite is { Sprite: { } pic })
        {
            if (sprite.Visible && pictureShown)
            {
                // A picture is copied pixel by pixel, so the panel's face may cut it (a shape it may not).
                if (cover.Scrim != null && !above) DrawSpriteAround(canvas, p, pic.Name, rect, alpha, cover);
                else p.Sprites.Draw(canvas, pic.Name, rect, alpha);
            }
            else p.Sprites.Prewarm(canvas, pic.Name, rect);
        }
        if (particles != null) p.Particles.Draw(canvas, particles, rect, alpha);

        if (field != null) p.DrawTextField(canvas, field, rect, alpha);
        else if (label is { Enabled: true }) DrawLabel(canvas, p, label, rect, alpha);

        for (int i = 0; i < children.Count; i++) DrawObject(canvas, p, children[i], alpha, surface, cover, above, tiles);
    }

    static void DrawLabel(SKCanvas canvas, Painter p, TextLabel label, in RectF rect, float alpha)
    {
        var look = label.Look;
        var colour = look.Color is { } c ? Palette.ToSk(c, alpha) : Palette.WithAlpha(Palette.TextLight, alpha);
        p.DrawText(canvas, label, label.Text, look.FontSize, look.Bold, colour, rect, look.Align, LabelPadding(look));
    }

    static float LabelPadding(LabelLook look) => look.Align == TextAlign.Center ? 6f : 0f;

    /// <summary>Where <see cref="DrawLabel"/> puts the label's glyphs, in canvas units.</summary>
    internal static SKRect LabelBounds(Painter p, TextLabel label, in RectF rect)
    {
        var look = label.Look;
        return p.TextBounds(label, label.Text, look.FontSize, look.Bold, rect, look.Align, LabelPadding(look));
    }

    public void Dispose()
    {
        _background.Dispose();
        _copy.Dispose();
        _tiles.Dispose();
        _clip.Dispose();
        _ads?.Dispose();
        _painter?.Dispose();
        _painter = null;
    }
}
