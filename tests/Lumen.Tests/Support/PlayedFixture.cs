using Lumen.Game.Platform;
using Lumen.Game.Services;

namespace Lumen.Tests.Support;

/// <summary>What the step helpers play on: a host stepped frame by frame, with the clock the game reads.</summary>
public interface PlayedFixture
{
    SceneHost Host { get; }
    ManualClock Clock { get; }

    /// <summary>Steps frames of the given length.</summary>
    void Frames(int count, float dt = 1f / 60f);
}
