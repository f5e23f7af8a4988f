using Lumen.Game.Platform;
using Lumen.Render;

namespace Lumen.Tests.Render;

/// <summary>A widget that nothing draws would silently not appear: every kind of widget the game has, the renderer knows.</summary>
public sealed class WidgetKindsTests
{
    [Fact]
    public void Every_kind_of_widget_the_game_has_is_drawn_by_the_renderer()
    {
        var kinds = typeof(Widget).Assembly.GetTypes()
            .Where(t => t.IsSubclassOf(typeof(Widget)) && !t.IsAbstract)
            .ToList();
        Assert.NotEmpty(kinds);
        var unknown = kinds.Where(t => !ObjectWidgets.Kinds.ContainsKey(t)).Select(t => t.Name).ToList();
        Assert.True(unknown.Count == 0, $"Nothing draws these widgets: {string.Join(", ", unknown)} (give each its kind, a WidgetKind in Render/Widgets that registers itself)");
        // And the table names no type the game does not have.
        Assert.All(ObjectWidgets.Kinds.Keys, t => Assert.Contains(t, kinds));
        // An object notes the kinds it carries as bits of one word.
        Assert.InRange(ObjectWidgets.Drawing.Length, 1, 32);
        Assert.All(ObjectWidgets.Kinds, row => Assert.Equal(row.Key, row.Value.Type));
    }

    [Fact]
    public void Kinds_are_drawn_in_the_order_of_their_places_and_a_place_or_a_type_taken_twice_fails()
    {
        WidgetKind label = new LabelKind(), image = new ImageKind(), button = new ButtonKind();
        // Registered in any order (the initializers' order is the compiler's), drawn by place.
        Assert.Equal([button, image, label], WidgetKinds.InOrder([(700, label), (100, button), (200, image)]));
        var samePlace = Assert.Throws<InvalidOperationException>(() => WidgetKinds.InOrder([(100, button), (100, label)]));
        Assert.Contains("place 100", samePlace.Message);
        var sameType = Assert.Throws<InvalidOperationException>(() => WidgetKinds.InOrder([(100, label), (200, new LabelKind())]));
        Assert.Contains(nameof(TextLabel), sameType.Message);
        // Once the table is in order, a kind coming late would be drawn by nothing: it fails instead.
        Assert.NotEmpty(ObjectWidgets.Drawing);
        Assert.Throws<InvalidOperationException>(() => WidgetKinds.Register(new LabelKind(), 5));
    }

    [Fact]
    public void An_object_carries_the_kinds_of_its_widgets_and_nothing_else()
    {
        var o = new SceneObject("Probe");
        var label = o.Add(new TextLabel());
        o.Add(new TextLabel());
        var image = o.Add(new ImageWidget());
        var carried = new ObjectWidgets(o);
        Assert.Same(label, carried.Label);
        Assert.Same(image, carried.Image);
        var drawn = new List<WidgetKind>();
        for (uint k = carried.Present; ObjectWidgets.Next(ref k, out var kind);) drawn.Add(kind);
        // In drawing order: the image under the label's glyphs.
        Assert.Equal([typeof(ImageWidget), typeof(TextLabel)], drawn.Select(k => k.Type));
    }
}
