/*
 * Builds a sound save as a JSON tree, breaks it with random damages and gives the resulting bytes,
 * or puts something unreadable under a file's name. Next drives the first path: Saved makes the
 * tree, Damage changes it in place one to three times, Bytes writes it out, and one time in four
 * DamageBytes then spoils the written bytes. MakeUnusable and MakeNotAFile form the second path
 * and leave Kind alone. Every choice draws from the one rng, so repeating a variant takes the same
 * seed, the same order of calls, the same now and the same current culture.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

using Lumen.Tests.Support;

namespace Lumen.Tests.Reliability;

/// <summary>
/// Makes damaged variants of a saved game's prefs.json: cut short, bytes overwritten or random, valid JSON of the
/// wrong shape or kinds, entries or fields missing, "NaN" and "Infinity", huge, tiny and negative numbers, other
/// format versions, a "LAST_LOGIN" written in another culture or garbage, and mixes of these; and names that are
/// not files at all.
/// </summary>
sealed class DamagedPrefs(Random rng, DateTime now)
{
    /// <summary>
    /// Several of these cultures write dates in another calendar or field order than the invariant
    /// one. The stamps Damage writes in them lie within about 69 days of now.
    /// </summary>
    public static readonly string[] Cultures = ["de-DE", "en-US", "en-GB", "fr-FR", "ja-JP", "ar-SA", "th-TH", "fa-IR", "he-IL", "ru-RU"];

    /// <summary>
    /// Stored as JSON strings, so "null" and "true" here are texts, not literals. Some parse in one
    /// culture only or to another number: "12,5" is twelve and a half where the comma is the
    /// decimal sign.
    /// </summary>
    static readonly string[] NumberTexts =
    [
        "NaN", "Infinity", "-Infinity", "∞", "-∞", "1e400", "-1e400", "", " ", "12,5", "1.5.5", " 42 ", "0x10", "1_000",
        "-0", "0", "-1", "-13", "0.001", "0.5", "1e16", "-1e300", "1e300", "1.7976931348623157E+308", "4.9E-324",
        "123456789012345678901234567890", "٣٤٥", "１２３", "+7", "7e", "e7", ".5", "5.", "null", "true",
    ];

    /// <summary>
    /// 0.999, 1 and 1.05 lie around 1, the lowest strength Invariants.Sane accepts. The first three
    /// values have no JSON number and must pass through SingleValue.
    /// </summary>
    static readonly float[] Singles =
    [
        float.NaN, float.PositiveInfinity, float.NegativeInfinity, float.MaxValue, -float.MaxValue, float.Epsilon,
        0f, -0f, -1f, 0.5f, 0.999f, 1f, 1.05f, 20f, 1e20f,
    ];

    static readonly int[] Ints = [int.MaxValue, int.MinValue, int.MaxValue - 1, 0, -1, -5, 1, 2, 99, 100000];

    /// <summary>
    /// Set at the end of Next: the names of the damages in the order they were done, such as
    /// "level+kind+truncated". A "none" among them is a damage that found no entry to work on.
    /// </summary>
    public string Kind { get; private set; } = "";

    // A damage that replaces the whole document with another JSON value.
    JsonNode? _root;
    /// <summary>
    /// A flag of its own because _root may rightly be null, which stands for a JSON null document.
    /// Next clears only this flag, so an old _root can linger but is not read.
    /// </summary>
    bool _rootReplaced;

    JsonObject Entry(string key, string kind, JsonNode? value) => new() { ["key"] = key, ["kind"] = kind, ["value"] = value };

    /// <summary>
    /// The JSON writer throws on NaN and the infinities, so these become texts; finite values stay
    /// numbers.
    /// </summary>
    static JsonNode SingleValue(float f) => float.IsFinite(f)
        ? JsonValue.Create(f)
        : JsonValue.Create(float.IsNaN(f) ? "NaN" : f > 0 ? "Infinity" : "-Infinity");

    /// <summary>A sound save of a game in progress, with a stamp, a waiting payout and another component's key.</summary>
    public JsonObject Saved()
    {
        // "R" keeps the exact double, and the invariant culture keeps the point as decimal sign
        // whatever culture the test runs in.
        string Num(double d) => d.ToString("R", CultureInfo.InvariantCulture);
        // The ranges keep the save sound: level 1 to 399, strengths from 1 (damageinc up to 1 + 39
        // × 0.05 = 2.95), prices from 1, capacity from 13. Only LAST_LOGIN is written in the
        // current culture, up to 4999 minutes before now.
        var list = new JsonArray
        {
            Entry("moneyStr", "text", Num(Math.Round(rng.NextDouble() * 5000, 2))),
            Entry("lvl", "int32", rng.Next(1, 400)),
            Entry("damageinc", "single", 1f + rng.Next(0, 40) * 0.05f),
            Entry("moneyinc", "single", 1f + rng.Next(0, 40) * 0.05f),
            Entry("offlineinc", "single", (float)rng.Next(1, 20)),
            Entry("cost1Str", "text", Num(1 + rng.Next(0, 3000) * 0.5)),
            Entry("cost2Str", "text", Num(1 + rng.Next(0, 3000) * 0.5)),
            Entry("cost3Str", "text", Num(1 + rng.Next(0, 3000))),
            Entry("maxstr", "text", Num(13 + rng.Next(0, 400))),
            Entry("LAST_LOGIN", "text", (now - TimeSpan.FromMinutes(rng.Next(1, 5000))).ToString("G", CultureInfo.CurrentCulture)),
            Entry("OFFLINE_PENDING", "single", (float)rng.Next(0, 100)),
            Entry("volume", "single", 0.8f),
            Entry("playerName", "text", "Ünïcødé ✓ 名前"),
        };
        return new JsonObject { ["format"] = "lumen-prefs", ["version"] = 1, ["entries"] = list };
    }

    /// <summary>
    /// Puts something under <paramref name="path"/> that is not a regular file of the data folder <paramref name="folder"/>:
    /// a folder, a FIFO, a device node, a link to a device, a link out of the folder to a sound save, a link that
    /// leads nowhere. Gives what it made.
    /// </summary>
    public string MakeNotAFile(string path, string folder)
    {
        // The name must be free, since making a link, FIFO or node fails on an existing one. A
        // missing file is no error here, but a folder already at the path is. For a link, the link
        // goes and its target stays.
        File.Delete(path);
        switch (rng.Next(8))
        {
            case 0:
                // The inner folder keeps the outer one from being empty, so a plain non-recursive
                // delete fails on it.
                Directory.CreateDirectory(Path.Combine(path, "inside"));
                return "folder";
            case 1:
                // 0x1A4 is octal 644, as C# has no octal literals. Opening a FIFO for reading
                // normally blocks until a writer comes, so a reader that does not check the file
                // type can hang.
                Assert.Equal(0, mkfifo(path, 0x1A4));
                return "FIFO";
            case 2:
                // The numbers of /dev/zero (1, 5); making a device node takes root, a link to one does not.
                if (mknod(path, 0x2000 | 0x1A4, 0x105) == 0) return "device";
                // Reached when mknod fails, as it does without the privilege; the link gives the
                // same endless zeros.
                File.CreateSymbolicLink(path, "/dev/zero");
                return "link to /dev/zero";
            case 3:
                File.CreateSymbolicLink(path, "/dev/zero");
                return "link to /dev/zero";
            case 4:
                File.CreateSymbolicLink(path, "/dev/urandom");
                return "link to /dev/urandom";
            case 5:
                // Unlike the endless devices above, this one ends at once and reads like an empty
                // file.
                File.CreateSymbolicLink(path, "/dev/null");
                return "link to /dev/null";
            case 6:
            {
                // Folder /tmp/a gives /tmp/outside-a.json, so folders of different names beside
                // each other do not collide. The folder must come without a trailing separator, or
                // the name part is empty and the file lands inside it. Deleting the folder does
                // not delete this file.
                string outside = Path.Combine(Path.GetDirectoryName(Path.GetFullPath(folder))!, "outside-" + Path.GetFileName(folder) + ".json");
                File.WriteAllBytes(outside, Bytes(Saved()));
                File.CreateSymbolicLink(path, outside);
                return "link out of the folder";
            }
            default:
                File.CreateSymbolicLink(path, Path.Combine(folder, "gone.json"));
                return "link that leads nowhere";
        }
    }

    /// <summary>
    /// Makes <paramref name="path"/> unusable one way or another: a name that is not a file (<see cref="MakeNotAFile"/>),
    /// or, one time in nine, a file the player may not read (mode 000; the test opens it as an ordinary user).
    /// </summary>
    public string MakeUnusable(string path, string folder)
    {
        // The draw comes first, so it is used up even when no file exists. Changing the mode needs
        // an existing file, hence the fallback to MakeNotAFile.
        if (rng.Next(9) > 0 || !File.Exists(path)) return MakeNotAFile(path, folder);
        NotRoot.SetMode(path, UnixFileMode.None);
        return Denied;
    }

    /// <summary>
    /// Public so that a test can tell this outcome, which only shows to an ordinary user, from the
    /// names that are not files.
    /// </summary>
    public const string Denied = "permission denied";

    // Straight from libc: starting a tool for each would cost more than the rest of a variant.
    [System.Runtime.InteropServices.DllImport("libc", SetLastError = true)]
    static extern int mkfifo(string path, uint mode);

    /// <summary>
    /// Like mkfifo, gives 0 on success and -1 on failure. The type bits and the permissions share
    /// the mode argument.
    /// </summary>
    [System.Runtime.InteropServices.DllImport("libc", SetLastError = true)]
    static extern int mknod(string path, uint mode, ulong dev);

    /// <summary>
    /// The default encoder escapes everything outside ASCII, so the file is pure ASCII although
    /// playerName is not, and a cut at any byte splits no character.
    /// </summary>
    public static byte[] Bytes(JsonNode node) => Encoding.UTF8.GetBytes(node.ToJsonString(new JsonSerializerOptions { WriteIndented = true }) + "\n");

    /// <summary>One damaged file (one to three damages on a sound save).</summary>
    public byte[] Next()
    {
        var doc = Saved();
        _rootReplaced = false;
        var kinds = new List<string>();
        // The upper bound is exclusive: one, two or three damages. They build on each other, so a
        // later one may find entries already broken or gone.
        int structural = rng.Next(1, 4);
        bool byteLevel = rng.Next(4) == 0;
        for (int i = 0; i < structural; i++) kinds.Add(Damage(doc));
        // A replaced root is written compactly and without the final newline, so 42 becomes two
        // bytes; the tree in doc then has no part in the output.
        byte[] bytes = _rootReplaced ? Encoding.UTF8.GetBytes(_root?.ToJsonString() ?? "null") : Bytes(doc);
        if (byteLevel)
        {
            var (damaged, kind) = DamageBytes(bytes);
            bytes = damaged;
            kinds.Add(kind);
        }
        Kind = string.Join("+", kinds);
        return bytes;
    }

    /// <summary>Damage of the kind a crash, a disk or another program does to bytes.</summary>
    (byte[], string) DamageBytes(byte[] good)
    {
        // Needs at least one byte, as overwriting indexes into the array; the shortest documents
        // Next makes, such as 42 or {}, have two.
        switch (rng.Next(8))
        {
            // At least one byte goes and the result may be empty. If only the final newline is
            // cut, the JSON is still whole.
            case 0: return (good[..rng.Next(good.Length)], "truncated");
            case 1:
            {
                var b = (byte[])good.Clone();
                int n = rng.Next(1, 8);
                // Positions can repeat and a new byte can equal the old one, so fewer than n bytes
                // may differ, or none.
                for (int i = 0; i < n; i++) b[rng.Next(b.Length)] = (byte)rng.Next(256);
                return (b, "bytes overwritten");
            }
            case 2:
            {
                var b = new byte[rng.Next(0, 3000)];
                rng.NextBytes(b);
                return (b, "random bytes");
            }
            case 3: return (new byte[rng.Next(1, 4096)], "zeros");
            case 4: return ([], "empty");
            case 5:
            {
                int at = rng.Next(good.Length);
                byte[] junk = [0xC3, 0x28, 0xFF, 0xFE, 0xED, 0xA0, 0x80];
                // Takes the first one to six junk bytes. The first one calls for a continuation
                // byte, which neither the second nor the ASCII text of the save is, so the result
                // is invalid at any position.
                return ([.. good[..at], .. junk[..rng.Next(1, junk.Length)], .. good[at..]], "invalid UTF-8");
            }
            // The JSON behind the mark is whole, but Utf8JsonReader rejects the mark, so a reader
            // working on raw bytes has to skip it.
            case 6: return ([0xEF, 0xBB, 0xBF, .. good], "byte order mark");
            default:
            {
                int at = rng.Next(good.Length);
                // A beginning of the save followed by another beginning: "abcdef" with cuts at 4
                // and 3 gives "abcdabc". Either part may be empty.
                return ([.. good[..at], .. good[..rng.Next(good.Length)]], "doubled write");
            }
        }
    }

    /// <summary>
    /// When an earlier damage took the list away, this gives a new empty array that is not part of
    /// doc: good for counting, but changes to it are lost.
    /// </summary>
    JsonArray Entries(JsonObject doc) => doc["entries"] as JsonArray ?? [];

    JsonObject? AnEntry(JsonObject doc, string? key = null)
    {
        // Skips nulls and non-objects left by earlier damages, and TryGetValue passes over a key
        // that is not a string instead of throwing. With duplicates of a key, any one of them may
        // be picked.
        var list = Entries(doc).OfType<JsonObject>().Where(e => key == null || (e["key"] is JsonValue v && v.TryGetValue(out string? k) && k == key)).ToList();
        return list.Count == 0 ? null : list[rng.Next(list.Count)];
    }

    /// <summary>
    /// The list must not be empty: rng.Next(0) gives 0, and the index then throws.
    /// </summary>
    T Pick<T>(IReadOnlyList<T> items) => items[rng.Next(items.Count)];

    /// <summary>
    /// Changes doc in place and gives the damage's name for Kind. The cases that need some entry
    /// give "none" when no object is left in the list.
    /// </summary>
    string Damage(JsonObject doc)
    {
        switch (rng.Next(15))
        {
            case 0:
            {
                JsonNode?[] roots = [new JsonArray(1, 2), JsonValue.Create(42), JsonValue.Create("lumen"), null, new JsonObject()];
                _root = Pick(roots);
                _rootReplaced = true;
                return "wrong root";
            }
            case 1:
                // Removing the field and setting it to null differ: the second writes "format":
                // null.
                if (rng.Next(2) == 0) doc.Remove("format");
                else doc["format"] = Pick<JsonNode?>([JsonValue.Create("lumen-prefs2"), JsonValue.Create("LUMEN-PREFS"), JsonValue.Create(1), null]);
                return "format";
            case 2:
            {
                // The double 1.0 is written as 1, so that draw leaves the version sound; 1e20 is
                // beyond both int and long.
                JsonNode?[] versions = [JsonValue.Create(0), JsonValue.Create(2), JsonValue.Create(-1), JsonValue.Create(1.5),
                    JsonValue.Create("1"), JsonValue.Create(1e20), JsonValue.Create(true), null, JsonValue.Create(1.0)];
                if (rng.Next(6) == 0) doc.Remove("version");
                else doc["version"] = Pick(versions).DeepCloneOrNull();
                return "version";
            }
            case 3:
                if (rng.Next(2) == 0) doc.Remove("entries");
                else doc["entries"] = Pick<JsonNode?>([new JsonObject(), JsonValue.Create("[]"), new JsonArray(), null]);
                return "entries list";
            case 4:
            {
                var list = Entries(doc);
                int n = rng.Next(1, list.Count + 1);
                // The index is drawn afresh against the shrinking count. An empty list gives n =
                // 1, and the count check then stops the loop before the draw; n can also equal the
                // count and clear the list.
                for (int i = 0; i < n && list.Count > 0; i++) list.RemoveAt(rng.Next(list.Count));
                return "entries missing";
            }
            case 5:
            {
                if (AnEntry(doc) is not { } e) return "none";
                e.Remove(Pick(["key", "kind", "value"]));
                return "field missing";
            }
            case 6:
            {
                if (AnEntry(doc) is not { } e) return "none";
                // The last choice is one of the three real kinds, so "lvl" may become a "text"
                // holding a number, or keep its own kind.
                e["kind"] = Pick<JsonNode?>([JsonValue.Create("int64"), JsonValue.Create("TEXT"), JsonValue.Create(""),
                    JsonValue.Create("double"), JsonValue.Create(3), null, JsonValue.Create(Pick(["text", "int32", "single"]))]);
                return "kind";
            }
            case 7:
            {
                if (AnEntry(doc) is not { } e) return "none";
                // Some draws still suit the entry, such as "5" in a text or -7 in an int32. The
                // last is 2147483648, one above the int range; the L makes the sum a long.
                e["value"] = Pick<JsonNode?>([JsonValue.Create(true), null, JsonValue.Create("5"), JsonValue.Create(1.5),
                    JsonValue.Create(1e12), JsonValue.Create(-7), new JsonArray(), new JsonObject(), JsonValue.Create("abc"),
                    JsonValue.Create(int.MaxValue + 1L)]);
                return "value of the wrong kind";
            }
            case 8:
            {
                // A stored number that is not a number, or a huge, tiny or negative one.
                string key = Pick(["moneyStr", "cost1Str", "cost2Str", "cost3Str", "maxstr"]);
                if (AnEntry(doc, key) is { } e) e["value"] = Pick(NumberTexts);
                return "number text";
            }
            case 9:
            {
                string key = Pick(["damageinc", "moneyinc", "offlineinc", "OFFLINE_PENDING"]);
                if (AnEntry(doc, key) is { } e)
                {
                    float f = Pick(Singles);
                    // 1e39 is above the largest float, about 3.4e38, though a double holds it.
                    // "nan" and "inf" are spellings SingleValue does not write.
                    e["value"] = rng.Next(5) == 0 ? JsonValue.Create(Pick(["1e39", "-1e39", "nan", "inf", "Infinity", "NaN"])) : SingleValue(f);
                    // The bits are drawn apart from the value and so may contradict it: 1 as
                    // "3f800000" can stand beside a value of 20.
                    if (rng.Next(3) == 0) e["bits"] = BitConverter.SingleToUInt32Bits(Pick(Singles)).ToString("x8", CultureInfo.InvariantCulture);
                }
                return "single";
            }
            case 10:
            {
                // 1e10 is outside the int range and 2.5 is not whole; the other draws are readable
                // ints, extremes included.
                if (AnEntry(doc, "lvl") is { } e) e["value"] = rng.Next(4) == 0 ? JsonValue.Create(Pick([1e10, -1e10, 2.5])) : JsonValue.Create(Pick(Ints));
                return "level";
            }
            case 11:
            {
                if (AnEntry(doc, "LAST_LOGIN") is not { } e) return "none";
                // A negative draw puts the stamp in the future, up to about 69 days.
                var when = now - TimeSpan.FromMinutes(rng.Next(-100000, 100000));
                // Arm 0 may write a culture other than the one the reader runs in, and arm 6 a
                // JSON number where the entry's kind says text. The last arm moves the year by
                // -2000 to 6999 and falls back to 0 when the result would leave 1 to 9999, where
                // AddYears throws: 2026 - 2000 = 26 is kept.
                e["value"] = rng.Next(8) switch
                {
                    0 => when.ToString("G", CultureInfo.GetCultureInfo(Pick(Cultures))),
                    1 => when.ToString("O", CultureInfo.InvariantCulture),
                    2 => DateTime.MinValue.ToString("G", CultureInfo.CurrentCulture),
                    3 => DateTime.MaxValue.ToString("G", CultureInfo.CurrentCulture),
                    4 => when.ToString("G", CultureInfo.CurrentCulture),
                    5 => Pick(["", "yesterday", "31/02/2026 25:61:61", "0", "\u0000", "2026-13-45"]),
                    6 => JsonValue.Create(rng.Next()),
                    _ => when.AddYears(rng.Next(-2000, 7000) is var y && when.Year + y is > 0 and < 10000 ? y : 0).ToString("G", CultureInfo.CurrentCulture),
                };
                return "last login";
            }
            case 12:
            {
                var list = Entries(doc);
                if (AnEntry(doc) is not { } e) return "none";
                // A node can have only one parent, so inserting the entry itself a second time
                // would throw.
                var copy = (JsonObject)e.DeepClone();
                // A differing text shows which of the two a reader takes; copies of other kinds
                // stay equal to the source.
                if (copy["kind"] is JsonValue k && k.TryGetValue(out string? kind) && kind == "text") copy["value"] = "duplicate";
                // The copy may land before or after the entry it was made from, so both orders
                // occur.
                list.Insert(rng.Next(list.Count + 1), copy);
                return "duplicate key";
            }
            case 13:
            {
                // A readable entry of another kind than the game writes under that key.
                if (AnEntry(doc) is not { } e) return "none";
                (e["kind"], e["value"]) = rng.Next(3) switch
                {
                    0 => ((JsonNode)"text", (JsonNode)Pick(["5", "", "1.5", "abc"])),
                    1 => ("int32", Pick([0, 3, -2, int.MaxValue])),
                    _ => ("single", SingleValue(Pick(Singles))),
                };
                // An earlier damage may have added bits for the old value; without this they would
                // stand beside the new one.
                e.Remove("bits");
                return "entry of another kind";
            }
            default:
            {
                var list = Entries(doc);
                // Without an entry there is no valid index to replace.
                if (list.Count == 0) return "none";
                list[rng.Next(list.Count)] = Pick<JsonNode?>([JsonValue.Create(1), new JsonArray(), null, JsonValue.Create("entry")]).DeepCloneOrNull();
                return "entry not an object";
            }
        }
    }
}

static class JsonNodeExtensions
{
    /// <summary>
    /// Callable on null, which stands for a JSON null and passes through. The clone has no parent,
    /// so it can be put into any tree.
    /// </summary>
    public static JsonNode? DeepCloneOrNull(this JsonNode? node) => node?.DeepClone();
}
