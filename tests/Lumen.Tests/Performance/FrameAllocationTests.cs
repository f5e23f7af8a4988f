using Lumen.Tests.Support;

namespace Lumen.Tests.Performance;

/// <summary>The frame step allocates nothing in steady play, and only the new label text when a label changes.</summary>
public sealed class FrameAllocationTests
{
    const float Dt = 1f / 60f;

    /// <summary>A string's size on the 64-bit heap: header and type, length, characters and terminator, aligned to 8.</summary>
    static long StringBytes(string s) => (8 + 8 + 4 + 2 * s.Length + 2 + 7) / 8 * 8;

    static GameFixture Settled()
    {
        var fx = new GameFixture();
        // The first frames write every label and ease the bar to rest, and at 10 s the bounce offer shows its
        // amount for the first time; the autosave is at 30 s.
        fx.Frames(660);
        return fx;
    }

    /// <summary>
    /// What <paramref name="frames"/> frames of a settled game allocate, the least of three games played alike: an
    /// allocation the frames make counts in every game; a one-off by the runtime on this thread, while the rest of
    /// the suite runs beside it, counts in one at most.
    /// </summary>
    static (long Bytes, GameFixture Last) LeastOfThree(int frames)
    {
        long least = long.MaxValue;
        GameFixture fx = null!;
        for (int round = 0; round < 3; round++)
        {
            fx = Settled();
            long before = GC.GetAllocatedBytesForCurrentThread();
            fx.Frames(frames);
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return (least, fx);
    }

    [Fact]
    public void Steady_frames_allocate_nothing()
    {
        var (allocated, fx) = LeastOfThree(900);
        Assert.Equal(0, allocated);
        Assert.Equal("$0", fx.Screen.Controller.coins!.Text);
    }

    [Fact]
    public void Steady_frames_with_the_keyboard_on_a_button_allocate_nothing()
    {
        var fx = Settled();
        fx.Host.KeyDown(Lumen.Game.Platform.GameKey.Tab);
        fx.Frames(30);
        Assert.NotNull(fx.Screen.KeyFocus.Focused);
        long before = GC.GetAllocatedBytesForCurrentThread();
        fx.Frames(300);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.NotNull(fx.Screen.KeyFocus.Focused);
    }

    [Fact]
    public void A_frame_that_changes_the_money_label_allocates_only_its_new_text()
    {
        var fx = Settled();
        var coins = fx.Screen.Controller.coins!;
        // Warm the paths once with other values.
        for (int i = 0; i < 30; i++) { fx.Hb.money = 5000 + i; fx.Frames(1); }

        long expected = 0;
        string last = coins.Text;
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 1; i <= 300; i++)
        {
            // Every frame a new amount; every tenth keeps the abbreviation ("$1.2k"), so its text stays.
            fx.Hb.money = i % 10 == 0 ? 1200 + i / 1000.0 : i * 3.5;
            fx.Frames(1);
            if (!ReferenceEquals(coins.Text, last)) expected += StringBytes(coins.Text);
            last = coins.Text;
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(expected, allocated);
    }
}
