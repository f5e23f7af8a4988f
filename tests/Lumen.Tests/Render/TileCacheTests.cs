using Lumen.Game.Platform;
using Lumen.Render;
using Lumen.Tests.Render.Oracle;
using Lumen.Tests.Support;
using SkiaSharp;

namespace Lumen.Tests.Render;

/// <summary>
/// Objects on the backdrop alone (the top bar, the bulb, the cards, the boost buttons) drawn from tiles give the
/// pixels a renderer made for the frame alone gives drawing them directly, at any size and sub-pixel offset, and a
/// tile is rendered again only when what it shows changes.
/// </summary>
[Collection(RenderCostTests.Timed)]
public sealed class TileCacheTests(ITestOutputHelper output)
{
    /// <summary>Taps, two level-ups (the bulb grows, the burst plays over it), the cards' dimming coming and going,
    /// a boost's countdown, a purchase and the settings panel over it all.</summary>
    static IEnumerable<(string Step, Action<GameFixture> Act)> Stretch()
    {
        for (int i = 0; i < 5; i++) yield return ("idle", _ => { });
        for (int i = 0; i < 30; i++) yield return ("taps", fx => { if (i % 3 == 0) fx.Host.Click(fx.Screen.TapArea); });
        yield return ("rich", fx => fx.Hb.money = 5000);
        for (int i = 0; i < 5; i++) yield return ("rich", _ => { });
        for (int level = 0; level < 2; level++)
            for (int i = 0; i < 300; i++)
                yield return ("level", fx => { if (i % 2 == 0) fx.Host.Click(fx.Screen.TapArea); });
        yield return ("bought", fx => fx.Host.Click(fx.Screen.Upgrade1));
        for (int i = 0; i < 5; i++) yield return ("bought", _ => { });
        yield return ("poor", fx => fx.Hb.money = 0);
        for (int i = 0; i < 5; i++) yield return ("poor", _ => { });
        yield return ("rich again", fx => fx.Hb.money = 5000);
        for (int i = 0; i < 5; i++) yield return ("rich again", _ => { });
        yield return ("boost", fx => fx.Hb.startX2());
        for (int i = 0; i < 130; i++) yield return ("countdown", _ => { });
        yield return ("settings", fx => fx.Hb.settingsbutton());
        for (int i = 0; i < 5; i++) yield return ("settings", _ => { });
        yield return ("closed", fx => fx.Hb.exitsettings());
        for (int i = 0; i < 5; i++) yield return ("closed", _ => { });
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(432, 768)]
    [InlineData(701, 903)]
    [InlineData(1080, 1500)]
    [InlineData(2160, 3840)]
    public void Tiled_frames_match_frames_drawn_directly(int width, int height)
    {
        var fx = new GameFixture();
        fx.Frames(1);
        using var tiled = new SceneRenderer();
        // Drawing directly: a renderer made for the frame alone at the first frame of every step and as often between
        // as the size affords; a long-lived one that takes no shortcut in the frames between.
        using var direct = new SceneRenderer { DrawEverything = true };
        int freshEvery = FreshRendererOracle.AffordableEvery(width, height);
        // The burst's flash images come from a worker: the long-lived renderers wait for theirs before the stretch
        // (the fresh ones wait for theirs).
        var warm = new GameFixture();
        warm.Frames(1);
        warm.Screen.Particles.Get<ParticleEffect>()!.Play();
        warm.Frames(1);
        foreach (var r in new[] { tiled, direct })
        {
            r.RenderBitmap(warm.Host, width, height).Dispose();
            r.AwaitBackgroundWork();
        }

        int frame = 0, bursting = 0, directTiles = 0, freshFrames = 0;
        string? last = null;
        SceneObject[] stable = [fx.Screen.Bulb, fx.Screen.Upgrade1, fx.Screen.Upgrade2, fx.Screen.Upgrade3, fx.Screen.IncomeBoost, fx.Screen.TapBoost];
        var tiledInAFrame = new HashSet<SceneObject>();
        foreach (var (step, act) in Stretch())
        {
            act(fx);
            fx.Frames(1);
            frame++;
            if (fx.Screen.Particles.Get<ParticleEffect>()!.IsPlaying) bursting++;
            using var a = tiled.RenderBitmap(fx.Host, width, height);
            bool fresh = step != last || frame % freshEvery == 0;
            last = step;
            int made = 0;
            using var b = fresh ? FreshRendererOracle.Picture(fx.Host, width, height, everything: true, out made) : direct.RenderBitmap(fx.Host, width, height);
            directTiles += made;
            if (fresh) freshFrames++;
            Mismatch.AssertNone(a, b, $"tiled-{width}x{height}-frame{frame}",
                $"frame {frame} ({step}) at {width}x{height}: a tiled picture differs from drawing directly ({(fresh ? "a fresh renderer" : "the long-lived one")})");
            foreach (var o in stable)
                if (tiled.Tiles.TilesOf(o) > 0) tiledInAFrame.Add(o);
        }
        output.WriteLine($"{frame} frames ({freshFrames} against a fresh renderer), {bursting} with the burst; {tiled.Tiles.RenderCount} tiles rendered");
        Assert.True(fx.Hb.lvl >= 3 && bursting > 60 && fx.Hb.timerIsRunning1, "the stretch grew the bulb twice, with bursts, and runs a boost");
        // Tiles were drawn (the comparison means something), and far fewer rendered than frames drawn.
        Assert.True(tiled.Tiles.RenderCount is > 10 and < 100, $"{tiled.Tiles.RenderCount} tiles rendered over {frame} frames");
        Assert.Equal(0, directTiles);
        Assert.Equal(0, direct.Tiles.RenderCount);
        // Each stable object had a tile in frames the comparison covered. (Not necessarily at the end: the caches keep
        // about what a screen shows, and at 2160 x 3840 the bulb's one tile, made at its first level, is let go for the
        // rasters of the levels after, and the larger bulb is not tiled again in the stretch.)
        foreach (var o in stable)
            Assert.True(tiledInAFrame.Contains(o), $"{o.Name} is drawn from a tile");
    }
    /// <summary>
    /// The base image (the backdrop with the stable tiles on it) changes only where a tile changes: one card's price
    /// changes, and only that card's piece of it is written again; a card that goes away gives its piece back to the
    /// backdrop. Every frame is the picture a fresh renderer draws directly.
    /// </summary>
    [Fact]
    public void The_base_image_changes_only_where_a_tile_changed()
    {
        var fx = new GameFixture();
        fx.Frames(1);
        using var tiled = new SceneRenderer();
        var pieces = tiled.Tiles.Base;
        var cards = new[] { fx.Screen.Upgrade1, fx.Screen.Upgrade2, fx.Screen.Upgrade3 };
        int frame = 0;
        void Frames(string step, int n)
        {
            for (int i = 0; i < n; i++)
            {
                fx.Frames(1);
                frame++;
                using var a = tiled.RenderBitmap(fx.Host, 540, 960);
                using var b = FreshRendererOracle.Picture(fx.Host, 540, 960, everything: true);
                Mismatch.AssertNone(a, b, $"base-frame{frame}", $"frame {frame} ({step}): the picture differs from drawing directly");
            }
        }

        Frames("still", 12);
        var before = cards.Select(c => pieces.PieceOf(c, out _)).ToArray();
        Assert.All(before, Assert.NotNull);
        pieces.PieceOf(fx.Screen.Upgrade2, out var oldRect);
        var pixelsBefore = pieces.CopyPixels();
        int rendered = tiled.Tiles.RenderCount;

        fx.Hb.costx2!.Text = "$123,456";
        Frames("price", 8);
        Assert.Equal(rendered + 1, tiled.Tiles.RenderCount);
        Assert.Same(before[0], pieces.PieceOf(fx.Screen.Upgrade1, out _));
        Assert.Same(before[2], pieces.PieceOf(fx.Screen.Upgrade3, out _));
        var now = pieces.PieceOf(fx.Screen.Upgrade2, out var newRect);
        Assert.NotNull(now);
        Assert.NotSame(before[1], now);
        var pixelsAfter = pieces.CopyPixels();
        var changed = SKRectI.Union(oldRect, newRect);
        int differing = 0;
        for (int i = 0; i < pixelsAfter.Length; i += 4)
        {
            int x = i / 4 % 540, y = i / 4 / 540;
            bool same = pixelsAfter.AsSpan(i, 4).SequenceEqual(pixelsBefore.AsSpan(i, 4));
            if (!same) differing++;
            Assert.True(same || changed.Contains(x, y), $"the base image changed at ({x}, {y}), outside the card whose price changed");
        }
        Assert.True(differing > 0, "the card's new price is in the base image");

        fx.Screen.Upgrade3.Active = false;
        Frames("card gone", 4);
        Assert.Null(pieces.PieceOf(fx.Screen.Upgrade3, out _));
        fx.Screen.Upgrade3.Active = true;
        Frames("card back", 6);
        Assert.NotNull(pieces.PieceOf(fx.Screen.Upgrade3, out _));
        output.WriteLine($"{pieces.Count} pieces, {pieces.Bytes} bytes");
    }
}
