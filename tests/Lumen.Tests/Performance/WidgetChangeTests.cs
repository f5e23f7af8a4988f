using Lumen.Game.Platform;
using Lumen.Game.Services;
using Lumen.Tests.Support;

namespace Lumen.Tests.Performance;

/// <summary>
/// The frame step writes the bar's colour and fill every frame; a write counts as a change (the version moves,
/// the scene is dirty) exactly when the colour's own equality says the value is a new one.
/// </summary>
public sealed class WidgetChangeTests
{
    public static TheoryData<Rgba, Rgba> Colours => new()
    {
        { new Rgba(0.25f, 0.75f, 0f, 1f), new Rgba(0.25f, 0.75f, 0f, 1f) },
        { new Rgba(0.25f, 0.75f, 0f, 1f), new Rgba(0.25f, 0.75f, 0f, 0.5f) },
        { new Rgba(0f, 1f, 0f, 1f), new Rgba(-0f, 1f, -0f, 1f) },
        { new Rgba(float.NaN, 1f, 0f, 1f), new Rgba(float.NaN, 1f, 0f, 1f) },
        { new Rgba(float.NaN, 1f, 0f, 1f), new Rgba(0f, 1f, 0f, 1f) },
        { new Rgba(1f, 0f, 0f, 1f), new Rgba(1f, float.Epsilon, 0f, 1f) },
        { Rgba.White, new Rgba(1f, 1f, 1f, 1f) },
    };

    [Theory]
    [MemberData(nameof(Colours))]
    public void A_colour_write_is_a_change_when_rgba_equality_says_so(Rgba first, Rgba second)
    {
        var host = TestGame.Host(settings: new GameSettings());
        var image = host.Root.Add(new ImageWidget { Color = first });
        host.ConsumeDirty();
        int version = image.Version;

        image.Color = second;

        bool changed = !first.Equals(second);
        Assert.Equal(changed ? version + 1 : version, image.Version);
        Assert.Equal(changed, host.ConsumeDirty());
        Assert.Equal(changed ? second : first, image.Color);
    }
}
