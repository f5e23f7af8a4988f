using System.Runtime.CompilerServices;
namespace Lumen.Game.Platform;

/// <summary>
/// A node of the scene graph: an active flag (a hidden object hides its children, and their buttons
/// ignore presses), a local scale, a layout rectangle in canvas units, children, and the widgets and
/// components it carries.
/// </summary>
public sealed class SceneObject
{
    readonly List<SceneObject> _children = [];
    readonly List<Widget> _widgets = [];
    readonly List<Component> _components = [];
    bool _active = true;
    bool _modal;
    float _scaleX = 1f, _scaleY = 1f, _scaleZ = 1f;
    RectF _rect;

    public SceneObject(string name, RectF rect = default)
    {
        Name = name;
        _rect = rect;
    }

    public string Name { get; }
    public SceneObject? Parent { get; private set; }
    public SceneHost? Host { get; private set; }
    public IReadOnlyList<SceneObject> Children => _children;
    public IReadOnlyList<Widget> Widgets => _widgets;
    public IReadOnlyList<Component> Components => _components;

    /// <summary>What the object is for the renderer (a card, a pill, the bulb); no game logic reads it.</summary>
    public Style Style { get; set; }

    /// <summary>What the renderer may keep of its drawing between frames (its box's image, a tile of it all); no game logic reads it.</summary>
    public Caching Caching { get; init; }

    /// <summary>A modal panel: while it is shown, only buttons inside it take presses.</summary>
    public bool Modal
    {
        get => _modal;
        set { if (_modal == value) return; _modal = value; Host?.SceneChanged(); }
    }

    /// <summary>
    /// Only a picture: it and everything in it carry no button, text field, component or modal panel, so moving,
    /// scaling, showing or hiding it changes what is drawn and nothing a press or a tick depends on (a floater, a
    /// note, the bulb). Such changes leave the layout's remembered answers standing.
    /// </summary>
    public bool Decoration { get; set; }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    void Moved()
    {
        var host = Host;
        if (host == null) return;
        for (var o = this; o != null; o = o.Parent)
            if (o.Decoration) { host.MarkDirty(); return; }
        host.LayoutChanged();
    }

    public bool Active
    {
        get => _active;
        set { if (_active == value) return; _active = value; Moved(); }
    }

    /// <summary>Shown, and every ancestor shown too.</summary>
    public bool ActiveInHierarchy
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get
        {
            for (var o = this; o != null; o = o.Parent)
                if (!o._active) return false;
            return true;
        }
    }

    public void Show() => Active = true;
    public void Hide() => Active = false;

    public (float X, float Y, float Z) LocalScale => (_scaleX, _scaleY, _scaleZ);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void SetLocalScale(float x, float y, float z)
    {
        if (_scaleX == x && _scaleY == y && _scaleZ == z) return;
        _scaleX = x; _scaleY = y; _scaleZ = z;
        Moved();
    }

    public RectF Rect
    {
        get => _rect;
        set { if (_rect == value) return; _rect = value; Moved(); }
    }

    /// <summary>The rectangle as drawn: scaled about its centre by its own and its ancestors' scales.</summary>
    public RectF DrawnRect
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get
        {
            float sx = 1f, sy = 1f;
            for (var o = this; o != null; o = o.Parent) { sx *= o._scaleX; sy *= o._scaleY; }
            return _rect.ScaledAboutCenter(sx, sy);
        }
    }

    public SceneObject Add(SceneObject child)
    {
        if (child.Parent != null) throw new InvalidOperationException($"{child.Name} already has a parent.");
        child.Parent = this;
        _children.Add(child);
        child.AttachTo(Host);
        Host?.SceneChanged();
        return child;
    }

    public T Add<T>(T widget) where T : Widget
    {
        if (widget.Owner != null) throw new InvalidOperationException("The widget already has an owner.");
        widget.Owner = this;
        _widgets.Add(widget);
        if (widget is ButtonWidget b && b.Background.Owner == null) { b.Background.Owner = this; }
        // Buttons, fields and particles are indexed by the host.
        Host?.SceneChanged();
        return widget;
    }

    public T AddComponent<T>(T component) where T : Component
    {
        component.Attach(this);
        _components.Add(component);
        Host?.SceneChanged();
        return component;
    }

    /// <summary>The first widget of the given kind that this object carries, or null.</summary>
    public T? Get<T>() where T : Widget
    {
        foreach (var w in _widgets)
            if (w is T t) return t;
        return null;
    }

    /// <summary>The first component of the given kind on this object, or null.</summary>
    public T? GetComponent<T>() where T : Component
    {
        foreach (var c in _components)
            if (c is T t) return t;
        return null;
    }

    /// <summary>Finds a descendant (or this object) by name, depth first.</summary>
    public SceneObject? Find(string name)
    {
        if (Name == name) return this;
        foreach (var c in _children)
            if (c.Find(name) is { } found) return found;
        return null;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal void MarkDirty() => Host?.MarkDirty();

    internal void AttachTo(SceneHost? host)
    {
        Host = host;
        foreach (var c in _children) c.AttachTo(host);
    }

    public override string ToString() => Name;
}
