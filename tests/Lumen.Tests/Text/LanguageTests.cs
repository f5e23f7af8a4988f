/*
 * Checks translation from the JSON files up to the built screens. The file tests compare each
 * translation with the keys of the English file, and a walk of both scene trees looks for wording
 * which that file lacks. The screen tests change the language through the settings buttons,
 * ChooseLanguage or the host, then read labels and rectangles back. The remaining tests feed
 * locale names, environment look-ups and damaged files to the code that picks and loads a
 * language.
 */
using System.Text.Json;
using System.Text.RegularExpressions;
using Lumen.Desktop.GameRunner;
using Lumen.Game.Platform;
using Lumen.Game.Screens;
using Lumen.Game.Services;
using Lumen.Game.Text;
using Lumen.Tests.Support;
using Lumen.Tests.Desktop.Support;

namespace Lumen.Tests.Text;

/// <summary>
/// The game in the player's language: the language files, the choice of language (the desktop's at first start, the
/// settings, the command line), a change of language while playing, and the texts the rules fix, which no language
/// touches.
/// </summary>
public sealed partial class LanguageTests
{
    /// <summary>
    /// Built from Language.Shipped, so a newly shipped language joins the theories that use it
    /// without a change here.
    /// </summary>
    public static TheoryData<string> Translations() => new(Language.Shipped.Where(c => c != Language.EnglishCode));

    /// <summary>
    /// Reads the file itself and not through Language.Load, whose fallback to English would hide a
    /// broken file. A file without a "texts" property throws here.
    /// </summary>
    static JsonElement Texts(string code) =>
        JsonDocument.Parse(File.ReadAllBytes(Path.Combine(Language.Folder, code + ".json"))).RootElement.GetProperty("texts");

    /// <summary>
    /// One digit only: {0} to {9} count as placeholders, {10} does not.
    /// </summary>
    [GeneratedRegex(@"\{\d\}")]
    private static partial Regex Placeholder();

    /// <summary>
    /// Sorted, so a translation may put its placeholders in another order: "{1} of {0}" and "{0} /
    /// {1}" both give {0}, {1}. Repeats are kept, so using {0} twice where English has it once is a
    /// mismatch.
    /// </summary>
    static string[] Placeholders(string text) => [.. Placeholder().Matches(text).Select(m => m.Value).Order()];

    [Theory]
    [MemberData(nameof(Translations))]
    public void Every_language_file_translates_every_English_text_with_its_placeholders(string code)
    {
        var english = Texts(Language.EnglishCode).EnumerateObject().Select(p => p.Name).ToHashSet();
        var language = Language.Load(code, new RecordingLog());
        // Load answers English for a file it cannot use; without this check the assertions below
        // could be judging the wrong language.
        Assert.Equal(code, language.Code);

        // Compared both ways: a key not yet translated fails, and so does one left behind after
        // the English text was changed or removed.
        Assert.Equal(english.Order(), language.Texts.Keys.Order());
        foreach (var (key, text) in language.Texts)
        {
            Assert.False(string.IsNullOrWhiteSpace(text), $"{code}: \"{key}\" is empty");
            Assert.True(Placeholders(key).SequenceEqual(Placeholders(text)), $"{code}: \"{key}\" → \"{text}\"");
        }
    }

    [Fact]
    public void The_English_file_lists_every_fixed_text_of_both_screens()
    {
        // ToDictionary throws on a repeated key, so a text listed twice in the English file fails
        // the test too.
        var english = Texts(Language.EnglishCode).EnumerateObject().ToDictionary(p => p.Name, p => p.Value.GetString());
        // English is its own wording; a text in a context ("level|Off") is the wording after the bar.
        Assert.All(english, p => Assert.Equal(p.Key[(p.Key.IndexOf('|') + 1)..], p.Value));
        var fx = new GameFixture(start: false);
        var classic = new SceneHost(fx.Host.Services);
        ClassicScreen.Build(classic);

        // A text is let off if it has no letters (a bare number or sign), starts with a rule text
        // ("Level: 1") or is the language's own name. The rest must be a key exactly as shown; a
        // key with a context, such as "level|Off", does not cover a label reading "Off".
        var missing = FixedTexts(fx.Host.Root).Concat(FixedTexts(classic.Root))
            .Where(t => t.Any(char.IsLetter) && !RuleTexts.Any(t.StartsWith) && t != Language.English.Name && !english.ContainsKey(t))
            .Distinct().ToList();

        Assert.True(missing.Count == 0, "not in en.json: " + string.Join(" | ", missing));
    }

    /// <summary>The texts the rules fix: the level's prefix and the boost badge.</summary>
    static readonly string[] RuleTexts = ["Level: ", "X2"];

    /// <summary>
    /// Walks the whole tree without asking whether an object is shown, so the texts of closed
    /// panels are collected too. Empty labels are passed over, and a text field gives its
    /// placeholder, not what is typed in it.
    /// </summary>
    static IEnumerable<string> FixedTexts(SceneObject o)
    {
        foreach (var w in o.Widgets)
        {
            if (w is TextLabel { Text.Length: > 0 } label) yield return label.Text;
            if (w is TextField { Placeholder.Length: > 0 } field) yield return field.Placeholder;
        }
        foreach (var child in o.Children)
            foreach (string t in FixedTexts(child)) yield return t;
    }

    [Theory]
    [MemberData(nameof(Translations))]
    public void The_texts_the_rules_fix_read_the_same_in_every_language(string code)
    {
        // With no key starting this way, no file can offer a translation for these texts. A key
        // such as "Level {0}" is still allowed, as it has no colon.
        foreach (string fixedText in new[] { "$", "Level: ", "X2" })
            Assert.DoesNotContain(Texts(code).EnumerateObject(), p => p.Name.StartsWith(fixedText));
        var fx = new GameFixture();
        fx.Host.Language = Language.Load(code);
        var hb = fx.Hb;
        hb.money = 1500;
        hb.lvl = 12;
        fx.Frames(2);
        hb.startX2();
        hb.inputfield!.Text = "flag";
        hb.codes();
        fx.Frames(1);

        // The expected amount comes from the controller's own formatter, so this holds the "$" and
        // the formatter's output in place without fixing how 1500 is written.
        Assert.Equal("$" + Lumen.Game.Controller.healthbar.ScoreShow3(1500), hb.coins!.Text);
        Assert.Equal("Level: 12", hb.level!.Text);
        Assert.Equal("X2", hb.X2text!.Text);
        Assert.Equal(fx.Host.Services.Settings.FlagText, hb.flagdisplay!.Text);
        // Guards the line above, which would also hold if both the setting and the label were
        // empty.
        Assert.NotEmpty(hb.flagdisplay.Text);
        Assert.Equal("flag", hb.inputfield.Text);
    }

    [Fact]
    public void Choosing_a_language_in_the_settings_rewrites_the_screen_at_once_and_is_kept()
    {
        var fx = new GameFixture();
        fx.Frames(1);
        // The labels are fetched once, before the change, so the assertions below pass only if
        // these same objects are rewritten.
        var hint = fx.Host.Root.Find("tapHint")!.Get<TextLabel>()!;
        var mute = fx.Screen.Sound.muteCaption!;
        // An amount is written by the game, not looked up as a text, so it must come through the
        // change as it was.
        string money = fx.Hb.coins!.Text;
        Assert.Equal("Tap the bulb to charge it", hint.Text);

        // From English the button goes on to German.
        fx.Host.Click(fx.Screen.SettingsButton);
        fx.Frames(1);
        fx.Host.Click(fx.Screen.AccessButton);
        fx.Frames(1);
        fx.Host.Click(fx.Screen.LanguageButton);
        fx.Frames(1);

        Assert.Equal("de", fx.Host.Language.Code);
        Assert.Equal("Tippe auf die Birne, um sie zu laden", hint.Text);
        Assert.Equal("Stumm", mute.Text);
        Assert.Equal("Deutsch", fx.Screen.LanguageButton.Find("languageName")!.Get<TextLabel>()!.Text);
        Assert.Equal(money, fx.Hb.coins.Text);
        Assert.Equal("de", fx.Player.GetText(MainScreen.LanguageKey, ""));

        // No frame is stepped between this call and the assertions: the labels must be rewritten
        // within the call itself.
        fx.Screen.ChooseLanguage("en");
        Assert.Equal("Tap the bulb to charge it", hint.Text);
        Assert.Equal("Mute", mute.Text);
    }

    [Fact]
    public void The_button_goes_through_every_language_and_back_to_the_first()
    {
        var fx = new GameFixture();
        fx.Host.Click(fx.Screen.SettingsButton);
        fx.Frames(1);
        fx.Host.Click(fx.Screen.AccessButton);
        fx.Frames(1);
        var seen = new List<string>();
        for (int i = 0; i < Language.Shipped.Length; i++)
        {
            fx.Host.Click(fx.Screen.LanguageButton);
            fx.Frames(1);
            seen.Add(fx.Host.Language.Code);
        }
        // One click for each shipped language, beginning at the first: with a, b, c shipped, the
        // three clicks give b, c, a.
        Assert.Equal(Language.Shipped.Skip(1).Append(Language.Shipped[0]), seen);
    }

    [Fact]
    public void A_text_the_game_wrote_itself_is_not_taken_back_by_a_change_of_language()
    {
        var fx = new GameFixture();
        var note = fx.Host.Root.Find("timeText")!.Get<TextLabel>()!;
        // Stands for a note composed during play; it is no longer the label's fixed wording, so a
        // language change has nothing to translate it from.
        note.Text = "You were away 5 min.";
        fx.Screen.ChooseLanguage("fr");
        Assert.Equal("You were away 5 min.", note.Text);
        // Only a note composed after the change is in French: 300 seconds become 5 min.
        Assert.Equal("Vous êtes parti 5 min.", Lumen.Game.Feedback.AwayText.For(300, fx.Host.Language));
    }

    [Fact]
    public void An_Arabic_interface_reads_from_the_right_and_the_bulb_stays_where_it_is()
    {
        var english = new GameFixture();
        var arabic = new GameFixture();
        arabic.Screen.ChooseLanguage("ar");
        // Reads the rectangle at the time of the call, so the later calls see the layout after
        // each change of language.
        RectF At(GameFixture fx, string name) => fx.Host.Root.Find(name)!.Rect;

        foreach (string name in new[] { "coins", "settingsButton", "upgrade1", "codesBox" })
        {
            var l = At(english, name);
            // Only X may differ. On a canvas 1000 wide, a box from 40 to 240 would move to X = 760
            // and end at 960, keeping its margin of 40 on the other side.
            Assert.Equal(l with { X = SceneHost.CanvasWidth - l.Right }, At(arabic, name));
        }
        Assert.Equal(At(english, "lightbulb"), At(arabic, "lightbulb"));
        Assert.Equal(TextAlign.Right, arabic.Hb.coins!.Look.Align);

        // Going back must restore the exact places; a mirroring applied on top of the last one, or
        // not undone, shows here.
        arabic.Screen.ChooseLanguage("en");
        Assert.Equal(At(english, "coins"), At(arabic, "coins"));
        Assert.Equal(TextAlign.Left, arabic.Hb.coins.Look.Align);
    }

    [Fact]
    public void A_game_started_in_Arabic_is_laid_out_from_the_right_on_both_screens()
    {
        var arabic = Language.Load("ar");
        // The language is in the services before the screen is built, so this covers the layout
        // made by Build, where the test above covers a change on a finished screen.
        var main = new SceneHost(TestGame.Services(language: arabic));
        MainScreen.Build(main);
        var classic = new SceneHost(TestGame.Services(language: arabic));
        ClassicScreen.Build(classic);
        var english = new GameFixture(start: false).Host;
        var englishClassic = new SceneHost(TestGame.Services());
        ClassicScreen.Build(englishClassic);

        foreach (var (ar, en, name) in new[] { (main, english, "coins"), (main, english, "upgrade3"), (classic, englishClassic, "coins"),
            (classic, englishClassic, "upgrade1") })
        {
            var l = en.Root.Find(name)!.Rect;
            Assert.Equal(l with { X = SceneHost.CanvasWidth - l.Right }, ar.Root.Find(name)!.Rect);
        }
        Assert.Equal("قوة النقر", main.Root.Find("upgrade1Title")!.Get<TextLabel>()!.Text);
        Assert.Equal(TextAlign.Right, classic.Root.Find("upgrade1Title")!.Get<TextLabel>()!.Look.Align);
        Assert.Equal(english.Root.Find("lightbulb")!.Rect, main.Root.Find("lightbulb")!.Rect);
    }

    /// <summary>
    /// Encoding and territory do not stop a match: pt_PT gets the Brazilian file and zh_TW the
    /// simplified one, the nearest that are shipped. Null means that no shipped language fits,
    /// which is not the same as "en"; FromLocale below is what turns it into English.
    /// </summary>
    [Theory]
    [InlineData("de_DE.UTF-8", "de")]
    [InlineData("fr_CA", "fr")]
    [InlineData("es", "es")]
    [InlineData("pt_PT.UTF-8", "pt-BR")]
    [InlineData("pt-BR", "pt-BR")]
    [InlineData("ru_RU.KOI8-R", "ru")]
    [InlineData("ja_JP.eucJP", "ja")]
    [InlineData("zh_CN.GB18030", "zh-Hans")]
    [InlineData("zh_TW", "zh-Hans")]
    [InlineData("ar_EG.UTF-8", "ar")]
    [InlineData("sr_RS@latin", null)]
    [InlineData("en_GB.UTF-8", "en")]
    [InlineData("C", null)]
    [InlineData("POSIX", null)]
    [InlineData("", null)]
    public void A_locale_name_means_the_nearest_shipped_language(string locale, string? code)
    {
        Assert.Equal(code, Language.Match(locale));
    }

    [Fact]
    public void The_desktop_s_messages_locale_ranks_as_POSIX_ranks_it()
    {
        // Plays the environment: a name not in the set finds the default tuple, whose Value is
        // null, like a variable that is not set.
        static string From(params (string Name, string Value)[] set) =>
            Language.FromLocale(name => set.FirstOrDefault(v => v.Name == name).Value);

        Assert.Equal("de", From(("LANG", "de_DE.UTF-8")));
        // Each variable added here and in the next line outranks those before it: LC_MESSAGES
        // beats LANG, and LC_ALL beats both.
        Assert.Equal("ja", From(("LANG", "de_DE.UTF-8"), ("LC_MESSAGES", "ja_JP.UTF-8")));
        Assert.Equal("fr", From(("LANG", "de_DE.UTF-8"), ("LC_MESSAGES", "ja_JP.UTF-8"), ("LC_ALL", "fr_FR.UTF-8")));
        Assert.Equal("en", From(("LANG", "C.UTF-8")));
        // A desktop's list of preferences, before the locale; not when the locale is the plain C one.
        Assert.Equal("pt-BR", From(("LANG", "de_DE.UTF-8"), ("LANGUAGE", "sv:pt_BR:de")));
        // Neither sv nor fi is shipped, so the list gives nothing and LANG decides.
        Assert.Equal("de", From(("LANG", "de_DE.UTF-8"), ("LANGUAGE", "sv:fi")));
        Assert.Equal("en", From(("LANG", "C"), ("LANGUAGE", "fr")));
        Assert.Equal("en", From(("LANG", "sv_SE.UTF-8")));
        Assert.Equal("en", From());
    }

    [Fact]
    public void The_first_start_takes_the_desktop_s_language_and_keeps_it_while_the_command_line_only_lasts_a_run()
    {
        var log = new RecordingLog();
        var player = PlayerSettings.InMemory(log);
        Func<string, string?> russian = name => name == "LANG" ? "ru_RU.UTF-8" : null;
        Func<string, string?> japanese = name => name == "LANG" ? "ja_JP.UTF-8" : null;

        // The order of these calls matters: they share one player store, and this first one fills
        // it.
        Assert.Equal("ru", LanguageChoice.For(null, player, log, keepFirstChoice: true, russian).Code);
        Assert.Equal("ru", player.GetText(MainScreen.LanguageKey, ""));
        // Later starts keep the player's language, whatever the desktop says now.
        Assert.Equal("ru", LanguageChoice.For(null, player, log, keepFirstChoice: true, japanese).Code);
        // A language named on the command line wins over the stored one, yet is not stored even
        // with keepFirstChoice on, as the next line checks.
        Assert.Equal("es", LanguageChoice.For("es", player, log, keepFirstChoice: true, japanese).Code);
        Assert.Equal("ru", player.GetText(MainScreen.LanguageKey, ""));
    }

    [Fact]
    public void A_missing_or_broken_language_file_shows_English_with_a_warning()
    {
        using var dir = new TempFolder();
        var log = new RecordingLog();
        // Two kinds of damage: de.json breaks off in the middle of its JSON, while fr.json parses
        // but says it is Spanish. The ja and xx files are not there at all.
        File.WriteAllText(Path.Combine(dir.Path, "de.json"), "{ \"language\": \"de\", \"texts\": { \"Tap power\": ");
        File.WriteAllText(Path.Combine(dir.Path, "fr.json"), "{ \"language\": \"es\", \"texts\": {} }");

        Assert.Same(Language.English, Language.Load("de", log, dir.Path));
        Assert.Same(Language.English, Language.Load("fr", log, dir.Path));
        Assert.Same(Language.English, Language.Load("ja", log, dir.Path));
        Assert.Same(Language.English, Language.Load("xx", log, dir.Path));
        // One warning for each of the four failed loads.
        Assert.Equal(4, log.Lines.Count(l => l.Level == "warning"));
        Assert.Equal("Tap power", Language.English["Tap power"]);
    }

    [Fact]
    public void A_text_nobody_translated_yet_shows_in_English()
    {
        var german = Language.Load("de");
        Assert.Equal("Tippkraft", german["Tap power"]);
        // A key the file lacks is answered with the key itself, which is the English wording.
        Assert.Equal("A text added later", german["A text added later"]);
        Assert.Equal("Level 7", german.Format("Level {0}", "7"));
        // The single argument fills {0}; {1} has none and stays as written, where string.Format
        // would throw.
        Assert.Equal("{1} of 3 stays", german.Format("{1} of {0} stays", "3"));
    }
}
