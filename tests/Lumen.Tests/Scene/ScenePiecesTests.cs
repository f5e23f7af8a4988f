/*
 * Steps three scene components, the bulb scale, the light switch and the countdown, through frames
 * and clicks and reads back the objects they change. Some tests use a fully built game. Others use
 * a bare host with hand-made objects, so that a reference a component normally gets can be left
 * out. In a bare host the objects are added first, then Start is called, and only then are frames
 * run.
 */
using Lumen.Game.Platform;
using Lumen.Game.Scene;
using Lumen.Game.Screens;
using Lumen.Game.Services;
using Lumen.Tests.Support;
using Timer = Lumen.Game.Scene.Timer;

namespace Lumen.Tests.Scene;

public class ScenePiecesTests
{
    static SceneHost BareHost(RecordingLog? log = null) => TestGame.Host(log: log, settings: new GameSettings());

    // ---- bulb scale ----

    [Theory]
    [InlineData(1, 1.1f)]
    [InlineData(9, 1.9f)]
    [InlineData(10, 1f)]
    [InlineData(25, 1.5f)]
    public void Bulb_grows_a_tenth_per_level_and_drops_back_every_ten(int lvl, float scale)
    {
        // The scale is 1 plus a tenth of the level's last digit: level 25 leaves 5 and gives 1.5,
        // level 10 leaves 0 and gives 1. One frame is enough to carry the level from the
        // controller into the component and on to the bulb.
        var fx = PieceFixture.BulbAndTap();
        fx.Hb.lvl = lvl;
        fx.Frames(1);
        Assert.Equal((scale, scale, 1f), fx.Object("lightbulb").LocalScale);
        Assert.Equal((float)lvl, fx.Game.GetComponent<levelsystem>()!.level);
    }

    [Fact]
    public void Bulb_scale_without_a_controller_or_a_bulb_does_nothing()
    {
        // First half: the bulb is there, but no object in this host supplies a level, so the scale
        // must stay as it was.
        var host = BareHost();
        var bulb = host.Root.Add(new SceneObject("bulb"));
        host.Root.Add(new SceneObject("alone")).AddComponent(new levelsystem { lightbulb = bulb });
        host.Start();
        host.Frame(0.1f);
        Assert.Equal((1f, 1f, 1f), bulb.LocalScale);

        // Second half, the other way round: the controller has level 5, which would give 1.5, but
        // the component has lost its bulb.
        var fx = PieceFixture.BulbAndTap();
        fx.Game.GetComponent<levelsystem>()!.lightbulb = null;
        fx.Hb.lvl = 5;
        fx.Frames(1);
        Assert.Equal((1f, 1f, 1f), fx.Object("lightbulb").LocalScale);
    }

    // ---- light switch ----

    [Fact]
    public void Light_switch_flips_its_picture_on_every_real_click()
    {
        var fx = new GameFixture();
        var sw = fx.Screen.LightSwitch;
        var picture = fx.Host.Root.Find("onoff")!.Get<SpriteView>()!;
        Assert.Equal(0, sw.bulbState);
        Assert.Equal(Sprites.SwitchOff, picture.Sprite);

        fx.Screen.SettingsPanel.Show();
        var button = fx.Host.Root.Find("lightSwitch")!;
        fx.Host.Click(button);
        fx.Frames(1);
        // State 0 goes with the off picture and 1 with the on picture; the second click below
        // shows that the state returns to 0 instead of counting on.
        Assert.Equal(1, sw.bulbState);
        Assert.Equal(Sprites.SwitchOn, picture.Sprite);

        fx.Host.Click(button);
        fx.Frames(1);
        Assert.Equal(0, sw.bulbState);
        Assert.Equal(Sprites.SwitchOff, picture.Sprite);
        Assert.True(fx.Screen.Bulb.Get<SpriteView>()!.Visible); // the switch touches only its own picture
    }

    [Fact]
    public void Light_switch_with_too_little_from_the_scene_does_not_crash()
    {
        var host = BareHost();
        // No button, no picture object.
        var bare = host.Root.Add(new SceneObject("bare", new RectF(0, 0, 10, 10))).AddComponent(new TurnBulbOnAndOff());
        // A button and a picture but a single sprite.
        var one = new Sprite("only");
        // The three rectangles do not overlap, so a click on one object cannot land on another.
        var o = host.Root.Add(new SceneObject("short", new RectF(100, 100, 50, 50)));
        var view = o.Add(new SpriteView());
        var b = o.Add(new ButtonWidget());
        var shortSwitch = o.AddComponent(new TurnBulbOnAndOff { onoff = o, switchSprites = [one] });
        // A picture object that carries no sprite view.
        var p = host.Root.Add(new SceneObject("noView", new RectF(200, 200, 50, 50)));
        p.Add(new ButtonWidget());
        p.AddComponent(new TurnBulbOnAndOff { onoff = p, switchSprites = [one, one] });

        host.Start();
        // The view was made without a sprite, so this one can only have come from the switch's own
        // list when the host started.
        Assert.Equal(one, view.Sprite);
        for (int i = 0; i < 3; i++)
        {
            host.Click(o);
            host.Click(p);
            host.Frame(0.1f);
        }
        // Three clicks take the state 0, 1, 0, 1. It ends on 1, for which the list has no sprite,
        // so the state moves on while the picture stays.
        Assert.Equal(1, shortSwitch.bulbState);
        Assert.Equal(one, view.Sprite);
        Assert.Equal(0, bare.bulbState);
    }

    // ---- countdown ----

    static (SceneHost Host, Timer Timer, TextLabel Label, RecordingLog Log) CountdownOn(float seconds, bool running)
    {
        var log = new RecordingLog();
        var host = BareHost(log);
        var o = host.Root.Add(new SceneObject("countdown"));
        var label = o.Add(new TextLabel("unset"));
        // The label begins as "unset" so that a test can tell a label never written from one that
        // was.
        var timer = o.AddComponent(new Timer { timeRemaining = seconds, timerIsRunning = running, timeText = label });
        host.Start();
        return (host, timer, label, log);
    }

    [Fact]
    public void Countdown_from_ten_seconds_shows_each_second_then_logs_once_and_stops()
    {
        var (host, timer, label, log) = CountdownOn(10, running: true);
        // The step does not divide 10 evenly: the first frame leaves 9.7, shown as 00:10 because
        // part seconds round up, and the last frames go from about 0.1 to about -0.2.
        const float dt = 0.3f;
        host.Frame(dt);
        Assert.Equal("00:10", label.Text);

        var lastSecond = new List<string>();
        while (timer.timeRemaining > 0)
        {
            host.Frame(dt);
            if (timer.timeRemaining > 0 && timer.timeRemaining < 1) lastSecond.Add(label.Text);
        }
        Assert.NotEmpty(lastSecond);
        Assert.All(lastSecond, t => Assert.Equal("00:01", t));
        Assert.Equal("00:00", label.Text); // the frame that crossed 0 still writes the label
        Assert.Empty(log.Lines);
        Assert.True(timer.timerIsRunning);

        // Running out is noticed one frame after the crossing: this frame finds no time left,
        // logs, sets the remainder to exactly 0 and stops the timer.
        host.Frame(dt);
        Assert.Equal(["Time has run out!"], log.Infos);
        Assert.Equal(0f, timer.timeRemaining);
        Assert.False(timer.timerIsRunning);

        for (int i = 0; i < 10; i++) host.Frame(dt);
        Assert.Single(log.Lines);
        Assert.Equal("00:00", label.Text);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-3f)]
    public void Countdown_started_with_no_time_left_logs_at_once_without_writing_the_label(float seconds)
    {
        // With nothing left at the start, the first frame goes straight to the finish, so a start
        // of -3 also ends at 0 and the label is not touched.
        var (host, timer, label, log) = CountdownOn(seconds, running: true);
        host.Frame(0.1f);
        Assert.Equal(["Time has run out!"], log.Infos);
        Assert.Equal(0f, timer.timeRemaining);
        Assert.False(timer.timerIsRunning);
        Assert.Equal("unset", label.Text);
    }

    [Fact]
    public void Stopped_countdown_on_the_settings_panel_never_writes_or_logs()
    {
        var fx = new GameFixture();
        Assert.False(fx.Screen.Countdown.timerIsRunning);
        var label = fx.Host.Root.Find("countdown")!.Get<TextLabel>()!;
        label.Text = "untouched";
        fx.Screen.SettingsPanel.Show();
        // That is 12 seconds of game time, more than the 10 on the timer, so a countdown that was
        // running would have finished and logged by now.
        fx.Frames(120, 0.1f);
        Assert.Equal("untouched", label.Text);
        Assert.Equal(10f, fx.Screen.Countdown.timeRemaining);
        Assert.DoesNotContain(fx.Log.Lines, l => l.Message == "Time has run out!");
    }
}
