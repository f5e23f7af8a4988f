using Lumen.Game.Platform;
using Lumen.Render;
using Lumen.Tests.Render.Oracle;
using Lumen.Tests.Support;
using SkiaSharp;

namespace Lumen.Tests.Render;

/// <summary>
/// With a panel open, what lies wholly under its opaque face is not drawn and the scrim is filled only around
/// it: the picture is the one a renderer made for the frame alone gives drawing everything, pixel for pixel.
/// </summary>
public sealed class PanelCoverTests
{
    [Theory]
    [InlineData("settings", 540, 960)]
    [InlineData("settings", 432, 768)]
    [InlineData("settings", 701, 903)]
    [InlineData("offline", 540, 960)]
    [InlineData("offline", 1080, 1500)]
    public void An_open_panel_over_the_bulb_and_the_burst_looks_as_when_everything_is_drawn(string panel, int width, int height)
    {
        var fx = new GameFixture();
        fx.Frames(1);
        Snapshots.CompleteLevel(fx);
        fx.Frames(40);
        Assert.True(fx.Screen.Particles.Get<ParticleEffect>()!.IsPlaying);
        Assert.True(fx.Screen.Bulb.Get<SpriteView>()!.Visible);
        (panel == "settings" ? fx.Screen.SettingsPanel : fx.Screen.OfflinePanel).Show();
        fx.Frames(1);

        using var renderer = new SceneRenderer();
        using var warm = renderer.RenderBitmap(fx.Host, width, height);
        renderer.AwaitBackgroundWork();
        using var shortcut = renderer.RenderBitmap(fx.Host, width, height);
        using var everything = FreshRendererOracle.Picture(fx.Host, width, height, everything: true);

        Mismatch.AssertNone(shortcut, everything, $"cover-{panel}-{width}x{height}",
            $"{panel} at {width}x{height}: the picture differs from drawing everything");
        // The shortcut was taken: the scrim left out most of the panel's face.
        var hole = renderer.PanelHole(fx.Host, width, height);
        Assert.True(hole.Width * (long)hole.Height > width * (long)height / 5, $"the scrim leaves out {hole}");
    }

    /// <summary>A note is drawn after every panel: lying over the panel's face, it is above the face, not under it.</summary>
    [Fact]
    public void A_note_over_the_open_statistics_panel_is_drawn()
    {
        var fx = new GameFixture();
        fx.Frames(1);
        fx.Screen.StatisticsPanel.Show();
        fx.Frames(1);
        fx.Screen.Toasts.Show("Copied, and saved as lumen-save-20261223-223000.txt");
        fx.Frames(20);
        Assert.NotNull(fx.Screen.Toasts.Current);

        using var renderer = new SceneRenderer();
        using var warm = renderer.RenderBitmap(fx.Host, 540, 960);
        renderer.AwaitBackgroundWork();
        using var shortcut = renderer.RenderBitmap(fx.Host, 540, 960);
        using var everything = FreshRendererOracle.Picture(fx.Host, 540, 960, everything: true);

        // The note's strip lies wholly inside the panel's face, where the scrim leaves its hole.
        var hole = renderer.PanelHole(fx.Host, 540, 960);
        var strip = fx.Screen.Toasts.Strip.DrawnRect;
        var t = CanvasTransform.For(540, 960);
        var centre = t.Matrix.MapPoint(strip.CenterX, strip.CenterY);
        Assert.True(hole.Contains((int)centre.X, (int)centre.Y), $"the note at {strip} is not over the face {hole}");
        Mismatch.AssertNone(shortcut, everything, "cover-note",
            "the note over the statistics panel is not drawn as drawing everything draws it");
    }
}
