/*
 * Checks the settings panel's codes box, which takes bonus codes and command words such as reset,
 * level, ads and flag. Most tests go through Redeem, which types and submits as a player would,
 * while the last one calls codes() directly on a screen with its own settings. The bonus codes
 * come from GameSettings, and the command words are matched in two spellings, all small or with a
 * capital first letter. Accepted text stays in the box and refused text is cleared. Ads are
 * scripted, so their reward waits until the test calls Finish.
 */
using Lumen.Game.Platform;
using Lumen.Game.Screens;
using Lumen.Game.Services;
using Lumen.Tests.Support;

namespace Lumen.Tests.Controller;

public class CodesTests
{
    /// <summary>Opens the settings, types into the codes box and presses Redeem, as a player does.</summary>
    static void Redeem(GameFixture fx, string text)
    {
        fx.Hb.settingsbutton();
        // The click gives the box the focus, without which the typed text has nowhere to go. After
        // an accepted code the box keeps its text, so a test that redeems again empties it first.
        fx.Host.Click(fx.Screen.CodesBox);
        fx.Host.TextInput(text);
        fx.Host.Click(fx.Screen.CodesSubmit);
        fx.Frames(1);
    }

    // {one}, {big} and {BIG} stand for the codes of the shipped settings.
    static string Resolve(string template, GameSettings s) => template
        .Replace("{one}", s.OneTimeCode).Replace("{ONE}", s.OneTimeCode.ToUpperInvariant())
        .Replace("{big}", s.BonusCodeLower).Replace("{BIG}", s.BonusCodeUpper)
        .Replace("{Big}", char.ToUpperInvariant(s.BonusCodeLower[0]) + s.BonusCodeLower[1..]);

    /// <summary>
    /// Matching is exact: other capitals, or a space before or after, make a word unknown. In these
    /// rows a bonus of 0 goes with a cleared box, because a refused word pays nothing.
    /// </summary>
    [Theory]
    [InlineData("{one}", 1000.0, false)]
    [InlineData("{ONE}", 0.0, true)]
    [InlineData("{big}", 1e12, false)]
    [InlineData("{BIG}", 1e12, false)]
    [InlineData("{Big}", 0.0, true)]
    [InlineData("RESET", 0.0, true)]
    [InlineData(" reset", 0.0, true)]
    [InlineData("reset ", 0.0, true)]
    [InlineData("FLAG", 0.0, true)]
    [InlineData("whatever", 0.0, true)]
    [InlineData("", 0.0, true)]
    public void Codes_box(string template, double bonus, bool cleared)
    {
        var fx = new GameFixture();
        string text = Resolve(template, fx.Host.Services.Settings);
        // A starting sum other than 0 shows that a bonus is added instead of replacing the money,
        // and that a refused RESET hasn't reset anything.
        fx.Hb.money = 5;
        int lvl = fx.Hb.lvl;
        Redeem(fx, text);

        Assert.Equal(5 + bonus, fx.Hb.money);
        // The controller keeps the submitted text here even when it clears the box.
        Assert.Equal(text, fx.Hb.inputtext);
        Assert.Equal(cleared ? "" : text, fx.Hb.inputfield!.Text);
        Assert.Equal(lvl, fx.Hb.lvl);
        Assert.Equal("", fx.Hb.flagdisplay!.Text);
    }

    [Fact]
    public void The_one_time_code_pays_once_and_the_large_bonus_every_time()
    {
        var fx = new GameFixture();
        var s = fx.Host.Services.Settings;
        Redeem(fx, s.OneTimeCode);
        // used1 records that the code has been spent. The second attempt is then treated like an
        // unknown word: no money, and the box is cleared.
        Assert.Equal((1000.0, 1), (fx.Hb.money, fx.Hb.used1));
        fx.Hb.inputfield!.Text = "";
        Redeem(fx, s.OneTimeCode);
        Assert.Equal(1000, fx.Hb.money);
        Assert.Equal("", fx.Hb.inputfield.Text);

        Redeem(fx, s.BonusCodeLower);
        fx.Hb.inputfield.Text = "";
        Redeem(fx, s.BonusCodeLower);
        Assert.Equal(1000 + 2e12, fx.Hb.money);
    }

    [Theory]
    [InlineData("reset")]
    [InlineData("Reset")]
    public void Reset_restarts_the_game(string word)
    {
        var fx = new GameFixture();
        (fx.Hb.lvl, fx.Hb.money, fx.Hb.cost1) = (7, 500, 20);
        // A key that a new game doesn't need, planted to show that the reset clears the store and
        // not just the fields.
        fx.Store.WriteText("LAST_LOGIN", "x");
        Redeem(fx, word);

        Assert.Equal((1, 0.0, 1.0), (fx.Hb.lvl, fx.Hb.money, fx.Hb.cost1));
        Assert.False(fx.Store.Contains("LAST_LOGIN"));
        // The first-game price is written back at once, without waiting for a quit.
        Assert.Equal("1", fx.Store.ReadText("cost1Str"));
        Assert.Equal(word, fx.Hb.inputfield!.Text);
    }

    [Theory]
    [InlineData("level")]
    [InlineData("Level")]
    public void Level_shows_the_skip_ad_and_the_level_rises_after_it_finishes(string word)
    {
        var fx = new GameFixture();
        // The ads have to be ready before the word is submitted, since it tries to show one
        // straight away.
        fx.AdService.ReadyAll();
        Redeem(fx, word);
        Assert.Equal([ScriptedAdService.Rewarded], fx.AdService.Shown);
        fx.Frames(1);
        // Showing the ad earns nothing; the level has to wait for the finished result.
        Assert.Equal(1, fx.Hb.lvl);

        fx.AdService.Finish(ScriptedAdService.Rewarded, AdShowResult.Finished);
        // The finished ad requests a skip, which the controller carries out in its next frame.
        fx.Frames(1);
        Assert.Equal(2, fx.Hb.lvl);
    }

    [Theory]
    [InlineData("ads")]
    [InlineData("Ads")]
    public void Ads_shows_a_rewarded_ad_worth_one(string word)
    {
        var fx = new GameFixture();
        fx.AdService.ReadyAll();
        fx.Hb.money = 10;
        Redeem(fx, word);
        Assert.Equal([ScriptedAdService.Rewarded], fx.AdService.Shown);
        Assert.Equal(10, fx.Hb.money);

        fx.AdService.Finish(ScriptedAdService.Rewarded, AdShowResult.Finished);
        // Unlike the level skip, this reward is paid inside Finish, so no frame is needed.
        Assert.Equal(11, fx.Hb.money);
    }

    [Fact]
    public void Flag_shows_the_flag_text_until_the_panel_closes()
    {
        var fx = new GameFixture();
        Redeem(fx, "Flag");
        Assert.True(fx.Hb.settings!.Active);
        Assert.Equal(fx.Host.Services.Settings.FlagText, fx.Hb.flagdisplay!.Text);
        Assert.Equal("Flag", fx.Hb.inputfield!.Text);

        fx.Host.Click(fx.Screen.CloseSettings);
        fx.Frames(1);
        Assert.False(fx.Hb.settings.Active);
        Assert.Equal("", fx.Hb.flagdisplay.Text);

        // Opening the panel again shows that closing it wiped the text and didn't merely hide it.
        fx.Host.Click(fx.Screen.SettingsButton);
        fx.Frames(1);
        Assert.True(fx.Hb.settings.Active);
        Assert.Equal("", fx.Hb.flagdisplay.Text);
    }

    [Fact]
    public void Enter_in_the_codes_box_submits_it()
    {
        var fx = new GameFixture();
        fx.Hb.settingsbutton();
        fx.Host.Click(fx.Screen.CodesBox);
        fx.Host.TextInput(fx.Host.Services.Settings.BonusCodeUpper);
        fx.Host.KeyDown(GameKey.Enter);
        fx.Frames(1);
        Assert.Equal(1e12, fx.Hb.money);
    }

    [Fact]
    public void Codes_come_from_the_settings_and_an_empty_setting_matches_nothing()
    {
        var settings = new GameSettings { OneTimeCode = "open-sesame", BonusCodeLower = "", BonusCodeUpper = "", FlagText = "custom flag" };
        // Built by hand because the settings have to be in the host before the screen is built and
        // started.
        var host = TestGame.Host(settings: settings);
        var screen = MainScreen.Build(host);
        host.Start();
        var hb = screen.Controller;

        hb.inputfield!.Text = "";
        hb.codes(); // an empty box is not the (switched-off) bonus code
        hb.inputfield.Text = "jxw5";
        hb.codes();
        // Neither the empty box nor a word absent from these settings has paid anything.
        Assert.Equal(0, hb.money);
        hb.inputfield.Text = "open-sesame";
        hb.codes();
        Assert.Equal(1000, hb.money);
        hb.inputfield.Text = "flag";
        hb.codes();
        Assert.Equal("custom flag", hb.flagdisplay!.Text);
    }
}
