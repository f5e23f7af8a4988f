using Lumen.Game.Platform;
using Lumen.Game.Screens;
using Lumen.Tests.Support;

namespace Lumen.Tests.Feedback;

/// <summary>
/// A note never covers a control: on the screen and over every panel, at every text size, its strip lies over no
/// shown button or text field that takes presses, and over a panel on none of the panel's text either (its rows
/// are read). The bulb's tap area is the one control a note may lie over (it is the middle of the screen), and a panel's
/// heading the one text (the statistics have no free line).
/// </summary>
public sealed class NotePlacementTests
{
    static readonly (string Name, Action<GameFixture> Open)[] Layers =
    [
        ("screen", _ => { }),
        ("settings", fx => fx.Hb.settingsbutton()),
        ("access", fx => { fx.Hb.settingsbutton(); fx.Frames(1); fx.Host.Click(fx.Screen.AccessButton); }),
        ("statistics", fx => fx.Host.Click(fx.Screen.StatisticsButton)),
        ("start over", fx => { fx.Hb.settingsbutton(); fx.Frames(1); fx.Host.Click(fx.Screen.RestartButton); }),
        ("offline", fx => fx.Screen.OfflinePanel.Show()),
        ("import", fx => fx.Screen.ImportPanel.Show()),
        ("save notice", fx => fx.Host.Root.Find("saveNotice")!.Show()),
    ];

    public static TheoryData<int, string> Cases()
    {
        var data = new TheoryData<int, string>();
        foreach (int size in TextSize.Choices)
            foreach (var (name, _) in Layers) data.Add(size, name);
        return data;
    }

    /// <summary>The shown controls that take presses now, found by a walk of their own: the top panel's, else all.</summary>
    static List<SceneObject> Controls(SceneObject scope)
    {
        var list = new List<SceneObject>();
        void Walk(SceneObject o)
        {
            if (!o.Active) return;
            if (o != scope && o.Modal) return;
            if (o.Get<ButtonWidget>() != null || o.Get<TextField>() != null) list.Add(o);
            foreach (var c in o.Children) Walk(c);
        }
        Walk(scope);
        return list;
    }

    static IEnumerable<SceneObject> Texts(SceneObject o)
    {
        if (!o.Active) yield break;
        if (o.Get<TextLabel>() is { Enabled: true, Text.Length: > 0 }) yield return o;
        foreach (var c in o.Children)
            foreach (var t in Texts(c)) yield return t;
    }

    static SceneObject TopPanel(SceneObject o)
    {
        SceneObject? found = null;
        void Walk(SceneObject x)
        {
            if (!x.Active) return;
            if (x.Modal) found = x;
            foreach (var c in x.Children) Walk(c);
        }
        Walk(o);
        return found ?? o;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_note_lies_over_no_control_and_no_open_card(int textSize, string layer)
    {
        var fx = new GameFixture();
        fx.Frames(1);
        fx.Screen.SetTextSize(textSize);
        Layers.Single(l => l.Name == layer).Open(fx);
        fx.Frames(2);
        foreach (var text in new[] { MainScreen.CodeAccepted, "Milestone: a thousand taps of the bulb, and still going strong" })
        {
            fx.Screen.Toasts.Show(text);
            fx.Frames(20);
            Assert.Equal(text, fx.Screen.Toasts.Current);
            var note = fx.Screen.Toasts.Strip.DrawnRect;
            var root = fx.Host.Root;
            var panel = TopPanel(root);
            foreach (var c in Controls(panel))
                if (c != fx.Screen.TapArea)
                    Assert.False(c.DrawnRect.Overlaps(note), $"at {textSize} % over the {layer} the note {note} covers {c.Name} {c.DrawnRect}");
            if (panel != root)
                foreach (var row in Texts(panel).Where(t => !fx.Screen.Toasts.Headings.Contains(t)))
                    Assert.False(row.DrawnRect.Overlaps(note), $"at {textSize} % the note {note} covers {row.Name} of the {layer} panel");
            Assert.True(note.Y >= 0 && note.Bottom <= SceneHost.CanvasHeight, $"the note {note} is on the canvas");
            fx.Frames(200);
        }
    }
}
