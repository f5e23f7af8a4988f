namespace Lumen.Game.Platform;

/// <summary>A floating RGBA colour, each component 0..1.</summary>
public readonly record struct Rgba(float R, float G, float B, float A)
{
    /// <summary>An 8-bit RGBA colour converted for a widget: each component divided by 255.</summary>
    public static Rgba FromBytes(byte r, byte g, byte b, byte a) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    public static readonly Rgba White = new(1, 1, 1, 1);
}
