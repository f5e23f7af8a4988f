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

    // The controller, once found (a component is never taken off its object), and the scale of the level last
    // worked out: the level changes once in hundreds of frames.
    healthbar? _hb;
    int _scaledLevel = int.MinValue;
    float _scale;

    public override void Tick()
    {
        var hb = _hb ??= Sibling<healthbar>();
        if (hb == null || lightbulb == null) return;
        int lvl = hb.lvl;
        level = lvl;
        if (lvl != _scaledLevel)
        {
            // C#'s float remainder keeps the sign of the dividend.
            _scale = level % 10f / 10f + 1f;
            _scaledLevel = lvl;
        }
        lightbulb.SetLocalScale(_scale, _scale, 1f);
    }

    /// <summary>The scale follows the level, which only changes in the controller's busy frames.</summary>
    public override double QuietSeconds() => double.PositiveInfinity;
}
