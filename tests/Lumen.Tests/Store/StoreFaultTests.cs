/*
 * Exercises `FilePrefsStore` on real folders made by `StoreFolder`. A flush writes prefs.json and
 * normally keeps the previous save as prefs.json.bak, so two calls to `Save` leave the second in
 * the file and the first in the backup. The tests then damage or replace one of these names, open
 * the store, and check where its values came from and what later saves leave behind. Results are
 * read from disk through `Json` and `Level`, not through the store under test. The last tests
 * delete the folder under a running store to see how it works with `InstanceLock`.
 */
using System.Diagnostics;
using System.Text;
using System.Text.Json.Nodes;
using Lumen.Game.Services;

namespace Lumen.Tests.Store;

/// <summary>
/// What the store meets in the wild besides damaged bytes: names that are not files, a file far too large, a data
/// folder deleted while the game runs, and a salvage that must not cost the backup.
/// </summary>
public class StoreFaultTests
{
    /// <summary>A sound save: level and money, plus another component's key.</summary>
    static void Save(StoreFolder folder, int level, string money)
    {
        // Each call is a whole run of the game: open, write, flush, dispose. The differing levels
        // let a test tell which save a value came from.
        using var store = folder.Open();
        store.WriteText("moneyStr", money);
        store.WriteInt("lvl", level);
        store.WriteSingle("volume", 0.8f);
        store.Flush();
    }

    static JsonObject Json(string path) => (JsonObject)JsonNode.Parse(File.ReadAllText(path))!;

    /// <summary>
    /// Entries are objects in an array, found by their "key" member. `First` throws when there is
    /// no "lvl" entry, so a save without it fails the test.
    /// </summary>
    static int Level(string path) =>
        Json(path)["entries"]!.AsArray().First(e => (string?)e!["key"] == "lvl")!["value"]!.GetValue<int>();

    // ---- one damaged entry ----

    /// <summary>The "moneyStr" entry of prefs.json damaged one way; everything else in the file stays sound.</summary>
    static void DamageMoneyEntry(string path, string how)
    {
        // These bytes cannot be made through the JSON classes, which write valid UTF-8, so the
        // file is patched in place.
        if (how == "value not UTF-8")
        {
            byte[] bytes = File.ReadAllBytes(path);
            byte[] value = Encoding.UTF8.GetBytes("\"250.5\"");
            int at = bytes.AsSpan().IndexOf(value);
            // `IndexOf` gives -1 when the value is not there; this stops the patch from hitting
            // the wrong bytes, and requires a caller to have saved the money as "250.5".
            Assert.True(at > 0);
            // Offset 1 skips the opening quote. 0xC3 announces a two-byte character, but 0x28
            // cannot be its second byte, so the text is invalid. The 2 and the 5 are overwritten
            // and 0.5 remains; the quotes and the file's length are unchanged, so the damage stays
            // inside this one value.
            bytes[at + 1] = 0xC3;
            bytes[at + 2] = 0x28;
            File.WriteAllBytes(path, bytes);
            return;
        }
        var doc = Json(path);
        var entry = doc["entries"]!.AsArray().First(e => (string?)e!["key"] == "moneyStr")!.AsObject();
        // The entry was found by its key before this, so removing the key itself works too. Any
        // text other than the two named ones removes the key.
        entry.Remove(how switch { "no value" => "value", "no kind" => "kind", _ => "key" });
        File.WriteAllText(path, doc.ToJsonString());
    }

    [Theory]
    [InlineData("value not UTF-8")]
    [InlineData("no value")]
    [InlineData("no kind")]
    [InlineData("no key")]
    public void A_salvage_keeps_the_readable_entries_and_leaves_the_backup_as_it_was_for_the_whole_run(string how)
    {
        using var folder = new StoreFolder();
        Save(folder, 6, "100");
        Save(folder, 7, "250.5");
        byte[] backup = File.ReadAllBytes(folder.Backup);
        DamageMoneyEntry(folder.Prefs, how);

        var log = new RecordingLog();
        using (var store = folder.Open(log))
        {
            Assert.Equal(PrefsSource.Salvaged, store.Source);
            // The backup holds level 6, so 7 can only have been read from the damaged file.
            Assert.Equal(7, store.ReadInt("lvl"));
            Assert.Equal(0.8f, store.ReadSingle("volume"));
            // Saves of this run replace prefs.json, never the backup that still holds the lost value.
            for (int i = 0; i < 3; i++)
            {
                // A normal flush would turn the previous prefs.json into the backup, and after a
                // salvage that file lacks the damaged value. Three saves show that the backup is
                // spared for the whole run, not just at the first flush.
                store.WriteText("moneyStr", "0");
                store.WriteInt("lvl", 7 + i);
                store.Flush();
                Assert.Null(store.SaveProblem);
            }
        }
        Assert.Equal(backup, File.ReadAllBytes(folder.Backup));
        // The last pass writes 7 + 2 = 9, so saving itself went on as usual.
        Assert.Equal(9, Level(folder.Prefs));
        // The damaged file is put aside once, with no further copy for the later saves.
        Assert.Single(folder.Aside());
    }

    // ---- names that are not files ----

    /// <summary>Puts something that is not a regular file of the folder under <paramref name="path"/>.</summary>
    static void MakeNotAFile(string kind, string path, StoreFolder folder)
    {
        // The caller has already deleted `path`, since creating a link, FIFO or folder needs a
        // free name.
        switch (kind)
        {
            case "link to /dev/zero": File.CreateSymbolicLink(path, "/dev/zero"); break;
            case "link to /dev/urandom": File.CreateSymbolicLink(path, "/dev/urandom"); break;
            case "link out of the folder":
                string outside = Path.Combine(Path.GetTempPath(), "lumen-outside-" + Guid.NewGuid().ToString("N") + ".json");
                // One of the two names has just been deleted, so this copies the one that is left.
                // The link then leads to a sound save, and its place outside the folder is the
                // sole reason to refuse it.
                File.Copy(File.Exists(folder.Prefs) ? folder.Prefs : folder.Backup, outside);
                File.CreateSymbolicLink(path, outside);
                break;
            case "link into a sibling named like the folder":
                // "lumen-store-…-old/prefs.json" beside "lumen-store-…/": its path starts with the folder's name.
                string sibling = Path.Combine(folder.Sibling("-old"), FilePrefsStore.FileName);
                File.Copy(File.Exists(folder.Prefs) ? folder.Prefs : folder.Backup, sibling);
                File.CreateSymbolicLink(path, sibling);
                break;
            case "dangling link": File.CreateSymbolicLink(path, Path.Combine(folder.Path, "nothing-here")); break;
            case "FIFO":
                // Opening a FIFO for reading normally blocks until something opens it for writing,
                // which nothing does here.
                using (var p = Process.Start("mkfifo", [path])) p.WaitForExit();
                Assert.True(File.Exists(path), "mkfifo made no FIFO");
                break;
            // The inner folder makes this one non-empty, so a plain non-recursive delete could not
            // clear it away.
            case "folder": Directory.CreateDirectory(Path.Combine(path, "inside")); break;
            // 5 << 20 is 5,242,880 spaces before the closing brace, where JSON allows white space,
            // so the file would still parse.
            case "5 MB file":
                // A valid file padded far beyond any save: the size alone rules it out.
                File.WriteAllText(path, "{\"format\":\"lumen-prefs\",\"version\":1,\"entries\":[]" + new string(' ', 5 << 20) + "}");
                break;
            default: throw new ArgumentException(kind);
        }
    }

    /// <summary>
    /// Seven kinds under two names, plus the large file, make 15 cases.
    /// </summary>
    public static TheoryData<string, string> NotFiles()
    {
        var data = new TheoryData<string, string>();
        string[] kinds =
            ["link to /dev/zero", "link to /dev/urandom", "link out of the folder", "link into a sibling named like the folder", "dangling link", "FIFO", "folder"];
        foreach (string kind in kinds)
            foreach (string name in new[] { "prefs.json", "prefs.json.bak" })
                data.Add(kind, name);
        // A large regular file is only refused where it is read; as a backup the next save simply replaces it.
        data.Add("5 MB file", "prefs.json");
        return data;
    }

    [Theory]
    [MemberData(nameof(NotFiles))]
    public void A_name_that_is_not_a_file_of_the_folder_is_moved_aside_and_every_later_save_gets_through(string kind, string name)
    {
        using var folder = new StoreFolder();
        Save(folder, 1, "10");
        Save(folder, 2, "20");
        string path = Path.Combine(folder.Path, name);
        string other = name == "prefs.json" ? folder.Backup : folder.Prefs;
        // Must be read before the other name is replaced. It is 1 when prefs.json is replaced and
        // the backup remains, and 2 when the backup is replaced.
        int otherLevel = Level(other);
        File.Delete(path);
        MakeNotAFile(kind, path, folder);

        var log = new RecordingLog();
        // A FIFO or a device must not hold the open up: it is done within seconds or not at all.
        var opening = Task.Run(() => folder.Open(log));
        // `Wait` returns false at the time limit, so a blocked open fails the test with a message
        // instead of hanging the whole run.
        Assert.True(opening.Wait(TimeSpan.FromSeconds(20)), $"Opening the store with {kind} as {name} did not finish.");
        using var store = opening.Result;

        Assert.Equal(otherLevel, store.ReadInt("lvl"));
        Assert.Equal(name == "prefs.json" ? PrefsSource.Backup : PrefsSource.File, store.Source);
        for (int level = 10; level < 13; level++)
        {
            store.WriteInt("lvl", level);
            store.Flush();
            Assert.Null(store.SaveProblem);
            Assert.Equal(level, Level(folder.Prefs));
        }
        // Moved aside at the open, or (a backup the open had no need of) at the first save.
        Assert.Contains(log.Warnings, w => w.Contains(path) && w.Contains("moved aside"));
        // Exactly one entry after an open and three saves: the odd name is moved once and does not
        // come back.
        Assert.Single(Directory.GetFileSystemEntries(folder.Path), e => Path.GetFileName(e).StartsWith(name + ".corrupt-", StringComparison.Ordinal));
        // `File.Exists` is also true for a FIFO and for a link to a file, so the kind is checked
        // to show that real files took both names.
        Assert.Equal(FileKindOf.Regular, FileKind.Of(folder.Prefs));
        Assert.Equal(FileKindOf.Regular, FileKind.Of(folder.Backup));
        // The levels saved were 10, 11 and 12, so the backup holds the one before the last.
        Assert.Equal(11, Level(folder.Backup));
    }

    [Theory]
    [InlineData("prefs.json.bak")]
    [InlineData("prefs.json.tmp")]
    [InlineData("prefs.json")]
    public void A_folder_that_takes_a_name_of_the_store_while_it_runs_is_moved_aside_at_the_next_save(string name)
    {
        using var folder = new StoreFolder();
        Save(folder, 1, "10");
        using var store = folder.Open();
        store.WriteInt("lvl", 2);
        store.Flush();
        string path = Path.Combine(folder.Path, name);
        // `CreateDirectory` throws when a file has the name, so the file goes first. The check
        // lets the same code serve a name that is not there at this moment, such as the .tmp one.
        if (File.Exists(path)) File.Delete(path);
        Directory.CreateDirectory(path);

        for (int level = 3; level < 6; level++)
        {
            store.WriteInt("lvl", level);
            store.Flush();
            Assert.Null(store.SaveProblem);
            Assert.Equal(level, Level(folder.Prefs));
        }
        // `Assert.Single` returns the one match: the folder was moved aside once over three saves,
        // and not deleted.
        Assert.True(Directory.Exists(Assert.Single(Directory.GetDirectories(folder.Path, name + ".corrupt-*"))));
    }

    [Fact]
    public void A_link_to_a_file_inside_the_folder_is_followed()
    {
        using var folder = new StoreFolder();
        Save(folder, 4, "40");
        string real = Path.Combine(folder.Path, "my-save.json");
        File.Move(folder.Prefs, real);
        // The target is relative, so the system resolves it from the link's own folder and it
        // stays inside the data folder.
        File.CreateSymbolicLink(folder.Prefs, "my-save.json");
        using var store = folder.Open();
        Assert.Equal(PrefsSource.File, store.Source);
        Assert.Equal(4, store.ReadInt("lvl"));
        Assert.Empty(folder.Aside());
    }

    [Fact]
    public void A_read_only_look_at_a_folder_finds_what_the_game_would_start_from_and_changes_nothing()
    {
        using var folder = new StoreFolder();
        Save(folder, 1, "10");
        Save(folder, 2, "20");
        // Keeps each name with its bytes, both to restore prefs.json later and to compare the list
        // of names.
        var before = Directory.GetFileSystemEntries(folder.Path).Order().Select(f => (f, File.ReadAllBytes(f))).ToList();

        Assert.Equal(2, FilePrefsStore.ReadOnly(folder.Path, out var source).ReadInt("lvl"));
        Assert.Equal(PrefsSource.File, source);
        File.WriteAllText(folder.Prefs, "{ broken");
        // The file no longer parses, so level 1 comes from the backup, as it would when the game
        // opens the folder.
        Assert.Equal(1, FilePrefsStore.ReadOnly(folder.Path, out source).ReadInt("lvl"));
        Assert.Equal(PrefsSource.Backup, source);

        // Undoes the test's own damage. The names compared next would show an aside copy or any
        // other file left by the two looks.
        File.WriteAllBytes(folder.Prefs, before.Single(b => b.f == folder.Prefs).Item2);
        Assert.Equal(before.Select(b => b.f), Directory.GetFileSystemEntries(folder.Path).Order());
    }

    // ---- the data folder deleted while the game runs ----

    [Fact]
    public void A_data_folder_deleted_while_the_game_runs_is_made_again_under_the_games_lock()
    {
        using var folder = new StoreFolder();
        Assert.True(InstanceLock.TryAcquire(folder.Path, out var lck, out string message), message);
        // The store is disposed before the lock, in the reverse order of the using lines, so the
        // folder stays locked as long as the store can write.
        using (lck)
        using (var store = new FilePrefsStore(folder.Path, new RecordingLog(), lck))
        {
            store.WriteInt("lvl", 1);
            store.Flush();
            // The lock's file goes with the folder, so the next flush must make the folder and
            // take the lock again before it saves.
            Directory.Delete(folder.Path, recursive: true);

            store.WriteInt("lvl", 2);
            store.Flush();
            Assert.Null(store.SaveProblem);
            Assert.Equal(2, Level(folder.Prefs));
            // The folder it made again is locked: a second game is refused.
            Assert.False(InstanceLock.TryAcquire(folder.Path, out _, out message));
            Assert.Contains("already running", message);
        }
    }

    [Fact]
    public void A_game_whose_folder_another_game_took_over_stops_saving_and_says_so()
    {
        using var folder = new StoreFolder();
        Assert.True(InstanceLock.TryAcquire(folder.Path, out var first, out string message), message);
        var log = new RecordingLog();
        using (first)
        using (var store = new FilePrefsStore(folder.Path, log, first))
        {
            store.WriteInt("lvl", 1);
            store.Flush();
            Directory.Delete(folder.Path, recursive: true);

            // A second game starts on the folder it finds missing, and saves.
            Assert.True(InstanceLock.TryAcquire(folder.Path, out var second, out message), message);
            using (second)
            {
                Save(folder, 50, "5000");
                // Taken after the second game's save, as the state that the first game's store
                // must leave untouched.
                byte[] theirs = File.ReadAllBytes(folder.Prefs);

                for (int i = 0; i < 3; i++)
                {
                    store.WriteInt("lvl", 2 + i);
                    store.Flush();
                }
                // All three flushes fail and are counted, but the warning is logged once, so a
                // long run does not fill the log with it.
                Assert.Equal("another Lumen is using the data folder", store.SaveProblem);
                Assert.Equal(3, store.FailedSaves);
                Assert.Equal(theirs, File.ReadAllBytes(folder.Prefs));
                Assert.Single(log.Warnings, w => w.Contains("another Lumen is using the data folder"));
            }
        }
    }
}
