using System.Runtime.CompilerServices;
using Lumen.Game.Platform;

namespace Lumen.Render;

/// <summary>
/// The widgets an object carries, by kind (the first of each), and the sum of their versions: what the drawing
/// walk, the damage tracker and the tile cache all read from an object before they look at it.
/// </summary>
internal readonly struct ObjectWidgets
{
    public readonly ButtonWidget? Button;
    public readonly ImageWidget? Image;
    public readonly SpriteView? Sprite;
    public readonly ParticleEffect? Particles;
    public readonly TextLabel? Label;
    public readonly TextField? Field;
    public readonly TimedWidget? Timed;
    public readonly ChartWidget? Chart;
    /// <summary>Every widget's version, a button's background and a field's label included: it moves on any change.</summary>
    public readonly int Versions;
    /// <summary>A widget of it changes with time (<see cref="TimedWidget"/>).</summary>
    public readonly bool Animates;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public ObjectWidgets(SceneObject o)
    {
        var widgets = o.Widgets;
        for (int i = 0; i < widgets.Count; i++)
        {
            var w = widgets[i];
            Versions += w.Version;
            if (w is TimedWidget timed)
            {
                Timed ??= timed;
                if (timed.Animating) Animates = true;
            }
            switch (w)
            {
                case ButtonWidget b: Button ??= b; Versions += b.Background.Version; break;
                case ImageWidget im: Image ??= im; break;
                case SpriteView s: Sprite ??= s; break;
                case ParticleEffect fx: Particles ??= fx; break;
                case TextField f: Field ??= f; Versions += f.Label.Version; break;
                case TextLabel l: Label ??= l; break;
                case ChartWidget c: Chart ??= c; break;
            }
        }
    }

    /// <summary>A switched-off button dims its object and everything in it.</summary>
    public bool Dimmed => Button != null && !Button.Interactable;
}
