using System.Globalization;
using System.Reflection;
using Lumen.Game.Platform;
using Lumen.Game.Services;
using Lumen.Tests.Support;

namespace Lumen.Tests.Performance;

/// <summary>
/// <c>lumen simulate</c> runs the scene with nobody watching (<see cref="SceneHost.Drawn"/> false): the tap's
/// floaters, the squash, the glow, the banner, the notes, the timed widgets and the ad buttons' looks do nothing
/// there. The game must come out the same to the bit as in a scene that is drawn: the same script of play on both
/// ends in the same controller, statistics, stores, analytics, sounds, shown objects and label texts.
/// </summary>
public sealed class UnseenRunTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void A_scene_nobody_draws_plays_the_same_game_as_a_drawn_one(int seed)
    {
        var drawn = new Game(drawn: true);
        var unseen = new Game(drawn: false);
        var random = new Random(seed);
        for (int step = 0; step < 4000; step++)
        {
            // One script, drawn from the seed once and played on both.
            int action = random.Next(40);
            int which = random.Next(3);
            float dt = random.Next(60) == 0 ? 0.4f : 1f / 60f;
            drawn.Play(action, which, dt);
            unseen.Play(action, which, dt);
            if (step % 500 == 499) Assert.Equal(drawn.State(), unseen.State());
        }
        Assert.Equal(drawn.State(), unseen.State());
        // The script reached what the shortcuts skip: floaters, level-ups, purchases, notes, the tooltip.
        Assert.True(drawn.Fx.Hb.lvl > 3 && drawn.Fx.Screen.Statistics.UpgradesBought > 5);
        Assert.True(drawn.FloatersSeen > 0 && drawn.NotesSeen > 0 && drawn.TipsSeen > 0);
        Assert.Equal(0, unseen.FloatersSeen + unseen.NotesSeen);
    }

    sealed class Game(bool drawn)
    {
        // No milestone reached yet, so that their notes come up (and are skipped where nobody sees them).
        public readonly GameFixture Fx = new(statistics: new MemoryPrefsStore(), drawn: drawn);
        public int FloatersSeen, NotesSeen, TipsSeen;
        bool _holding;

        public void Play(int action, int which, float dt)
        {
            var s = Fx.Screen;
            var host = Fx.Host;
            var card = which switch { 0 => s.Upgrade1, 1 => s.Upgrade2, _ => s.Upgrade3 };
            // A held press is let go of before anything else is pressed.
            if (_holding && action != 23) action = 99;
            switch (action)
            {
                case < 14: host.Click(s.TapArea); break;
                case 14: host.KeyDown(GameKey.Space); break;
                case 15: host.KeyDown(GameKey.Digit1 + which); break;
                case 16: host.Click(card); break;
                case 17: Fx.Hb.money += Math.Max(5, Fx.Hb.cost1 * which); break;
                case 18: if (which == 0) Fx.AdService.Ready.Clear(); else Fx.AdService.ReadyAll(); break;
                case 19: host.Click(which switch { 0 => s.IncomeBoost, 1 => s.TapBoost, _ => s.SkipLevel }); break;
                case 20: Fx.AdService.Finish(ScriptedAdService.Rewarded, which == 0 ? AdShowResult.Skipped : AdShowResult.Finished); break;
                case 21:
                    var r = card.DrawnRect;
                    host.PointerMove(which == 2 ? 5 : r.CenterX, which == 2 ? 5 : r.CenterY);
                    break;
                case 22 when !_holding:
                    // A long press on a card: a tooltip, and no purchase.
                    var c = card.DrawnRect;
                    host.PointerDown(c.CenterX, c.CenterY);
                    _holding = true;
                    break;
                case 23 when _holding:
                    var at = host.LastPress;
                    host.PointerUp(at!.Value.X, at.Value.Y);
                    _holding = false;
                    break;
                case 24:
                    // The codes: a word that is no code (the box shakes), then the settings closed.
                    host.Click(s.SettingsButton);
                    host.Frame(dt);
                    host.Click(s.CodesBox);
                    host.TextInput("lamp");
                    host.Frame(dt);
                    host.Click(s.CodesSubmit);
                    host.Frame(dt);
                    host.Click(s.CloseSettings);
                    break;
                case 25 when which == 0:
                    // Away for a while, then back: the offline panel, collected.
                    host.SetFocus(false);
                    host.Frame(dt);
                    Fx.Clock.Advance(TimeSpan.FromMinutes(3));
                    host.SetFocus(true);
                    host.Frame(dt);
                    host.Click(s.Collect);
                    break;
                case 26: host.KeyDown(GameKey.S); break;
                case 27: host.KeyDown(GameKey.Escape); break;
                default: break;
            }
            host.Frame(dt);
            Fx.Clock.Advance(TimeSpan.FromSeconds(dt));
            if (s.Feedback.ShownFloaters().Any()) FloatersSeen++;
            if (s.Toasts.Current != null) NotesSeen++;
            if (s.Tips.ShownFor != null) TipsSeen++;
        }

        /// <summary>Everything of the game that is not only looked at, as lines.</summary>
        public List<string> State()
        {
            var lines = new List<string> { $"time {Bits(Fx.Host.GameTime)} frames {Fx.Host.FrameCount} ticked {Fx.Host.TickedFrames}" };
            var s = Fx.Screen;
            foreach (var c in s.Controller.SceneObject.Components)
                // (The milestones' notes wait for the notes on screen: unseen, they never wait.)
                if (c.GetType().Name != "MilestoneNotes") Fields(lines, c.GetType().Name, c);
            lines.AddRange(s.Statistics.Reached.OrderBy(r => r.Key, StringComparer.Ordinal).Select(r => $"reached {r.Key} {r.Value:O}"));
            lines.AddRange(Fx.Store.Entries.OrderBy(e => e.Key, StringComparer.Ordinal).Select(e => $"prefs {e.Key} {e.Value}"));
            lines.AddRange(Fx.StatsStore.Entries.OrderBy(e => e.Key, StringComparer.Ordinal).Select(e => $"stats {e.Key} {e.Value}"));
            lines.AddRange(Fx.Analytics.Events.Select(e => "event " + e));
            lines.AddRange(Fx.Sound.Played.Select(p => $"sound {p.Cue} {Bits(p.Amount)}"));
            lines.AddRange(Fx.AdService.Calls.Select(c => "ads " + c));
            Walk(lines, Fx.Host.Root, "");
            return lines;
        }

        // Objects that take presses or ticks (not the pictures the presentation moves): shown, where, their buttons
        // and the controller's own labels.
        static void Walk(List<string> lines, SceneObject o, string path)
        {
            if (o.Decoration) return;
            path += "/" + o.Name;
            var r = o.Rect;
            lines.Add($"{path} {o.Active} {Bits(r.X)} {Bits(r.Y)} {Bits(r.Width)} {Bits(r.Height)}");
            if (o.Get<ButtonWidget>() is { } b) lines.Add($"{path} button {b.Interactable}");
            foreach (var c in o.Children) Walk(lines, c, path);
        }

        static void Fields(List<string> lines, string path, object o, int depth = 0)
        {
            for (var t = o.GetType(); t != null && t != typeof(object); t = t.BaseType)
                foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    // Who listens to an event is wiring (the drawn scene's feedback listens), not the game's state.
                    if (typeof(Delegate).IsAssignableFrom(f.FieldType)) continue;
                    object? v = f.GetValue(o);
                    string name = path + "." + f.Name;
                    switch (v)
                    {
                        case double d: lines.Add($"{name} {Bits(d)}"); break;
                        case float x: lines.Add($"{name} {Bits(x)}"); break;
                        case string text: lines.Add($"{name} \"{text}\""); break;
                        case TextLabel label: lines.Add($"{name} \"{label.Text}\""); break;
                        case null: lines.Add($"{name} null"); break;
                        case Enum or bool or int or long or uint or ulong: lines.Add($"{name} {v}"); break;
                        case var _ when v.GetType().IsValueType && depth < 3: Fields(lines, name, v, depth + 1); break;
                        default: break; // references to the scene, services and widgets other than labels
                    }
                }
        }

        static string Bits(double d) => BitConverter.DoubleToInt64Bits(d).ToString("x", CultureInfo.InvariantCulture);
        static string Bits(float f) => BitConverter.SingleToInt32Bits(f).ToString("x", CultureInfo.InvariantCulture);
    }

}
