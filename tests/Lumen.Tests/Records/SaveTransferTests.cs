/*
 * Checks the save as text: that an export imported into another game gives the same game, and that
 * an unsound text is refused with its message. Played builds a game with some progress, Exported
 * gets its text through the export button and the clipboard, and Import brings a text in by the
 * same way, stopping at the question. The refused texts are made from one genuine export, either
 * edited as JSON or exported again from altered stores, so that each has a single thing wrong. The
 * last test makes the data folder read-only to show that an import stops when the game it would
 * replace cannot be kept.
 */
using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Nodes;
using Lumen.Game.Platform;
using Lumen.Game.Records;
using Lumen.Game.Screens;
using Lumen.Game.Services;
using Lumen.Tests.Desktop.Support;
using Lumen.Tests.Support;

namespace Lumen.Tests.Records;

public sealed class SaveTransferTests
{
    /// <summary>A game some way along: level, money and upgrades, and statistics with a milestone.</summary>
    static GameFixture Played()
    {
        var fx = new GameFixture(statistics: new MemoryPrefsStore());
        fx.Frames(1);
        fx.Hb.money = 500;
        fx.Frames(1);
        // The $500 set above pays for these two upgrades, so the export holds values that differ
        // from a new game's.
        fx.Host.KeyDown(GameKey.Digit1);
        fx.Host.KeyDown(GameKey.Digit3);
        // Taps until level 3. The limit of 1000 ends the loop if taps should stop filling the
        // level; the tests would then fail on the level and not hang.
        for (int i = 0; i < 1000 && fx.Hb.lvl < 3; i++) { fx.Host.Click(fx.Screen.TapArea); fx.Frames(1); }
        return fx;
    }

    /// <summary>
    /// Presses S without looking whether the statistics panel is open, unlike Import, so it expects
    /// a game whose panel is still closed.
    /// </summary>
    static string Exported(GameFixture fx)
    {
        fx.Host.KeyDown(GameKey.S);
        fx.Frames(1);
        fx.Host.Click(fx.Screen.ExportButton);
        fx.Frames(1);
        return fx.Host.Services.Clipboard.GetText()!;
    }

    /// <summary>
    /// The values a save must carry over, as one tuple that is compared exactly, the floats
    /// included.
    /// </summary>
    static (double, int, float, float, double, double) Game(GameFixture fx) =>
        (fx.Hb.money, fx.Hb.lvl, fx.Hb.damageinc, fx.Hb.offlineinc, fx.Hb.cost3, fx.Hb.maxHealth);

    /// <summary>
    /// Goes as far as the import button and does not confirm. A sound text leaves the question open
    /// for the caller; a refused one leaves a note.
    /// </summary>
    static void Import(GameFixture fx, string text)
    {
        fx.Host.Services.Clipboard.SetText(text);
        if (!fx.Screen.StatisticsPanel.Active) { fx.Host.KeyDown(GameKey.S); fx.Frames(1); }
        fx.Host.Click(fx.Screen.ImportButton);
        fx.Frames(1);
    }

    [Fact]
    public void An_export_imported_into_another_game_gives_the_same_game_and_statistics_after_a_question()
    {
        var from = Played();
        string text = Exported(from);
        var stats = from.Screen.Statistics;

        var to = new GameFixture(statistics: new MemoryPrefsStore());
        to.Frames(1);
        to.Hb.money = 3;
        to.Frames(1);
        Import(to, text);
        Assert.True(to.Screen.ImportPanel.Active);
        Assert.Equal("Level 3  ·  $" + Lumen.Game.Text.NumberText.ScoreShow3(from.Hb.money),
            to.Host.Root.Find("importHolds")!.Get<TextLabel>()!.Text);
        Assert.Equal(3, to.Hb.money); // nothing changes before the answer
        to.Host.Click(to.Screen.ImportConfirm);
        to.Frames(1);

        Assert.False(to.Screen.ImportPanel.Active);
        Assert.Equal(Game(from), Game(to));
        var got = to.Screen.Statistics;
        Assert.Equal((stats.Taps, stats.UpgradesBought, stats.LevelsCompleted, stats.MoneyEarned), (got.Taps, got.UpgradesBought, got.LevelsCompleted, got.MoneyEarned));
        Assert.Equal(stats.Reached.Keys.Order(), got.Reached.Keys.Order());
        // Both stores are compared entry by entry, which also covers what the tuple of Game leaves
        // out.
        Assert.Equal(from.Store.Entries.OrderBy(e => e.Key), to.Store.Entries.OrderBy(e => e.Key));
        // The game replaced is kept: its text reads back as the game of $3 at level 1.
        Assert.Equal((1, 3.0), SaveTransfer.Read(to.Screen.LastReplaced, out _) is { } old ? (old.Level, old.Money) : default);
        // The import's money is not money earned.
        to.Frames(2);
        // The money rose from 3 to the imported amount at once. Two more frames give the
        // statistics time to count that rise as earnings, which they must not do.
        Assert.Equal(stats.MoneyEarned, got.MoneyEarned, 6);
    }

    /// <summary>
    /// Edits the JSON and leaves the checksum as it was, unless the change sets it too. Changing a
    /// part alone therefore gives a text whose checksum no longer matches.
    /// </summary>
    static string Tampered(string text, Action<JsonObject> change)
    {
        var o = JsonNode.Parse(text)!.AsObject();
        change(o);
        return o.ToJsonString();
    }

    public static TheoryData<string, string> Refused()
    {
        var fx = Played();
        string good = Exported(fx);
        // A checksum that matches, over a value the game would not load.
        string Resealed(Action<MemoryPrefsStore> change)
        {
            // Works on a copy, so one row's change does not reach the played game or the rows
            // after it. The export then computes a checksum over the changed values, which leaves
            // the value itself as the reason for refusal.
            var prefs = new MemoryPrefsStore();
            SaveTransfer.CopyInto(fx.Store, prefs);
            change(prefs);
            return SaveTransfer.Export(prefs, fx.StatsStore);
        }
        // The statistics of another game in place of this one's, the checksum left as it was.
        var edited = new MemoryPrefsStore();
        SaveTransfer.CopyInto(fx.StatsStore, edited);
        edited.WriteText("taps", "999999");
        // Takes just the encoded statistics out of a valid export. They read well by themselves,
        // so the row using them can be caught by the checksum alone.
        string otherStatistics = JsonNode.Parse(SaveTransfer.Export(fx.Store, edited))!["statistics"]!.GetValue<string>();
        // A prefs part whose file reads but one of its entries does not, sealed with a checksum that matches.
        string OneBrokenEntry(JsonObject brokenEntry) => Tampered(good, o =>
        {
            var prefs = JsonNode.Parse(Convert.FromBase64String(o["prefs"]!.GetValue<string>()))!;
            prefs["entries"]!.AsArray().Add(brokenEntry);
            // The checksum is SHA-256 over the decoded bytes of the prefs followed by those of the
            // statistics, in lower-case hex. The order and the letter case must match the
            // export's, or the row would be refused for its checksum and not for the broken entry.
            byte[] p = Encoding.UTF8.GetBytes(prefs.ToJsonString()), st = Convert.FromBase64String(o["statistics"]!.GetValue<string>());
            o["prefs"] = Convert.ToBase64String(p);
            o["sha256"] = Convert.ToHexStringLower(SHA256.HashData([.. p, .. st]));
        });
        return new()
        {
            { "", SaveTransfer.NotASave },
            { "hello", SaveTransfer.NotASave },
            { "{\"format\":\"someone-else\",\"version\":1}", SaveTransfer.NotASave },
            { good[..(good.Length / 2)], SaveTransfer.NotASave },
            { Tampered(good, o => o["version"] = 2), SaveTransfer.Newer },
            { Tampered(good, o => o["version"] = "one"), SaveTransfer.Damaged },
            { Tampered(good, o => o["sha256"] = new string('0', 64)), SaveTransfer.Damaged },
            { Tampered(good, o => o["prefs"] = "not base64!"), SaveTransfer.Damaged },
            { Resealed(p => p.WriteInt("lvl", 0)), SaveTransfer.Damaged },
            { Resealed(p => p.WriteText("moneyStr", "Infinity")), SaveTransfer.Damaged },
            { Resealed(p => p.WriteText("lvl", "3")), SaveTransfer.Damaged },
            { Tampered(good, o => o["statistics"] = otherStatistics), SaveTransfer.Damaged },
            { Resealed(p => p.WriteSingle("damageinc", float.NaN)), SaveTransfer.Damaged },
            { Resealed(p => p.WriteSingle("moneyinc", float.PositiveInfinity)), SaveTransfer.Damaged },
            { Resealed(p => p.WriteSingle("offlineinc", float.NegativeInfinity)), SaveTransfer.Damaged },
            { OneBrokenEntry(new JsonObject { ["key"] = "LAST_LOGIN", ["kind"] = "int32", ["value"] = "yesterday" }), SaveTransfer.Damaged },
            { OneBrokenEntry(new JsonObject { ["key"] = "soundOn", ["kind"] = "colour", ["value"] = 1 }), SaveTransfer.Damaged },
            { Resealed(p => p.WriteText("moneyStr", "-1000000")), SaveTransfer.Damaged },
            { Resealed(p => p.WriteText("cost2Str", "-5")), SaveTransfer.Damaged },
            // Beyond the bound a text is said to be too large, as a file beyond it is, not "not a save".
            { good + new string(' ', SaveTransfer.MaxChars), SaveTransfer.TooLarge },
        };
    }

    [Theory, MemberData(nameof(Refused))]
    public void A_damaged_foreign_or_newer_text_is_refused_with_its_message_and_nothing_changes(string text, string message)
    {
        var fx = new GameFixture(statistics: new MemoryPrefsStore());
        fx.Frames(1);
        fx.Hb.money = 42;
        fx.Frames(1);
        var game = Game(fx);
        // ToList takes the entries now. Without it the query would run at the comparison below and
        // compare the store with itself.
        var prefs = fx.Store.Entries.OrderBy(e => e.Key).ToList();
        var stats = fx.StatsStore.Entries.OrderBy(e => e.Key).ToList();
        // The text is read directly first, for the exact message, and then brought in through the
        // screen, for its effect on a running game.
        Assert.Null(SaveTransfer.Read(text, out string problem));
        Assert.Equal(message, problem);
        Import(fx, text);
        Assert.False(fx.Screen.ImportPanel.Active);
        // Either wording passes, because the screen has its own note for a clipboard that holds no
        // save.
        Assert.Contains(fx.Screen.Toasts.Current, new[] { message, "Copy a Lumen save first, then import" });
        Assert.Equal(game, Game(fx));
        Assert.Equal(prefs, fx.Store.Entries.OrderBy(e => e.Key));
        Assert.Equal(stats, fx.StatsStore.Entries.OrderBy(e => e.Key));
    }

    [Fact]
    public void When_the_game_replaced_cannot_be_kept_in_the_data_folder_the_import_does_not_go_ahead()
    {
        string text = Exported(Played());
        using var dir = new TempFolder();
        var log = new RecordingLog();
        var stats = new MemoryPrefsStore();
        using var store = new FilePrefsStore(dir.Path, log);
        var host = TestGame.Host(store, log: log, statistics: stats, dialogs: new NoFileDialogs());
        var screen = MainScreen.Build(host);
        host.Start();
        screen.Controller.money = 42;
        TestGame.Frames(host, 2);
        host.KeyDown(GameKey.S);
        host.Services.Clipboard.SetText(text);
        host.Click(screen.ImportButton);
        TestGame.Frames(host, 1);
        Assert.True(screen.ImportPanel.Active);
        // The answer saves the current game first; the store is to hold that game and nothing of the import.
        screen.Controller.SaveProgress();
        var prefs = store.Entries.OrderBy(e => e.Key).ToList();
        var statistics = stats.Entries.OrderBy(e => e.Key).ToList();

        // Read-only just while the answer is handled, so that keeping the old game fails. The
        // folder is writable again before the checks and before the temporary folder is removed.
        using (new ReadOnlyFolder(dir.Path))
        {
            host.Click(screen.ImportConfirm);
            TestGame.Frames(host, 1);
        }

        // The note may be showing or still waiting behind another, so both places are searched.
        Assert.Contains("The current game could not be kept; nothing changed", screen.Toasts.Waiting.Append(screen.Toasts.Current));
        Assert.Equal((42.0, 1), (screen.Controller.money, screen.Controller.lvl));
        Assert.Equal(prefs, store.Entries.OrderBy(e => e.Key));
        Assert.Equal(statistics, stats.Entries.OrderBy(e => e.Key));
        Assert.Null(screen.LastReplaced);
        // No file of the replaced game may be left behind, not even a partly written one.
        Assert.Empty(Directory.GetFiles(dir.Path, MainScreen.ReplacedFilePrefix + "*"));
    }
}
