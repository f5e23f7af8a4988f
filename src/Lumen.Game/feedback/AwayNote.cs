using Lumen.Game.Offline;
using Lumen.Game.Platform;

namespace Lumen.Game.Feedback;

/// <summary>
/// Writes how long the player was away on the welcome-back card whenever the card is shown on a return. It sits
/// on the card, after the offline earnings in scene order, so it hears of the return once they are settled.
/// </summary>
public sealed class AwayNote : Component
{
    public required offline Earnings { get; init; }
    public required TextLabel Note { get; init; }

    public override void FocusChanged(bool focus)
    {
        if (focus && SceneObject.ActiveInHierarchy) Note.Text = AwayText.For(Earnings.awaySeconds, Host.Language);
    }
}
