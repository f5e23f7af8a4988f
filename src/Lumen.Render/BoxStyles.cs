using Lumen.Game;
using Lumen.Game.Platform;
using SkiaSharp;

namespace Lumen.Render;

/// <summary>The shapes a box is drawn with (<see cref="Painter.DrawShapes"/>).</summary>
internal enum BoxShape : byte
{
    /// <summary>No box: the style only names what the object is.</summary>
    None,
    /// <summary>A flat bar with a faint line along its bottom.</summary>
    TopBar,
    /// <summary>A flat translucent sheet.</summary>
    Sheet,
    /// <summary>A rounded face with its shadow below and a light rim.</summary>
    Panel,
    /// <summary>A darker lip below, the face, a soft light line along the top.</summary>
    Raised,
    /// <summary>Raised, with a gold rim.</summary>
    RaisedRimmed,
    /// <summary>A circle as wide as the shorter side.</summary>
    Circle,
    /// <summary>A rounded fill; on a known opaque face the face darkened.</summary>
    Shaded,
    /// <summary>A rounded fill.</summary>
    Round,
    /// <summary>A thin flat line.</summary>
    Line,
    /// <summary>A dark rounded groove with a light rim.</summary>
    Track,
    /// <summary>A circle's outline, as wide as the shorter side.</summary>
    Ring,
    /// <summary>A rounded rectangle's outline.</summary>
    Outline,
}

/// <summary>How an image widget draws on an object of a style (<see cref="ImageKind"/>).</summary>
internal enum ImageLook : byte
{
    /// <summary>A rounded patch of its colour; under a picture it only says whether the picture shows.</summary>
    Patch,
    /// <summary>A bar's fill: a rounded bar as wide as its fill amount, inside the track's rim.</summary>
    BarFill,
    /// <summary>A soft glow as strong as its colour's opacity.</summary>
    Glow,
}

/// <summary>
/// What a style means to the renderer, in one row: how its box draws, in which colour when the object is not a
/// button, how far past its rectangle it draws (the panel's shadow), where it is surely opaque, how an image on it
/// draws, whether it is a panel's scrim. Looks only: what the renderer may keep of an object's drawing is the
/// object's to say (<see cref="SceneObject.Caching"/>).
/// </summary>
internal sealed record BoxStyle(Style Style, BoxShape Shape, float Radius = 0f, SKColor Fallback = default)
{
    /// <summary>A radius that means half the box's height (a pill).</summary>
    public const float Half = -1f;

    /// <summary>How far the shadow falls below the box, in canvas units.</summary>
    public float ShadowDrop { get; init; }

    /// <summary>
    /// Inside this far from its sides (and its corner radius from top and bottom) the box covers every pixel with
    /// its opaque face; 0 when it may not hide what lies under it.
    /// </summary>
    public float OpaqueInset { get; init; }

    /// <summary>Its face is filled with the button's colour (what a chip on it shades).</summary>
    public bool IsFace { get; init; }

    /// <summary>How an image widget of an object of this style draws.</summary>
    public ImageLook Image { get; init; }

    /// <summary>
    /// A sheet over the canvas that a panel is shown on: while a panel in it has an opaque face (and the sheet takes no
    /// presses), what the face hides is not drawn and the sheet is filled only around the face.
    /// </summary>
    public bool IsScrim { get; init; }

    public bool DrawsBox => Shape != BoxShape.None;

    /// <summary>
    /// Drawn with antialiased edges: all but the sheet over the whole canvas. A plain rectangle is one too (the top
    /// bar, a thin line): at a scale that puts its edges inside pixels, a clip through an edge changes its coverage.
    /// </summary>
    public bool Antialiased => Shape is not (BoxShape.None or BoxShape.Sheet);

    public float RadiusFor(in SKRect r) => Radius == Half ? r.Height / 2 : Radius;

    /// <summary>Where the box draws, in canvas units: its rectangle and the shadow below.</summary>
    public SKRect Bounds(in RectF rect) => new(rect.X, rect.Y, rect.Right, rect.Bottom + ShadowDrop);

    /// <summary>The part of the box its opaque face surely covers (empty when none).</summary>
    public SKRect OpaqueRect(in RectF r) =>
        OpaqueInset > 0 ? new SKRect(r.X + OpaqueInset, r.Y + Radius, r.Right - OpaqueInset, r.Bottom - Radius) : SKRect.Empty;

    static readonly SKColor Grey = Palette.ToSk(Colours.ButtonOff);
    static readonly SKColor Badge = new(255, 112, 67);
    static readonly SKColor Chip = new(0, 0, 0, 64);
    static readonly SKColor Pill = new(255, 255, 255, 22);

    static readonly BoxStyle[] Table = Build(
        new(Style.None, BoxShape.None),
        new(Style.Background, BoxShape.None),
        new(Style.Label, BoxShape.None),
        new(Style.TapArea, BoxShape.None),
        new(Style.Bulb, BoxShape.None),
        new(Style.Particles, BoxShape.None),
        new(Style.Glow, BoxShape.None) { Image = ImageLook.Glow },
        new(Style.BarFill, BoxShape.None) { Image = ImageLook.BarFill },
        new(Style.TextField, BoxShape.None),
        new(Style.Switch, BoxShape.None),
        new(Style.TopBar, BoxShape.TopBar),
        new(Style.Scrim, BoxShape.Sheet, 0, Palette.Scrim) { IsScrim = true },
        new(Style.Panel, BoxShape.Panel, 28) { ShadowDrop = 10, OpaqueInset = 4 },
        new(Style.Card, BoxShape.Raised, 20, Grey) { IsFace = true },
        new(Style.PrimaryButton, BoxShape.Raised, 18, SKColors.Gray) { IsFace = true },
        new(Style.AdButton, BoxShape.Raised, 18, SKColors.Gray) { IsFace = true },
        new(Style.DangerButton, BoxShape.Raised, 18, SKColors.Gray) { IsFace = true },
        new(Style.Offer, BoxShape.RaisedRimmed, Half, new SKColor(58, 42, 104)) { IsFace = true },
        new(Style.Badge, BoxShape.Raised, Half, Badge) { IsFace = true },
        new(Style.IconButton, BoxShape.Circle, 0, Pill),
        new(Style.Chip, BoxShape.Shaded, Half, Chip),
        new(Style.Pill, BoxShape.Round, Half, Pill),
        new(Style.Divider, BoxShape.Line),
        new(Style.BarTrack, BoxShape.Track, Half),
        new(Style.Ring, BoxShape.Ring, 0, Palette.Gold),
        new(Style.FocusRing, BoxShape.Outline, 22, new SKColor(120, 205, 255)));

    /// <summary>The row of a style.</summary>
    public static BoxStyle Of(Style style) => Table[(int)style];

    static BoxStyle[] Build(params BoxStyle[] rows)
    {
        var table = new BoxStyle[Enum.GetValues<Style>().Length];
        foreach (var row in rows) table[(int)row.Style] = row;
        for (int i = 0; i < table.Length; i++)
            if (table[i] == null) throw new InvalidOperationException($"The style {(Style)i} has no row in the style table.");
        return table;
    }
}
