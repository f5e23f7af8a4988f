using Lumen.Game.Records;
using Lumen.Game.Services;

namespace Lumen.Tests.Support;

/// <summary>Statistics stores to start a fixture from.</summary>
public static class RecordsStores
{
    /// <summary>Every milestone already reached: no milestone note joins the notes a test is about.</summary>
    public static MemoryPrefsStore AllMilestonesReached()
    {
        var store = new MemoryPrefsStore();
        foreach (var m in Milestones.All) store.WriteText(Statistics.MilestonePrefix + m.Id, "2026-01-01T00:00:00");
        return store;
    }
}
