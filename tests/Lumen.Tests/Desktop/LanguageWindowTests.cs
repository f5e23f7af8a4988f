/*
 * Starts the game in one folder under different desktop locales and reads the language off the
 * screenshots, by comparing them with reference screens set to two candidate languages. The three
 * runs build on each other: the first changes the language and saves it, the second must keep it
 * against another locale, and the third overrides it from the command line. The settings file is
 * read between and after the runs to tell a saved choice from a passing one.
 */
using Lumen.Game.Platform;
using Lumen.Game.Screens;
using Lumen.Game.Services;
using Lumen.Tests.Desktop.Support;
using Lumen.Tests.Support;
using SkiaSharp;
using static Lumen.Tests.Desktop.Support.ScreenReading;

namespace Lumen.Tests.Desktop;

/// <summary>The language in the real window: the desktop's at the first start, the access panel's button, the next run.</summary>
[Collection(WindowCollection.Name)]
public sealed class LanguageWindowTests
{
    /// <summary>A desktop whose messages are in <paramref name="locale"/>, by LANG alone.</summary>
    static Dictionary<string, string?> Desktop(string locale) =>
        new() { ["LANG"] = locale, ["LC_ALL"] = null, ["LC_MESSAGES"] = null, ["LANGUAGE"] = null };

    /// <summary>
    /// The frame between the clicks lets the settings panel open, since the access button is
    /// clicked inside it.
    /// </summary>
    static void OpenAccess(GameFixture fx)
    {
        fx.Host.Click(fx.Screen.SettingsButton);
        fx.Frames(1);
        fx.Host.Click(fx.Screen.AccessButton);
        fx.Frames(1);
    }

    /// <summary>
    /// Finds where an object is drawn once the given state is reached, using a fresh game in this
    /// process. The frame after the state change matters: without it the rectangle could still be
    /// the one from before the panel opened.
    /// </summary>
    static RectF Where(string name, Action<GameFixture> state)
    {
        var fx = new GameFixture();
        fx.Frames(1);
        state(fx);
        fx.Frames(1);
        return fx.Host.Root.Find(name)!.DrawnRect;
    }

    static void Click(LumenApp app, RectF r) => app.Click(r.CenterX, r.CenterY);

    /// <summary>Whether the window's tap hint and access card show <paramref name="code"/> rather than <paramref name="other"/>.</summary>
    static void AssertSpeaks(string shot, string code, string other, bool accessOpen)
    {
        using var picture = SKBitmap.Decode(shot);
        // The language is chosen before the panel opens, so the card is drawn in it from the
        // start.
        void In(ReferenceScreen s, string language)
        {
            s.Game.Screen.ChooseLanguage(language);
            if (accessOpen) OpenAccess(s.Game);
        }
        // With the panel open the card itself is read; otherwise the tap hint on the main screen
        // serves.
        var area = accessOpen ? Where("accessCard", OpenAccess) : Area("tapHint");
        var reading = Shows(picture, area, s => In(s, code), s => In(s, other));
        Assert.True(reading.Value && reading.IsClear, $"{code} rather than {other}: {reading}");
    }

    [Fact]
    public void The_first_start_speaks_the_desktop_s_language_the_access_panel_changes_it_and_the_next_run_keeps_it()
    {
        using var dir = new TempFolder();
        using (var app = LumenApp.Start(dir.Path, Desktop("ja_JP.UTF-8"), "--ads", "off", "--size", "432x768"))
        {
            string first = app.Screenshot();
            KeptShots.Keep(first, "language-ja");
            AssertSpeaks(first, "ja", "en", accessOpen: false);

            Click(app, Area("settingsButton"));
            // The button lies in the settings panel, so its place is measured with only that panel
            // open.
            Click(app, Where("accessSettings", fx => fx.Host.Click(fx.Screen.SettingsButton)));
            // One press steps from Japanese to Simplified Chinese, which the next reading and the
            // saved setting both confirm.
            Click(app, Where("language", OpenAccess));
            string next = app.Screenshot();
            KeptShots.Keep(next, "language-zh-Hans");
            AssertSpeaks(next, "zh-Hans", "ja", accessOpen: true);
            Assert.Equal(0, app.Terminate());
        }
        Assert.Equal("zh-Hans", PlayerSettings.ReadOnly(dir.Path, new RecordingLog()).GetText(MainScreen.LanguageKey, ""));

        // The player's choice outlasts the desktop's language; the command line's lasts one run.
        using (var again = LumenApp.Start(dir.Path, Desktop("de_DE.UTF-8"), "--ads", "off", "--size", "432x768"))
        {
            // German is the other candidate because it is what the desktop now asks for: "zh-Hans"
            // here can come only from the saved choice.
            AssertSpeaks(again.Screenshot(), "zh-Hans", "de", accessOpen: false);
            Assert.Equal(0, again.Terminate());
        }
        using (var once = LumenApp.Start(dir.Path, Desktop("de_DE.UTF-8"), "--ads", "off", "--size", "432x768", "--language", "ar"))
        {
            AssertSpeaks(once.Screenshot(), "ar", "zh-Hans", accessOpen: false);
            Assert.Equal(0, once.Terminate());
        }
        // Still the earlier choice after a run in Arabic, so the command line's language was not
        // written to the settings.
        Assert.Equal("zh-Hans", PlayerSettings.ReadOnly(dir.Path, new RecordingLog()).GetText(MainScreen.LanguageKey, ""));
    }
}
