using Lumen.Game.Platform;
using Lumen.Game.Text;

namespace Lumen.Game.Scene;

/// <summary>A stand-alone countdown label in mm:ss that logs one line when the time is up.</summary>
/// <remarks>Nothing in the game starts it: it runs only when the scene sets <see cref="timerIsRunning"/>.</remarks>
public sealed class Timer : TickingComponent
{
    public float timeRemaining = 10;
    public bool timerIsRunning;
    public TextLabel? timeText;

    public override void Tick()
    {
        if (!timerIsRunning) return;
        if (timeRemaining > 0)
        {
            timeRemaining -= DeltaTime;
            DisplayTime(timeRemaining);
        }
        else
        {
            Services.Log.Info("Time has run out!");
            timeRemaining = 0;
            timerIsRunning = false;
        }
    }

    /// <summary>Until the countdown's text shows its next second (an estimate on the early side).</summary>
    public override double QuietSeconds() =>
        !timerIsRunning ? double.PositiveInfinity : timeRemaining > 0 ? timeRemaining - MathF.Floor(timeRemaining) : 0;

    void DisplayTime(float timeToDisplay) => TimeText.DisplayTime(timeToDisplay, timeText);
}
