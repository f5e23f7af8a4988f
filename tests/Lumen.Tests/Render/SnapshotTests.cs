using Lumen.Render;
using Lumen.Tests.Support;
using SkiaSharp;

namespace Lumen.Tests.Render;

public sealed class SnapshotTests
{
    static readonly string Folder = Path.Combine(AppContext.BaseDirectory, "snapshots");

    [Fact]
    public void Fresh_start_renders()
    {
        var fx = new GameFixture();
        fx.Frames(2);
        using var r = new SceneRenderer();
        var path = Path.Combine(Folder, "fresh-start.png");
        r.SavePng(fx.Host, path);
        Assert.True(File.Exists(path));
    }
}
