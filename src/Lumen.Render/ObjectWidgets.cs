using System.Runtime.CompilerServices;
using Lumen.Game.Platform;

namespace Lumen.Render;

/// <summary>
/// The widgets an object carries, by kind (the first of each), and the sum of their versions: what the drawing
/// walk, the damage tracker and the tile cache all read from an object before they look at it.
/// </summary>
internal readonly struct ObjectWidgets
{
    /// <summary>What the renderer does with a kind of widget.</summary>
    internal enum Kind : byte { Button, Image, Sprite, Particles, Field, Label, Chart, Timed, Input }

    /// <summary>
    /// Every kind of widget the renderer draws, by type: a widget of a type missing here is drawn by nothing, which a
    /// test catches (every <see cref="Widget"/> of the game must have its row).
    /// </summary>
    internal static readonly IReadOnlyDictionary<Type, Kind> Kinds = new Dictionary<Type, Kind>
    {
        [typeof(ButtonWidget)] = Kind.Button,
        [typeof(ImageWidget)] = Kind.Image,
        [typeof(SpriteView)] = Kind.Sprite,
        [typeof(ParticleEffect)] = Kind.Particles,
        [typeof(TextField)] = Kind.Field,
        [typeof(TextLabel)] = Kind.Label,
        [typeof(ChartWidget)] = Kind.Chart,
        // It takes a held press's drags; the bar it sets is drawn by its object's other widgets.
        [typeof(SliderWidget)] = Kind.Input,
        // It moves its object's look (scale, opacity) rather than drawing anything of its own.
        [typeof(Pulse)] = Kind.Timed,
    };

    // The table as two arrays, searched by reference: a handful of types, found faster than through the dictionary.
    static readonly Type[] KindTypes = [.. Kinds.Keys];
    static readonly Kind[] KindOf = [.. Kinds.Values];

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static bool TryKind(Type type, out Kind kind)
    {
        var types = KindTypes;
        for (int i = 0; i < types.Length; i++)
            if (ReferenceEquals(types[i], type))
            {
                kind = KindOf[i];
                return true;
            }
        kind = default;
        return false;
    }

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
            if (!TryKind(w.GetType(), out var kind)) continue;
            switch (kind)
            {
                case Kind.Button: var b = (ButtonWidget)w; Button ??= b; Versions += b.Background.Version; break;
                case Kind.Image: Image ??= (ImageWidget)w; break;
                case Kind.Sprite: Sprite ??= (SpriteView)w; break;
                case Kind.Particles: Particles ??= (ParticleEffect)w; break;
                case Kind.Field: var f = (TextField)w; Field ??= f; Versions += f.Label.Version; break;
                case Kind.Label: Label ??= (TextLabel)w; break;
                case Kind.Chart: Chart ??= (ChartWidget)w; break;
            }
        }
    }

    /// <summary>A switched-off button dims its object and everything in it.</summary>
    public bool Dimmed => Button != null && !Button.Interactable;
}
