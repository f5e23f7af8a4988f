using Lumen.Game.Platform;
using Lumen.Game.Screens;
using Lumen.Tests.Support;

namespace Lumen.Tests.Access;

/// <summary>
/// The codes box from the keyboard alone, and what it says: Tab reaches it, what is typed goes in, Enter redeems,
/// a code not taken says why with the refusal's sound, Ctrl+A selects the text, a paste that does not fit says so.
/// </summary>
public sealed class CodesBoxAnswersTests
{
    static void Key(GameFixture fx, GameKey key)
    {
        fx.Host.KeyDown(key);
        fx.Frames(1);
    }

    static GameFixture SettingsOpenWithTheBoxFocused()
    {
        var fx = new GameFixture();
        fx.Frames(1);
        fx.Hb.settingsbutton();
        fx.Frames(1);
        // Tab from nothing: the first stop on the panel, top left, is the box.
        Key(fx, GameKey.Tab);
        Assert.Equal("codesBox", fx.Screen.KeyFocus.Focused?.Name);
        Assert.Same(fx.Screen.CodesField, fx.Host.TextFocus);
        return fx;
    }

    static void Type(GameFixture fx, string text)
    {
        fx.Host.TextInput(text);
        fx.Frames(1);
    }

    [Theory]
    [InlineData("nope", MainScreen.NotACode)]
    [InlineData("", MainScreen.NoCodeTyped)]
    [InlineData("RESET", MainScreen.NotACode)]
    public void A_code_not_taken_says_why_and_is_heard(string typed, string said)
    {
        var fx = SettingsOpenWithTheBoxFocused();
        Type(fx, typed);
        int refusals = fx.Sound.Count(SoundCue.Refusal);
        Key(fx, GameKey.Enter);
        Assert.Equal("", fx.Hb.inputfield!.Text);
        Assert.Equal(said, fx.Screen.Toasts.Current);
        Assert.Equal(refusals + 1, fx.Sound.Count(SoundCue.Refusal));
    }

    [Fact]
    public void The_one_time_code_says_it_was_used_the_second_time()
    {
        var fx = SettingsOpenWithTheBoxFocused();
        string code = fx.Host.Services.Settings.OneTimeCode;
        Type(fx, code);
        Key(fx, GameKey.Enter);
        Assert.Equal(MainScreen.CodeAccepted, fx.Screen.Toasts.Current);
        Assert.Equal(1000, fx.Hb.money);

        // Ctrl+A and the code again: what is typed replaces the selection.
        Key(fx, GameKey.SelectAll);
        Assert.True(fx.Screen.CodesField.AllSelected);
        Type(fx, code);
        Assert.Equal(code, fx.Hb.inputfield!.Text);
        fx.Frames(200); // the first note has gone
        Key(fx, GameKey.Enter);
        Assert.Equal(MainScreen.CodeUsed, fx.Screen.Toasts.Current);
        Assert.Equal(1000, fx.Hb.money);
    }

    [Fact]
    public void Tab_leaves_the_box_for_Redeem_and_typing_no_longer_goes_in()
    {
        var fx = SettingsOpenWithTheBoxFocused();
        Type(fx, "ab");
        Key(fx, GameKey.Tab);
        Assert.Equal("codesSubmit", fx.Screen.KeyFocus.Focused?.Name);
        Assert.Null(fx.Host.TextFocus);
        Type(fx, "c");
        Assert.Equal("ab", fx.Hb.inputfield!.Text);
        Key(fx, GameKey.ShiftTab);
        Assert.Same(fx.Screen.CodesField, fx.Host.TextFocus);
        Key(fx, GameKey.SelectAll);
        Key(fx, GameKey.Backspace);
        Assert.Equal("", fx.Hb.inputfield.Text);
    }

    [Fact]
    public void A_paste_that_does_not_fit_keeps_what_fits_and_says_the_rest_was_left_out()
    {
        var fx = SettingsOpenWithTheBoxFocused();
        fx.Host.Paste(new string('x', 70));
        fx.Frames(1);
        Assert.Equal(64, fx.Hb.inputfield!.Text.Length);
        Assert.Equal("Only 64 characters fit: the rest was left out", fx.Screen.Toasts.Current);

        // A paste that fits says nothing.
        var quiet = new GameFixture();
        quiet.Frames(1);
        quiet.Hb.settingsbutton();
        quiet.Frames(1);
        quiet.Host.FocusTextField(quiet.Screen.CodesField);
        quiet.Host.Paste(new string('x', 64));
        quiet.Frames(1);
        Assert.Equal(64, quiet.Hb.inputfield!.Text.Length);
        Assert.Null(quiet.Screen.Toasts.Current);
    }
}
