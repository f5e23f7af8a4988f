/*
 * Runs the desktop program on a temporary data folder, sets the text size and reduced motion by
 * clicking, and checks that both are stored and that the next run shows the larger text. Click
 * positions come from Where, which brings an in-process GameFixture to the same state and reads
 * the object's rectangle there. Screenshots are judged by Shows, which is given an expected state
 * and an alternative that differs in one setting.
 */
using Lumen.Game.Platform;
using Lumen.Game.Screens;
using Lumen.Game.Services;
using Lumen.Tests.Desktop.Support;
using Lumen.Tests.Support;
using SkiaSharp;
using static Lumen.Tests.Desktop.Support.ScreenReading;

namespace Lumen.Tests.Desktop;

/// <summary>The access panel in the real 432 × 768 window: its switches clicked, and the text size kept for the next run.</summary>
[Collection(WindowCollection.Name)]
public sealed class AccessWindowTests
{
    /// <summary>Where a named object is drawn once the screen is in a state (the layout moves with the text size).</summary>
    static RectF Where(string name, Action<GameFixture> state)
    {
        // One frame runs before the state is applied and one after it, so the rectangle reflects
        // the layout that the change produced.
        var fx = new GameFixture();
        fx.Frames(1);
        state(fx);
        fx.Frames(1);
        return fx.Host.Root.Find(name)!.DrawnRect;
    }

    static void OpenAccess(GameFixture fx)
    {
        fx.Host.Click(fx.Screen.SettingsButton);
        fx.Frames(1);
        fx.Host.Click(fx.Screen.AccessButton);
        fx.Frames(1);
    }

    static void Click(LumenApp app, RectF r) => app.Click(r.CenterX, r.CenterY);

    [Fact]
    public void Clicks_on_the_access_panel_set_150_percent_and_reduced_motion_and_the_next_run_opens_with_them()
    {
        using var dir = new TempFolder();
        using (var app = LumenApp.Start(dir.Path, "--ads", "off", "--size", "432x768"))
        {
            Click(app, Area("settingsButton"));
            Click(app, Where("accessSettings", fx => fx.Host.Click(fx.Screen.SettingsButton)));
            Click(app, Where("textSize150", OpenAccess));
            // The text size click has moved the panel's contents, so the reduced motion switch has
            // to be looked up in the layout at 150 percent.
            var at150 = (Action<GameFixture>)(fx => { OpenAccess(fx); fx.Screen.SetTextSize(150); });
            Click(app, Where("reducedMotion", at150));
            string shot = app.Screenshot();
            KeptShots.Keep(shot, "access-150");
            using (var picture = SKBitmap.Decode(shot))
            {
                var card = Where("accessCard", at150);
                // The alternative has the large text without reduced motion, so only that switch
                // can decide this comparison. The next one keeps reduced motion and varies the
                // text size instead.
                var both = Shows(picture, card, s => { at150(s.Game); s.Game.Screen.ReducedMotion = true; }, s => at150(s.Game));
                Assert.True(both.Value && both.IsClear, both.ToString());
                var not100 = Shows(picture, card, s => { at150(s.Game); s.Game.Screen.ReducedMotion = true; },
                    s => { OpenAccess(s.Game); s.Game.Screen.ReducedMotion = true; });
                Assert.True(not100.Value && not100.IsClear, not100.ToString());
            }
            // The program has to end before its settings are read from the folder and a second run
            // opens on it.
            Assert.Equal(0, app.Terminate());
        }
        var kept = PlayerSettings.ReadOnly(dir.Path, new RecordingLog());
        Assert.Equal(150, TextSize.Read(kept));
        Assert.True(kept.GetBool(MainScreen.ReducedMotionKey, false));

        using (var again = LumenApp.Start(dir.Path, "--ads", "off", "--size", "432x768"))
        {
            string shot = again.Screenshot();
            KeptShots.Keep(shot, "access-150-next-run");
            using var picture = SKBitmap.Decode(shot);
            var top = new RectF(0, 0, 540, 150);
            // No click is made in this run, so the large text can only come from the kept setting.
            // The alternative is a fresh screen at its default size.
            var large = Shows(picture, top, s => s.Game.Screen.SetTextSize(150), _ => { });
            Assert.True(large.Value && large.IsClear, large.ToString());
            Assert.Equal(0, again.Terminate());
        }
    }
}
