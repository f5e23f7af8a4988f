using Lumen.Game.Platform;

namespace Lumen.Game.Screens;

/// <summary>Small helpers for building a screen in code: objects with their widgets and looks.</summary>
internal static class ScreenKit
{
    /// <param name="caching">What the renderer may keep of its drawing: a rounded box's image, a tile of an object that
    /// stands on the backdrop alone and mostly still.</param>
    public static SceneObject Node(SceneObject parent, string name, float x, float y, float w, float h, Style style = Style.None,
        Caching caching = Caching.None)
    {
        var o = new SceneObject(name, new RectF(x, y, w, h)) { Style = style, Caching = caching };
        parent.Add(o);
        return o;
    }

    public static TextLabel Label(SceneObject parent, string name, float x, float y, float w, float h,
        string text, float size, TextAlign align = TextAlign.Center, bool bold = false, Rgba? color = null)
    {
        var o = Node(parent, name, x, y, w, h, Style.Label);
        return o.Add(new TextLabel(text, new LabelLook(size, align, bold, color ?? Colours.TextLight)));
    }

    // The renderer paints a button's face in its background colour: by default the colour of its style.
    static Rgba FaceFor(Style style) => style switch
    {
        Style.PrimaryButton => Colours.PrimaryFace,
        Style.AdButton => Colours.AdFace,
        Style.DangerButton => Colours.DangerFace,
        Style.Offer => Colours.OfferFace,
        Style.IconButton => Colours.IconFace,
        _ => Rgba.White,
    };

    /// <summary>
    /// The notice that progress cannot be saved: a warm badge across the screen at <paramref name="y"/>, hidden until
    /// saving fails. A later toast can take its place: the component only needs an object to show and a label.
    /// </summary>
    public static SceneObject SaveNoticeBanner(SceneObject root, Scene.SaveNotice notice, float y)
    {
        var banner = Node(root, "saveNotice", 30, y, 480, 42, Style.Badge, Caching.Face | Caching.Tile);
        notice.text = Label(banner, "saveNoticeText", 30, y, 480, 38, "", 17, bold: true);
        notice.banner = banner;
        banner.Hide();
        return banner;
    }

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
        host.BindKey(GameKey.F11, () => host.RequestFromHost(HostRequest.ToggleFullScreen));
        host.BindKey(GameKey.F12, () => host.RequestFromHost(HostRequest.Screenshot));
    }
}
