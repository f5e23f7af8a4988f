using Lumen.Game.Platform;

namespace Lumen.Render;

/// <summary>A button draws nothing of its own: its background is its object's box, in the face colour the draw list picks.</summary>
internal sealed class ButtonKind : WidgetKind<ButtonWidget>
{
    public override void Carry(ref ObjectWidgets carried, Widget widget)
    {
        var b = (ButtonWidget)widget;
        carried.Button ??= b;
        carried.Versions += b.Background.Version;
    }
}
