using Lumen.Game.Platform;

namespace Lumen.Desktop.Window;

/// <summary>
/// Taps an object at a steady rate through the host's input, as a player would (the active-play measurement); buys
/// an upgrade that has become affordable, at most one a second; and closes an ad once it offers its Close button,
/// as a player who sits through it would. Without the last two a long measurement would stop progressing: the
/// first interstitial would hold the game paused, and without upgrades the drain outgrows the taps by level 40.
/// </summary>
internal sealed class TapBot(double tapsPerSecond, SceneObject? target, IReadOnlyList<SceneObject>? upgrades = null)
{
    double _owed, _sinceBuy;

    public bool Active => tapsPerSecond > 0 && target != null;

    public void Step(SceneHost host, double seconds)
    {
        if (!Active) return;
        if (host.OverlayActive)
        {
            // No taps into an ad (one might land on its Skip button); its Close, once it is there.
            foreach (var overlay in host.Overlays)
                if (overlay.IsActive && overlay is AdOverlayView { CanClose: true } ad)
                    host.Click(ad.CloseButtonRect.CenterX, ad.CloseButtonRect.CenterY);
            return;
        }
        _owed += seconds * tapsPerSecond;
        // A long stall does not turn into a burst of taps.
        if (_owed > 3) _owed = 3;
        while (_owed >= 1)
        {
            host.Click(target!);
            _owed -= 1;
        }
        _sinceBuy += seconds;
        if (upgrades == null || _sinceBuy < 1) return;
        // Indexed: asked every frame while nothing is affordable, and an interface's enumerator is an allocation.
        for (int i = 0; i < upgrades.Count; i++)
        {
            var card = upgrades[i];
            if (card.ActiveInHierarchy && card.Get<ButtonWidget>() is { Interactable: true })
            {
                host.Click(card);
                _sinceBuy = 0;
                return;
            }
        }
    }
}
