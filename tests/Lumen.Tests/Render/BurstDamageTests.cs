using Lumen.Game.Platform;
using Lumen.Render;
using Lumen.Tests.Render.Oracle;
using Lumen.Tests.Support;
using SkiaSharp;

namespace Lumen.Tests.Render;

/// <summary>
/// The level-up burst on a large screen: its ring and sparks spread over more than half of a 2160 × 3840 picture,
/// which is one piece of damage, redrawn as that piece rather than as the whole screen; the picture kept that way
/// is a fresh renderer's after every frame of it. Not run beside the render cost test, which times frames.
/// </summary>
[Collection(RenderCostTests.Timed)]
public sealed class BurstDamageTests(ITestOutputHelper output)
{
    [Fact]
    public void A_burst_on_a_large_screen_redraws_its_own_box_and_the_picture_stays_true()
    {
        const int width = 2160, height = 3840;
        var fx = new GameFixture();
        using var oracle = new FreshRendererOracle();
        oracle.Resize(width, height);
        using var renderer = new SceneRenderer { WaitForWorkers = true };
        using var picture = new SKBitmap(new SKImageInfo(width, height, SKColorType.Bgra8888, SKAlphaType.Premul));
        using var canvas = new SKCanvas(picture);
        var damaged = new List<SKRectI>();
        var burst = fx.Hb.ps!.Get<ParticleEffect>()!;
        renderer.RenderChanges(canvas, fx.Host, width, height, true, damaged);
        for (int taps = 0; !burst.IsPlaying && taps < 400; taps++)
        {
            fx.Host.Click(fx.Screen.TapArea);
            fx.Frames(1);
            renderer.RenderChanges(canvas, fx.Host, width, height, false, damaged);
        }
        Assert.True(burst.IsPlaying, "the taps completed a level");

        long surface = (long)width * height, most = 0;
        int frames = 0, whole = 0;
        while (burst.IsPlaying)
        {
            fx.Frames(1);
            bool all = renderer.RenderChanges(canvas, fx.Host, width, height, false, damaged);
            oracle.AssertSame(fx.Host, "burst-2160", $"burst frame {frames}");
            long redrawn = all ? surface : damaged.Sum(r => (long)r.Width * r.Height);
            most = Math.Max(most, redrawn);
            if (all) whole++;
            frames++;
        }
        output.WriteLine($"{frames} burst frames, {whole} redrawn whole, at most {most} of {surface} pixels redrawn");
        Assert.True(frames >= 30, $"only {frames} burst frames");
        // The burst's box (ring, flash and sparks, then and now) is at most about 70 % of this screen; drawing the
        // whole surface for it costs a third more.
        Assert.Equal(0, whole);
        Assert.True(most <= surface * 3 / 4, $"a burst frame redrew {most} of {surface} pixels");
    }
}
