using System.Runtime.CompilerServices;
using Lumen.Game.Platform;

namespace Lumen.Render;

/// <summary>A pulse moves its object's look (scale, opacity) rather than drawing anything of its own.</summary>
internal sealed class PulseKind : WidgetKind<Pulse>
{
    [ModuleInitializer]
    internal static void Register() => WidgetKinds.Register(new PulseKind(), 900);
}
