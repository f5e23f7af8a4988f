using Lumen.Game.Controller;
using Lumen.Game.Platform;
using Lumen.Game.Screens;
using Lumen.Game.Services;

namespace Lumen.Tests.Support;

/// <summary>
/// One piece of the main screen over the game's controller, on the headless host, for a test about that piece alone:
/// the controller on its own "game" object, then only the piece's objects, built and wired by the screen's own
/// builder. Nothing else of the screen is there (no panels, notes or keys), so the piece answers only to the controller.
/// </summary>
public sealed class PieceFixture : PlayedFixture
{
    public MemoryPrefsStore Store { get; }
    public RecordingSound Sound { get; } = new();
    public ManualClock Clock { get; } = new(TestGame.StartTime);
    public SceneHost Host { get; }
    public healthbar Hb { get; }

    PieceFixture(Action<SceneObject, healthbar> piece, MemoryPrefsStore? store)
    {
        Store = store ?? new MemoryPrefsStore();
        Host = TestGame.Host(Store, clock: Clock, sound: Sound);
        var game = Host.Root.Add(new SceneObject("game"));
        Hb = game.AddComponent(new healthbar());
        piece(Host.Root, Hb);
        Host.Start(true);
    }

    /// <summary>The three upgrade cards ("upgrade1" to "upgrade3") and the controller they buy from.</summary>
    public static PieceFixture UpgradeCards(MemoryPrefsStore? store = null) =>
        new((root, hb) => MainScreen.UpgradeCards(root, hb), store);

    public void Frames(int count, float dt = 1f / 60f) => TestGame.Frames(Host, count, dt);
}
