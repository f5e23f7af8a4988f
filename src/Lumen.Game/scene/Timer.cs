using Lumen.Game.Platform;

namespace Lumen.Game.Scene;

/// <summary>A stand-alone countdown label. PLACEHOLDER: arrives with the scene pieces.</summary>
public sealed class Timer : Component
{
    public float timeRemaining = 10;
    public bool timerIsRunning;
    public TextLabel? timeText;
}
