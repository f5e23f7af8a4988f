using Lumen.Game.Platform;
using Lumen.Game.Services;
using Lumen.Tests.Support;

namespace Lumen.Tests.Performance;

/// <summary>
/// The frame step remembers answers between frames (the last hit test, which tickers are shown, what an upgrade
/// button was last switched to). Each must answer what asking afresh would, whatever changed in between.
/// </summary>
public sealed class RememberedAnswerTests
{
    static SceneHost NewHost() => TestGame.Host(settings: new GameSettings());

    /// <summary>For each of <paramref name="count"/> frames, the names the loggers wrote in it, joined.</summary>
    static List<string> TickedEachFrame(SceneHost host, List<string> log, int count)
    {
        var frames = new List<string>();
        for (int i = 0; i < count; i++)
        {
            log.Clear();
            host.Frame(1f / 60f);
            frames.Add(string.Join("", log));
        }
        return frames;
    }

    /// <summary>The plain rule, walked over the whole tree: the last shown button under the point in scene order,
    /// only inside the last shown modal object when there is one.</summary>
    static T? Walk<T>(SceneObject root, float x, float y) where T : Widget
    {
        var order = new List<SceneObject>();
        void Visit(SceneObject o) { order.Add(o); foreach (var c in o.Children) Visit(c); }
        Visit(root);
        var modal = order.LastOrDefault(o => o.Modal && o.ActiveInHierarchy);
        bool Inside(SceneObject o) { for (var p = o; p != null; p = p.Parent) if (p == modal) return true; return false; }
        T? found = null;
        foreach (var o in order)
            if (o.Get<T>() is { } w && o.ActiveInHierarchy && o.DrawnRect.Contains(x, y) && (modal == null || Inside(o))) found = w;
        return found;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    public void Hit_tests_answer_what_a_walk_of_the_tree_answers_through_any_change_of_the_scene(int seed)
    {
        var host = NewHost();
        var random = new Random(seed);
        var objects = new List<SceneObject> { host.Root };
        // A nested scene of overlapping objects; about half carry a button, some a text field.
        for (int i = 0; i < 24; i++)
        {
            var parent = objects[random.Next(objects.Count)];
            var o = parent.Add(new SceneObject("o" + i, new RectF(random.Next(0, 300), random.Next(0, 600), random.Next(40, 300), random.Next(40, 400))));
            if (random.Next(2) == 0) o.Add(new ButtonWidget());
            if (random.Next(5) == 0) o.Add(new TextField(new TextLabel()));
            objects.Add(o);
        }
        // Points at the edges of objects, where a move or a scale changes the answer; the last one asked again
        // after every change, as a player tapping one spot does.
        (float X, float Y) Near(SceneObject o)
        {
            var r = o.DrawnRect;
            return (r.X + r.Width * random.Next(0, 5) / 16f, r.Y + r.Height * random.Next(12, 17) / 16f);
        }
        var last = Near(objects[1]);
        SceneObject? lastOwner = null;
        int asked = 0;
        for (int step = 0; step < 4000; step++)
        {
            // Half the changes hit the object last found (or its parent), whose change is sure to matter.
            var o = lastOwner != null && random.Next(2) == 0 ? (random.Next(2) == 0 || lastOwner.Parent == host.Root ? lastOwner : lastOwner.Parent!)
                : objects[1 + random.Next(objects.Count - 1)];
            switch (random.Next(12))
            {
                case 0: o.Active = !o.Active; break;
                case 1: o.SetLocalScale(0.5f + random.Next(4) * 0.25f, 0.5f + random.Next(4) * 0.25f, 1f); break;
                case 2: o.Rect = o.Rect with { X = o.Rect.X + random.Next(-40, 41) }; break;
                case 3 when random.Next(4) == 0: o.Modal = !o.Modal; break;
                case 4 when objects.Count < 40:
                    var child = o.Add(new SceneObject("n" + step, new RectF(random.Next(0, 300), random.Next(0, 600), 120, 160)));
                    child.Add(new ButtonWidget());
                    objects.Add(child);
                    break;
                default: break; // most steps change nothing: the remembered answers are used
            }
            // The point asked last (the remembered answer's), then maybe another.
            foreach (var (x, y) in new[] { last, Near(objects[1 + random.Next(objects.Count - 1)]) })
            {
                Assert.Same(Walk<ButtonWidget>(host.Root, x, y), host.HitButton(x, y, out var owner));
                lastOwner = owner ?? lastOwner;
                Assert.Same(Walk<TextField>(host.Root, x, y), host.HitTextField(x, y));
                last = (x, y);
                asked++;
            }
        }
        Assert.Equal(8000, asked);
    }

    sealed class Logger(string name, List<string> log, Action<int>? onTick = null) : TickingComponent
    {
        int _ticks;
        public override void Tick()
        {
            log.Add(name);
            onTick?.Invoke(++_ticks);
        }
    }

    [Fact]
    public void A_tick_that_shows_or_hides_an_object_changes_who_ticks_from_that_point_on_in_the_same_frame()
    {
        var host = NewHost();
        var log = new List<string>();
        var a = host.Root.Add(new SceneObject("a"));
        var b = host.Root.Add(new SceneObject("b"));
        var c = host.Root.Add(new SceneObject("c"));
        b.Hide();
        // a shows b in its second tick; c hides a in its third and itself in its fourth; b shows c again in its fifth.
        a.AddComponent(new Logger("a", log, n => { if (n == 2) b.Show(); }));
        b.AddComponent(new Logger("b", log, n => { if (n == 5) c.Show(); }));
        c.AddComponent(new Logger("c", log, n => { if (n == 3) a.Hide(); if (n == 4) c.Hide(); }));
        host.Start();

        Assert.Equal(["ac", "abc", "abc", "bc", "b", "bc"], TickedEachFrame(host, log, 6));
    }

    /// <summary>Ticks once each time it is woken, then rests.</summary>
    sealed class Sleeper(string name, List<string> log) : TickingComponent
    {
        public void Wake() => Resting = false;
        public override void Begin() => Resting = true;
        public override void Tick()
        {
            log.Add(name);
            Resting = true;
        }
    }

    [Fact]
    public void A_resting_component_is_not_ticked_and_one_woken_by_an_earlier_tick_is_ticked_in_that_frame()
    {
        var host = NewHost();
        var log = new List<string>();
        var objects = new[] { "a", "b", "c" }.Select(n => host.Root.Add(new SceneObject(n))).ToArray();
        var sleeper = new Sleeper("b", log);
        // a wakes b in its second tick (b comes later: ticked in that frame); c wakes it in its fourth (b's turn has
        // passed: ticked in the next frame); a wakes it again in its fifth while hiding c.
        objects[0].AddComponent(new Logger("a", log, n => { if (n == 2) sleeper.Wake(); if (n == 5) { sleeper.Wake(); objects[2].Hide(); } }));
        objects[1].AddComponent(sleeper);
        objects[2].AddComponent(new Logger("c", log, n => { if (n == 4) sleeper.Wake(); }));
        host.Start();

        Assert.Equal(["ac", "abc", "ac", "ac", "ab", "a"], TickedEachFrame(host, log, 6));
    }

    [Fact]
    public void An_upgrade_button_changed_by_anything_else_is_switched_back_by_the_next_tick()
    {
        var fx = new GameFixture();
        fx.Hb.money = 100;
        fx.Frames(2);
        var button = fx.Hb.upgrade1!;
        Assert.True(button.Interactable);
        var on = button.Background.Color;

        // Another write (a test, a future screen) switches it off and greys it: the tick, which finds the button
        // affordable as before, writes its answer again.
        button.Interactable = false;
        button.Background.Color = Rgba.White;
        int version = button.Version;
        fx.Frames(1);
        Assert.True(button.Interactable);
        Assert.Equal(on, button.Background.Color);
        Assert.Equal(version + 1, button.Version);

        // Unchanged since, the next ticks change nothing.
        version = button.Version;
        int backgroundVersion = button.Background.Version;
        fx.Frames(5);
        Assert.Equal(version, button.Version);
        Assert.Equal(backgroundVersion, button.Background.Version);

        // Another button put in its place is switched at once.
        var replacement = new ButtonWidget { Interactable = false };
        fx.Hb.upgrade1 = replacement;
        fx.Frames(1);
        Assert.True(replacement.Interactable);
        Assert.Equal(on, replacement.Background.Color);
    }
}
