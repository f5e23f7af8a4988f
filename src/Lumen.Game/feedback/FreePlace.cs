using Lumen.Game.Platform;

namespace Lumen.Game.Feedback;

/// <summary>Finding where something that shows over the screen (a note, a tooltip) covers nothing it must not.</summary>
public static class FreePlace
{
    const float Step = 4f, Margin = 8f;

    /// <summary>
    /// The wanted place if it is free, else the nearest free place straight above or below it on the canvas (above
    /// first at equal distance when <paramref name="upFirst"/>); the wanted place when none is free.
    /// </summary>
    public static RectF Nearest(in RectF wanted, Func<RectF, bool> free, bool upFirst = false)
    {
        if (free(wanted)) return wanted;
        float top = Margin, bottom = SceneHost.CanvasHeight - Margin - wanted.Height;
        for (float d = Step; d < SceneHost.CanvasHeight; d += Step)
        {
            var below = wanted with { Y = wanted.Y + d };
            var above = wanted with { Y = wanted.Y - d };
            bool belowOn = below.Y <= bottom, aboveOn = above.Y >= top;
            if (!belowOn && !aboveOn) break;
            if (upFirst && aboveOn && free(above)) return above;
            if (belowOn && free(below)) return below;
            if (!upFirst && aboveOn && free(above)) return above;
        }
        return wanted;
    }
}
