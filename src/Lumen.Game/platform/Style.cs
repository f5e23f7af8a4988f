namespace Lumen.Game.Platform;

/// <summary>
/// What an object is, for the renderer: its box (a card, a button, the panel) or the kind of thing it holds (the
/// bulb, the burst, a label). The renderer's style table says how each one draws; no game logic reads it.
/// </summary>
public enum Style : byte
{
    None,
    Background,
    Label,
    TopBar,
    Pill,
    IconButton,
    TapArea,
    Bulb,
    Particles,
    Offer,
    Badge,
    BarTrack,
    BarFill,
    AdButton,
    PrimaryButton,
    DangerButton,
    Card,
    Chip,
    Scrim,
    Panel,
    TextField,
    Divider,
    Switch,
    Ring,
    /// <summary>A soft glow; its image widget's opacity says how strong.</summary>
    Glow,
    /// <summary>The outline around the button the keyboard has reached.</summary>
    FocusRing,
}
