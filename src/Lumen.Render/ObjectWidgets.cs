using System.Numerics;
using System.Runtime.CompilerServices;
using Lumen.Game.Platform;

namespace Lumen.Render;

/// <summary>
/// The widgets an object carries, by kind (the first of each), and the sum of their versions: what the drawing
/// walk, the damage tracker and the tile cache all read from an object before they look at it.
/// </summary>
internal struct ObjectWidgets
{
    /// <summary>
    /// Every kind of widget the renderer draws, in the order an object's widgets are drawn over its box
    /// (<see cref="WidgetKinds"/>): a widget of a type missing here is drawn by nothing, which a test catches.
    /// </summary>
    internal static WidgetKind[] Drawing
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get => WidgetKinds.Drawing;
    }

    /// <summary>The kinds by the type of widget they draw.</summary>
    internal static IReadOnlyDictionary<Type, WidgetKind> Kinds => s_kinds ??= Drawing.ToDictionary(k => k.Type);

    static Dictionary<Type, WidgetKind>? s_kinds;

    // The kinds' types searched by reference: a handful of types, found faster than through the dictionary.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static int IndexOf(Type type)
    {
        var types = WidgetKinds.Types;
        for (int i = 0; i < types.Length; i++)
            if (ReferenceEquals(types[i], type)) return i;
        return -1;
    }

    public ButtonWidget? Button;
    public ImageWidget? Image;
    public SpriteView? Sprite;
    public ParticleEffect? Particles;
    public TextLabel? Label;
    public TextField? Field;
    public TimedWidget? Timed;
    public ChartWidget? Chart;
    /// <summary>Every widget's version, a button's background and a field's label included: it moves on any change.</summary>
    public int Versions;
    /// <summary>The kinds it carries, a bit per row of <see cref="Drawing"/>: only those are asked to draw.</summary>
    public uint Present;
    /// <summary>A widget of it changes with time (<see cref="TimedWidget"/>).</summary>
    public bool Animates;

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
            int kind = IndexOf(w.GetType());
            if (kind < 0) continue;
            Drawing[kind].Carry(ref this, w);
            Present |= 1u << kind;
        }
    }

    /// <summary>The next kind it carries, in drawing order; false when none is left.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool Next(ref uint kinds, out WidgetKind kind)
    {
        if (kinds == 0) { kind = null!; return false; }
        kind = Drawing[BitOperations.TrailingZeroCount(kinds)];
        kinds &= kinds - 1;
        return true;
    }

    /// <summary>A switched-off button dims its object and everything in it.</summary>
    public readonly bool Dimmed => Button != null && !Button.Interactable;
}
