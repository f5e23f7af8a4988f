using Lumen.Game.Platform;

namespace Lumen.Game.Feedback;

/// <summary>
/// At scene start, once the saved game is loaded (its object comes after the controller's): a new game shows the
/// tap hint until its first taps, a game in progress does not.
/// </summary>
public sealed class HintAtStart : Component
{
    public required TapFeedback Feedback { get; init; }

    /// <summary>Whether the loaded game is a new one (level 1, no money).</summary>
    public required Func<bool> IsNewGame { get; init; }

    public override void Begin()
    {
        if (IsNewGame()) Feedback.NewGame();
        else Feedback.HideHint();
    }
}
