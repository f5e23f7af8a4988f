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
        Assert.True(unknown.Count == 0, $"Nothing draws these widgets: {string.Join(", ", unknown)} (give each its row in ObjectWidgets.Kinds)");
        // And the table names no type the game does not have.
        Assert.All(ObjectWidgets.Kinds.Keys, t => Assert.Contains(t, kinds));
    }
}
