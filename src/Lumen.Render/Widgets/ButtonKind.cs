using System.Runtime.CompilerServices;
using Lumen.Game.Platform;

namespace Lumen.Render;

/// <summary>A button draws nothing of its own: its background is its object's box, in the face colour the draw list picks.</summary>
internal sealed class ButtonKind : WidgetKind<ButtonWidget>
{
    [ModuleInitializer]
    internal static void Register() => WidgetKinds.Register(new ButtonKind(), 100);

    public override void Carry(ref ObjectWidgets carried, Widget widget)
    {
        var b = (ButtonWidget)widget;
        carried.Button ??= b;
        carried.Versions += b.Background.Version;
    }
}
