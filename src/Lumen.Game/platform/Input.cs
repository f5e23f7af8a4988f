namespace Lumen.Game.Platform;

/// <summary>Keys the game reacts to; the desktop host maps its key codes onto these.</summary>
public enum GameKey
{
    Space,
    Escape,
    Enter,
    Backspace,
    F11,
    F12,
    Left,
    Right,
    Home,
    End,
    Delete,
}

/// <summary>Something drawn above the scene that takes all input while it is active (the ad overlay).</summary>
public interface SceneOverlay
{
    /// <summary>While true the scene is paused and every pointer event goes to the overlay.</summary>
    bool IsActive { get; }

    /// <summary>A completed click at canvas coordinates (press and release inside the overlay).</summary>
    void Click(float x, float y);

    /// <summary>Advances the overlay's own clock by real time.</summary>
    void Advance(float realSeconds);
}
