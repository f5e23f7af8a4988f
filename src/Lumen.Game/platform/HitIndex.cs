using System.Runtime.CompilerServices;
namespace Lumen.Game.Platform;

/// <summary>
/// The scene's buttons, text fields and modal objects in scene order (depth first), kept between changes of
/// the scene's shape so that a press does not walk the whole tree. Answers are the same as a walk's: the
/// last shown candidate in scene order wins, and a shown modal object limits the candidates to its subtree.
/// </summary>
internal sealed class HitIndex
{
    // Pre-order position and subtree end (exclusive) of every object that matters, in scene order.
    Entry<ButtonWidget>[] _buttons = [];
    Entry<TextField>[] _fields = [];
    Entry<SceneObject>[] _modals = [];

    readonly record struct Entry<T>(SceneObject Owner, T Item, int Index, int End);

    public void Build(SceneObject root)
    {
        var buttons = new List<Entry<ButtonWidget>>();
        var fields = new List<Entry<TextField>>();
        var modals = new List<Entry<SceneObject>>();
        int index = 0;
        Walk(root, ref index, buttons, fields, modals);
        _buttons = buttons.ToArray();
        _fields = fields.ToArray();
        _modals = modals.ToArray();
    }

    static void Walk(SceneObject o, ref int index, List<Entry<ButtonWidget>> buttons, List<Entry<TextField>> fields,
        List<Entry<SceneObject>> modals)
    {
        int me = index++;
        int b = -1, f = -1, m = -1;
        if (o.Get<ButtonWidget>() is { } button) { b = buttons.Count; buttons.Add(new(o, button, me, 0)); }
        if (o.Get<TextField>() is { } field) { f = fields.Count; fields.Add(new(o, field, me, 0)); }
        if (o.Modal) { m = modals.Count; modals.Add(new(o, o, me, 0)); }
        var children = o.Children;
        for (int i = 0; i < children.Count; i++) Walk(children[i], ref index, buttons, fields, modals);
        if (b >= 0) buttons[b] = buttons[b] with { End = index };
        if (f >= 0) fields[f] = fields[f] with { End = index };
        if (m >= 0) modals[m] = modals[m] with { End = index };
    }

    /// <summary>The pre-order range that may take a press: the topmost shown modal object's subtree, else everything.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    void Scope(out int start, out int end, out SceneObject? modal)
    {
        var modals = _modals;
        for (int i = modals.Length - 1; i >= 0; i--)
        {
            var o = modals[i].Owner;
            if (o.ActiveInHierarchy)
            {
                start = modals[i].Index;
                end = modals[i].End;
                modal = o;
                return;
            }
        }
        start = 0;
        end = int.MaxValue;
        modal = null;
    }

    public SceneObject? TopModal()
    {
        Scope(out _, out _, out var modal);
        return modal;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public ButtonWidget? Button(float x, float y, out SceneObject? owner)
    {
        Scope(out int start, out int end, out _);
        var items = _buttons;
        for (int i = items.Length - 1; i >= 0; i--)
        {
            ref readonly var e = ref items[i];
            if (e.Index < start || e.Index >= end) continue;
            if (e.Owner.DrawnRect.Contains(x, y) && e.Owner.ActiveInHierarchy)
            {
                owner = e.Owner;
                return e.Item;
            }
        }
        owner = null;
        return null;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public TextField? Field(float x, float y)
    {
        Scope(out int start, out int end, out _);
        var items = _fields;
        for (int i = items.Length - 1; i >= 0; i--)
        {
            ref readonly var e = ref items[i];
            if (e.Index < start || e.Index >= end) continue;
            if (e.Owner.DrawnRect.Contains(x, y) && e.Owner.ActiveInHierarchy) return e.Item;
        }
        return null;
    }
}
