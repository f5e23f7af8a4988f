using Lumen.Tests.Support;

namespace Lumen.Tests.Controller;

static class Wiring
{
    /// <summary>
    /// Binds the boost badge and the bounce offer to the controller where the main screen has left them
    /// unbound, from the screen's own objects of those names; a no-op once the screen binds them.
    /// </summary>
    public static GameFixture WithBadgeAndOffer(this GameFixture fx)
    {
        fx.Hb.X2image ??= fx.Host.Root.Find("X2image");
        fx.Hb.bouncego ??= fx.Host.Root.Find("bouncego");
        return fx;
    }
}
