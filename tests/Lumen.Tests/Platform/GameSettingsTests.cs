/*
 * Checks how GameSettings turns JSON bytes into settings, and what it falls back to when the JSON
 * is bad or missing. LoadShipped, Parse and Load are each called directly. Load is also given a
 * RecordingLog, whose warnings show whether a fallback was reported. Text settings fall back to
 * the empty string, and the ad test mode to false.
 */
using System.Text;
using Lumen.Game.Platform;
using Lumen.Game.Services;

namespace Lumen.Tests.Platform;

public sealed class GameSettingsTests
{
    [Fact]
    public void The_shipped_file_reads_with_every_setting_filled()
    {
        var log = new RecordingLog();
        var s = GameSettings.LoadShipped(log);
        Assert.All(new[] { s.OneTimeCode, s.BonusCodeLower, s.BonusCodeUpper, s.FlagText, s.AdGameId }, v => Assert.NotEqual("", v));
        Assert.Equal(s.BonusCodeLower.ToUpperInvariant(), s.BonusCodeUpper);
        Assert.Matches("^[0-9]{7}$", s.AdGameId);
        Assert.Empty(log.Warnings);
    }

    [Fact]
    public void Comments_trailing_commas_unknown_names_and_nulls_are_read_as_a_person_would_expect()
    {
        // The repeated oneTimeCode ends as "a2" because the later value wins. The explicit null
        // and the absent ad id both end as the empty string, not null.
        var s = GameSettings.Parse(Encoding.UTF8.GetBytes("""
            // codes for the codes box
            {
              "oneTimeCode": "a1", /* the one-time bonus */
              "bonusCodeLower": "b2",
              "bonusCodeUpper": null,
              "future": { "nested": [1, 2, {"x": "y"}] },
              "flagText": "Fl\u00e4g \"quoted\"",
              "adTestMode": true,
              "oneTimeCode": "a2",
            }
            """));
        Assert.Equal("a2", s.OneTimeCode);
        Assert.Equal("b2", s.BonusCodeLower);
        Assert.Equal("", s.BonusCodeUpper);
        Assert.Equal("Fläg \"quoted\"", s.FlagText);
        Assert.Equal("", s.AdGameId);
        Assert.True(s.AdTestMode);
        Assert.Equal("", GameSettings.Parse("null"u8).OneTimeCode);
    }

    [Theory]
    [InlineData("")]
    [InlineData("[]")]
    [InlineData("{\"oneTimeCode\": 5}")]
    [InlineData("{\"adTestMode\": \"yes\"}")]
    [InlineData("{\"flagText\": \"x\"")]
    [InlineData("{\"flagText\": \"x\"} {}")]
    [InlineData("{\"flagText\" \"x\"}")]
    [InlineData("\u00ff\u00fe{")]
    public void A_damaged_file_turns_codes_and_ads_off_with_a_warning_and_never_throws(string text)
    {
        using var dir = new Desktop.Support.TempFolder();
        string path = Path.Combine(dir.Path, GameSettings.FileName);
        // Latin-1 writes each character as one byte, so the last case reaches the disk as FF FE
        // 7B, which is not valid UTF-8. Writing the text as UTF-8 would turn it into well-formed
        // characters and lose that case.
        File.WriteAllBytes(path, Encoding.Latin1.GetBytes(text));
        var log = new RecordingLog();

        var s = GameSettings.Load(path, log);

        Assert.Equal(("", "", ""), (s.OneTimeCode, s.BonusCodeLower, s.FlagText));
        Assert.False(s.AdTestMode);
        Assert.Single(log.Warnings);
    }

    [Fact]
    public void A_missing_file_turns_codes_and_ads_off_with_a_warning()
    {
        var log = new RecordingLog();
        // A fresh GUID names a folder that was not created, so the directory is missing as well as
        // the file.
        var s = GameSettings.Load(Path.Combine(Path.GetTempPath(), Guid.NewGuid().ToString("N"), GameSettings.FileName), log);
        Assert.Equal("", s.OneTimeCode);
        Assert.Single(log.Warnings);
    }
}
