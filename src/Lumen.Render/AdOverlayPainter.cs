using Lumen.Game.Platform;
using SkiaSharp;

namespace Lumen.Render;

/// <summary>
/// The ad on screen: a dark full-screen sheet with the heading, a stand-in creative, the countdown,
/// and the Skip and Close buttons exactly where the overlay takes their clicks.
/// </summary>
internal sealed class AdOverlayPainter : IDisposable
{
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
    static readonly RectF Cta = new(150, 580, 240, 54);
    static readonly RectF Countdown = new(40, 690, 460, 40);

    readonly Painter _p;
    readonly CachedLayer _creativeLayer;
    readonly SKPaint _creative = new() { IsAntialias = true };
    readonly SKShader _creativeShader;
    // Text objects are keys into the text cache; the countdown text is rebuilt only when its second changes.
    readonly object _headingKey = new(), _headlineKey = new(), _sublineKey = new(), _ctaKey = new();
    readonly object _countdownKey = new(), _skipKey = new(), _closeKey = new(), _chipKey = new();
    int _shownSeconds = int.MinValue;
    int _shownState = -1;
    string _countdownText = "";

    public AdOverlayPainter(Painter painter)
    {
        _p = painter;
        _creativeShader = SKShader.CreateLinearGradient(new SKPoint(0, Creative.Y), new SKPoint(0, Creative.Bottom),
            [CreativeTop, CreativeBottom], [0f, 1f], SKShaderTileMode.Clamp);
        _creative.Shader = _creativeShader;
        // The creative is static and its gradient costly on the CPU: it is drawn once per scale.
        _creativeLayer = new CachedLayer(Creative, DrawCreative);
    }

    void DrawCreative(SKCanvas canvas)
    {
        canvas.DrawRoundRect(Painter.Sk(Creative), 30, 30, _creative);
        _p.Sprites.Draw(canvas, Lumen.Game.Platform.Sprites.BulbLit.Name, CreativeBulb, 1f);
        _p.DrawText(canvas, _headlineKey, "Bright ideas, every day", 34, true, Palette.TextLight, Headline, TextAlign.Center);
        _p.DrawText(canvas, _sublineKey, "Lumen — tap, charge, shine", 20, false, new SKColor(255, 230, 245), Subline, TextAlign.Center);
        _p.FillRound(canvas, Painter.Sk(Cta), 27, new SKColor(255, 255, 255, 235));
        _p.DrawText(canvas, _ctaKey, "Play now", 24, true, new SKColor(120, 50, 150), Cta, TextAlign.Center);
    }

    /// <summary>The language of the overlay's own texts (the creative is the advertiser's and stays as it is).</summary>
    Lumen.Game.Text.Language _words = Lumen.Game.Text.Language.English;

    public void Draw(SKCanvas canvas, AdOverlayView ad, Lumen.Game.Text.Language words)
    {
        _words = words;
        Draw(canvas, StateOf(ad));
    }

    internal static AdState StateOf(AdOverlayView ad) =>
        new(ad.Title, ad.SecondsLeft, ad.CanSkip, ad.CanClose, ad.SkipButtonRect, ad.CloseButtonRect, ad.IsRewarded);

    /// <summary>The whole seconds the countdown shows.</summary>
    internal static int ShownSeconds(double left) => left > 0 ? (int)Math.Min(Math.Ceiling(left), 99999) : 0;

    /// <summary>What is drawn of an ad, read once per frame from the overlay.</summary>
    internal readonly record struct AdState(string Title, double SecondsLeft, bool CanSkip, bool CanClose,
        RectF SkipButtonRect, RectF CloseButtonRect, bool IsRewarded);

    internal void Draw(SKCanvas canvas, in AdState ad)
    {
        _p.FillRect(canvas, new SKRect(0, 0, SceneHost.CanvasWidth, SceneHost.CanvasHeight), Sheet);
        _p.DrawText(canvas, _headingKey, _words[ad.Title], 22, true, Dim, Heading, TextAlign.Left);
        var chip = new RectF(24, 74, 112, 28);
        _p.FillRound(canvas, Painter.Sk(chip), 14, ad.IsRewarded ? new SKColor(255, 200, 61) : new SKColor(255, 255, 255, 40));
        _p.DrawText(canvas, _chipKey, ad.IsRewarded ? "REWARDED" : "SPONSORED", 14, true,
            ad.IsRewarded ? new SKColor(42, 26, 78) : Dim, chip, TextAlign.Center);

        // The stand-in creative.
        _creativeLayer.Draw(canvas);

        _p.DrawText(canvas, _countdownKey, CountdownText(ad), 22, false, Dim, Countdown, TextAlign.Center);

        if (ad.CanSkip)
        {
            var r = ad.SkipButtonRect;
            var box = Painter.Sk(r);
            _p.FillRound(canvas, box, MathF.Min(r.Height / 2, 22), SkipFace);
            _p.StrokeRound(canvas, Painter.Inset(box, 1), MathF.Min(r.Height / 2, 22) - 1, SkipEdge, 2);
            _p.DrawText(canvas, _skipKey, _words["Skip  ›"], 22, true, Palette.TextLight, r, TextAlign.Center, 6);
        }
        if (ad.CanClose)
        {
            var r = ad.CloseButtonRect;
            var box = Painter.Sk(r);
            if (r.Width >= r.Height * 1.6f)
            {
                _p.FillRound(canvas, box, MathF.Min(r.Height / 2, 22), CloseFace);
                _p.DrawText(canvas, _closeKey, _words["Close"], MathF.Min(28f, r.Height * 0.4f), true, Palette.TextLight, r, TextAlign.Center, 6);
            }
            else
            {
                float d = MathF.Min(r.Width, r.Height);
                _p.FillRound(canvas, box, d / 2, new SKColor(255, 255, 255, 40));
                float arm = d * 0.2f;
                _p.Line(canvas, r.CenterX - arm, r.CenterY - arm, r.CenterX + arm, r.CenterY + arm, Palette.TextLight, 3.5f);
                _p.Line(canvas, r.CenterX - arm, r.CenterY + arm, r.CenterX + arm, r.CenterY - arm, Palette.TextLight, 3.5f);
            }
        }
    }

    Lumen.Game.Text.Language? _shownWords;

    string CountdownText(in AdState ad)
    {
        double left = ad.SecondsLeft;
        int seconds = ShownSeconds(left);
        int state = (ad.IsRewarded ? 1 : 0) + (ad.CanClose ? 2 : 0);
        if (seconds == _shownSeconds && state == _shownState && ReferenceEquals(_words, _shownWords)) return _countdownText;
        _shownSeconds = seconds;
        _shownState = state;
        _shownWords = _words;
        string count = seconds.ToString(System.Globalization.CultureInfo.CurrentCulture);
        _countdownText = (seconds, ad.IsRewarded) switch
        {
            (> 0, true) => _words.Format("Reward in {0} s", count),
            (> 0, false) => _words.Format("Ad ends in {0} s", count),
            (_, true) => ad.CanClose ? _words["Close the ad to collect your reward"] : "",
            _ => ad.CanClose ? _words["Thanks for watching"] : "",
        };
        return _countdownText;
    }

    public void Dispose()
    {
        _creativeLayer.Dispose();
        _creative.Dispose();
        _creativeShader.Dispose();
    }
}
