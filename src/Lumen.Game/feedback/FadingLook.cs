using Lumen.Game.Platform;

namespace Lumen.Game.Feedback;

/// <summary>
/// A label's look at a few steps of opacity, made once: a fade sets one of them each frame instead of making a new
/// look (nothing is allocated while something fades).
/// </summary>
internal sealed class FadingLook
{
    const int Steps = 16;
    readonly LabelLook[] _looks = new LabelLook[Steps + 1];

    public FadingLook(LabelLook look)
    {
        var c = look.Color ?? Rgba.White;
        for (int i = 0; i <= Steps; i++) _looks[i] = look with { Color = c with { A = c.A * i / Steps } };
    }

    /// <summary>The look at this opacity (0 to 1), to the nearest step.</summary>
    public LabelLook At(float opacity) => _looks[(int)MathF.Round(Math.Clamp(opacity, 0f, 1f) * Steps)];

    public LabelLook Full => _looks[Steps];
}
