using Lumen.Desktop.Window;
using Lumen.Game.Platform;

namespace Lumen.Tests.Desktop;

public sealed class InputMappingTests
{
    // The tap area's centre is (270, 370) on the canvas.
    [Theory]
    [InlineData(432, 768, 432, 768, 216f, 296f)]    // the default window: scale 0.8, no bars
    [InlineData(432, 768, 864, 1536, 216f, 296f)]   // the same window on a display of twice the density
    [InlineData(900, 600, 900, 600, 450f, 231.25f)] // wide window: bars left and right
    [InlineData(540, 1200, 540, 1200, 270f, 490f)]  // tall window: bars above and below
    public void A_mouse_position_maps_to_the_canvas_point_drawn_under_it(int ww, int wh, int pw, int ph, float x, float y)
    {
        var (cx, cy) = PointerMapping.MouseToCanvas(x, y, ww, wh, pw, ph);
        Assert.Equal(270f, cx, 0.01f);
        Assert.Equal(370f, cy, 0.01f);
    }

    [Fact]
    public void A_finger_position_is_a_fraction_of_the_window()
    {
        var (cx, cy) = PointerMapping.FingerToCanvas(0.5f, 370f / 960f, 864, 1536);
        Assert.Equal(270f, cx, 0.01f);
        Assert.Equal(370f, cy, 0.01f);
    }

    [Fact]
    public void A_point_on_a_bar_lies_outside_the_canvas()
    {
        var (cx, _) = PointerMapping.MouseToCanvas(10, 300, 900, 600, 900, 600);
        Assert.True(cx < 0);
    }

    const ulong Ms = 1_000_000;

    [Fact]
    public void Presses_in_the_same_instant_or_held_up_by_a_busy_sender_all_count_but_a_held_key_taps_once()
    {
        var filter = new KeyRepeatFilter();
        // Instant presses: X shows release and press at the same millisecond, so SDL marks all but the first as repeats.
        bool[] instant = [.. Enumerable.Range(0, 15).Select(i => filter.Accept(GameKey.Space, repeat: i > 0, 1000 * Ms))];
        Assert.All(instant, Assert.True);

        // The same burst from a sender that a loaded machine holds up for 20 to 60 ms between presses.
        var busy = new KeyRepeatFilter();
        ulong[] times = [0, 1, 21, 22, 82, 83, 143, 150];
        Assert.All(times.Select((t, i) => busy.Accept(GameKey.Space, repeat: i > 0, t * Ms)), Assert.True);

        // A held key: auto-repeat after the keyboard's delay (here the shortest desktops offer), then every 33 ms.
        var held = new KeyRepeatFilter();
        Assert.True(held.Accept(GameKey.Space, false, 0));
        Assert.False(held.Accept(GameKey.Space, true, 100 * Ms));
        for (ulong t = 133; t < 2000; t += 33) Assert.False(held.Accept(GameKey.Space, true, t * Ms));
        // Released and pressed again: a new tap, and a hold after it is still one tap.
        Assert.True(held.Accept(GameKey.Space, false, 2100 * Ms));
        Assert.False(held.Accept(GameKey.Space, true, 2600 * Ms));
        Assert.False(held.Accept(GameKey.Space, true, 2633 * Ms));
    }

    [Theory]
    [InlineData(GameKey.Backspace, true)]
    [InlineData(GameKey.Left, true)]
    [InlineData(GameKey.F11, false)]
    [InlineData(GameKey.Enter, false)]
    public void Only_editing_keys_repeat_while_held(GameKey key, bool repeats)
    {
        var filter = new KeyRepeatFilter();
        Assert.True(filter.Accept(key, false, 0));
        Assert.Equal(repeats, filter.Accept(key, true, 500 * Ms));
    }
}
