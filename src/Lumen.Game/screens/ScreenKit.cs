using Lumen.Game.Platform;

namespace Lumen.Game.Screens;

/// <summary>Small helpers for building a screen in code: objects with their widgets and looks.</summary>
internal static class ScreenKit
{
    public static readonly Rgba TextLight = new(0.96f, 0.95f, 0.99f, 1f);
    public static readonly Rgba TextDim = new(0.72f, 0.69f, 0.82f, 1f);
    public static readonly Rgba Gold = new(1f, 0.84f, 0.35f, 1f);

    public static SceneObject Node(SceneObject parent, string name, float x, float y, float w, float h, string style = "")
    {
        var o = new SceneObject(name, new RectF(x, y, w, h)) { Style = style };
        parent.Add(o);
        return o;
    }

    public static TextLabel Label(SceneObject parent, string name, float x, float y, float w, float h,
        string text, float size, TextAlign align = TextAlign.Center, bool bold = false, Rgba? color = null)
    {
        var o = Node(parent, name, x, y, w, h, "label");
        return o.Add(new TextLabel(text, new LabelLook(size, align, bold, color ?? TextLight)));
    }

    // Button faces by style; the renderer paints a button's face in its background colour.
    public static readonly Rgba PrimaryFace = Rgba.FromBytes(52, 186, 104, 255);
    public static readonly Rgba AdFace = Rgba.FromBytes(62, 118, 238, 255);
    public static readonly Rgba DangerFace = Rgba.FromBytes(222, 72, 84, 255);
    public static readonly Rgba OfferFace = Rgba.FromBytes(64, 44, 112, 255);
    public static readonly Rgba IconFace = new(1f, 1f, 1f, 0.09f);

    static Rgba FaceFor(string style) => style switch
    {
        "primary-button" => PrimaryFace,
        "ad-button" => AdFace,
        "danger-button" => DangerFace,
        "offer" => OfferFace,
        "icon-button" => IconFace,
        _ => Rgba.White,
    };

    public static ButtonWidget Button(SceneObject o, Action onClick, Rgba? tint = null)
    {
        var b = o.Add(new ButtonWidget(new ImageWidget { Color = tint ?? FaceFor(o.Style) }));
        b.AddListener(onClick);
        return b;
    }

    /// <summary>
    /// The keys every screen shares: Space taps while no panel is open, Esc closes the top panel, F11 and F12 ask
    /// the host for full screen and a screenshot.
    /// </summary>
    public static void BindKeys(SceneHost host, Action tap, Action closeTopPanel)
    {
        host.BindKey(GameKey.Space, () =>
        {
            if (host.TopModal(host.Root) == null) tap();
        });
        host.BindKey(GameKey.Escape, closeTopPanel);
        host.BindKey(GameKey.F11, () => host.RequestFromHost("fullscreen"));
        host.BindKey(GameKey.F12, () => host.RequestFromHost("screenshot"));
    }
}
