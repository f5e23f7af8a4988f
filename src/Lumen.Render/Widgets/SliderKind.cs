using System.Runtime.CompilerServices;
using Lumen.Game.Platform;

namespace Lumen.Render;

/// <summary>A slider takes a held press's drags; the bar it sets is drawn by its object's other widgets.</summary>
internal sealed class SliderKind : WidgetKind<SliderWidget>
{
    [ModuleInitializer]
    internal static void Register() => WidgetKinds.Register(new SliderKind(), 800);
}
