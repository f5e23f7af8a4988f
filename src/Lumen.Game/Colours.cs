using Lumen.Game.Platform;

namespace Lumen.Game;

/// <summary>The colours the game's scene carries (button faces, label inks); each is defined here once.</summary>
public static class Colours
{
    public static readonly Rgba TextLight = new(0.96f, 0.95f, 0.99f, 1f);
    public static readonly Rgba TextDim = new(0.72f, 0.69f, 0.82f, 1f);
    public static readonly Rgba Gold = new(1f, 0.84f, 0.35f, 1f);

    /// <summary>An upgrade the player cannot afford, and one they can.</summary>
    public static readonly Rgba ButtonOff = Rgba.FromBytes(67, 67, 67, 255);
    public static readonly Rgba ButtonOn = Rgba.FromBytes(89, 47, 89, 255);

    public static readonly Rgba PrimaryFace = Rgba.FromBytes(52, 186, 104, 255);
    public static readonly Rgba AdFace = Rgba.FromBytes(62, 118, 238, 255);
    public static readonly Rgba DangerFace = Rgba.FromBytes(222, 72, 84, 255);
    public static readonly Rgba OfferFace = Rgba.FromBytes(64, 44, 112, 255);
    public static readonly Rgba IconFace = new(1f, 1f, 1f, 0.09f);

    /// <summary>The charge bar when empty (it turns red as it fills).</summary>
    public static readonly Rgba BarEmpty = new(0, 1, 0, 1);

    /// <summary>The box of a note (a toast), the pill behind a tap's "+N", the "Level N" banner.</summary>
    public static readonly Rgba NoteFace = new(0.07f, 0.05f, 0.14f, 0.97f);
    public static readonly Rgba FloaterPill = new(0.08f, 0.05f, 0.16f, 0.78f);
    public static readonly Rgba BannerFace = new(0.35f, 0.18f, 0.55f, 0.9f);

    /// <summary>An ad button while no ad is ready to show.</summary>
    public static readonly Rgba AdWaitingFace = Rgba.FromBytes(92, 104, 138, 255);
}
