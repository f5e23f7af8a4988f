using System.Runtime.CompilerServices;
using Lumen.Game.Controller;
using Lumen.Game.Platform;

namespace Lumen.Game.Scene;

/// <summary>Makes the bulb grow with the level: a tenth per level, back to its base size every ten levels.</summary>
public sealed class levelsystem : TickingComponent
{
    /// <summary>The sibling controller's level, copied every frame.</summary>
    internal float level;
    public SceneObject? lightbulb;

    public override void Tick()
    {
        var hb = Sibling<healthbar>();
        if (hb == null || lightbulb == null) return;
        level = hb.lvl;
        // C#'s float remainder keeps the sign of the dividend.
        float s = level % 10f / 10f + 1f;
        lightbulb.SetLocalScale(s, s, 1f);
    }

    /// <summary>The scale follows the level, which only changes in the controller's busy frames.</summary>
    public override double QuietSeconds() => double.PositiveInfinity;
}
