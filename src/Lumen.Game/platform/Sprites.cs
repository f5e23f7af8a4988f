namespace Lumen.Game.Platform;

/// <summary>The pictures the renderer draws, by name: the one list the screens and the renderer share.</summary>
public static class Sprites
{
    public static readonly Sprite BulbLit = new("bulb-lit");
    public static readonly Sprite BulbDark = new("bulb-dark");
    public static readonly Sprite SwitchOff = new("switch-off");
    public static readonly Sprite SwitchOn = new("switch-on");
    public static readonly Sprite AdBadge = new("ad-badge");
    public static readonly Sprite Gear = new("gear");
    public static readonly Sprite Coin = new("coin");
    public static readonly Sprite TapIcon = new("icon-tap");
    public static readonly Sprite IncomeIcon = new("icon-income");
    public static readonly Sprite OfflineIcon = new("icon-offline");
    public static readonly Sprite StatsIcon = new("icon-stats");
}
