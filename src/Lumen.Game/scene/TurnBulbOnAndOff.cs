using Lumen.Game.Platform;

namespace Lumen.Game.Scene;

/// <summary>The light switch. PLACEHOLDER: arrives with the scene pieces.</summary>
public sealed class TurnBulbOnAndOff : Component
{
    public SceneObject? onoff;
    public List<Sprite> switchSprites = [];
}
