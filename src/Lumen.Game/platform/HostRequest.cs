namespace Lumen.Game.Platform;

/// <summary>What the scene asks of the program around it (the window), through <see cref="SceneHost.HostRequested"/>.</summary>
public enum HostRequest
{
    ToggleFullScreen,
    Screenshot,
    Quit,
    /// <summary>A short rumble of the gamepad the player holds, where it can.</summary>
    Rumble,
}
