using Lumen.Game.Platform;

namespace Lumen.Game.Screens;

/// <summary>
/// Playing without a mouse: Tab and Shift+Tab move a focus through the buttons that can be pressed now (those of the
/// topmost open panel, else those of the screen), in the order they are laid out; Enter or Space presses the focused
/// one. A ring is drawn around it. With no focus, Space does what it always did (tap the bulb); a pointer press,
/// or the focused button going away (its panel closed), ends the focus.
/// </summary>
public sealed class KeyboardFocus : TickingComponent
{
    public required SceneObject Ring { get; init; }

    /// <summary>The button's object the keyboard is on, or null.</summary>
    public SceneObject? Focused { get; private set; }

    /// <summary>Binds Tab, Shift+Tab, Enter and Space over what the screen bound to them.</summary>
    public void BindKeys(SceneHost host)
    {
        var space = host.BoundKey(GameKey.Space);
        var enter = host.BoundKey(GameKey.Enter);
        host.BindKey(GameKey.Tab, () => Move(+1));
        host.BindKey(GameKey.ShiftTab, () => Move(-1));
        host.BindKey(GameKey.Space, () => { if (!PressFocused()) space?.Invoke(); });
        host.BindKey(GameKey.Enter, () => { if (!PressFocused()) enter?.Invoke(); });
        host.PointerPressed += () => Focus(null);
    }

    /// <summary>
    /// The objects Tab goes through now: the shown buttons of the topmost panel, or of the screen, in reading order
    /// (rows from the top, each from the left).
    /// </summary>
    public List<SceneObject> Reachable()
    {
        var list = new List<SceneObject>();
        var scope = Host.TopModal(Host.Root) ?? Host.Root;
        Collect(scope, list, scope);
        return [.. list.OrderBy(o => MathF.Round(o.Rect.CenterY / RowHeight)).ThenBy(o => o.Rect.CenterX)];
    }

    /// <summary>Buttons whose middles are this close in height read as one row.</summary>
    const float RowHeight = 40f;

    static void Collect(SceneObject o, List<SceneObject> list, SceneObject scope)
    {
        if (!o.Active) return;
        // A panel that is open but not the top one is not reachable from the top one's scope (its presses are off).
        if (o != scope && o.Modal) return;
        if (o.Get<ButtonWidget>() != null) list.Add(o);
        foreach (var c in o.Children) Collect(c, list, scope);
    }

    public void Move(int step)
    {
        var list = Reachable();
        if (list.Count == 0)
        {
            Focus(null);
            return;
        }
        int at = Focused == null ? -1 : list.IndexOf(Focused);
        int next = at < 0 ? (step > 0 ? 0 : list.Count - 1) : ((at + step) % list.Count + list.Count) % list.Count;
        Focus(list[next]);
    }

    /// <summary>Presses the focused button (a switched-off one says why, as a click would); false when nothing has focus.</summary>
    public bool PressFocused()
    {
        if (Focused is not { } o || !StillReachable(o)) return false;
        var button = o.Get<ButtonWidget>()!;
        if (button.Interactable) button.Click();
        else Host.Refuse(button);
        return true;
    }

    /// <summary>
    /// Whether Tab could still reach the object (it is among <see cref="Reachable"/>), asked without building the
    /// list (it is asked every frame while something has focus): shown, carrying a button, inside the topmost
    /// panel's scope or the screen's, with no other panel between.
    /// </summary>
    bool StillReachable(SceneObject o)
    {
        if (!o.ActiveInHierarchy || o.Get<ButtonWidget>() == null) return false;
        var scope = Host.TopModal(Host.Root) ?? Host.Root;
        for (var p = o; p != null; p = p.Parent)
        {
            if (p == scope) return true;
            if (p.Modal) return false;
        }
        return false;
    }

    /// <summary>Ends the focus, if any (the ring goes away).</summary>
    public void Clear() => Focus(null);

    void Focus(SceneObject? o)
    {
        Focused = o;
        // With nothing focused there is no ring to follow.
        Resting = o == null;
        Place();
    }

    public override void Begin() => Resting = Focused == null;

    void Place()
    {
        if (Focused is not { } o)
        {
            Ring.Hide();
            return;
        }
        var r = o.DrawnRect;
        Ring.Rect = new RectF(r.X - 5, r.Y - 5, r.Width + 10, r.Height + 10);
        Ring.Show();
    }

    public override void Tick()
    {
        if (Focused is not { } o) return;
        if (!StillReachable(o)) Focus(null);
        else Place();
    }

    public override double QuietSeconds() => double.PositiveInfinity;
}
