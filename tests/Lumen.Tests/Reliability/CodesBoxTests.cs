/*
 * Sends a long run of seeded random texts through one running game's codes box and compares what
 * each did with a small model of the rules. TextsForTheBox makes the texts, and a draw decides
 * whether each is typed or pasted. Expected then names the one outcome allowed, and money, the
 * store, the rewarded ads and the flag line are checked against it. The game is not rebuilt
 * between texts, so money and the used one-time code carry over from one to the next.
 */
using Lumen.Game.Platform;
using Lumen.Game.Services;

namespace Lumen.Tests.Reliability;

/// <summary>
/// Random texts through the codes box, typed (text input, editing keys, Enter) or put into the box whole (a paste
/// that bypasses the field's filtering) and redeemed: nothing crashes, and only the exact codes and command words
/// do anything.
/// </summary>
public sealed class CodesBoxTests
{
    [Fact]
    public void Only_the_exact_codes_and_words_act_whatever_is_typed_or_pasted()
    {
        int texts = LongForm.Pick(5_000, 100_000);
        int seed = LongForm.Seed();
        // The text generator and the loop share this one source, so a seed repeats a run only
        // while the draws keep their order; an extra Next shifts everything after it.
        var rng = new Random(seed);
        var settings = GameRig.Settings;
        string[] resets = ["reset", "Reset"], levels = ["level", "Level"], adWords = ["ads", "Ads"], flags = ["flag", "Flag"];
        string[] words = [settings.OneTimeCode, settings.BonusCodeLower, settings.BonusCodeUpper, .. resets, .. levels, .. adWords, .. flags];
        // With an empty code in the list, Expected would take an empty box for a valid code.
        Assert.DoesNotContain("", words); // the shipped settings carry the codes
        var gen = new TextsForTheBox(rng, words);

        var ads = GameRig.AlwaysReady();
        var store = new MemoryPrefsStore();
        var rig = new GameRig(store, new DateTime(2026, 6, 1, 9, 0, 0), ads);
        var host = rig.Host;
        var hb = rig.Hb;
        var field = rig.Screen.CodesField;
        var box = field.Label;
        host.Start(focused: true);
        host.Click(rig.Screen.SettingsButton);
        host.Frame(1f / 60f);
        host.Click(rig.Screen.CodesBox);
        host.Frame(1f / 60f);
        // Typed text goes to the focused field, so the typed half of the run depends on this.
        Assert.Same(field, host.TextFocus);

        // Stays true once set, even through a reset: after its first payment the one-time code is
        // expected to do nothing.
        bool oneTimeUsed = false;
        var acted = new Dictionary<string, int>();
        int typed = 0, pasted = 0, longest = 0;
        GameKey[] editing = [GameKey.Left, GameKey.Right, GameKey.Home, GameKey.End, GameKey.Backspace, GameKey.Delete, GameKey.Space];
        var watch = System.Diagnostics.Stopwatch.StartNew();
        for (int i = 0; i < texts; i++)
        {
            string text = gen.Next();
            longest = Math.Max(longest, text.Length);
            // Written anew each round, so its absence afterwards means that this very text caused
            // a restart.
            store.WriteText("marker", "still here"); // a restart wipes the store
            // Cleared so that a flag line left by an earlier text is not credited to this one.
            hb.flagdisplay!.Text = "";
            box.Text = "";
            field.CaretHome();
            double moneyBefore = hb.money;
            int rewardedBefore = ads.RewardedShows;
            string submitted;
            try
            {
                if (rng.Next(2) == 0)
                {
                    typed++;
                    host.TextInput(text);
                    for (int k = rng.Next(3); k > 0; k--) host.KeyDown(editing[rng.Next(editing.Length)]);
                    host.Frame(1f / 60f);
                    // Up to two editing keys may have changed the text, so the box is read back:
                    // "reset" followed by Backspace is submitted as "rese".
                    submitted = box.Text;
                    // Taken again just before Enter, so money that came in during the typing is
                    // not counted as paid by the code.
                    moneyBefore = hb.money;
                    host.KeyDown(GameKey.Enter);
                    host.Frame(1f / 60f);
                }
                else
                {
                    pasted++;
                    // Sets the label directly and calls codes() itself, with no key, no frame and
                    // no filtering in between.
                    box.Text = text;
                    submitted = text;
                    hb.codes();
                }
            }
            catch (Exception e)
            {
                Assert.Fail($"Text {i} ({gen.Kind}, {text.Length} chars, seed {seed}) crashed the codes box: {e}");
                // Assert.Fail already throws; this line shows the compiler that submitted is
                // assigned whenever the code below runs.
                throw;
            }

            // Must come before the switch, which sets oneTimeUsed; asked afterwards, the first use
            // would already read as "nothing".
            string what = Expected(submitted);
            string context = $"text {i} ({gen.Kind}) \"{Escape(submitted)}\", seed {seed}";
            double gained = hb.money - moneyBefore;
            switch (what)
            {
                case "one-time":
                    Assert.True(Math.Abs(gained - 1000) < 1e-6, $"{context}: the one-time code paid {gained}");
                    oneTimeUsed = true;
                    break;
                case "bonus":
                    // Doubles near 1e12 lie about 0.0001 apart, hence a wider tolerance than for
                    // the one-time code.
                    Assert.True(Math.Abs(gained - 1e12) < 1e-3, $"{context}: the bonus code paid {gained}");
                    break;
                case "reset":
                    Assert.False(store.Contains("marker"), $"{context}: no restart");
                    // Checks the end state and not the gain, because a restart drops whatever sum
                    // earlier codes had built up.
                    Assert.Equal((0d, 1), (hb.money, hb.lvl));
                    break;
                // Covers "ad" and "flag" as well as "nothing": none of them may move money or wipe
                // the store.
                default:
                    Assert.True(gained == 0, $"{context}: money changed by {gained}");
                    Assert.True(store.Contains("marker"), $"{context}: the store was wiped");
                    break;
            }
            // The equality works both ways: an ad word must show one more rewarded ad, and any
            // other text must not.
            Assert.True((what == "ad") == (ads.RewardedShows == rewardedBefore + 1), $"{context}: rewarded ads {rewardedBefore} -> {ads.RewardedShows}");
            Assert.True((what == "flag") == (hb.flagdisplay.Text == settings.FlagText), $"{context}: flag line \"{hb.flagdisplay.Text}\"");
            if (what == "nothing") Assert.Equal("", box.Text); // a text that is no code is cleared
            Assert.True(double.IsFinite(hb.money));
            acted[what] = acted.GetValueOrDefault(what) + 1;
        }

        string Expected(string s)
        {
            // Matching is exact, so "RESET" or "reset " counts as nothing. A used one-time code
            // falls through to the tests below.
            if (s == settings.OneTimeCode && !oneTimeUsed) return "one-time";
            if (s == settings.BonusCodeLower || s == settings.BonusCodeUpper) return "bonus";
            if (resets.Contains(s)) return "reset";
            if (levels.Contains(s) || adWords.Contains(s)) return "ad";
            if (flags.Contains(s)) return "flag";
            return "nothing";
        }

        LongForm.Report($"Codes box: {texts} texts (seed {seed}; {typed} typed, {pasted} pasted whole; longest {longest} chars) in {watch.Elapsed.TotalSeconds:F1} s; "
            + string.Join(", ", acted.OrderBy(a => a.Key).Select(a => $"{a.Key} {a.Value}")) + "; no crash, and only exact codes acted.");
    }

    static string Escape(string s)
    {
        var t = s.Length > 60 ? s[..60] + "…" : s;
        return string.Concat(t.Select(c => c < 32 || char.IsSurrogate(c) || c is >= '\u007F' and <= '\u009F' ? $"\\u{(int)c:X4}" : c.ToString()));
    }
}
