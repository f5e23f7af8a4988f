using Lumen.Game.Platform;
using Lumen.Render;
using Lumen.Tests.Support;

namespace Lumen.Tests.Render;

/// <summary>What the renderer keeps of an object is what the object says where it is made, not what its style is.</summary>
public sealed class CachingTests
{
    [Theory]
    [InlineData(Caching.Face, false, true)]
    [InlineData(Caching.Face | Caching.Tile, false, true)]
    [InlineData(Caching.None, false, false)]
    [InlineData(Caching.Tile, false, false)]
    // A box that moves would make an image of each of its frames, used once.
    [InlineData(Caching.Face, true, false)]
    public void A_box_is_copied_from_a_kept_image_only_when_its_object_allows_it_and_stands_still(Caching caching, bool pulses,
        bool kept)
    {
        // The same pill on two screens, alike but for what the object allows.
        int Faces(Caching said)
        {
            var fx = new GameFixture();
            var pill = new SceneObject("probe", new RectF(61, 400, 117, 31)) { Style = Style.Pill, Caching = said };
            if (pulses) pill.Add(new Pulse { Period = 0.5f, Grow = 0.3f });
            fx.Host.Root.Add(pill);
            fx.Frames(2);
            using var renderer = new SceneRenderer();
            renderer.RenderBitmap(fx.Host).Dispose();
            return renderer.CacheSizes.Faces;
        }

        int without = Faces(Caching.None);
        Assert.Equal(kept ? without + 1 : without, Faces(caching));
    }
}
