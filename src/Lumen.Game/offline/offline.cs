using Lumen.Game.Platform;

namespace Lumen.Game.Offline;

/// <summary>Offline earnings settled at every focus change. (Operations arrive in their own change.)</summary>
public sealed partial class offline : Component
{
    public SceneObject? offlineUI;
    /// <summary>The pending payout: a whole number of money units, held in single precision.</summary>
    internal float moneymade;
    public TextLabel? goldText;
    /// <summary>A label on the panel; no operation reads or writes it.</summary>
    public TextLabel? timeText;

    // PLACEHOLDER handlers: the settlement arrives in its own change.
    public void collectcoins() { }
    public void collectcoinsX2() { }
}
