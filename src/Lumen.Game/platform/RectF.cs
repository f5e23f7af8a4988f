namespace Lumen.Game.Platform;

/// <summary>A layout rectangle in canvas units (the canvas is 540 × 960).</summary>
public readonly record struct RectF(float X, float Y, float Width, float Height)
{
    public float Right => X + Width;
    public float Bottom => Y + Height;
    public float CenterX => X + Width / 2;
    public float CenterY => Y + Height / 2;

    public bool Contains(float x, float y) => x >= X && x < Right && y >= Y && y < Bottom;

    /// <summary>Whether the two share some area (touching edges do not).</summary>
    public bool Overlaps(in RectF o) => X < o.Right && o.X < Right && Y < o.Bottom && o.Y < Bottom;

    /// <summary>This rectangle scaled about its own centre.</summary>
    public RectF ScaledAboutCenter(float sx, float sy) =>
        new(CenterX - Width * sx / 2, CenterY - Height * sy / 2, Width * sx, Height * sy);
}
