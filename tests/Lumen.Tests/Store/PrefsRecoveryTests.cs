/*
 * Checks what the preferences store starts from when its files are damaged or missing. TwoSaves
 * leaves a newer save in prefs.json and an older one in the backup, with different levels, so the
 * level read back tells which of the two was used. Each test then damages the files, opens a
 * store, and checks its Source, its values and its warnings. A file that cannot be used is kept
 * under a corrupt name, and a later save must not replace a good backup with a bad file.
 */
using System.Text;
using System.Text.RegularExpressions;
using Lumen.Game.Services;

namespace Lumen.Tests.Store;

public class PrefsRecoveryTests
{
    /// <summary>prefs.json holds level 2, prefs.json.bak the earlier level 1.</summary>
    static void TwoSaves(StoreFolder folder)
    {
        // The first flush has no earlier save to keep. The second makes the level 1 file the
        // backup, and the money is the same in both.
        using var store = folder.Open();
        store.WriteText("moneyStr", "10");
        store.WriteInt("lvl", 1);
        store.Flush();
        store.WriteInt("lvl", 2);
        store.Flush();
    }

    /// <summary>
    /// Only "truncated" uses the good bytes, by cutting them in half; the other kinds build their
    /// content from nothing. In "binary", 37 is odd, so i * 37 cast to a byte gives each of the 256
    /// byte values once: 0, 37, 74, and for i = 7, 259 becomes 3. In "invalid UTF-8", C3 opens a
    /// two-byte sequence that 28 cannot continue, and it sits in the key of the only entry. An
    /// unknown kind throws, so a misspelt case cannot pass unnoticed.
    /// </summary>
    static byte[] Unreadable(string kind, byte[] good) => kind switch
    {
        "empty" => [],
        "truncated" => good[..(good.Length / 2)],
        "binary" => Enumerable.Range(0, 256).Select(i => (byte)(i * 37)).ToArray(),
        "invalid UTF-8" => [.. Encoding.ASCII.GetBytes("{\"format\":\"lumen-prefs\",\"version\":1,\"entries\":[{\"key\":\""), 0xC3, 0x28, .. Encoding.ASCII.GetBytes("\",\"kind\":\"text\",\"value\":\"\"}]}")],
        "later version" => Encoding.UTF8.GetBytes("{\"format\":\"lumen-prefs\",\"version\":2,\"entries\":[{\"key\":\"lvl\",\"kind\":\"int32\",\"value\":9}]}"),
        "no version" => Encoding.UTF8.GetBytes("{\"format\":\"lumen-prefs\",\"entries\":[]}"),
        "another program's JSON" => Encoding.UTF8.GetBytes("{\"version\":1,\"entries\":[]}"),
        "not an object" => Encoding.UTF8.GetBytes("[1, 2, 3]"),
        _ => throw new ArgumentException(kind),
    };

    /// <summary>
    /// The stamp is eight digits, T, six digits and Z. The optional number at the end tells apart
    /// files moved aside under the same stamp.
    /// </summary>
    static readonly Regex AsideName = new(@"^prefs\.json\.corrupt-\d{8}T\d{6}Z(-\d+)?$");

    [Theory]
    [InlineData("empty")]
    [InlineData("truncated")]
    [InlineData("binary")]
    [InlineData("invalid UTF-8")]
    [InlineData("later version")]
    [InlineData("no version")]
    [InlineData("another program's JSON")]
    [InlineData("not an object")]
    public void An_unreadable_file_is_moved_aside_untouched_and_the_backup_is_used(string kind)
    {
        using var folder = new StoreFolder();
        TwoSaves(folder);
        byte[] bad = Unreadable(kind, File.ReadAllBytes(folder.Prefs));
        File.WriteAllBytes(folder.Prefs, bad);

        var log = new RecordingLog();
        using (var store = folder.Open(log))
        {
            Assert.Equal(PrefsSource.Backup, store.Source);
            // Level 1 can only come from the backup, because the damaged prefs.json was made from
            // the level 2 save.
            Assert.Equal(1, store.ReadInt("lvl"));
            Assert.Equal("10", store.ReadText("moneyStr"));
            Assert.Contains(log.Warnings, w => w.Contains("could not be read") && w.Contains("moved aside"));
            Assert.Contains(log.Warnings, w => w.Contains("restored from the backup"));

            // This is the first save after the restore. It must write a new prefs.json and leave
            // the backup alone, which the last line of the test checks.
            store.WriteInt("lvl", 5);
            store.Flush();
        }

        string aside = Assert.Single(folder.Aside());
        Assert.Matches(AsideName, Path.GetFileName(aside));
        Assert.Equal(bad, File.ReadAllBytes(aside)); // kept byte for byte, also after the next save
        using var back = folder.Open();
        Assert.Equal(PrefsSource.File, back.Source);
        Assert.Equal(5, back.ReadInt("lvl"));
        // Deleting the sound prefs.json forces the next open to use the backup, which shows what
        // it still holds.
        File.Delete(folder.Prefs);
        Assert.Equal(1, folder.Open().ReadInt("lvl")); // the good backup was not replaced
    }

    [Fact]
    public void With_both_files_unreadable_both_are_kept_aside_and_the_game_starts_fresh()
    {
        using var folder = new StoreFolder();
        TwoSaves(folder);
        File.WriteAllText(folder.Prefs, "{ broken");
        File.WriteAllText(folder.Backup, "");

        var log = new RecordingLog();
        using (var store = folder.Open(log))
        {
            Assert.Equal(PrefsSource.Fresh, store.Source);
            Assert.Empty(store.KeysInWriteOrder);
            Assert.Contains(log.Warnings, w => w.Contains("starts fresh"));
            // No Flush follows, so it is the dispose that writes this fresh save.
            store.WriteInt("lvl", 1);
        }
        // The 17 characters cut off are the dash and the 16 of the stamp. ".bak" sorts before
        // ".corrupt", so the backup comes first and index 1 below is the old prefs.json.
        Assert.Equal(["prefs.json.bak.corrupt", "prefs.json.corrupt"], folder.Aside().Select(f => Path.GetFileName(f)[..^17]));
        Assert.Equal("{ broken", File.ReadAllText(folder.Aside()[1]));
        Assert.Equal(1, folder.Open().ReadInt("lvl"));

        // A second breakage within the same second gets a name of its own: nothing aside is written over.
        File.WriteAllText(folder.Prefs, "{ broken again");
        // Opening alone moves the broken file aside, so nothing needs to be read or written in the
        // block.
        using (folder.Open()) { }
        // The start of the name leaves out the backup set aside earlier, which begins with
        // "prefs.json.bak".
        string[] aside = folder.Aside().Where(f => Path.GetFileName(f).StartsWith("prefs.json.corrupt")).ToArray();
        Assert.Equal(2, aside.Length);
        // The contents are sorted, so the check does not depend on the names the two files were
        // given.
        Assert.Equal(["{ broken", "{ broken again"], aside.Select(File.ReadAllText).Order());
    }

    [Fact]
    public void A_missing_file_after_an_interrupted_save_is_restored_from_the_backup()
    {
        using var folder = new StoreFolder();
        TwoSaves(folder);
        File.Delete(folder.Prefs); // a save stopped between its two renames
        // The half-written temporary file must be neither read as a save nor moved aside as a
        // corrupt one, hence the empty Aside at the end.
        File.WriteAllText(folder.Prefs + ".tmp", "{ half writ");

        var log = new RecordingLog();
        using var store = folder.Open(log);
        Assert.Equal(PrefsSource.Backup, store.Source);
        Assert.Equal(1, store.ReadInt("lvl"));
        Assert.Contains(log.Warnings, w => w.Contains("missing"));
        Assert.Empty(folder.Aside());
    }

    [Fact]
    public void Bad_entries_are_dropped_the_readable_ones_kept_and_the_original_kept_aside()
    {
        using var folder = new StoreFolder();
        TwoSaves(folder);
        byte[] backup = File.ReadAllBytes(folder.Backup);
        // Of the 15 entries, 5 are kept and 10 dropped, which is the number in the warning. The
        // second "lvl" counts as dropped although it is well formed on its own. 3000000000 is
        // above the largest int32, 2147483647, and the bare 42 is not an object. A single may be
        // written as the word "NaN", but "fast" is refused.
        string json = """
            {
              "format": "lumen-prefs",
              "version": 1,
              "entries": [
                { "key": "moneyStr", "kind": "text", "value": "1234.56" },
                { "key": "wrong kind", "kind": "float", "value": 1.5 },
                { "key": "int as text", "kind": "int32", "value": "abc" },
                { "key": "int too big", "kind": "int32", "value": 3000000000 },
                { "key": "fractional int", "kind": "int32", "value": 1.5 },
                { "key": "single as word", "kind": "single", "value": "fast" },
                { "key": "text as number", "kind": "text", "value": 12 },
                42,
                { "kind": "text", "value": "no key" },
                { "key": "no value", "kind": "text" },
                { "key": "lvl", "kind": "int32", "value": 7 },
                { "key": "lvl", "kind": "int32", "value": 8 },
                { "key": "edited by hand", "kind": "single", "value": 2.5, "bits": "3f800000" },
                { "key": "not a number", "kind": "single", "value": "NaN" },
                { "key": "minus zero", "kind": "single", "value": -0 }
              ]
            }
            """;
        File.WriteAllText(folder.Prefs, json);

        var log = new RecordingLog();
        using (var store = folder.Open(log))
        {
            Assert.Equal(PrefsSource.Salvaged, store.Source);
            // The kept entries stay in file order, with "lvl" at the place of its first entry.
            Assert.Equal(["moneyStr", "lvl", "edited by hand", "not a number", "minus zero"], store.KeysInWriteOrder);
            Assert.Equal("1234.56", store.ReadText("moneyStr"));
            Assert.Equal(7, store.ReadInt("lvl")); // the first of two entries with one key
            // The bits 3f800000 stand for 1, so the two fields disagree, and the readable value
            // 2.5 wins.
            Assert.Equal(2.5f, store.ReadSingle("edited by hand")); // stale bits do not undo a hand edit
            Assert.True(float.IsNaN(store.ReadSingle("not a number")));
            // -0 == 0 is true for floats, so only the bits show that the sign survived.
            Assert.Equal(0x8000_0000u, BitConverter.SingleToUInt32Bits(store.ReadSingle("minus zero")));
            Assert.Contains(log.Warnings, w => w.Contains("10 unreadable entries"));
        }

        // The copy set aside keeps the whole text, including the entries that were dropped.
        Assert.Equal(json, File.ReadAllText(Assert.Single(folder.Aside())));
        Assert.Equal(backup, File.ReadAllBytes(folder.Backup)); // the older good save is left alone
        var clean = new RecordingLog();
        using var back = folder.Open(clean);
        Assert.Equal(PrefsSource.File, back.Source); // the readable entries were written back at once
        Assert.Empty(clean.Lines);
        Assert.Equal(7, back.ReadInt("lvl"));
    }
}
