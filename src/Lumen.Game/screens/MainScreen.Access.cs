using Lumen.Game.Platform;
using static Lumen.Game.Screens.ScreenKit;

namespace Lumen.Game.Screens;

// Playing without a mouse: the keyboard's focus and its ring, drawn over everything (built last).
public sealed partial class MainScreen
{
    /// <summary>The player setting that turns the tap's and the level's movements into plain fades.</summary>
    public const string ReducedMotionKey = "access.reducedMotion";

    public KeyboardFocus KeyFocus { get; private set; } = null!;

    /// <summary>
    /// Reduced motion (remembered in the player's settings): the bulb does not squash, the floaters fade in place and
    /// the level's burst of sparks is not drawn; the level banner and the notes already only fade.
    /// </summary>
    public bool ReducedMotion
    {
        get => Feedback.ReducedMotion;
        set
        {
            Feedback.ReducedMotion = value;
            Particles.Active = !value;
            Host.Services.Player.SetBool(ReducedMotionKey, value);
        }
    }

    void AddKeyboardFocus()
    {
        var layer = Node(Host.Root, "keyboardFocus", 0, 0, 0, 0);
        var ring = Node(layer, "focusRing", 0, 0, 10, 10, Style.FocusRing);
        ring.Hide();
        KeyFocus = layer.AddComponent(new KeyboardFocus { Ring = ring });
        KeyFocus.BindKeys(Host);
        if (Host.Services.Player.GetBool(ReducedMotionKey, false)) ReducedMotion = true;
    }
}
