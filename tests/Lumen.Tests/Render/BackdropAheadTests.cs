using Lumen.Render;
using Lumen.Tests.Support;

namespace Lumen.Tests.Render;

/// <summary>The backdrop drawn on a worker while the window opens is the one the first frame would draw.</summary>
// The backdrop drawn ahead is the process's first frame's: a renderer of another test beside it would take it.
[Collection(Lumen.Tests.Reliability.AloneCollection.Name)]
public sealed class BackdropAheadTests
{
    // A size no other test renders at, so no other renderer takes what is drawn ahead here.
    const int Width = 437, Height = 771;

    [Theory]
    [InlineData(Width, Height, true)]
    [InlineData(Width + 1, Height, false)]
    [InlineData(Width, Height - 1, false)]
    [InlineData(0, 0, false)] // none started
    public void The_first_frame_takes_the_backdrop_drawn_ahead_only_at_its_size_and_looks_the_same(int aheadWidth, int aheadHeight,
        bool taken)
    {
        var fx = new GameFixture();
        fx.Frames(2);
        // The oracle: a renderer that draws the backdrop straight into the frame, no base image.
        using var direct = new SceneRenderer { DrawEverything = true, WaitForWorkers = true };
        using var expected = direct.RenderBitmap(fx.Host, Width, Height);

        BackdropAhead.GiveUp();
        try
        {
            int usedBefore = BackdropAhead.Used;
            BackdropAhead.Start(aheadWidth, aheadHeight);
            using var renderer = new SceneRenderer { WaitForWorkers = true };
            using var first = renderer.RenderBitmap(fx.Host, Width, Height);
            Assert.Equal(taken ? 1 : 0, BackdropAhead.Used - usedBefore);
            Assert.True(expected.GetPixelSpan().SequenceEqual(first.GetPixelSpan()), "the first frame differs from one drawn directly");
            // Given up either way: a later frame of that size draws its own.
            Assert.Null(BackdropAhead.Take(aheadWidth, aheadHeight));
            using var later = new SceneRenderer { WaitForWorkers = true };
            using var again = later.RenderBitmap(fx.Host, Width, Height);
            Assert.True(expected.GetPixelSpan().SequenceEqual(again.GetPixelSpan()), "a later renderer's frame differs");
            Assert.Equal(taken ? 1 : 0, BackdropAhead.Used - usedBefore);
        }
        finally
        {
            BackdropAhead.GiveUp();
        }
    }
}
