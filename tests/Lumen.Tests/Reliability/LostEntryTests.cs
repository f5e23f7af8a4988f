/*
 * Writes a main save and its ".bak" by hand as raw JSON bytes, opens the store on that folder, and
 * checks which of the two copies each value came from. Entry and File build sound saves, and
 * WithDamaged swaps one entry for broken bytes taken from the Damages table. The first test plays
 * through a whole GameRig and then inspects both files on disk; the other two drive FilePrefsStore
 * directly. Both copies must be on disk before a store is opened, and a repeated start reuses the
 * folder, so it reads what the run before it left.
 */
using System.Text;
using Lumen.Game.Services;
using Lumen.Tests.Support;

namespace Lumen.Tests.Reliability;

/// <summary>
/// A saved value that cannot be read where the game looks for it, with a sound copy in the backup: the game plays on
/// the backup's value, and no save ever writes a first-game value over the backup's. Started twice, as a player
/// would, since the second start is where a stand-in value would replace the backup for good.
/// </summary>
public sealed class LostEntryTests
{
    static readonly DateTime Now = new(2026, 3, 4, 15, 9, 26);

    /// <summary>
    /// The value goes in as raw JSON, so a text value must bring its own quotes. That also lets a
    /// caller build a damaged entry: kind "text" with value 5 gives a number where a string
    /// belongs.
    /// </summary>
    static string Entry(string key, string kind, string value) => $"{{\"key\":\"{key}\",\"kind\":\"{kind}\",\"value\":{value}}}";

    /// <summary>
    /// The digits 42 occur only in the level entry; the nesting test relies on this when it turns
    /// 42 into 41 by plain text replacement.
    /// </summary>
    static readonly string[] Sound =
    [
        Entry("moneyStr", "text", "\"11111.11\""), Entry("lvl", "int32", "42"), Entry("damageinc", "single", "1.5"),
        Entry("moneyinc", "single", "1.25"), Entry("offlineinc", "single", "2"), Entry("cost1Str", "text", "\"120\""),
        Entry("cost2Str", "text", "\"130\""), Entry("cost3Str", "text", "\"140\""), Entry("maxstr", "text", "\"50\""),
    ];

    static byte[] File(IEnumerable<string> entries) =>
        Encoding.UTF8.GetBytes("{\"format\":\"lumen-prefs\",\"version\":1,\"entries\":[" + string.Join(",", entries) + "]}");

    /// <summary>The sound save with one entry replaced by <paramref name="damaged"/>.</summary>
    static byte[] WithDamaged(string key, byte[] damaged)
    {
        // U+0001 marks the place of the damaged entry, which is spliced in as bytes afterwards:
        // passing through a string would turn invalid UTF-8 into replacement characters and so
        // mend the damage. The key is matched with its quotes and must be one of Sound's, or the
        // marker is not found and the slicing throws.
        var parts = Sound.Select(e => e.Contains($"\"{key}\"") ? "\u0001" : e);
        string text = Encoding.UTF8.GetString(File(parts));
        int at = text.IndexOf('\u0001');
        return [.. Encoding.UTF8.GetBytes(text[..at]), .. damaged, .. Encoding.UTF8.GetBytes(text[(at + 1)..])];
    }

    static byte[] Ascii(string s) => Encoding.ASCII.GetBytes(s);

    /// <summary>
    /// Each row holds a label for failure messages, the key whose sound entry is replaced, and the
    /// replacement bytes. 4294967296 is 2^32, too large for an int; 0xC3 opens a two-byte UTF-8
    /// sequence that 0x28 cannot continue. The last three rows are well-formed entries whose kind
    /// is wrong for their key.
    /// </summary>
    public static TheoryData<string, string, byte[]> Damages => new()
    {
        { "a text entry holding a number", "moneyStr", Ascii("{\"key\":\"moneyStr\",\"kind\":\"text\",\"value\":5}") },
        { "an entry without its value", "moneyStr", Ascii("{\"key\":\"moneyStr\",\"kind\":\"text\"}") },
        { "a value that is not UTF-8", "moneyStr", [.. Ascii("{\"key\":\"moneyStr\",\"kind\":\"text\",\"value\":\"1"), 0xC3, 0x28, .. Ascii("\"}")] },
        { "a level outside 32 bits", "lvl", Ascii("{\"key\":\"lvl\",\"kind\":\"int32\",\"value\":4294967296}") },
        { "a strength that is no number", "damageinc", Ascii("{\"key\":\"damageinc\",\"kind\":\"single\",\"value\":\"lots\"}") },
        { "an entry without its key", "cost1Str", Ascii("{\"kind\":\"text\",\"value\":\"999\"}") },
        { "money stored as a whole number", "moneyStr", Ascii("{\"key\":\"moneyStr\",\"kind\":\"int32\",\"value\":5}") },
        { "a level stored as text", "lvl", Ascii("{\"key\":\"lvl\",\"kind\":\"text\",\"value\":\"7\"}") },
        { "a strength stored as text", "moneyinc", Ascii("{\"key\":\"moneyinc\",\"kind\":\"text\",\"value\":\"9\"}") },
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_value_lost_from_the_file_is_played_from_the_backup_and_the_backup_keeps_it(string damage, string key, byte[] entry)
    {
        using var dir = new ScratchFolder();
        string prefs = dir.File(FilePrefsStore.FileName);
        System.IO.File.WriteAllBytes(prefs, WithDamaged(key, entry));
        System.IO.File.WriteAllBytes(prefs + ".bak", File(Sound));

        for (int start = 1; start <= 2; start++)
        {
            // A new log, store and rig over the same folder make the second pass a real restart,
            // reading what the first Quit left behind.
            var log = new RecordingLog();
            var rig = new GameRig(new FilePrefsStore(dir.Path, log), Now, log: log);
            rig.Host.Start(focused: true);
            rig.Frames(3);
            string seen = $"{damage}, start {start}";
            Assert.True(11111.11 == rig.Hb.money, $"{seen}: money {rig.Hb.money}");
            Assert.True(42 == rig.Hb.lvl, $"{seen}: level {rig.Hb.lvl}");
            Assert.True(1.5f == rig.Hb.damageinc && 1.25f == rig.Hb.moneyinc, $"{seen}: strengths {rig.Hb.damageinc} {rig.Hb.moneyinc}");
            Assert.True(120 == rig.Hb.cost1, $"{seen}: price {rig.Hb.cost1}");
            // Only the first start is certain to meet the damaged file, so only there is the
            // warning required.
            if (start == 1) Assert.Contains(log.Warnings, w => w.Contains("backup", StringComparison.Ordinal));
            rig.Host.Quit();
        }
        // The file holds the player's values; so does the backup, unless it is the damaged file itself, kept
        // because the second run had nothing new to save: no first-game value stands in for them anywhere.
        Assert.Equal("11111.11", FilePrefsStore.ReadOnly(dir.Path, out _).ReadText("moneyStr"));
        foreach (string file in new[] { prefs, prefs + ".bak" })
        {
            byte[] bytes = System.IO.File.ReadAllBytes(file);
            // The exemption covers the backup alone; the main file must hold the player's values
            // whatever the damage was.
            if (file != prefs && bytes.AsSpan().SequenceEqual(WithDamaged(key, entry))) continue;
            // The oracle parses the bytes without the store's help, so a store that misreads its
            // own output cannot hide it. Entries is null for an unreadable file, which fails the
            // test here; repeated keys are already dropped, so ToDictionary meets no duplicates.
            var byKey = PrefsOracle.Read(bytes).Entries!.ToDictionary(e => e.Key, e => e.Entry);
            Assert.True(byKey["moneyStr"].Text == "11111.11", $"{damage}: {Path.GetFileName(file)} holds money {byKey["moneyStr"].Text}");
            Assert.True(byKey["lvl"].Int == 42, $"{damage}: {Path.GetFileName(file)} holds level {byKey["lvl"].Int}");
        }
    }

    [Fact]
    public void The_statistics_store_takes_a_lost_count_from_its_backup_too()
    {
        using var dir = new ScratchFolder();
        string stats = dir.File("stats.json");
        // Only taps is damaged, and the two copies differ on levelsCompleted (12 against 11).
        // Expecting 900 and 12 together proves the backup is consulted per key, not taken whole.
        System.IO.File.WriteAllBytes(stats, File([Entry("taps", "text", "5"), Entry("levelsCompleted", "text", "\"12\"")]));
        System.IO.File.WriteAllBytes(stats + ".bak", File([Entry("taps", "text", "\"900\""), Entry("levelsCompleted", "text", "\"11\"")]));
        for (int start = 1; start <= 2; start++)
        {
            // Disposed at the end of each pass, before the next pass opens the same file.
            using var store = new FilePrefsStore(dir.Path, new RecordingLog(), fileName: "stats.json");
            Assert.Equal("900", store.ReadText("taps"));
            Assert.Equal("12", store.ReadText("levelsCompleted"));
            store.WriteText("taps", store.ReadText("taps"));
            store.WriteText("levelsCompleted", "12");
        }
        Assert.Contains("\"900\"", System.IO.File.ReadAllText(stats + ".bak"));
    }

    /// <summary>
    /// Nested(3) gives [[[]]].
    /// </summary>
    static string Nested(int depth) => new string('[', depth) + new string(']', depth);

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_entry_nested_deeper_than_the_parser_likes_spoils_only_itself(bool asAnEntry)
    {
        using var dir = new ScratchFolder();
        // With true, the nested array stands in the list as an entry of its own: it is dropped and
        // the source is Salvaged. With false, it sits in an extra member of an otherwise sound
        // entry, so the file counts as whole and mod.data still reads "x".
        string prefs = dir.File(FilePrefsStore.FileName);
        // Level 42 in the file, 41 in the backup: a roll-back would show.
        string foreign = asAnEntry ? Nested(100) : $"{{\"key\":\"mod.data\",\"kind\":\"text\",\"value\":\"x\",\"extra\":{Nested(100_000)}}}";
        System.IO.File.WriteAllBytes(prefs, File([.. Sound, foreign]));
        System.IO.File.WriteAllBytes(prefs + ".bak", File(Sound.Select(e => e.Replace("42", "41"))));
        var log = new RecordingLog();
        using var store = new FilePrefsStore(dir.Path, log);
        Assert.Equal(asAnEntry ? PrefsSource.Salvaged : PrefsSource.File, store.Source);
        Assert.Equal(42, store.ReadInt("lvl"));
        Assert.Equal("11111.11", store.ReadText("moneyStr"));
        if (!asAnEntry) Assert.Equal("x", store.ReadText("mod.data"));
    }
}
