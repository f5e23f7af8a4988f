using Lumen.Game.Platform;

namespace Lumen.Game.Scene;

/// <summary>Makes the bulb grow with the level. PLACEHOLDER: arrives with the scene pieces.</summary>
public sealed class levelsystem : Component
{
    internal float level;
    public SceneObject? lightbulb;
}
