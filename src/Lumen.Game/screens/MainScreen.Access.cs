using Lumen.Game.Platform;
using static Lumen.Game.Screens.ScreenKit;

namespace Lumen.Game.Screens;

// Playing without a mouse: the keyboard's focus and its ring, drawn over everything (built last).
public sealed partial class MainScreen
{
    public KeyboardFocus KeyFocus { get; private set; } = null!;

    void AddKeyboardFocus()
    {
        var layer = Node(Host.Root, "keyboardFocus", 0, 0, 0, 0);
        var ring = Node(layer, "focusRing", 0, 0, 10, 10, Style.FocusRing);
        ring.Hide();
        KeyFocus = layer.AddComponent(new KeyboardFocus { Ring = ring });
        KeyFocus.BindKeys(Host);
    }
}
