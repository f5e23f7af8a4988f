using Lumen.Game.Platform;
using SkiaSharp;

namespace Lumen.Render;

/// <summary>
/// One screen-sized image: the backdrop with the tiles of stable objects already copied onto it, at their own
/// pixels, so a full redraw starts with one copy of it and skips the copies of those tiles. Its pieces never
/// overlap: outside them it holds the backdrop. A frame starts from it with every piece untouched ("pristine");
/// before anything is drawn over a pristine piece that is not its own tile, the backdrop is copied back there
/// (on the canvas, and in the image, so the next frame does not pay for it again), and a piece whose object was
/// not drawn by the end of the walk gets the backdrop back as well. So every pixel is the one drawing from the
/// backdrop gives.
/// </summary>
internal sealed class BaseImage : IDisposable
{
    internal readonly struct Piece(SceneObject owner, object tile, SKRectI rect, SKImage under)
    {
        public readonly SceneObject Owner = owner;
        public readonly object Tile = tile;
        public readonly SKRectI Rect = rect;
        /// <summary>The backdrop's pixels the tile covers, put back when the image gives the piece up.</summary>
        public readonly SKImage Under = under;
    }

    readonly SKPaint _copy = new() { BlendMode = SKBlendMode.Src };
    readonly List<Piece> _pieces = new(16);
    /// <summary>The pieces the canvas still holds untouched from the start of this frame.</summary>
    readonly List<Piece> _pristine = new(16);
    SKBitmap? _pixels;
    SKCanvas? _canvas;
    SKImage? _image;
    Backdrop? _backdrop;
    SKRectI _hole;

    /// <summary>How many pieces the image holds (for tests).</summary>
    public int Count => _pieces.Count;

    /// <summary>Bytes of pixels it holds (one screen).</summary>
    public long Bytes => _pixels == null ? 0 : (long)_pixels.Width * _pixels.Height * 4;

    /// <summary>The tile of the object the image holds and where, if any (for tests).</summary>
    public object? PieceOf(SceneObject owner, out SKRectI rect)
    {
        foreach (var piece in _pieces)
            if (ReferenceEquals(piece.Owner, owner))
            {
                rect = piece.Rect;
                return piece.Tile;
            }
        rect = SKRectI.Empty;
        return null;
    }

    /// <summary>A copy of the image's pixels (for tests).</summary>
    public byte[] CopyPixels() => _pixels?.GetPixelSpan().ToArray() ?? [];

    /// <summary>
    /// A frame begins over this backdrop; returns the image to copy to the screen first. Outside
    /// <paramref name="hole"/> (the open panel's opaque face, covered anyway) the canvas then holds it.
    /// </summary>
    public SKImage Begin(Backdrop backdrop, in SKRectI hole)
    {
        if (!ReferenceEquals(backdrop, _backdrop)) Reset(backdrop);
        _hole = hole;
        _pristine.Clear();
        _pristine.AddRange(_pieces);
        return _image!;
    }

    void Reset(Backdrop backdrop)
    {
        _image?.Dispose();
        _canvas?.Dispose();
        _pixels?.Dispose();
        ForgetPieces();
        _backdrop = backdrop;
        _pixels = new SKBitmap(new SKImageInfo(backdrop.Width, backdrop.Height, SKColorType.Bgra8888, SKAlphaType.Premul));
        _canvas = new SKCanvas(_pixels);
        backdrop.DrawWhole(_canvas);
        // The image shares the bitmap's pixels: pieces written later show in it without a copy (a raster canvas
        // draws at once, so no draw is pending when they change).
        _image = SKImage.FromPixels(_pixels.PeekPixels());
    }

    /// <summary>Something is about to be drawn over these device pixels: pristine pieces there get the backdrop back.</summary>
    public void Touch(SKCanvas canvas, in SKRectI d)
    {
        for (int i = _pristine.Count - 1; i >= 0; i--)
            if (SKRectI.Intersect(_pristine[i].Rect, d) is { IsEmpty: false }) Restore(canvas, i);
    }

    /// <summary>
    /// The object's tile is about to be drawn at its rectangle. True when the canvas already holds exactly it there
    /// (its pristine piece) and <paramref name="whole"/> (nothing was drawn under it first), so no copy is needed; otherwise pristine pieces the copy does not wholly overwrite get
    /// the backdrop back and those it does are no longer pristine.
    /// </summary>
    public bool Reach(SKCanvas canvas, SceneObject owner, object tile, in SKRectI rect, bool whole)
    {
        for (int i = _pristine.Count - 1; whole && i >= 0; i--)
        {
            var piece = _pristine[i];
            if (ReferenceEquals(piece.Owner, owner) && ReferenceEquals(piece.Tile, tile) && piece.Rect == rect)
            {
                _pristine.RemoveAt(i);
                return true;
            }
        }
        for (int i = _pristine.Count - 1; i >= 0; i--)
        {
            var r = _pristine[i].Rect;
            if (SKRectI.Intersect(r, rect) is { IsEmpty: true }) continue;
            if (rect.Contains(r)) _pristine.RemoveAt(i);
            else Restore(canvas, i);
        }
        return false;
    }

    /// <summary>The walk is over: pieces no object was drawn over get the backdrop back, on the canvas and here.</summary>
    public void End(SKCanvas canvas)
    {
        for (int i = _pristine.Count - 1; i >= 0; i--) Restore(canvas, i);
    }

    /// <summary>Puts the object's tile into the image in place of its earlier tile and any piece it overlaps.</summary>
    public void Add(SceneObject owner, object tile, SKImage image, in SKRectI rect)
    {
        for (int i = _pieces.Count - 1; i >= 0; i--)
        {
            var piece = _pieces[i];
            if (ReferenceEquals(piece.Owner, owner) || SKRectI.Intersect(piece.Rect, rect) is { IsEmpty: false })
                Evict(i);
        }
        // Outside its pieces the image holds the backdrop, and the pieces here were just given up: what the tile is
        // about to cover is the backdrop, kept so that giving the piece up costs a copy rather than drawing the
        // backdrop's gradients again.
        var under = Copy(rect);
        _canvas!.DrawImage(image, rect.Left, rect.Top, _copy);
        _pieces.Add(new Piece(owner, tile, rect, under));
    }

    /// <summary>
    /// Puts the backdrop's pixels inside <paramref name="rect"/> onto a canvas of the screen's size (a new tile's
    /// surface): the image's pixels, with the backdrop kept under each piece in place of the piece.
    /// </summary>
    public void DrawBackdrop(SKCanvas canvas, in SKRectI rect)
    {
        canvas.Save();
        canvas.ResetMatrix();
        canvas.ClipRect(rect, SKClipOperation.Intersect, false);
        canvas.DrawImage(_image!, 0, 0, _copy);
        foreach (var piece in _pieces)
            if (SKRectI.Intersect(piece.Rect, rect) is { IsEmpty: false }) canvas.DrawImage(piece.Under, piece.Rect.Left, piece.Rect.Top, _copy);
        canvas.Restore();
    }

    /// <summary>A copy of the image's pixels inside the rectangle (within the image).</summary>
    unsafe SKImage Copy(in SKRectI rect)
    {
        var pixels = _pixels!;
        var inside = SKRectI.Intersect(rect, new SKRectI(0, 0, pixels.Width, pixels.Height));
        var start = (IntPtr)((byte*)pixels.GetPixels() + (long)inside.Top * pixels.RowBytes + (long)inside.Left * 4);
        return SKImage.FromPixelCopy(pixels.Info.WithSize(inside.Width, inside.Height), start, pixels.RowBytes);
    }

    void Restore(SKCanvas canvas, int index)
    {
        var piece = _pristine[index];
        _pristine.RemoveAt(index);
        // What made the canvas lose it will likely do so again next frame: the image gives the piece up, and holds
        // the backdrop there then (pieces never overlap), which the canvas copies. The backdrop is drawn only into
        // the image, so the canvas gets the very pixels a frame drawn from the image gets, whatever its pixel format.
        for (int i = 0; i < _pieces.Count; i++)
            if (ReferenceEquals(_pieces[i].Owner, piece.Owner) && ReferenceEquals(_pieces[i].Tile, piece.Tile))
            {
                Evict(i);
                break;
            }
        canvas.Save();
        canvas.ResetMatrix();
        canvas.ClipRect(piece.Rect, SKClipOperation.Intersect, false);
        if (!_hole.IsEmpty) canvas.ClipRect(_hole, SKClipOperation.Difference, false);
        canvas.DrawImage(_image!, 0, 0, _copy);
        canvas.Restore();
    }

    void Evict(int index)
    {
        var piece = _pieces[index];
        _pieces.RemoveAt(index);
        _canvas!.DrawImage(piece.Under, piece.Rect.Left, piece.Rect.Top, _copy);
        piece.Under.Dispose();
    }

    void ForgetPieces()
    {
        foreach (var piece in _pieces) piece.Under.Dispose();
        _pieces.Clear();
    }

    public void Dispose()
    {
        _image?.Dispose();
        _canvas?.Dispose();
        _pixels?.Dispose();
        _image = null;
        _canvas = null;
        _pixels = null;
        _backdrop = null;
        ForgetPieces();
        _pristine.Clear();
        _copy.Dispose();
    }
}
