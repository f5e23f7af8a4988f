/*
 * Tests the preferences store on real temporary folders: exact values of three kinds, key order,
 * clearing, the backup and a save that fails. Most tests write through one store, flush or dispose
 * it, and open another on the same folder, so that what they check has been through the file.
 * Writes stay in memory until Flush or Dispose, and the order of those calls is what several tests
 * are about. The store's Source tells whether a load came from the main file or found nothing
 * saved, and a recording log shows its warnings.
 */
using System.Text;
using System.Text.Json;
using FsCheck;
using FsCheck.Fluent;
using Lumen.Game.Services;

namespace Lumen.Tests.Store;

public class FilePrefsStoreTests
{
    /// <summary>
    /// Floats are compared by their bits because == would call NaN different from itself and -0
    /// equal to +0, hiding a lost sign.
    /// </summary>
    static uint Bits(float f) => BitConverter.SingleToUInt32Bits(f);

    /// <summary>
    /// Values that a decimal text form easily loses: the extremes, subnormals, signed zeros, and
    /// NaN and the infinities, for which JSON has no number. The NaNs differ only in sign and
    /// payload, so they come back exactly only if their bits are kept.
    /// </summary>
    static readonly (string Key, float Value)[] Singles =
    [
        ("one", 1f),
        ("tenth", 0.1f),
        ("third", 1f / 3f),
        ("max", float.MaxValue),
        ("min", float.MinValue),
        ("smallest normal", 1.17549435e-38f),
        ("epsilon", float.Epsilon),
        ("-epsilon", -float.Epsilon),
        ("subnormal", BitConverter.UInt32BitsToSingle(0x0004_5678)),
        ("-0", -0f),
        ("+0", 0f),
        ("NaN", float.NaN),
        ("NaN with payload", BitConverter.UInt32BitsToSingle(0x7fc1_2345)),
        ("-NaN", BitConverter.UInt32BitsToSingle(0xffc0_0000)),
        ("inf", float.PositiveInfinity),
        ("-inf", float.NegativeInfinity),
    ];

    /// <summary>
    /// "money" looks like a number but has to stay text. The others try empty text, characters
    /// beyond ASCII, control characters including nul, and a key that is not ASCII.
    /// </summary>
    static readonly (string Key, string Value)[] Texts =
    [
        ("empty", ""),
        ("money", "1234.56"),
        ("unicode", "Grüße, 電球, 😀, ümlaut"),
        ("escapes", "quote \" backslash \\ newline \n tab \t bell \u0007 nul \0 </script>"),
        ("ключ ✓", "key in Cyrillic"),
    ];

    static readonly (string Key, int Value)[] Ints = [("int max", int.MaxValue), ("int min", int.MinValue), ("zero", 0), ("minus one", -1)];

    [Fact]
    public void Every_kind_comes_back_exactly_in_the_order_written()
    {
        using var folder = new StoreFolder();
        var order = new List<string>();
        using (var store = folder.Open())
        {
            // interleave the kinds so that the order is not grouped by kind
            for (int i = 0; i < Math.Max(Singles.Length, Math.Max(Texts.Length, Ints.Length)); i++)
            {
                // Each round writes one value of each kind until the shorter lists run out, so the
                // order begins "one", "empty", "int max", "tenth", "money", "int min".
                if (i < Singles.Length) { store.WriteSingle(Singles[i].Key, Singles[i].Value); order.Add(Singles[i].Key); }
                if (i < Texts.Length) { store.WriteText(Texts[i].Key, Texts[i].Value); order.Add(Texts[i].Key); }
                if (i < Ints.Length) { store.WriteInt(Ints[i].Key, Ints[i].Value); order.Add(Ints[i].Key); }
            }
            store.Flush();
        }

        // The file is plain JSON that a person can read: valid, versioned, unicode written as letters.
        string json = File.ReadAllText(folder.Prefs);
        using (var doc = JsonDocument.Parse(json))
            Assert.Equal(1, doc.RootElement.GetProperty("version").GetInt32());
        Assert.Contains("Grüße, 電球", json);

        var log = new RecordingLog();
        using var back = folder.Open(log);
        Assert.Equal(PrefsSource.File, back.Source);
        Assert.Empty(log.Lines);
        // This also proves that "zero", "+0" and "empty" were stored, since a missing key reads
        // back as those same values.
        Assert.Equal(order, back.KeysInWriteOrder);
        foreach (var (key, value) in Singles) Assert.True(Bits(value) == Bits(back.ReadSingle(key)), $"{key}: {Bits(value):x8} came back as {Bits(back.ReadSingle(key)):x8}");
        foreach (var (key, value) in Texts) Assert.Equal(value, back.ReadText(key));
        foreach (var (key, value) in Ints) Assert.Equal(value, back.ReadInt(key));
        // kinds are kept: a single read as an integer or text is absent for that kind
        Assert.Equal(0, back.ReadInt("one"));
        // Reading a key as the wrong kind gives that kind's empty value and does not convert:
        // "money" holds 1234.56 as text, yet reads as 0 when asked for a single.
        Assert.Equal("", back.ReadText("int max"));
        Assert.Equal(0f, back.ReadSingle("money"));
    }

    [Fact]
    public void Text_written_from_part_of_a_buffer_is_stored_as_the_same_text_written_as_a_string()
    {
        using var asBuffer = new StoreFolder();
        using var asString = new StoreFolder();
        using (var a = asBuffer.Open())
        using (var b = asString.Open())
            foreach (var (key, value) in Texts)
            {
                // The markers around the value show whether the slice is respected. For "money"
                // the buffer is <<1234.56>> and the slice starts at 2 with length 7; a store that
                // kept the whole buffer would keep the markers too.
                char[] buffer = ("<<" + value + ">>").ToCharArray();
                a.WriteText(key, buffer.AsMemory(2, value.Length));
                b.WriteText(key, value);
                Assert.Equal(b.Entries[key], a.Entries[key]);
                Assert.Equal(value, a.ReadText(key));
                // A string written is the very string read back: the game tells its own stamp by that.
                Assert.Same(value, b.ReadText(key));
                // Both stores are flushed after every key, so they go through the same series of
                // saves before their files are compared byte for byte.
                a.Flush();
                b.Flush();
            }
        Assert.Equal(File.ReadAllBytes(asString.Prefs), File.ReadAllBytes(asBuffer.Prefs));
    }

    /// <summary>
    /// Encoding to UTF-8 replaces a lone surrogate with U+FFFD, so only well-formed text comes back
    /// equal.
    /// </summary>
    static bool WellFormed(string s) => s == Encoding.UTF8.GetString(Encoding.UTF8.GetBytes(s));

    [FsCheck.Xunit.Property(MaxTest = 40)]
    public bool Any_values_round_trip(uint[] singleBits, int[] ints, string[] texts)
    {
        // Text that is not well-formed UTF-16 (a lone surrogate) cannot be written as UTF-8; the game never makes any.
        texts = texts.Where(t => t != null && WellFormed(t)).ToArray();
        using var folder = new StoreFolder();
        using (var store = folder.Open())
        {
            // The prefixes keep the kinds apart: without them, item 0 of one list would overwrite
            // item 0 of another.
            for (int i = 0; i < singleBits.Length; i++) store.WriteSingle($"s{i}", BitConverter.UInt32BitsToSingle(singleBits[i]));
            for (int i = 0; i < ints.Length; i++) store.WriteInt($"i{i}", ints[i]);
            for (int i = 0; i < texts.Length; i++) store.WriteText($"t{i}", texts[i]);
        }
        using var back = folder.Open();
        // Fresh is accepted because three empty lists write nothing, which leaves no file to load.
        return back.Source is PrefsSource.File or PrefsSource.Fresh
            && singleBits.Select((b, i) => Bits(back.ReadSingle($"s{i}")) == b).All(x => x)
            && ints.Select((v, i) => back.ReadInt($"i{i}") == v).All(x => x)
            && texts.Select((v, i) => back.ReadText($"t{i}") == v).All(x => x);
    }

    [Fact]
    public void Rewriting_a_key_keeps_its_place_and_clear_starts_the_order_again()
    {
        using var folder = new StoreFolder();
        using (var store = folder.Open())
        {
            store.WriteText("c", "1");
            store.WriteInt("a", 2);
            store.WriteSingle("b", 3f);
            store.WriteText("a", "changed kind"); // same key, now text: stays second
        }
        using (var store = folder.Open())
        {
            Assert.Equal(["c", "a", "b"], store.KeysInWriteOrder);
            Assert.Equal("changed kind", store.ReadText("a"));
            // The text replaced the integer under this key, so nothing of the old kind is left to
            // read.
            Assert.Equal(0, store.ReadInt("a"));
            // Clear forgets the places as well as the values: "c" came first before, but now
            // follows "b" because it is written second.
            store.Clear();
            store.WriteInt("b", 1);
            store.WriteInt("c", 2);
        }
        using var back = folder.Open();
        Assert.Equal(["b", "c"], back.KeysInWriteOrder);
    }

    [Fact]
    public void Clear_then_flush_leaves_an_empty_store()
    {
        using var folder = new StoreFolder();
        using (var store = folder.Open())
        {
            store.WriteText("moneyStr", "500");
            store.WriteText("LAST_LOGIN", "01/01/2024 10:00:00");
            // Saved once with values, so that the flush after Clear has a file to replace and does
            // not merely start from nothing.
            store.Flush();
            store.Clear();
            store.Flush();
        }
        using var back = folder.Open();
        // File, not Fresh: an emptied store is still a saved one, with no keys in it.
        Assert.Equal(PrefsSource.File, back.Source);
        Assert.Empty(back.KeysInWriteOrder);
        Assert.False(back.Contains("moneyStr"));
        Assert.Equal("", back.ReadText("LAST_LOGIN"));
    }

    [Fact]
    public void Writes_stay_in_memory_until_a_flush_and_dispose_writes_what_is_pending()
    {
        using var folder = new StoreFolder();
        // Not in a using statement, because the moment of Dispose is part of the test. The other
        // stores opened here only read what is on disk.
        var store = folder.Open();
        store.WriteInt("lvl", 3);
        Assert.False(File.Exists(folder.Prefs));
        store.Flush();
        Assert.Equal(3, folder.Open().ReadInt("lvl"));

        store.WriteInt("lvl", 4);
        Assert.Equal(3, folder.Open().ReadInt("lvl"));
        store.Dispose();
        Assert.Equal(4, folder.Open().ReadInt("lvl"));
    }

    [Fact]
    public void The_backup_holds_the_previous_save_and_an_unchanged_store_writes_nothing()
    {
        using var folder = new StoreFolder();
        using var store = folder.Open();
        store.WriteInt("lvl", 1);
        store.Flush();
        Assert.False(File.Exists(folder.Backup)); // nothing to keep yet

        store.Flush();
        // Writing an equal value must not count as a change, or the next flush would save again
        // and push the first save into the backup.
        store.WriteInt("lvl", 1); // the same value again, as a periodic save does
        store.Flush();
        Assert.False(File.Exists(folder.Backup));

        // Saving 2 makes 1 the backup, and saving 3 makes 2 the backup. With the main file
        // deleted, the next open therefore has to find 2.
        store.WriteInt("lvl", 2);
        store.Flush();
        store.WriteInt("lvl", 3);
        store.Flush();
        Assert.Equal(3, folder.Open().ReadInt("lvl"));
        File.Delete(folder.Prefs);
        Assert.Equal(2, folder.Open().ReadInt("lvl"));
    }

    [Fact]
    public void A_failed_flush_is_logged_keeps_the_values_and_the_next_flush_retries()
    {
        using var folder = new StoreFolder();
        var log = new RecordingLog();
        using var store = folder.Open(log);
        // Written while the folder still exists, so the value is pending when the flush fails.
        store.WriteText("moneyStr", "12");
        // The data folder is replaced by a plain file: nothing can be written into it.
        Directory.Delete(folder.Path, recursive: true);
        File.WriteAllText(folder.Path, "in the way");
        try
        {
            store.Flush();
            Assert.Contains(log.Warnings, w => w.Contains("could not be saved"));
            Assert.True(store.HasPendingChanges);
            Assert.Equal("12", store.ReadText("moneyStr"));
        }
        finally
        {
            // Put back in a finally block, so that the folder exists again for the retry and the
            // clean-up even when an assertion above fails.
            File.Delete(folder.Path);
            Directory.CreateDirectory(folder.Path);
        }
        // Nothing is written between the two flushes, so this one saves only because the failed
        // flush left the change marked as pending.
        store.Flush();
        Assert.False(store.HasPendingChanges);
        Assert.Equal("12", folder.Open().ReadText("moneyStr"));
    }
}
