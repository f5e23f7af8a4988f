using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;
namespace Lumen.Game.Platform;

/// <summary>A retained widget carried by a scene object. Setting a value that changes it marks the scene dirty.</summary>
public abstract class Widget
{
    public SceneObject? Owner { get; internal set; }

    /// <summary>Bumped whenever the widget's look changes; the renderer keys its caches on it.</summary>
    public int Version { get; private set; }

    /// <summary>
    /// Told after every change (for what keeps a look of its own over the widget's and need not look again while
    /// nothing changed).
    /// </summary>
    internal Action? Watchers;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    protected void Changed()
    {
        Version++;
        Owner?.MarkDirty();
        Watchers?.Invoke();
    }
}

public enum TextAlign { Left, Center, Right }

/// <summary>How a label is drawn; set when the screen is built, read only by the renderer.</summary>
/// <param name="KeepsContrast">Drawn at full strength even on a switched-off button (a running boost's countdown).</param>
public sealed record LabelLook(float FontSize = 28f, TextAlign Align = TextAlign.Center, bool Bold = false, Rgba? Color = null,
    bool KeepsContrast = false)
{
    public static readonly LabelLook Default = new();
}

public sealed class TextLabel : Widget
{
    string _text = "";
    bool _enabled = true;

    public TextLabel(string text = "", LabelLook? look = null)
    {
        _text = text;
        Look = look ?? LabelLook.Default;
    }

    LabelLook _look;

    /// <summary>How the label is drawn; a new look (a fading floater's colour) is a change like a new text.</summary>
    public LabelLook Look
    {
        get => _look;
        [MemberNotNull(nameof(_look))]
        set
        {
            if (ReferenceEquals(_look, value)) return;
            _look = value;
            Changed();
        }
    }

    public string Text
    {
        get => _text;
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        set
        {
            // The frame step writes the labels' texts every frame, mostly the very string they hold.
            if (ReferenceEquals(_text, value)) return;
            SetText(value);
        }
    }

    void SetText(string? value)
    {
        value ??= "";
        if (string.Equals(_text, value, StringComparison.Ordinal)) return;
        _text = value;
        // Text the game writes itself is no longer the screen's fixed wording.
        TextKey = null;
        Changed();
    }

    /// <summary>
    /// The English wording of a fixed text the screen was built with: a change of language writes its translation.
    /// Null once the game wrote a text of its own.
    /// </summary>
    internal string? TextKey { get; private set; }

    /// <summary>Shows <paramref name="english"/> in <paramref name="language"/>, kept as a fixed text.</summary>
    internal void Translate(Text.Language language, string english)
    {
        SetText(language[english]);
        TextKey = english;
    }

    /// <summary>A disabled label is not drawn.</summary>
    public bool Enabled
    {
        get => _enabled;
        set { if (_enabled == value) return; _enabled = value; Changed(); }
    }

    float _textScale = 1f;

    /// <summary>
    /// How much larger than its look's size the label is drawn: the player's text size, set on every label of the
    /// screen at once (see <c>TextSize</c>), so that looks made before (a fade's steps) keep their sizes.
    /// </summary>
    public float TextScale
    {
        get => _textScale;
        set { if (_textScale == value || !(value > 0f)) return; _textScale = value; Changed(); }
    }

    /// <summary>The size the label's text is drawn at, before any shrinking to fit its box.</summary>
    public float DrawnSize => _look.FontSize * _textScale;
}

public sealed class ImageWidget : Widget
{
    float _fill = 1f;
    Rgba _color = Rgba.White;
    bool _enabled = true;

    /// <summary>The fill amount, kept within 0..1 (not a number is kept as 0).</summary>
    public float FillAmount
    {
        get => _fill;
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        set
        {
            float v = value >= 0f ? (value <= 1f ? value : 1f) : 0f;
            if (_fill == v) return;
            _fill = v;
            Changed();
        }
    }

    public Rgba Color
    {
        get => _color;
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        set { if (Same(_color, value)) return; _color = value; Changed(); }
    }

    // Rgba's own equality, component by component as float.Equals has it (not a number equals itself, 0 equals
    // -0), written out so that the frame step's colour writes inline.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static bool Same(Rgba a, Rgba b) => Same(a.R, b.R) && Same(a.G, b.G) && Same(a.B, b.B) && Same(a.A, b.A);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static bool Same(float a, float b) => a == b || (float.IsNaN(a) && float.IsNaN(b));

    /// <summary>A disabled image is not drawn.</summary>
    public bool Enabled
    {
        get => _enabled;
        set { if (_enabled == value) return; _enabled = value; Changed(); }
    }
}

public sealed class ButtonWidget : Widget
{
    bool _interactable = true;
    // Replaced, not changed, when a listener is added: a click runs the listeners there were when it began.
    Action[] _listeners = [];

    public ButtonWidget(ImageWidget? background = null) => Background = background ?? new ImageWidget();

    /// <summary>The background image (tinted by the controller).</summary>
    public ImageWidget Background { get; }

    /// <summary>A switched-off button ignores presses.</summary>
    public bool Interactable
    {
        get => _interactable;
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        set { if (_interactable == value) return; _interactable = value; Changed(); }
    }

    bool _hovered, _pressed;

    /// <summary>The pointer is over the button (set by the host; only its look depends on it).</summary>
    public bool Hovered
    {
        get => _hovered;
        internal set { if (_hovered == value) return; _hovered = value; Changed(); }
    }

    /// <summary>A press on the button is held (set by the host; only its look depends on it).</summary>
    public bool Pressed
    {
        get => _pressed;
        internal set { if (_pressed == value) return; _pressed = value; Changed(); }
    }

    /// <summary>Adds a listener to the click event; listeners run in the order added.</summary>
    public void AddListener(Action listener) => _listeners = [.. _listeners, listener];

    /// <summary>Adds a listener that runs before the others (to see the game as it was before the press).</summary>
    public void AddListenerFirst(Action listener) => _listeners = [listener, .. _listeners];

    public int ListenerCount => _listeners.Length;

    /// <summary>Runs the click listeners. The host calls this for a completed click on an interactable button.</summary>
    internal void Click()
    {
        // A listener may add listeners; those run from the next click on.
        var listeners = _listeners;
        for (int i = 0; i < listeners.Length; i++) listeners[i]();
    }
}

/// <summary>
/// Makes a button's object a bar that a press or a drag sets: while a press that went down on it is held, every
/// position of the pointer is handed on as a share of the bar's width, 0 at its left end to 1 at its right.
/// </summary>
public sealed class SliderWidget(Action<float> moved) : Widget
{
    internal void MovedTo(float x)
    {
        if (Owner is not { } o) return;
        var r = o.DrawnRect;
        if (!(r.Width > 0)) return;
        moved(Math.Clamp((x - r.X) / r.Width, 0f, 1f));
    }
}

/// <summary>
/// A line chart drawn by the renderer across its object's rectangle: points as shares of the rectangle (x from the
/// left, y from the bottom, each 0 to 1), joined in order, the area under the line lightly filled.
/// </summary>
public sealed class ChartWidget : Widget
{
    float[] _xs = [], _ys = [];
    Rgba _color = Rgba.White;

    public ReadOnlySpan<float> Xs => _xs;
    public ReadOnlySpan<float> Ys => _ys;

    public Rgba Color
    {
        get => _color;
        set { if (_color == value) return; _color = value; Changed(); }
    }

    /// <summary>Sets the points (shares kept within 0 to 1; points that are not numbers are left out).</summary>
    public void SetPoints(IReadOnlyList<(float X, float Y)> points)
    {
        var xs = new List<float>(points.Count);
        var ys = new List<float>(points.Count);
        foreach (var (x, y) in points)
        {
            if (!float.IsFinite(x) || !float.IsFinite(y)) continue;
            xs.Add(Math.Clamp(x, 0f, 1f));
            ys.Add(Math.Clamp(y, 0f, 1f));
        }
        _xs = [.. xs];
        _ys = [.. ys];
        Changed();
    }
}

/// <summary>A named picture; the renderer knows how to draw each name.</summary>
public sealed record Sprite(string Name);

public sealed class SpriteView : Widget
{
    bool _visible = true;
    Sprite? _sprite;

    public bool Visible
    {
        get => _visible;
        set { if (_visible == value) return; _visible = value; Changed(); }
    }

    public Sprite? Sprite
    {
        get => _sprite;
        set { if (Equals(_sprite, value)) return; _sprite = value; Changed(); }
    }

    (float X, float Y) _squash = (1f, 1f);

    /// <summary>
    /// How much wider and taller than its object's drawn rectangle the picture is drawn now, about its centre (the
    /// bulb's answer to a tap). Presentation only: the object's rectangle and scale stay as the game set them, and the
    /// squash is drawn from the picture at that resting size.
    /// </summary>
    public (float X, float Y) Squash
    {
        get => _squash;
        set { if (_squash == value) return; _squash = value; Changed(); }
    }

    /// <summary>Where the picture is drawn: <paramref name="drawn"/>, its object's drawn rectangle, with the squash.</summary>
    public RectF PictureRect(in RectF drawn) =>
        _squash.X == 1f && _squash.Y == 1f ? drawn : drawn.ScaledAboutCenter(_squash.X, _squash.Y);
}

/// <summary>
/// A widget whose look changes with presentation time by itself: the host advances it every frame by real time;
/// while <see cref="Animating"/>, the window keeps drawing and no cache of the renderer keeps its pixels. It may
/// also move its object's look: drawn larger about its centre, and fainter (its children with it).
/// </summary>
public interface TimedWidget
{
    bool Animating { get; }

    /// <summary>Moves it on by this many seconds of real time (the host's presentation step).</summary>
    void Advance(float seconds);

    /// <summary>How much larger than its rectangle its object is drawn now, about the rectangle's centre.</summary>
    float Scale => 1f;

    /// <summary>The share of its object's opacity kept now.</summary>
    float Opacity => 1f;
}

/// <summary>A steady pulse: while its object shows, the object swells and fades and comes back, once a period.</summary>
public sealed class Pulse : Widget, TimedWidget
{
    float _phase;

    /// <summary>Seconds of one swell and return.</summary>
    public float Period { get; init; } = 1.2f;

    /// <summary>How much larger the object is drawn at the top of the swell (0.1: a tenth).</summary>
    public float Grow { get; init; } = 0.08f;

    /// <summary>How much of its opacity it loses at the top of the swell.</summary>
    public float Fade { get; init; } = 0.6f;

    public bool Animating => Owner is { } o && o.ActiveInHierarchy;

    /// <summary>0 at rest, 1 at the top of the swell: a smooth wave.</summary>
    float Wave => 0.5f - 0.5f * MathF.Cos(2f * MathF.PI * _phase);

    public float Scale => 1f + Grow * Wave;

    public float Opacity => 1f - Fade * Wave;

    public void Advance(float seconds)
    {
        if (!Animating) return;
        _phase += seconds / Period;
        if (_phase >= 1f) _phase -= MathF.Floor(_phase);
        Changed();
    }
}

/// <summary>A particle burst. <see cref="Play"/> starts a burst; it is animated by presentation time.</summary>
public sealed class ParticleEffect : Widget, TimedWidget
{
    /// <summary>How long one burst lasts on screen, in seconds of presentation time.</summary>
    public float Duration { get; init; } = 1.2f;

    /// <summary>Presentation time since the last burst started; negative when none has played.</summary>
    public float Age { get; private set; } = -1f;

    /// <summary>How many bursts have been started.</summary>
    public int PlayCount { get; private set; }

    public bool IsPlaying
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get => Age >= 0f && Age < Duration;
    }

    public void Play()
    {
        Age = 0f;
        PlayCount++;
        Changed();
    }

    bool TimedWidget.Animating => IsPlaying;

    /// <summary>Advances the burst by real time; called by the host's presentation step.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Advance(float seconds)
    {
        if (!IsPlaying) return;
        Age += seconds;
        if (Age >= Duration) Age = -1f;
        Changed();
    }
}
