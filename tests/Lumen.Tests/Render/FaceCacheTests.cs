/*
 * Draws boxes on small bitmaps and compares pixels and the number of kept faces, to show that
 * Painter's cache changes neither the look nor mixes up boxes. DrawShapes gives the uncached
 * reference, while DrawBox goes through the cache. Canvas prepares each bitmap with the same
 * background and a chosen scale and sub-pixel shift, and Difference measures how far two bitmaps
 * are apart. The cache belongs to a Painter, so which draws share one decides what each test
 * proves.
 */
using Lumen.Game.Platform;
using Lumen.Render;
using SkiaSharp;

namespace Lumen.Tests.Render;

/// <summary>Boxes blitted from the face cache look like their shapes drawn straight onto the scene.</summary>
public sealed class FaceCacheTests
{
    /// <summary>
    /// NaN has its own case because it compares false with everything: a check for width &lt;= 0
    /// alone would let it through.
    /// </summary>
    [Theory]
    [InlineData(-12f, 40f)]
    [InlineData(0f, 40f)]
    [InlineData(float.NaN, 40f)]
    public void A_box_with_no_area_draws_nothing_and_caches_nothing(float width, float height)
    {
        using var painter = new Painter();
        using var surface = Canvas(1f, 0f, 0f, out var canvas);
        painter.DrawBox(canvas, BoxStyle.Of(Style.BarTrack), new RectF(144, 592, width, height), null, 1f, null);
        Assert.Equal(0, painter.Faces.Count);
    }

    /// <summary>
    /// The cases mix scales, fractions of a pixel and opacities, since a face has to match at the
    /// place it lands. Card at scale 2 with dx 0.3 has its left edge at 7.3 + 30.4 * 2 = 68.1.
    /// </summary>
    [Theory]
    [InlineData(Style.Card, 1f, 0f, 0f, 1f)]
    [InlineData(Style.Card, 2f, 0.3f, 0.7f, 0.5f)]
    [InlineData(Style.Panel, 1f, 0.5f, 0.25f, 1f)]
    [InlineData(Style.Offer, 1.5f, 0.1f, 0.9f, 1f)]
    [InlineData(Style.Chip, 2f, 0.6f, 0.4f, 0.5f)]
    [InlineData(Style.BarTrack, 1.25f, 0.2f, 0.2f, 1f)]
    [InlineData(Style.Badge, 2f, 0f, 0f, 1f)]
    public void A_cached_box_matches_its_shapes(Style name, float scale, float dx, float dy, float alpha)
    {
        var rect = name == Style.Badge ? new RectF(24, 112, 92, 50) : new RectF(30.4f, 41.7f, 156f, 64f);
        SKColor? colour = name is Style.Card or Style.Offer or Style.Badge ? new SKColor(89, 47, 89) : null;
        SKColor? surface = name == Style.Chip ? new SKColor(89, 47, 89) : null;
        var style = BoxStyle.Of(name);
        using var painter = new Painter();

        using var direct = Canvas(scale, dx, dy, out var a);
        painter.DrawShapes(a, style, rect, colour, alpha, surface);
        using var cached = Canvas(scale, dx, dy, out var b);
        painter.DrawBox(b, style, rect, colour, alpha, surface);
        // Counted between the two cached draws: one face after the first and still one after the
        // second shows that the second draw added none.
        int faces = painter.Faces.Count;
        using var again = Canvas(scale, dx, dy, out var c);
        painter.DrawBox(c, style, rect, colour, alpha, surface);
        // Drawing must have reached the bitmaps before their pixels are read.
        a.Flush(); b.Flush(); c.Flush();

        Assert.Equal(1, faces);
        Assert.Equal(1, painter.Faces.Count);
        // The rasteriser's sub-pixel rounding shifts a few edge pixels with the shape's place on the
        // surface; a box off by a pixel would change hundreds.
        var (max, over) = Difference(direct, cached);
        // Two limits work together: no channel may be off by more than 40, and at most 40 pixels
        // may be off by more than 8.
        Assert.True(max <= 40 && over <= 40, $"{name} at {scale}x: cached differs by up to {max}, {over} pixels by more than 8");
        // The same face at the same place leaves no room for rounding, so here the match must be
        // exact.
        Assert.Equal((0, 0), Difference(cached, again));
        a.Dispose(); b.Dispose(); c.Dispose();
    }

    /// <summary>
    /// Looks of one card that differ in one part of what a face depends on each, drawn one after another through one
    /// cache: each must be the face a cache that never saw the others draws (a key that leaves a part out hands back
    /// another look's face).
    /// </summary>
    [Fact]
    public void Each_look_drawn_through_one_cache_is_the_face_a_fresh_cache_draws()
    {
        // Each look changes one input against the first, except the surface pair, which uses Chip
        // and differs from each other in the surface colour. The shift of 0.5 moves the left edge
        // from 37.4 to 37.9, the same whole pixel but another fraction.
        var purple = new SKColor(89, 47, 89);
        var rect = new RectF(30.4f, 41.7f, 156f, 64f);
        (string Part, Style Style, RectF Rect, float Scale, float Dx, SKColor? Colour, float Alpha, SKColor? Surface)[] looks =
        [
            ("first", Style.Card, rect, 1f, 0f, purple, 1f, null),
            ("colour", Style.Card, rect, 1f, 0f, new SKColor(67, 67, 67), 1f, null),
            ("alpha", Style.Card, rect, 1f, 0f, purple, 0.5f, null),
            ("scale", Style.Card, rect, 2f, 0f, purple, 1f, null),
            ("place within a pixel", Style.Card, rect, 1f, 0.5f, purple, 1f, null),
            ("size", Style.Card, rect with { Width = 120f }, 1f, 0f, purple, 1f, null),
            ("style", Style.Offer, rect, 1f, 0f, purple, 1f, null),
            ("surface", Style.Chip, rect, 1f, 0f, null, 1f, purple),
            ("other surface", Style.Chip, rect, 1f, 0f, null, 1f, new SKColor(40, 31, 76)),
        ];
        // Lives through the whole loop, so every look meets the faces of those before it; the
        // fresh painter below has seen none.
        using var shared = new Painter();
        foreach (var (part, name, r, scale, dx, colour, alpha, surface) in looks)
        {
            var style = BoxStyle.Of(name);
            using var through = Canvas(scale, dx, 0f, out var a);
            shared.DrawBox(a, style, r, colour, alpha, surface);
            using var fresh = new Painter();
            using var alone = Canvas(scale, dx, 0f, out var b);
            fresh.DrawBox(b, style, r, colour, alpha, surface);
            a.Flush(); b.Flush();
            // Both sides go through DrawBox with the same placement, so the bytes must be equal
            // and no tolerance is needed.
            Assert.True(through.GetPixelSpan().SequenceEqual(alone.GetPixelSpan()), $"the look that differs by its {part} is drawn as another look's face");
            a.Dispose(); b.Dispose();
        }
        // One face for each of the nine looks; a smaller count would mean two looks shared one.
        Assert.Equal(looks.Length, shared.Faces.Count);
    }

    /// <summary>
    /// The caller owns both the bitmap and the canvas and disposes of them. Translating before
    /// scaling keeps dx and dy in bitmap pixels: x lands at 7 + dx + x * scale. The opaque
    /// background gives half-transparent boxes something to blend with.
    /// </summary>
    static SKBitmap Canvas(float scale, float dx, float dy, out SKCanvas canvas)
    {
        var bitmap = new SKBitmap(new SKImageInfo(500, 400, SKColorType.Bgra8888, SKAlphaType.Premul));
        canvas = new SKCanvas(bitmap);
        canvas.Clear(new SKColor(40, 30, 80));
        canvas.Translate(7 + dx, 5 + dy);
        canvas.Scale(scale);
        return bitmap;
    }

    /// <summary>
    /// A pixel's difference is that of its worst colour channel; alpha is not compared. Colours
    /// (40, 30, 80) and (49, 30, 78) differ by 9, which counts as over 8, while a difference of
    /// exactly 8 does not. Both bitmaps must have the same size, as x's bounds are used for both.
    /// </summary>
    static (int Max, int Over8) Difference(SKBitmap x, SKBitmap y)
    {
        int max = 0, over = 0;
        for (int j = 0; j < x.Height; j++)
            for (int i = 0; i < x.Width; i++)
            {
                SKColor p = x.GetPixel(i, j), q = y.GetPixel(i, j);
                int d = Math.Max(Math.Abs(p.Red - q.Red), Math.Max(Math.Abs(p.Green - q.Green), Math.Abs(p.Blue - q.Blue)));
                max = Math.Max(max, d);
                if (d > 8) over++;
            }
        return (max, over);
    }
}
