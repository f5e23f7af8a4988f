/*
 * Runs the game's absence bookkeeping and its file log under cultures with non-Gregorian
 * calendars. One test moves a fake clock to a date, drops and regains focus 90 minutes apart, and
 * checks the stored culture name and the payout. The other writes one real log line to a temporary
 * file and parses its stamp. CultureScope sets the culture for each test body.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Lumen.Game.Services;
using Lumen.Tests.Support;

namespace Lumen.Tests.Offline;

/// <summary>The last-seen stamp and the log's own time stamps at dates that a culture's calendar does not reach.</summary>
public class StampCalendarTests
{
    [Theory]
    // The Umm al-Qura calendar of ar-SA runs from 30 April 1900 to 16 November 2077.
    [InlineData("ar-SA", "2078-01-01T12:00:00", "")]
    [InlineData("ar-SA", "2200-06-30T23:59:59", "")]
    [InlineData("ar-SA", "1899-12-31T08:00:00", "")]
    [InlineData("ar-SA", "2077-11-16T10:00:00", "ar-SA")]
    [InlineData("th-TH", "2090-01-01T12:00:00", "th-TH")]
    public void The_stamp_is_written_at_any_date_in_a_culture_whose_calendar_holds_it_and_pays_the_absence(string culture, string at, string writtenIn)
    {
        using var scope = new CultureScope(culture);
        var fx = new GameFixture();
        // Advance takes a span, so the target minus Now lands the clock exactly on the row's date.
        fx.Clock.Advance(DateTime.Parse(at, CultureInfo.InvariantCulture) - fx.Clock.Now);
        fx.Hb.offlineinc = 2f;

        fx.Host.SetFocus(false);
        fx.Frames(1);
        // Read before focus returns: an empty name is expected where the date lies outside the
        // culture's calendar.
        Assert.Equal(writtenIn, fx.Store.ReadText("LAST_LOGIN_CULTURE"));
        fx.Clock.Advance(TimeSpan.FromMinutes(90));
        fx.Host.SetFocus(true);
        fx.Frames(1);

        // 90 minutes away at an offlineinc of 2 gives 90 × 2 = 180, whichever culture name was
        // stored.
        Assert.Equal(180f, fx.Screen.Offline.moneymade);
        Assert.Empty(fx.Log.Warnings);
    }

    [Theory]
    [InlineData("ar-SA")]
    [InlineData("th-TH")]
    [InlineData("fa-IR")]
    [InlineData("ja-JP")]
    public void Log_lines_are_stamped_in_ISO_8601_with_the_Gregorian_year_whatever_the_culture(string culture)
    {
        using var scope = new CultureScope(culture);
        string path = Path.Combine(Path.GetTempPath(), "lumen-log-" + Guid.NewGuid().ToString("N") + ".log");
        try
        {
            // The log is disposed before the file is read back.
            using (var log = new ConsoleFileLog(path, TextWriter.Null)) log.Warning("A line.");
            string line = File.ReadAllText(path);
            var m = Regex.Match(line, @"^(\d{4})-\d{2}-\d{2}T\d{2}:\d{2}:\d{2}[+-]\d{2}:\d{2} warning: A line\.\n$");
            Assert.True(m.Success, line);
            // A Thai Buddhist year, 543 ahead, would match four digits but fail this range; one
            // year either way tolerates New Year passing mid-test.
            Assert.InRange(int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture), DateTime.Now.Year - 1, DateTime.Now.Year + 1);
        }
        finally
        {
            File.Delete(path);
        }
    }
}
