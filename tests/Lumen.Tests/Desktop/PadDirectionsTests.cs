using Lumen.Desktop.Window;
using Lumen.Game.Platform;

namespace Lumen.Tests.Desktop;

/// <summary>The D-pad's and the stick's steps: once when taken, repeating while held, the stick only beyond its dead zone.</summary>
public sealed class PadDirectionsTests
{
    const ulong Ms = 1_000_000;

    /// <summary>The steps a held direction gives from <paramref name="fromMs"/> to <paramref name="toMs"/>, asked every 16 ms as frames do.</summary>
    static int RepeatsBetween(PadDirections d, ulong fromMs, ulong toMs)
    {
        int n = 0;
        for (ulong t = fromMs; t <= toMs; t += 16)
            if (d.Repeat(t * Ms) != null) n++;
        return n;
    }

    [Fact]
    public void A_held_D_pad_steps_at_once_then_after_the_delay_and_at_the_period_and_stops_when_let_go()
    {
        var d = new PadDirections();
        Assert.Equal(PadButton.Down, d.Dpad(PadButton.Down, down: true, 0));
        Assert.Equal(0, RepeatsBetween(d, 0, 399));
        // From the delay on, one step each period: 400, 510, 620, ... 950 within the first second.
        Assert.Equal(6, RepeatsBetween(d, 400, 1000));
        Assert.Null(d.Dpad(PadButton.Down, down: false, 1001 * Ms));
        Assert.Equal(0, RepeatsBetween(d, 1001, 3000));
        Assert.Null(d.NextRepeatNs);
    }

    [Fact]
    public void The_D_pad_pressed_last_counts_and_a_second_direction_let_go_returns_to_the_first()
    {
        var d = new PadDirections();
        Assert.Equal(PadButton.Down, d.Dpad(PadButton.Down, true, 0));
        Assert.Equal(PadButton.Right, d.Dpad(PadButton.Right, true, 100 * Ms));
        // Right's repeats start from its own press.
        Assert.Equal(0, RepeatsBetween(d, 100, 499));
        Assert.Equal(PadButton.Down, d.Dpad(PadButton.Right, false, 500 * Ms));
        Assert.Null(d.Dpad(PadButton.Down, false, 600 * Ms));
    }

    [Theory]
    // Inside the dead zone, either way: no step.
    [InlineData(9000, 0, null)]
    [InlineData(-16000, 15000, null)]
    // Beyond it: the stronger axis (y grows downwards).
    [InlineData(30000, 0, PadButton.Right)]
    [InlineData(-32768, 0, PadButton.Left)]
    [InlineData(0, 20000, PadButton.Down)]
    [InlineData(12000, -25000, PadButton.Up)]
    [InlineData(-20000, 18000, PadButton.Left)]
    public void The_stick_points_along_its_stronger_axis_only_beyond_the_dead_zone(int x, int y, PadButton? expected)
    {
        var d = new PadDirections();
        Assert.Equal(expected, d.Stick(x, y, 0));
        Assert.Equal(expected, d.Held);
    }

    [Fact]
    public void The_stick_lets_go_nearer_the_middle_than_it_takes_hold_so_a_lean_at_the_edge_does_not_flicker()
    {
        var d = new PadDirections();
        Assert.Equal(PadButton.Right, d.Stick(PadDirections.DeadZone + 100, 0, 0));
        // Back a little, still beyond the release line: held, no new step.
        Assert.Null(d.Stick(PadDirections.DeadZone - 2000, 0, 10 * Ms));
        Assert.Equal(PadButton.Right, d.Held);
        Assert.Null(d.Stick(PadDirections.DeadZone + 50, 0, 20 * Ms));
        // Past the release line: let go; leaning out again is a new step.
        Assert.Null(d.Stick(PadDirections.ReleaseZone - 1, 0, 30 * Ms));
        Assert.Null(d.Held);
        Assert.Equal(PadButton.Right, d.Stick(PadDirections.DeadZone, 0, 40 * Ms));
        // Flicked straight across: the other way at once.
        Assert.Equal(PadButton.Left, d.Stick(-30000, 0, 50 * Ms));
    }

    [Fact]
    public void The_D_pad_wins_over_the_stick_and_a_stall_does_not_turn_into_a_burst_of_repeats()
    {
        var d = new PadDirections();
        Assert.Equal(PadButton.Up, d.Stick(0, -30000, 0));
        Assert.Equal(PadButton.Right, d.Dpad(PadButton.Right, true, 10 * Ms));
        Assert.Equal(PadButton.Up, d.Dpad(PadButton.Right, false, 20 * Ms));

        // Asked only after a long stall: one step, then the period again from then.
        Assert.Equal(PadButton.Up, d.Repeat(5000 * Ms));
        Assert.Null(d.Repeat(5001 * Ms));
        Assert.True(d.NextRepeatNs <= 5000 * Ms + PadDirections.RepeatPeriodNs);

        d.Release();
        Assert.Null(d.Held);
        Assert.Null(d.Repeat(9000 * Ms));
    }
}
