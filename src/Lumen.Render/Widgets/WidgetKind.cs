using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;
using Lumen.Game.Platform;
using SkiaSharp;

[assembly: SuppressMessage("Usage", "CA2255:The 'ModuleInitializer' attribute should not be used in libraries",
    Justification = "Each kind of widget registers itself from its own file; the renderer is the game's own library, and the "
        + "registration only adds the kind to the renderer's table (no other code runs, nothing is read).",
    Scope = "namespaceanddescendants", Target = "~N:Lumen.Render")]

namespace Lumen.Render;

/// <summary>
/// What the renderer does with one kind of widget: notes it among what its object carries, says where its drawing
/// lands and whether that is antialiased shapes, and draws it. One instance per kind, registered by its own file
/// (<see cref="WidgetKinds"/>).
/// </summary>
internal abstract class WidgetKind
{
    public abstract Type Type { get; }

    /// <summary>Notes the widget (the first of its kind) and the versions of the parts it owns.</summary>
    public virtual void Carry(ref ObjectWidgets carried, Widget widget) { }

    /// <summary>Adds where its drawing lands, in canvas units, to <paramref name="bounds"/>; notes antialiased shapes in the look.</summary>
    public virtual void AddBounds(Painter p, in CanvasTransform t, ref DrawItem item, in RectF rect, ref SKRect bounds) { }

    /// <summary>Draws it over the object's box and the kinds drawn before it.</summary>
    public virtual void Draw(SKCanvas canvas, Painter p, ref DrawItem item, in Cover cover) { }

    protected static void Union(ref SKRect box, in SKRect r)
    {
        if (r.IsEmpty) return;
        box = box.IsEmpty ? r : SKRect.Union(box, r);
    }
}

/// <summary>A kind of widget, by its type.</summary>
internal abstract class WidgetKind<T> : WidgetKind where T : Widget
{
    public sealed override Type Type => typeof(T);

    /// <summary>
    /// The first widget of this kind the item's object carries: what a kind that keeps no field of its own in
    /// <see cref="ObjectWidgets"/> draws (a field is for a kind another kind of the same object reads).
    /// </summary>
    protected static T? Of(in DrawItem item)
    {
        var widgets = item.Look.Object.Widgets;
        for (int i = 0; i < widgets.Count; i++)
            if (widgets[i].GetType() == typeof(T)) return (T)widgets[i];
        return null;
    }
}

/// <summary>
/// Every kind of widget the renderer draws, in the order an object's widgets are drawn over its box. Each kind's file
/// registers it with its place in that order (a <see cref="ModuleInitializerAttribute"/>: the game is compiled ahead of
/// time, so kinds are not found by reflection); the table is made on first use, sorted by place. A widget type
/// without a kind is drawn by nothing, which a test catches.
/// </summary>
internal static class WidgetKinds
{
    /// <summary>An object notes the kinds it carries as bits of one word.</summary>
    public const int Most = 32;

    /// <summary>The kinds in drawing order, and their widget types by the same index.</summary>
    sealed record Table(WidgetKind[] Drawing, Type[] Types);

    // Filled by the kinds' module initializers, before any code of the renderer runs; no static initializer, so
    // nothing is worked out before they have run. The table is made once, whole (renderers on several threads may
    // ask for it first at once: each makes the same one).
    static List<(int Place, WidgetKind Kind)>? s_registered;
    static Table? s_table;

    /// <summary>
    /// Registers a kind at its place in the drawing order: a lower place is drawn first. The kinds sit at hundreds
    /// (the button's box 100, image 200, picture 300, burst 400, chart 500, field 600, label 700, slider 800, pulse 900),
    /// so a new one fits between.
    /// </summary>
    public static void Register(WidgetKind kind, int place)
    {
        if (s_table != null) throw new InvalidOperationException($"{kind.GetType().Name} registered after the kinds were put in order.");
        (s_registered ??= []).Add((place, kind));
    }

    /// <summary>The kinds in drawing order.</summary>
    public static WidgetKind[] Drawing
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get => (s_table ?? Make()).Drawing;
    }

    /// <summary>The kinds' widget types, by the same index as <see cref="Drawing"/>.</summary>
    public static Type[] Types
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get => (s_table ?? Make()).Types;
    }

    static Table Make()
    {
        var drawing = InOrder(s_registered ?? []);
        return s_table = new Table(drawing, [.. drawing.Select(k => k.Type)]);
    }

    /// <summary>
    /// The kinds sorted by place. Two kinds at one place, or two for one widget type, fail: the order would hang on
    /// which file's initializer ran first.
    /// </summary>
    internal static WidgetKind[] InOrder(IEnumerable<(int Place, WidgetKind Kind)> registered)
    {
        var sorted = registered.OrderBy(r => r.Place).ToArray();
        for (int i = 1; i < sorted.Length; i++)
            if (sorted[i].Place == sorted[i - 1].Place)
                throw new InvalidOperationException($"{sorted[i - 1].Kind.GetType().Name} and {sorted[i].Kind.GetType().Name} are both at place {sorted[i].Place}.");
        var types = new HashSet<Type>();
        foreach (var (_, kind) in sorted)
            if (!types.Add(kind.Type)) throw new InvalidOperationException($"Two kinds draw {kind.Type.Name}.");
        if (sorted.Length > Most) throw new InvalidOperationException($"{sorted.Length} kinds of widget: at most {Most} fit an object's word of kinds.");
        return [.. sorted.Select(r => r.Kind)];
    }
}
