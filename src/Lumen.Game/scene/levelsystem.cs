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

    // Components are only ever added, so the first controller found stays the first one: keep it once found.
    healthbar? _controller;
    // The scale of the last level seen; the level changes a few times a minute, the tick runs every frame.
    float _scaledLevel = float.NaN, _scale;

    public override void Tick()
    {
        var hb = _controller ??= Sibling<healthbar>();
        if (hb == null || lightbulb == null) return;
        level = hb.lvl;
        if (!(level == _scaledLevel))
        {
            // C#'s float remainder keeps the sign of the dividend.
            _scale = level % 10f / 10f + 1f;
            _scaledLevel = level;
        }
        float s = _scale;
        lightbulb.SetLocalScale(s, s, 1f);
    }

    /// <summary>The scale follows the level, which only changes in the controller's busy frames.</summary>
    public override double QuietSeconds() => double.PositiveInfinity;
}
