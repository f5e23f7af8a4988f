/*
 * Draws one frame of an ad over the whole canvas from a snapshot of the overlay's state. The
 * public Draw stores the language, reads the view into an AdState and passes it to the internal
 * Draw, which paints back to front: covering sheet, heading and chip, cached creative, then the
 * play button, countdown, Skip and Close. The internal Draw takes its words from the language
 * field, so it uses the language set last, English at first. The countdown line is cached between
 * frames, while the creative lives in its own layer that depends on neither the ad nor the
 * language.
 */
using Lumen.Game.Platform;
using SkiaSharp;

namespace Lumen.Render;

/// <summary>
/// The ad on screen: a dark full-screen sheet with the heading, a stand-in creative, the countdown,
/// and the Skip and Close buttons exactly where the overlay takes their clicks.
/// </summary>
internal sealed class AdOverlayPainter : IDisposable
{
    /// <summary>
    /// Has full alpha, which CoverAll relies on to hide what lies beneath.
    /// </summary>
    static readonly SKColor Sheet = new(9, 7, 20);
    static readonly SKColor CreativeTop = new(92, 52, 180);
    static readonly SKColor CreativeBottom = new(214, 72, 140);
    static readonly SKColor Dim = new(190, 182, 220);
    static readonly SKColor SkipFace = new(255, 255, 255, 34);
    static readonly SKColor SkipEdge = new(255, 255, 255, 110);
    static readonly SKColor CloseFace = new(60, 207, 110);

    static readonly RectF Heading = new(24, 28, 300, 40);
    static readonly RectF Creative = new(50, 190, 440, 470);
    static readonly RectF CreativeBulb = new(200, 230, 140, 200);
    static readonly RectF Headline = new(70, 470, 400, 50);
    static readonly RectF Subline = new(70, 522, 400, 30);
    static readonly RectF Answer = new(70, 736, 400, 32);
    static readonly SKColor FocusEdge = new(120, 205, 255);
    static readonly RectF Countdown = new(40, 690, 460, 40);

    readonly Painter _p;
    readonly CachedLayer _creativeLayer;
    readonly SKPaint _creative = new() { IsAntialias = true };
    readonly SKShader _creativeShader;
    // Text objects are keys into the text cache; the countdown text is rebuilt only when its second changes.
    readonly object _headingKey = new(), _headlineKey = new(), _sublineKey = new(), _ctaKey = new();
    readonly object _countdownKey = new(), _skipKey = new(), _closeKey = new(), _chipKey = new();
    readonly object _answerKey = new();
    /// <summary>
    /// Neither this start value nor the -1 below can come out of CountdownText's own calculation
    /// (seconds are 0 to 99999, state is 0 to 7), so the first call builds the text.
    /// </summary>
    int _shownSeconds = int.MinValue;
    int _shownState = -1;
    string _countdownText = "";

    public AdOverlayPainter(Painter painter)
    {
        _p = painter;
        // Both points have x = 0, so the gradient runs straight down, from y = 190 to y = 660 in
        // canvas units; it lines up only with a shape drawn at Creative's place.
        _creativeShader = SKShader.CreateLinearGradient(new SKPoint(0, Creative.Y), new SKPoint(0, Creative.Bottom),
            [CreativeTop, CreativeBottom], [0f, 1f], SKShaderTileMode.Clamp);
        _creative.Shader = _creativeShader;
        // The creative is static and its gradient costly on the CPU: it is drawn once per scale.
        _creativeLayer = new CachedLayer(Creative, DrawCreative);
    }

    /// <summary>
    /// Callback of the cached layer, not run each frame: anything drawn here must stay independent
    /// of the ad's state and of _words, or the layer would show stale content.
    /// </summary>
    void DrawCreative(SKCanvas canvas)
    {
        canvas.DrawRoundRect(Painter.Sk(Creative), 30, 30, _creative);
        _p.Sprites.Draw(canvas, Lumen.Game.Platform.Sprites.BulbLit.Name, CreativeBulb, 1f);
        _p.DrawText(canvas, _headlineKey, "Bright ideas, every day", 34, true, Palette.TextLight, Headline, TextAlign.Center);
        _p.DrawText(canvas, _sublineKey, "Lumen — tap, charge, shine", 20, false, new SKColor(255, 230, 245), Subline, TextAlign.Center);
    }

    /// <summary>A button's face as it answers the pointer: lighter under it, darker while a press is held on it.</summary>
    static SKColor Answering(SKColor face, OverlayButton button, in AdState ad)
    {
        // Pressed is tested first, so a button both hovered and pressed shows the darker face.
        if (ad.Pressed == button) return Shade(face, 0.78f);
        // A face with alpha below 128 is lightened by doubling its alpha (SkipFace goes from 34 to
        // 68), since brightening white would change nothing; others have their channels scaled, so
        // CloseFace (60, 207, 110) becomes (67, 231, 123).
        if (ad.Hovered == button) return face.Alpha < 128 ? face.WithAlpha((byte)Math.Min(255, face.Alpha * 2)) : Shade(face, 1.12f);
        return face;
    }

    /// <summary>
    /// Scales the colour channels and keeps alpha. The cap at 255 comes before the cast to byte, so
    /// a bright channel saturates.
    /// </summary>
    static SKColor Shade(SKColor c, float by) =>
        new((byte)Math.Min(255, c.Red * by), (byte)Math.Min(255, c.Green * by), (byte)Math.Min(255, c.Blue * by), c.Alpha);

    /// <summary>
    /// The ring's box lies 5 units outside the button on each side and its radius grows by the same
    /// 5, which keeps its corners concentric with the button's.
    /// </summary>
    void FocusRing(SKCanvas canvas, OverlayButton button, in AdState ad, in RectF r, float radius)
    {
        if (ad.Focused != button) return;
        var box = Painter.Sk(new RectF(r.X - 5, r.Y - 5, r.Width + 10, r.Height + 10));
        _p.StrokeRound(canvas, box, radius + 5, FocusEdge, 3);
    }

    /// <summary>The language of the overlay's own texts (the creative is the advertiser's and stays as it is).</summary>
    Lumen.Game.Text.Language _words = Lumen.Game.Text.Language.English;

    public void Draw(SKCanvas canvas, AdOverlayView ad, Lumen.Game.Text.Language words)
    {
        // Must be set before the drawing below, which looks up the heading, labels and countdown
        // through this field.
        _words = words;
        Draw(canvas, StateOf(ad));
    }

    readonly SKPaint _sheet = new() { Color = Sheet, IsAntialias = false };

    /// <summary>
    /// The opaque sheet over every pixel the canvas touches, its edges on whole pixels: what lies under an ad never
    /// shows, not even in a column the canvas only half covers (so nothing under it needs drawing while it shows).
    /// </summary>
    void CoverAll(SKCanvas canvas)
    {
        var m = canvas.TotalMatrix;
        // The canvas rectangle in device pixels under the current transform. Rounding outward then
        // takes in partly covered pixels: edges at 10.4 and 550.6 become 10 and 551.
        var r = m.MapRect(new SKRect(0, 0, SceneHost.CanvasWidth, SceneHost.CanvasHeight));
        canvas.Save();
        // The rectangle is already in device pixels, so the transform must not apply twice;
        // Restore brings it back for the rest of the frame.
        canvas.ResetMatrix();
        canvas.DrawRect(new SKRect(MathF.Floor(r.Left), MathF.Floor(r.Top), MathF.Ceiling(r.Right), MathF.Ceiling(r.Bottom)), _sheet);
        canvas.Restore();
    }

    /// <summary>
    /// The arguments are positional: several neighbours share a type (bool, RectF, OverlayButton),
    /// so a swapped pair would still compile.
    /// </summary>
    internal static AdState StateOf(AdOverlayView ad) =>
        new(ad.Title, ad.SecondsLeft, ad.CanSkip, ad.CanClose, ad.SkipButtonRect, ad.CloseButtonRect, ad.IsRewarded,
            ad.PlayNowButtonRect, ad.HoveredButton, ad.PressedButton, ad.FocusedButton, ad.PlayNowAnswer);

    /// <summary>The whole seconds the countdown shows.</summary>
    internal static int ShownSeconds(double left) => left > 0 ? (int)Math.Min(Math.Ceiling(left), 99999) : 0;

    /// <summary>What is drawn of an ad, read once per frame from the overlay.</summary>
    internal readonly record struct AdState(string Title, double SecondsLeft, bool CanSkip, bool CanClose,
        RectF SkipButtonRect, RectF CloseButtonRect, bool IsRewarded,
        RectF PlayNowButtonRect = default, OverlayButton Hovered = OverlayButton.None, OverlayButton Pressed = OverlayButton.None,
        OverlayButton Focused = OverlayButton.None, string PlayNowAnswer = "");

    internal void Draw(SKCanvas canvas, in AdState ad)
    {
        // Comes first because the sheet is opaque and would erase anything drawn earlier.
        CoverAll(canvas);
        _p.DrawText(canvas, _headingKey, _words[ad.Title], 22, true, Dim, Heading, TextAlign.Left);
        var chip = new RectF(24, 74, 112, 28);
        _p.FillRound(canvas, Painter.Sk(chip), 14, ad.IsRewarded ? new SKColor(255, 200, 61) : new SKColor(255, 255, 255, 40));
        _p.DrawText(canvas, _chipKey, _words[ad.IsRewarded ? "REWARDED" : "SPONSORED"], 14, true,
            ad.IsRewarded ? new SKColor(42, 26, 78) : Dim, chip, TextAlign.Center);

        // The stand-in creative.
        _creativeLayer.Draw(canvas);
        // A zero width, as in AdState's default rectangle, means there is no play button.
        if (ad.PlayNowButtonRect.Width > 0)
        {
            var cta = ad.PlayNowButtonRect;
            _p.FillRound(canvas, Painter.Sk(cta), cta.Height / 2, Answering(new SKColor(255, 255, 255, 235), OverlayButton.PlayNow, ad));
            _p.DrawText(canvas, _ctaKey, "Play now", 24, true, new SKColor(120, 50, 150), cta, TextAlign.Center);
            FocusRing(canvas, OverlayButton.PlayNow, ad, cta, cta.Height / 2);
        }
        // Drawn as it stands, without a lookup in _words; an empty answer draws nothing.
        if (ad.PlayNowAnswer.Length > 0)
            _p.DrawText(canvas, _answerKey, ad.PlayNowAnswer, 20, true, Palette.TextLight, Answer, TextAlign.Center);

        _p.DrawText(canvas, _countdownKey, CountdownText(ad), 22, false, Dim, Countdown, TextAlign.Center);

        if (ad.CanSkip)
        {
            var r = ad.SkipButtonRect;
            var box = Painter.Sk(r);
            _p.FillRound(canvas, box, MathF.Min(r.Height / 2, 22), Answering(SkipFace, OverlayButton.Skip, ad));
            // The edge is 2 units wide, so its path is inset by 1 and its radius reduced by 1 to
            // keep the stroke within the face.
            _p.StrokeRound(canvas, Painter.Inset(box, 1), MathF.Min(r.Height / 2, 22) - 1, SkipEdge, 2);
            _p.DrawText(canvas, _skipKey, _words["Skip  ›"], 22, true, Palette.TextLight, r, TextAlign.Center, 6);
            FocusRing(canvas, OverlayButton.Skip, ad, r, MathF.Min(r.Height / 2, 22));
        }
        if (ad.CanClose)
        {
            var r = ad.CloseButtonRect;
            var box = Painter.Sk(r);
            // The rectangle's shape picks the look. At 100 × 50 the width reaches 80, giving a
            // labelled button with text size 20; at 44 × 44 it falls short of 70.4, giving a cross
            // whose arms reach 8.8 units from the centre each way.
            if (r.Width >= r.Height * 1.6f)
            {
                _p.FillRound(canvas, box, MathF.Min(r.Height / 2, 22), Answering(CloseFace, OverlayButton.Close, ad));
                _p.DrawText(canvas, _closeKey, _words["Close"], MathF.Min(28f, r.Height * 0.4f), true, Palette.TextLight, r, TextAlign.Center, 6);
            }
            else
            {
                float d = MathF.Min(r.Width, r.Height);
                _p.FillRound(canvas, box, d / 2, Answering(new SKColor(255, 255, 255, 40), OverlayButton.Close, ad));
                float arm = d * 0.2f;
                _p.Line(canvas, r.CenterX - arm, r.CenterY - arm, r.CenterX + arm, r.CenterY + arm, Palette.TextLight, 3.5f);
                _p.Line(canvas, r.CenterX - arm, r.CenterY + arm, r.CenterX + arm, r.CenterY - arm, Palette.TextLight, 3.5f);
            }
            FocusRing(canvas, OverlayButton.Close, ad, r, MathF.Min(r.Height / 2, 22));
        }
    }

    /// <summary>
    /// Null until the first countdown text is built; compared by reference, so switching language
    /// rebuilds the line even within the same second.
    /// </summary>
    Lumen.Game.Text.Language? _shownWords;

    string CountdownText(in AdState ad)
    {
        double left = ad.SecondsLeft;
        // Rounds up, so 4.2 seconds left shows 5 and 0 appears only once the time is used up;
        // negative values and not-a-number also give 0.
        int seconds = ShownSeconds(left);
        // Packs the three flags that choose the wording into one number, one bit each: a rewarded
        // ad that can be skipped but not closed gives 1 + 4 = 5. A new flag that affects the line
        // needs its own bit here.
        int state = (ad.IsRewarded ? 1 : 0) + (ad.CanClose ? 2 : 0) + (ad.CanSkip ? 4 : 0);
        if (seconds == _shownSeconds && state == _shownState && ReferenceEquals(_words, _shownWords)) return _countdownText;
        _shownSeconds = seconds;
        _shownState = state;
        _shownWords = _words;
        _countdownText = CountdownLine(seconds, ad.IsRewarded, ad.CanSkip, ad.CanClose, _words);
        return _countdownText;
    }

    /// <summary>
    /// Builds the line from its arguments without touching the cache; null words means English.
    /// </summary>
    internal static string CountdownLine(int seconds, bool rewarded, bool canSkip, bool canClose,
        Lumen.Game.Text.Language? words = null)
    {
        words ??= Lumen.Game.Text.Language.English;
        string count = seconds.ToString(System.Globalization.CultureInfo.CurrentCulture);
        // While seconds remain, canClose has no effect, and canSkip matters only for a rewarded
        // ad: (5, rewarded, canSkip) gives "Reward in 5 s · Skip gives it up" in English. At zero
        // the line stays empty until the ad can be closed.
        return (seconds, rewarded) switch
        {
            // Skip is up: say what it gives up before the player chooses.
            (> 0, true) => words.Format(canSkip ? "Reward in {0} s · Skip gives it up" : "Reward in {0} s", count),
            (> 0, false) => words.Format("Ad ends in {0} s", count),
            (_, true) => canClose ? words["Close the ad to collect your reward"] : "",
            _ => canClose ? words["Thanks for watching"] : "",
        };
    }

    /// <summary>
    /// Releases what this class created; the Painter was passed in and is left alone. Nothing may
    /// be drawn through this object afterwards.
    /// </summary>
    public void Dispose()
    {
        _creativeLayer.Dispose();
        _creative.Dispose();
        _sheet.Dispose();
        _creativeShader.Dispose();
    }
}
