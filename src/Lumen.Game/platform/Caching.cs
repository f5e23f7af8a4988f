namespace Lumen.Game.Platform;

/// <summary>
/// What the renderer may keep of an object's drawing from one frame to the next, said by the object itself where
/// it is made. Keeping never changes the picture, only what a frame costs; an object that animates is drawn afresh
/// whatever it says.
/// </summary>
[Flags]
public enum Caching : byte
{
    /// <summary>Drawn afresh every time it is drawn.</summary>
    None = 0,
    /// <summary>
    /// Its box may be copied from a kept image of its shapes: worth it for rounded boxes (a plain rectangle fills
    /// faster than it is copied).
    /// </summary>
    Face = 1,
    /// <summary>
    /// On the backdrop alone, it and everything in it may be kept as one opaque tile while their look stands: for
    /// objects that stand still most of the time and cost a frame much to draw (a card with its texts, the bulb).
    /// </summary>
    Tile = 2,
}
