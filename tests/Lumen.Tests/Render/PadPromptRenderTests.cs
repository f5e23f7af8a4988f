using Lumen.Game.Platform;
using Lumen.Render;
using Lumen.Tests.Support;

namespace Lumen.Tests.Render;

/// <summary>
/// The pad's names on the cards' keycaps and under the buttons Start and Select press are drawn whole, at their size,
/// inside their caps, at every text size.
/// </summary>
public sealed class PadPromptRenderTests
{
    public static TheoryData<string, int> Pads()
    {
        var data = new TheoryData<string, int>();
        foreach (var pad in new[] { "Xbox", "PlayStation", "Nintendo" })
            foreach (int percent in new[] { 100, 125, 150 }) data.Add(pad, percent);
        return data;
    }

    [Theory]
    [MemberData(nameof(Pads))]
    public void The_keycaps_hold_the_pads_names(string pad, int percent)
    {
        var labels = pad switch { "PlayStation" => PadLabels.PlayStation, "Nintendo" => PadLabels.Nintendo, _ => PadLabels.Xbox };
        var fx = new GameFixture();
        fx.Frames(1);
        fx.Screen.SetTextSize(percent);
        fx.Host.PadDown(PadButton.Down, labels);
        fx.Frames(1);

        using var renderer = new SceneRenderer();
        using var bitmap = renderer.RenderBitmap(fx.Host, 432, 768);
        Snapshots.Take(fx.Host, $"pad-keycaps-{pad}-{percent}", 432, 768).Dispose();
        var fits = renderer.LabelFits();
        var caps = fits.Where(f => f.Object.Name.StartsWith("upgrade", StringComparison.Ordinal) && f.Object.Name.EndsWith("KeyText", StringComparison.Ordinal)).ToList();
        Assert.Equal(new[] { labels[PadButton.West], labels[PadButton.North], labels[PadButton.RightShoulder] }, caps.Select(f => f.Label.Text));
        // Under the chart and the gear, the names of Select and Start.
        var named = fits.Where(f => f.Object.Name.EndsWith("PadKeyText", StringComparison.Ordinal)).OrderBy(f => f.Box.X).ToList();
        Assert.Equal(new[] { labels[PadButton.Select], labels[PadButton.Start] }, named.Select(f => f.Label.Text));
        caps.AddRange(named);
        // Drawn at the size asked, less at most 3 %, and within the cap's edge.
        Assert.All(caps, f => Assert.True(f.Fits(0.03f, 1f), f.ToString()));
    }
}
