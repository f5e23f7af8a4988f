/*
 * Drives a SceneHost by hand, frame by frame, to fix the order of component callbacks, the timing
 * of sequences and the routing of clicks. Make builds a host with an in-memory store and a Probe
 * component that writes down each callback it receives. Tests then start the host, queue focus
 * changes or pointer input, and call Frame with a chosen time step. Input takes effect in the
 * following frame, so assertions come after it. The last test needs no host and checks the bounds
 * of an image's fill.
 */
using System.Collections;
using Lumen.Game.Platform;
using Lumen.Game.Services;
using Lumen.Tests.Support;

namespace Lumen.Tests.Platform;

public class SceneHostTests
{
    sealed class Probe : TickingComponent
    {
        /// <summary>
        /// Callbacks in the order they arrived; the tests compare the whole list, so an extra or
        /// repeated call fails as well as a missing one.
        /// </summary>
        public readonly List<string> Seen = [];
        public override void Begin() => Seen.Add("Begin");
        public override void Tick() => Seen.Add("Tick " + DeltaTime);
        public override void FocusChanged(bool focus) => Seen.Add("Focus " + focus);
        public override void Quitting() => Seen.Add("Quitting");
        public override void Teardown() => Seen.Add("Teardown");

        /// <summary>
        /// Logs once before and once after a half-second wait, each with the game time, so the log
        /// shows when the host resumed it.
        /// </summary>
        public IEnumerator Flash(List<string> log, string name)
        {
            log.Add(name + " hide @" + Host.GameTime);
            yield return new Wait(0.5f);
            log.Add(name + " show @" + Host.GameTime);
        }
    }

    static (SceneHost Host, Probe Probe, MemoryPrefsStore Store) Make()
    {
        var store = new MemoryPrefsStore();
        var host = TestGame.Host(store, settings: new GameSettings());
        var probe = host.Root.Add(new SceneObject("probe")).AddComponent(new Probe());
        return (host, probe, store);
    }

    [Fact]
    public void Lifecycle_runs_begin_focus_ticks_and_the_quit_path_in_order()
    {
        var (host, probe, store) = Make();
        host.Start(focused: true);
        host.Frame(0.1f);
        host.Frame(5f); // a stall is capped at a third of a second
        host.Quit();
        // The second tick reports 1/3 although the frame was given 5 seconds. Quitting a focused
        // host first takes the focus away, then announces the quit, then tears down.
        Assert.Equal(["Begin", "Focus True", "Tick 0.1", "Tick " + (1f / 3f), "Focus False", "Quitting", "Teardown"], probe.Seen);
        Assert.Equal(1, store.FlushCount);
    }

    [Fact]
    public void Focus_flurry_is_delivered_once_and_unfocused_frames_do_not_tick()
    {
        var (host, probe, _) = Make();
        host.Start(focused: true);
        // These end where they began, focused, so the next frame delivers no focus callback at
        // all.
        host.SetFocus(true); host.SetFocus(false); host.SetFocus(true);
        host.Frame(0.1f);
        Assert.Equal(["Begin", "Focus True", "Tick 0.1"], probe.Seen);

        host.SetFocus(false);
        host.Frame(0.1f);
        host.Frame(0.1f);
        Assert.Equal("Focus False", probe.Seen[^1]);
        // Game time stands at the one focused frame's 0.1; the two unfocused frames added nothing.
        Assert.Equal(0.1, host.GameTime, 5);
    }

    [Fact]
    public void Sequences_run_their_first_step_at_once_and_resume_on_game_time()
    {
        var (host, probe, _) = Make();
        host.Start();
        var log = new List<string>();
        probe.StartSequence(probe.Flash(log, "a"));
        // The first entry is there before a frame has run: StartSequence itself runs the sequence
        // up to its first wait.
        Assert.Equal(["a hide @0"], log);
        host.Frame(0.25f);
        // Started at 0.25, b is due at 0.75. The next frame reaches 0.45, where neither a (due at
        // 0.5) nor b may resume.
        probe.StartSequence(probe.Flash(log, "b")); // overlaps the first
        host.Frame(0.2f);
        Assert.Equal(2, log.Count);
        host.Frame(0.1f); // 0.55: a is due
        Assert.StartsWith("a show @0.55", log[2]);
        host.SetFocus(false);
        host.Frame(1f); // paused frames do not resume sequences
        Assert.Equal(3, log.Count);
        host.SetFocus(true);
        // Time goes on from 0.55 to 0.80, past b's 0.75. Had the paused second counted, b would
        // have resumed earlier.
        host.Frame(0.25f);
        Assert.Equal(4, log.Count);
        Assert.StartsWith("b show", log[3]);
        Assert.Equal(0, host.RunningSequenceCount);
    }

    [Fact]
    public void Clicks_need_press_and_release_on_one_interactable_button_and_all_count()
    {
        var (host, _, _) = Make();
        int a = 0, b = 0;
        var objA = host.Root.Add(new SceneObject("a", new RectF(0, 0, 100, 100)));
        var btnA = objA.Add(new ButtonWidget());
        btnA.AddListener(() => a++);
        var objB = host.Root.Add(new SceneObject("b", new RectF(200, 0, 100, 100)));
        objB.Add(new ButtonWidget()).AddListener(() => b++);
        host.Start();

        // Three clicks queued before a single frame must give three calls, not be merged into one.
        host.Click(50, 50); host.Click(50, 50); host.Click(50, 50);
        host.Frame(0.016f);
        Assert.Equal(3, a);

        host.PointerDown(50, 50); host.PointerUp(250, 50); // released on another button
        host.Frame(0.016f);
        Assert.Equal((3, 0), (a, b));

        btnA.Interactable = false;
        host.Click(50, 50);
        host.Frame(0.016f);
        Assert.Equal(3, a);

        btnA.Interactable = true;
        objA.Hide();
        host.Click(50, 50);
        host.Frame(0.016f);
        Assert.Equal(3, a);
    }

    [Fact]
    public void A_shown_modal_panel_takes_the_presses()
    {
        var (host, _, _) = Make();
        int behind = 0, inside = 0;
        host.Root.Add(new SceneObject("behind", new RectF(0, 0, 540, 960))).Add(new ButtonWidget()).AddListener(() => behind++);
        var panel = host.Root.Add(new SceneObject("panel", new RectF(0, 0, 540, 960)) { Modal = true });
        panel.Add(new SceneObject("ok", new RectF(100, 100, 50, 50))).Add(new ButtonWidget()).AddListener(() => inside++);
        host.Start();
        // The first point lies on the panel but outside its ok button. Being modal, the panel
        // keeps that press from the button behind, which covers the same area.
        host.Click(10, 10); host.Click(120, 120);
        host.Frame(0.016f);
        Assert.Equal((0, 1), (behind, inside));
        panel.Hide();
        host.Click(10, 10);
        host.Frame(0.016f);
        Assert.Equal(1, behind);
    }

    [Fact]
    public void Image_fill_is_kept_within_zero_and_one()
    {
        var img = new ImageWidget();
        // NaN needs its own case because it compares false with both bounds; it must come out as
        // 0, while positive infinity comes out as 1.
        foreach (var (v, want) in new[] { (1.5f, 1f), (-0.2f, 0f), (0.25f, 0.25f), (float.NaN, 0f), (float.PositiveInfinity, 1f) })
        {
            img.FillAmount = v;
            Assert.Equal(want, img.FillAmount);
        }
    }
}
