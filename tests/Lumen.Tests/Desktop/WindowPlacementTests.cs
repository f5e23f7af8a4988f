/*
 * Checks how WindowPlacement.Choose turns a kept rectangle, a requested size, the known screens
 * and a display scale into a place and size, and that Save and Load carry the rectangle through
 * the player settings. The two theories feed Choose from tables and open no window; null
 * coordinates in a result mean that no place was chosen, while a size is still given. The last
 * test needs a temporary folder, because it reopens the settings between saving and loading.
 */
using Lumen.Desktop.Cli;
using Lumen.Desktop.Window;
using Lumen.Game.Services;
using Lumen.Tests.Desktop.Support;

namespace Lumen.Tests.Desktop;

/// <summary>The window opens where it was last, unless that place is on no screen any more.</summary>
public sealed class WindowPlacementTests
{
    static readonly ScreenRect Primary = new(0, 0, 1920, 1040);
    /// <summary>
    /// Starts at x = 1920, where Primary ends, so a window kept at x = 2000 is on this screen and
    /// on none once only Primary is passed.
    /// </summary>
    static readonly ScreenRect Right = new(1920, 0, 1280, 1024);

    /// <summary>
    /// Each row holds the label for a failure, the kept rectangle, the requested size, the screens
    /// and the expected result. A window partly off the screen is pushed back by its own size: at
    /// 1700,600 with 432 × 768 it lands at 1920 - 432 = 1488 and 1040 - 768 = 272. With only 10
    /// pixels showing, the place is dropped instead and the size stays.
    /// </summary>
    public static TheoryData<string, ScreenRect?, WindowSize?, ScreenRect[], (int?, int?, int, int)> Cases => new()
    {
        { "first game", null, null, [Primary], (null, null, 432, 768) },
        { "kept place and size", new(300, 120, 400, 700), null, [Primary], (300, 120, 400, 700) },
        { "on the second screen", new(2000, 50, 432, 768), null, [Primary, Right], (2000, 50, 432, 768) },
        { "second screen unplugged", new(2000, 50, 432, 768), null, [Primary], (null, null, 432, 768) },
        { "far off every screen", new(5000, 4000, 432, 768), null, [Primary], (null, null, 432, 768) },
        { "above the screen's top", new(100, -500, 432, 768), null, [Primary], (null, null, 432, 768) },
        { "only a sliver showing", new(1910, 100, 432, 768), null, [Primary], (null, null, 432, 768) },
        { "hanging over the bottom right", new(1700, 600, 432, 768), null, [Primary], (1488, 272, 432, 768) },
        { "the command line's size wins", new(300, 120, 400, 700), new WindowSize(540, 960), [Primary], (300, 80, 540, 960) },
        { "larger than the screen it opens on", new(0, 0, 1800, 1600), null, [Primary], (0, 0, 1800, 1040) },
        { "a size kept without a place", new(int.MinValue, int.MinValue, 500, 800), null, [Primary], (null, null, 500, 800) },
        { "no screen known", new(300, 120, 400, 700), null, [], (null, null, 400, 700) },
    };

    /// <summary>
    /// Its height of 2100 is what limits the 300 % row: 768 × 3 = 2304 is cut to 2100, while the
    /// width of 432 × 3 = 1296 fits.
    /// </summary>
    static readonly ScreenRect Dense = new(0, 0, 3840, 2100);

    /// <summary>The default window follows the display's content scale; a size the player or the command line chose does not.</summary>
    public static TheoryData<string, ScreenRect?, WindowSize?, float, (int?, int?, int, int)> ScaledCases => new()
    {
        { "first game at 200 %", null, null, 2f, (null, null, 864, 1536) },
        { "first game at 150 %", null, null, 1.5f, (null, null, 648, 1152) },
        { "first game at 300 %, shrunk to the screen", null, null, 3f, (null, null, 1296, 2100) },
        { "the kept size is in the display's units already", new(100, 100, 500, 900), null, 2f, (100, 100, 500, 900) },
        { "the command line's size is pixels", null, new WindowSize(540, 960), 2f, (null, null, 540, 960) },
        { "SDL could not tell the scale", null, null, 0f, (null, null, 432, 768) },
        { "a scale that is no number", null, null, float.NaN, (null, null, 432, 768) },
    };

    [Theory]
    [MemberData(nameof(ScaledCases))]
    public void The_default_window_is_sized_in_the_display_units(string why, ScreenRect? kept, WindowSize? asked, float scale, (int?, int?, int, int) expected)
    {
        Assert.True(expected == WindowPlacement.Choose(kept, asked, [Dense], scale), $"{why}: {WindowPlacement.Choose(kept, asked, [Dense], scale)}");
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Opens_on_a_visible_screen(string why, ScreenRect? kept, WindowSize? asked, ScreenRect[] screens, (int?, int?, int, int) expected)
    {
        Assert.True(expected == WindowPlacement.Choose(kept, asked, screens), why);
    }

    [Fact]
    public void The_place_is_kept_in_the_player_settings_and_unusable_values_count_as_none()
    {
        using var dir = new TempFolder();
        // Disposed before the folder is opened again, so Load below reads through a new settings
        // object. The negative x must survive, as it is a valid coordinate.
        using (var settings = PlayerSettings.Open(dir.Path, new NullLog()))
            WindowPlacement.Save(settings, new ScreenRect(-40, 25, 500, 880));
        using (var settings = PlayerSettings.Open(dir.Path, new NullLog()))
        {
            Assert.Equal(new ScreenRect(-40, 25, 500, 880), WindowPlacement.Load(settings));
            // The other three values are still good here: one unusable width is enough to make
            // Load return null.
            settings.SetInt("window.width", 0);
            Assert.Null(WindowPlacement.Load(settings));
            settings.SetText("window.width", "wide");
            Assert.Null(WindowPlacement.Load(settings));
        }
        Assert.Null(WindowPlacement.Load(PlayerSettings.InMemory()));
    }
}
