using Lumen.Game.Controller;
using Lumen.Game.Platform;
using Lumen.Game.Scene;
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
    /// <summary>The controller's object, which also carries the components a piece brings (the bulb's <see cref="levelsystem"/>).</summary>
    public SceneObject Game { get; }

    PieceFixture(Action<SceneObject, SceneObject, healthbar> piece, MemoryPrefsStore? store)
    {
        Store = store ?? new MemoryPrefsStore();
        Host = TestGame.Host(Store, clock: Clock, sound: Sound);
        // The controller comes first on its object, as in the game, so that what follows reads restored values.
        Game = Host.Root.Add(new SceneObject("game"));
        Hb = Game.AddComponent(new healthbar());
        piece(Host.Root, Game, Hb);
        Host.Start(true);
    }

    /// <summary>The three upgrade cards ("upgrade1" to "upgrade3") and the controller they buy from.</summary>
    public static PieceFixture UpgradeCards(MemoryPrefsStore? store = null) =>
        new((root, _, hb) => MainScreen.UpgradeCards(root, hb), store);

    /// <summary>The tap area ("tapArea") with the bulb ("lightbulb"), and the bulb's scale beside the controller.</summary>
    public static PieceFixture BulbAndTap(MemoryPrefsStore? store = null) =>
        new((root, game, hb) => MainScreen.BulbAndTap(root, hb, game.AddComponent(new levelsystem())), store);

    public void Frames(int count, float dt = 1f / 60f) => TestGame.Frames(Host, count, dt);
}
