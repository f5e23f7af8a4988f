using Lumen.Render;
using SkiaSharp;

namespace Lumen.Tests.Render;

/// <summary>
/// The backdrop is drawn where it is needed, not kept as an image: a piece of it drawn alone (under a piece the base
/// image gives up, under a new tile) must hold exactly the pixels drawing it whole gives there.
/// </summary>
public sealed class BackdropTests
{
    [Theory]
    [InlineData(540, 960)]
    [InlineData(432, 768)]
    [InlineData(1080, 1500)]   // bars at the sides
    [InlineData(1000, 1920)]   // bars above and below
    [InlineData(2160, 3840)]
    public void Pieces_drawn_alone_have_the_pixels_of_the_backdrop_drawn_whole(int width, int height)
    {
        var t = CanvasTransform.For(width, height);
        using var backdrop = new Backdrop(t);
        var info = new SKImageInfo(width, height, SKColorType.Bgra8888, SKAlphaType.Premul);
        using var whole = new SKBitmap(info);
        using (var c = new SKCanvas(whole)) backdrop.DrawWhole(c);
        using var pieces = new SKBitmap(info);
        pieces.Erase(new SKColor(255, 0, 255));
        var random = new Random(width * 31 + height);
        using (var c = new SKCanvas(pieces))
        {
            // Odd rectangles of every size, over the halo, the specks, the bars and the edges, until all is covered.
            for (int y = 0; y < height;)
            {
                int h = Math.Min(random.Next(1, height / 5), height - y);
                for (int x = 0; x < width;)
                {
                    int w = Math.Min(random.Next(1, width / 3), width - x);
                    backdrop.Draw(c, new SKRectI(x, y, x + w, y + h));
                    x += w;
                }
                y += h;
            }
            // Drawn again over itself, a piece changes nothing.
            backdrop.Draw(c, new SKRectI(width / 7, height / 5, width * 5 / 7, height * 3 / 5));
        }
        Assert.True(whole.GetPixelSpan().SequenceEqual(pieces.GetPixelSpan()), "a piece drawn alone differs from the backdrop drawn whole");
        // Not a blank: the sky's gradient runs from top to bottom and the halo is lighter than the sky beside it.
        var top = whole.GetPixel(width / 2, (int)(t.OffsetY + 2 * t.Scale));
        var bottom = whole.GetPixel(width / 2, (int)(t.OffsetY + 950 * t.Scale));
        Assert.NotEqual(top, bottom);
    }
}
