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

    /// <summary>The button's (or text field's) object the keyboard is on, or null.</summary>
    public SceneObject? Focused { get; private set; }

    /// <summary>What the ring goes round for an object (its drawn rectangle unless this says otherwise).</summary>
    public Func<SceneObject, RectF>? RingAround { get; set; }

    /// <summary>Raised when the focus moves (to null when it ends).</summary>
    public event Action<SceneObject?>? Moved;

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
        return [.. list.OrderBy(o => Later.Contains(o)).ThenBy(o => MathF.Round(o.Rect.CenterY / RowHeight)).ThenBy(o => o.Rect.CenterX)];
    }

    /// <summary>
    /// Buttons Tab reaches after all the others of their panel (a button in the corner of a panel's title, added to a
    /// panel whose own buttons the player already knows the way to).
    /// </summary>
    public HashSet<SceneObject> Later { get; } = [];

    /// <summary>Buttons whose middles are this close in height read as one row.</summary>
    const float RowHeight = 40f;

    static void Collect(SceneObject o, List<SceneObject> list, SceneObject scope)
    {
        if (!o.Active) return;
        // A panel that is open but not the top one is not reachable from the top one's scope (its presses are off).
        if (o != scope && o.Modal) return;
        // A bar set by dragging has − and + beside it for the keyboard; a text field is reached to type into.
        if (Focusable(o)) list.Add(o);
        foreach (var c in o.Children) Collect(c, list, scope);
    }

    static bool Focusable(SceneObject o) =>
        (o.Get<ButtonWidget>() != null && o.Get<SliderWidget>() == null) || o.Get<TextField>() != null;

    public void Move(int step)
    {
        var list = Reachable();
        if (list.Count == 0)
        {
            Focus(null);
            return;
        }
        // Typing in a field the pointer chose, Tab goes on from that field.
        var from = Focused ?? Host.TextFocus?.Owner;
        int at = from == null ? -1 : list.IndexOf(from);
        int next = at < 0 ? (step > 0 ? 0 : list.Count - 1) : ((at + step) % list.Count + list.Count) % list.Count;
        Focus(list[next]);
    }

    /// <summary>Presses the focused button (a switched-off one says why, as a click would); false when nothing has focus.</summary>
    public bool PressFocused()
    {
        if (Focused is not { } o || !StillReachable(o) || o.Get<ButtonWidget>() is not { } button) return false;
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
        if (!o.ActiveInHierarchy || !Focusable(o)) return false;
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
        // The keyboard in a text field types there; leaving it by Tab (or its panel closing) stops that.
        var field = o?.Get<TextField>();
        if (field != null) Host.FocusTextField(field);
        else if (Focused?.Get<TextField>() is { } left && Host.TextFocus == left) Host.FocusTextField(null);
        Focused = o;
        Moved?.Invoke(o);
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
        var r = RingAround?.Invoke(o) ?? o.DrawnRect;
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
