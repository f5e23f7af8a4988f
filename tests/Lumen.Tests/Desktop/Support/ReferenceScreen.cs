using Lumen.Game.Platform;
using Lumen.Render;
using Lumen.Tests.Support;
using SkiaSharp;

namespace Lumen.Tests.Desktop.Support;

/// <summary>
/// A fresh main screen on the headless host, put into a chosen state and rendered here at a screenshot's size:
/// the picture that an area of a screenshot of the real game is compared with. It carries a frozen ad overlay
/// (<see cref="Ad"/>), hidden until a test shows it.
/// </summary>
public sealed class ReferenceScreen : IDisposable
{
    readonly SceneRenderer _renderer = new();

    /// <param name="setup">Puts the screen into the state to draw, after its start and one frame.</param>
    public ReferenceScreen(Action<ReferenceScreen>? setup = null)
    {
        Game = new GameFixture();
        Game.Host.AddOverlay(Ad);
        Game.Frames(1);
        setup?.Invoke(this);
    }

    public GameFixture Game { get; }
    public StillAdOverlay Ad { get; } = new();

    /// <summary>The label that the named object carries.</summary>
    public TextLabel Label(string objectName)
    {
        var o = Game.Host.Root.Find(objectName) ?? throw new ArgumentException($"No object named {objectName}.");
        return o.Get<TextLabel>() ?? throw new ArgumentException($"{objectName} carries no label.");
    }

    /// <summary>The screen as it stands, drawn into a picture of this many pixels.</summary>
    public SKBitmap Render(int width, int height) => _renderer.RenderBitmap(Game.Host, width, height);

    public void Dispose() => _renderer.Dispose();
}
