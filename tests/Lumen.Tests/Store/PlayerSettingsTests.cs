/*
 * Checks the player's settings file: typed values under dotted keys, each read with a default to
 * fall back on. The tests separate two kinds of damage. One unusable value costs only that value
 * and stays in the file until it is set, while a file that cannot be read as a whole is moved
 * aside and the defaults take over. They also pin down when the disk is touched: at Save or
 * dispose, and only if something changed.
 */
using System.Text;
using Lumen.Game.Services;

namespace Lumen.Tests.Store;

public class PlayerSettingsTests
{
    [Fact]
    public void Values_of_each_kind_survive_a_save_and_a_reopen_and_missing_keys_give_the_default_silently()
    {
        using var folder = new StoreFolder();
        var log = new RecordingLog();
        using (var s = PlayerSettings.Open(folder.Path, log))
        {
            Assert.Equal(0.8, s.GetNumber("sound.volume", 0.8));
            // Reading a missing key returns the default without storing it, so no file has
            // appeared yet.
            Assert.False(File.Exists(Path.Combine(folder.Path, PlayerSettings.FileName)));
            s.SetNumber("sound.volume", 0.35);
            s.SetBool("sound.muted", true);
            s.SetInt("window.width", 1280);
            s.SetText("window.display", "HDMI \"1\" é");
            s.Save();
        }
        using (var s = PlayerSettings.Open(folder.Path, log))
        {
            // The last two arguments are the accepted range. 0.35 lies within 0 to 1 and comes
            // back as saved.
            Assert.Equal(0.35, s.GetNumber("sound.volume", 0.8, 0, 1));
            Assert.True(s.GetBool("sound.muted", false));
            Assert.Equal(1280, s.GetInt("window.width", 540));
            Assert.Equal("HDMI \"1\" é", s.GetText("window.display", ""));
        }
        // The same log served both opens, so this covers the missing key read at the start as well
        // as the values read back.
        Assert.Empty(log.Warnings);
        Assert.Empty(Directory.GetFiles(folder.Path, "*.tmp"));
        Assert.Contains("\"format\": \"lumen-player-settings\"", File.ReadAllText(Path.Combine(folder.Path, PlayerSettings.FileName)));
    }

    /// <summary>
    /// 1.5 and -0.1 are proper numbers outside the range 0 to 1 that the test asks for, and the
    /// rest are not numbers. Nothing is clamped: 1.5 reads as the default 0.8, not as 1.
    /// </summary>
    [Theory]
    [InlineData("\"loud\"")]
    [InlineData("1.5")]
    [InlineData("-0.1")]
    [InlineData("true")]
    [InlineData("null")]
    [InlineData("[0.5]")]
    public void An_unusable_value_reads_as_the_default_with_one_warning_and_stays_in_the_file_until_set(string raw)
    {
        using var folder = new StoreFolder();
        string file = Path.Combine(folder.Path, PlayerSettings.FileName);
        // With two dollar signs only {{raw}} is filled in and single braces are literal, so the
        // case's text lands in the file as raw JSON.
        File.WriteAllText(file, $$"""{ "format": "lumen-player-settings", "version": 1, "settings": { "sound.volume": {{raw}}, "other.key": 3 } }""");
        var log = new RecordingLog();
        using (var s = PlayerSettings.Open(folder.Path, log))
        {
            Assert.Equal(0.8, s.GetNumber("sound.volume", 0.8, 0, 1));
            // The second read must give the default again without a second warning, or
            // Assert.Single below would find two.
            Assert.Equal(0.8, s.GetNumber("sound.volume", 0.8, 0, 1));
            Assert.Single(log.Warnings, w => w.Contains("\"sound.volume\"") && w.Contains("default"));
            // Changing another key forces the file to be rewritten, which shows that the unusable
            // value and the unknown key are carried over into the new file.
            s.SetBool("sound.muted", true);
            s.Save();
        }
        using (var s = PlayerSettings.Open(folder.Path, new RecordingLog()))
        {
            Assert.True(s.GetBool("sound.muted", false));
            Assert.Equal(3, s.GetInt("other.key", 0)); // keys this version does not use are kept
            Assert.True(s.Contains("sound.volume"));
            s.SetNumber("sound.volume", 0.5);
            Assert.Equal(0.5, s.GetNumber("sound.volume", 0.8, 0, 1));
        }
    }

    /// <summary>
    /// The cases fail at different depths: no content, JSON cut short, another format name, a later
    /// version, settings that are an array instead of an object, and bytes that are no JSON.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{ \"format\": \"lumen-player-settings\", \"version\": 1, \"settings\": { \"sound.vol")]
    [InlineData("{ \"format\": \"lumen-prefs\", \"version\": 1, \"entries\": [] }")]
    [InlineData("{ \"format\": \"lumen-player-settings\", \"version\": 2, \"settings\": {} }")]
    [InlineData("{ \"format\": \"lumen-player-settings\", \"version\": 1, \"settings\": [] }")]
    [InlineData("\u00ff\u00fe binary")]
    public void An_unreadable_file_is_moved_aside_untouched_and_the_defaults_are_used(string text)
    {
        using var folder = new StoreFolder();
        string file = Path.Combine(folder.Path, PlayerSettings.FileName);
        // Latin-1 turns each character into one byte, so the last case starts with the bytes FF
        // FE, which UTF-8 text cannot contain.
        byte[] bad = Encoding.Latin1.GetBytes(text);
        File.WriteAllBytes(file, bad);
        var log = new RecordingLog();
        using (var s = PlayerSettings.Open(folder.Path, log))
        {
            Assert.False(s.GetBool("sound.muted", false));
            Assert.Single(log.Warnings, w => w.Contains("could not be read") && w.Contains("moved aside"));
            // There is no Save here, so the true found on the reopen below was written by the
            // dispose.
            s.SetBool("sound.muted", true);
        }
        string aside = Assert.Single(Directory.GetFiles(folder.Path, "settings.json.corrupt-*"));
        Assert.Equal(bad, File.ReadAllBytes(aside));
        using var again = PlayerSettings.Open(folder.Path, new RecordingLog());
        Assert.True(again.GetBool("sound.muted", false));
    }

    [Fact]
    public void A_save_that_cannot_write_warns_keeps_the_values_and_a_save_without_changes_writes_nothing()
    {
        using var folder = new StoreFolder();
        string file = Path.Combine(folder.Path, PlayerSettings.FileName);
        var log = new RecordingLog();
        var s = PlayerSettings.Open(folder.Path, log);
        s.SetBool("sound.muted", true);
        Directory.CreateDirectory(file + ".tmp"); // the temporary file's name is taken by a folder
        s.Save();
        Assert.Single(log.Warnings, w => w.Contains("could not be saved"));
        Assert.True(s.GetBool("sound.muted", false));
        // The change must stay pending, since the next Save has to write it without another Set
        // call.
        Assert.True(s.HasPendingChanges);
        Directory.Delete(file + ".tmp");
        s.Save();
        Assert.False(s.HasPendingChanges);
        var written = File.GetLastWriteTimeUtc(file);
        // Setting the time back by an hour makes a rewrite visible. Without it, a write straight
        // after the last one could carry the same timestamp and go unnoticed.
        File.SetLastWriteTimeUtc(file, written.AddHours(-1));
        s.SetBool("sound.muted", true); // the same value: nothing to write
        s.Save();
        Assert.Equal(written.AddHours(-1), File.GetLastWriteTimeUtc(file));
    }
}
