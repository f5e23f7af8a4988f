using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using SkiaSharp;

namespace Lumen.Render;

/// <summary>
/// Resamples a premultiplied 32-bit raster bilinearly into device pixels of its own (the squashed bulb), which are
/// then copied onto the screen pixel for pixel. Every pixel comes from its device position alone, so a clip never
/// changes one (Skia's filter runs along spans from the clip's edge), and the vector and plain forms give the same
/// bytes. Written here because Skia's own bilinear draw is several times slower on a CPU (figures in
/// docs/PERFORMANCE.md).
/// </summary>
internal sealed class Resampler : IDisposable
{
    /// <summary>Weights are in 256ths: a blend of two bytes then stays within 16 bits.</summary>
    const int One = 256;

    readonly SKPixmap _source = new();
    SKBitmap? _pixels;
    SKImage? _image;
    int[] _x0 = [];
    ushort[] _weights = [];
    uint[] _row = [];
    uint[] _zero = [];
    // The last picture made: drawn again for each damaged rectangle of a frame, and while it stands.
    SKImage? _lastSource;
    SKRect _lastDest;
    SKRectI _lastAt;

    /// <summary>Whether the vector form runs (else the plain one, which gives the same bytes).</summary>
    internal bool Vector { get; init; } = Vector128.IsHardwareAccelerated;

    /// <summary>
    /// <paramref name="source"/> scaled into the device rectangle <paramref name="dest"/>: an image over pixels kept
    /// here, to be drawn at <paramref name="at"/>'s top left corner, clipped to <paramref name="at"/> (the image may be
    /// larger). Null when the source's pixels cannot be read.
    /// </summary>
    public SKImage? Resample(SKImage source, in SKRect dest, out SKRectI at)
    {
        at = SKRectI.Empty;
        if (dest.IsEmpty || source.ColorType != SKColorType.Bgra8888 && source.ColorType != SKColorType.Rgba8888) return null;
        if (ReferenceEquals(source, _lastSource) && dest == _lastDest && _image != null)
        {
            at = _lastAt;
            return _image;
        }
        if (!source.PeekPixels(_source)) return null;
        at = SKRectI.Ceiling(dest, outwards: true);
        int w = at.Width, h = at.Height;
        if (w <= 0 || h <= 0 || w > 16384 || h > 16384) return null;
        Grow(w, h, source.Width);
        var pixels = _pixels!;
        Fill(_source, dest, at, pixels.GetPixels(), pixels.RowBytes);
        (_lastSource, _lastDest, _lastAt) = (source, dest, at);
        return _image;
    }

    void Grow(int w, int h, int sourceWidth)
    {
        if (_pixels == null || _pixels.Width < w || _pixels.Height < h)
        {
            int pw = Math.Max(w, _pixels?.Width ?? 0), ph = Math.Max(h, _pixels?.Height ?? 0);
            _image?.Dispose();
            _pixels?.Dispose();
            _pixels = new SKBitmap(new SKImageInfo(pw, ph, SKColorType.Bgra8888, SKAlphaType.Premul));
            // The image shares the bitmap's pixels: each squash writes them anew and draws the same image.
            _image = SKImage.FromPixels(_pixels.PeekPixels());
            _lastSource = null;
        }
        if (_x0.Length < w + 8)
        {
            _x0 = new int[w + 8];
            _weights = new ushort[(w + 8) * 4];
        }
        if (_row.Length < sourceWidth + 8)
        {
            _row = new uint[sourceWidth + 8];
            _zero = new uint[sourceWidth + 8];
        }
    }

    /// <summary>Where a device pixel's centre falls in the source, as a whole pixel and 256ths towards the next.</summary>
    static (int Whole, int Weight) Map(int device, float start, float step)
    {
        float u = (device + 0.5f - start) * step - 0.5f;
        int whole = (int)MathF.Floor(u);
        int weight = (int)MathF.Round((u - whole) * One);
        return weight == One ? (whole + 1, 0) : (whole, weight);
    }

    unsafe void Fill(SKPixmap source, in SKRect dest, in SKRectI at, IntPtr target, int targetRowBytes)
    {
        int sw = source.Width, sh = source.Height, w = at.Width, h = at.Height;
        float stepX = sw / dest.Width, stepY = sh / dest.Height;
        // Columns: where each pixel samples, and its weight for each of the 4 channels.
        int first = int.MaxValue, last = int.MinValue;
        for (int x = 0; x < w; x++)
        {
            int dx = at.Left + x;
            bool inside = dx + 0.5f >= dest.Left && dx + 0.5f < dest.Right;
            var (x0, wx) = Map(dx, dest.Left, stepX);
            // Outside the rectangle, or beyond the source's edge: transparent (both neighbours read as nothing).
            if (!inside || x0 < -1 || x0 >= sw) { x0 = -2; wx = 0; }
            _x0[x] = x0;
            for (int c = 0; c < 4; c++) _weights[x * 4 + c] = (ushort)wx;
            if (x0 > -2)
            {
                first = Math.Min(first, x0);
                last = Math.Max(last, x0 + 1);
            }
        }
        byte* src = (byte*)source.GetPixels();
        int srcRowBytes = source.RowBytes;
        fixed (uint* row = _row)
        fixed (uint* zero = _zero)
        fixed (int* x0s = _x0)
        fixed (ushort* weights = _weights)
        {
            for (int y = 0; y < h; y++)
            {
                uint* line = (uint*)((byte*)target + (long)y * targetRowBytes);
                int dy = at.Top + y;
                var (y0, wy) = Map(dy, dest.Top, stepY);
                if (first > last || dy + 0.5f < dest.Top || dy + 0.5f >= dest.Bottom || y0 < -1 || y0 >= sh)
                {
                    new Span<uint>(line, w).Clear();
                    continue;
                }
                uint* a = y0 >= 0 ? (uint*)(src + (long)y0 * srcRowBytes) : zero;
                uint* b = y0 + 1 < sh ? (uint*)(src + (long)(y0 + 1) * srcRowBytes) : zero;
                // The row between the two source rows, over the columns sampled; a sample left of column 0 reads the
                // slot before it, which is kept transparent.
                int from = Math.Max(first, 0), to = Math.Min(last, sw - 1);
                Blend(a + from, b + from, row + 1 + from, to - from + 1, (ushort)wy);
                row[0] = 0;
                if (last >= sw) row[1 + sw] = 0;
                Across(row + 1, x0s, weights, line, w);
            }
        }
    }

    /// <summary><paramref name="count"/> pixels of <paramref name="a"/> blended towards <paramref name="b"/> by <paramref name="weight"/> 256ths.</summary>
    unsafe void Blend(uint* a, uint* b, uint* into, int count, ushort weight)
    {
        int i = 0;
        if (Vector)
        {
            var wb = Vector128.Create(weight);
            var wa = Vector128.Create((ushort)(One - weight));
            for (; i + 4 <= count; i += 4)
            {
                var (al, ah) = Vector128.Widen(Vector128.Load((byte*)(a + i)));
                var (bl, bh) = Vector128.Widen(Vector128.Load((byte*)(b + i)));
                Vector128.Narrow(Mix(al, bl, wa, wb), Mix(ah, bh, wa, wb)).Store((byte*)(into + i));
            }
        }
        for (; i < count; i++) into[i] = Lerp(a[i], b[i], weight);
    }

    /// <summary>Each output pixel blended from its two source columns of <paramref name="row"/> (index -1 and past the end read as nothing).</summary>
    unsafe void Across(uint* row, int* x0s, ushort* weights, uint* line, int w)
    {
        int x = 0;
        if (Vector)
        {
            var one = Vector128.Create((ushort)One);
            for (; x + 4 <= w; x += 4)
            {
                // Columns outside (-2) read the transparent slot before the row, as their weight is 0.
                int i0 = Math.Max(x0s[x], -1), i1 = Math.Max(x0s[x + 1], -1), i2 = Math.Max(x0s[x + 2], -1), i3 = Math.Max(x0s[x + 3], -1);
                var pa = Vector128.Create(row[i0], row[i1], row[i2], row[i3]).AsByte();
                var pb = Vector128.Create(row[i0 + 1], row[i1 + 1], row[i2 + 1], row[i3 + 1]).AsByte();
                var (al, ah) = Vector128.Widen(pa);
                var (bl, bh) = Vector128.Widen(pb);
                // Widening takes pixels 0-1 and 2-3 apart; each pixel's weight is in its 4 channels' lanes.
                var wl = Vector128.Load(weights + x * 4);
                var wh = Vector128.Load(weights + x * 4 + 8);
                Vector128.Narrow(Mix(al, bl, one - wl, wl), Mix(ah, bh, one - wh, wh)).Store((byte*)(line + x));
            }
        }
        for (; x < w; x++)
        {
            int x0 = Math.Max(x0s[x], -1);
            line[x] = Lerp(row[x0], row[x0 + 1], weights[x * 4]);
        }
    }

    /// <summary>The lanes' blend, rounded: (a·wa + b·wb + 128) / 256, which stays within 16 bits as wa + wb = 256.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static Vector128<ushort> Mix(Vector128<ushort> a, Vector128<ushort> b, Vector128<ushort> wa, Vector128<ushort> wb) =>
        Vector128.ShiftRightLogical(a * wa + b * wb + Vector128.Create((ushort)128), 8);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static uint Lerp(uint a, uint b, int weight)
    {
        uint r = 0;
        for (int shift = 0; shift < 32; shift += 8)
        {
            uint ca = (a >> shift) & 0xFF, cb = (b >> shift) & 0xFF;
            r |= ((ca * (uint)(One - weight) + cb * (uint)weight + 128) >> 8) << shift;
        }
        return r;
    }

    public void Dispose()
    {
        _image?.Dispose();
        _pixels?.Dispose();
        _source.Dispose();
        _image = null;
        _pixels = null;
        _lastSource = null;
    }
}
