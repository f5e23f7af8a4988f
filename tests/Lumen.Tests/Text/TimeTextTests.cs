/*
 * Checks the minutes and seconds text for ordinary, negative and NaN times under several cultures,
 * and that the label version writes that text and reuses the string while the displayed second is
 * unchanged.
 */
using Lumen.Game.Platform;
using Lumen.Game.Text;

using Lumen.Tests.Support;

namespace Lumen.Tests.Text;

public class TimeTextTests
{
    /// <summary>
    /// The finite rows fit t = floor(time) + 1, with minutes floored and seconds left as the
    /// remainder: -61.5 gives t = -61, so minutes -2 and seconds -1.
    /// </summary>
    [Theory]
    [InlineData(9.5f, "00:10")]
    [InlineData(-0.5f, "00:00")]
    [InlineData(119.9f, "02:00")]
    [InlineData(5999f, "100:00")] // minutes are not capped or wrapped into hours
    [InlineData(0f, "00:01")] // the seconds still begun
    [InlineData(0.2f, "00:01")]
    [InlineData(59.5f, "01:00")]
    [InlineData(58.99f, "00:59")]
    [InlineData(3599f, "60:00")]
    [InlineData(120f, "02:01")]
    [InlineData(-1.5f, "-01:-01")] // truncated remainder keeps the sign of t
    [InlineData(-61.5f, "-02:-01")]
    [InlineData(float.NaN, "00:00")]
    public void Minutes_and_seconds(float time, string text)
    {
        foreach (var culture in new[] { "en-US", "de-DE" })
        {
            using var _ = new CultureScope(culture);
            Assert.Equal(text, TimeText.MinutesSeconds(time));
        }
    }

    [Fact]
    public void Fields_use_the_cultures_negative_sign()
    {
        // Swedish culture data uses U+2212 as its negative sign, so a hard-coded hyphen would fail
        // here.
        using var _ = new CultureScope("sv-SE");
        Assert.Equal("\u221201:\u221201", TimeText.MinutesSeconds(-1.5f));
    }

    [Fact]
    public void DisplayTime_writes_the_label_and_keeps_one_text_per_second()
    {
        using var _ = new CultureScope("en-US");
        var label = new TextLabel();
        TimeText.DisplayTime(119.9f, label);
        Assert.Equal("02:00", label.Text);
        string shown = label.Text;
        TimeText.DisplayTime(119.5f, label); // same second: the same string instance
        // Both times count as second 120; Same compares references, so an equal but rebuilt string
        // fails.
        Assert.Same(shown, label.Text);
        TimeText.DisplayTime(118.9f, label);
        Assert.Equal("01:59", label.Text);
        TimeText.DisplayTime(1f, null); // no label bound: nothing happens
    }
}
