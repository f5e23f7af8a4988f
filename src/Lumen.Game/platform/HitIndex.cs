using System.Runtime.CompilerServices;
namespace Lumen.Game.Platform;

/// <summary>
/// The scene's buttons, text fields and modal objects in scene order (depth first), kept between changes of
/// the scene's shape so that a press does not walk the whole tree. Answers are the same as a walk's: the
/// last shown candidate in scene order wins, and a shown modal object limits the candidates to its subtree.
/// </summary>
/// <remarks>
/// The last answer of each query is remembered with the point and the host's layout version it was given for:
/// the same point asked again at the same version (a press and its release, a player tapping one spot) gets it
/// without a walk. The version moves with everything an answer depends on (<see cref="SceneHost.LayoutVersion"/>).
/// </remarks>
internal sealed class HitIndex
{
    // Pre-order position and subtree end (exclusive) of every object that matters, in scene order.
    // (Empty arrays made here rather than shared: the shared empty array of a generic struct is made at run time.)
    Entry<ButtonWidget>[] _buttons = new Entry<ButtonWidget>[0];
    Entry<TextField>[] _fields = new Entry<TextField>[0];
    Entry<SceneObject>[] _modals = new Entry<SceneObject>[0];

    // The last answers, each valid at its layout version (-1: none; versions start at 0).
    long _buttonAt = -1, _fieldAt = -1;
    int _buttonX, _buttonY, _fieldX, _fieldY;
    ButtonWidget? _button;
    SceneObject? _buttonOwner;
    TextField? _field;

    readonly struct Entry<T>(SceneObject owner, T item, int index, int end)
    {
        public readonly SceneObject Owner = owner;
        public readonly T Item = item;
        public readonly int Index = index, End = end;
    }

    public void Build(SceneObject root)
    {
        int index = 0, buttons = 0, fields = 0, modals = 0;
        Count(root, ref buttons, ref fields, ref modals);
        _buttons = new Entry<ButtonWidget>[buttons];
        _fields = new Entry<TextField>[fields];
        _modals = new Entry<SceneObject>[modals];
        buttons = fields = modals = 0;
        Walk(root, ref index, ref buttons, ref fields, ref modals);
        _buttonAt = _fieldAt = -1;
        _button = null;
        _buttonOwner = null;
        _field = null;
    }

    static void Count(SceneObject o, ref int buttons, ref int fields, ref int modals)
    {
        if (o.Get<ButtonWidget>() != null) buttons++;
        if (o.Get<TextField>() != null) fields++;
        if (o.Modal) modals++;
        var children = o.Children;
        for (int i = 0; i < children.Count; i++) Count(children[i], ref buttons, ref fields, ref modals);
    }

    void Walk(SceneObject o, ref int index, ref int buttons, ref int fields, ref int modals)
    {
        int me = index++;
        int b = -1, f = -1, m = -1;
        var button = o.Get<ButtonWidget>();
        var field = o.Get<TextField>();
        if (button != null) b = buttons++;
        if (field != null) f = fields++;
        if (o.Modal) m = modals++;
        var children = o.Children;
        for (int i = 0; i < children.Count; i++) Walk(children[i], ref index, ref buttons, ref fields, ref modals);
        if (b >= 0) _buttons[b] = new(o, button!, me, index);
        if (f >= 0) _fields[f] = new(o, field!, me, index);
        if (m >= 0) _modals[m] = new(o, o, me, index);
    }

    /// <summary>The pre-order range that may take a press: the topmost shown modal object's subtree, else everything.</summary>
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

    // The point's bits: the same bits are the same point (0 and -0, which compare alike, are merely asked again).
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static int Bits(float v) => BitConverter.SingleToInt32Bits(v);

    /// <summary>The topmost button under the point (interactable or not) and its object, at the given layout version.</summary>
    public ButtonWidget? Button(float x, float y, long version, out SceneObject? owner)
    {
        if (version == _buttonAt && Bits(x) == _buttonX && Bits(y) == _buttonY)
        {
            owner = _buttonOwner;
            return _button;
        }
        var found = FindButton(x, y, out owner);
        (_buttonAt, _buttonX, _buttonY, _button, _buttonOwner) = (version, Bits(x), Bits(y), found, owner);
        return found;
    }

    /// <summary>The topmost text field under the point, at the given layout version.</summary>
    public TextField? Field(float x, float y, long version)
    {
        if (version == _fieldAt && Bits(x) == _fieldX && Bits(y) == _fieldY) return _field;
        var found = FindField(x, y);
        (_fieldAt, _fieldX, _fieldY, _field) = (version, Bits(x), Bits(y), found);
        return found;
    }

    ButtonWidget? FindButton(float x, float y, out SceneObject? owner)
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

    /// <summary>Whether a shown button or text field that takes presses now overlaps the rectangle (one object spared).</summary>
    public bool Overlaps(in RectF r, SceneObject? spared)
    {
        Scope(out int start, out int end, out _);
        foreach (ref readonly var e in _buttons.AsSpan())
            if (e.Index >= start && e.Index < end && e.Owner != spared && e.Owner.DrawnRect.Overlaps(r) && e.Owner.ActiveInHierarchy) return true;
        foreach (ref readonly var e in _fields.AsSpan())
            if (e.Index >= start && e.Index < end && e.Owner.DrawnRect.Overlaps(r) && e.Owner.ActiveInHierarchy) return true;
        return false;
    }

    TextField? FindField(float x, float y)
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
