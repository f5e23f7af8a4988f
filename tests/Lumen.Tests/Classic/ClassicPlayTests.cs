/*
 * Plays the classic screen through ClassicFixture and checks taps, drain, payouts, level
 * completion, upgrades, the charge bar and the settings panel. The tests act by clicks, keys,
 * method calls or direct writes to the controller's fields, then run frames, because the
 * controller settles payouts, levels and button states in its frame and not at the moment of the
 * write. A frame of length 0 does that work without draining the charge, and setting amount to 0
 * stops the drain at any frame length. Tests that expect exact money or charge depend on one of
 * the two.
 */
using Lumen.Game.Platform;
using Lumen.Game.Screens;
using Lumen.Game.Text;
using Lumen.Tests.Support;

namespace Lumen.Tests.Classic;

public class ClassicPlayTests
{
    /// <summary>
    /// Background of an upgrade the player can't afford; Purple is the background of one that can
    /// be bought.
    /// </summary>
    static readonly Rgba Grey = Rgba.FromBytes(67, 67, 67, 255);
    static readonly Rgba Purple = Rgba.FromBytes(89, 47, 89, 255);

    static ButtonWidget ButtonOf(SceneObject o) => o.Get<ButtonWidget>()!;
    static string TextOf(ClassicFixture fx, string name) => fx.Host.Root.Find(name)!.Get<TextLabel>()!.Text;

    [Fact]
    public void New_game_starts_with_prices_of_100_and_every_upgrade_off()
    {
        var fx = new ClassicFixture();
        fx.Frames(1);
        var c = fx.C;
        Assert.Equal((1, 0d, 100d, 0d), (c.lvl, c.money, c.maxHealth, c.health));
        foreach (var (card, i) in new[] { (fx.Screen.Upgrade1, 1), (fx.Screen.Upgrade2, 2), (fx.Screen.Upgrade3, 3) })
        {
            Assert.False(ButtonOf(card).Interactable);
            Assert.Equal(Grey, ButtonOf(card).Background.Color);
            Assert.Equal("1", TextOf(fx, $"upgrade{i}Strength"));
            Assert.Equal("100", TextOf(fx, $"upgrade{i}Price"));
        }
        Assert.Equal("$0", TextOf(fx, "coins"));
        Assert.Equal("Level: 1", TextOf(fx, "level"));
    }

    [Theory]
    [InlineData(1, 100)]
    [InlineData(2, 110)]
    [InlineData(3, 121)]
    [InlineData(10, 235.79477214813232)]
    public void Capacity_is_rebuilt_from_the_saved_level_with_each_growth_narrowed(int lvl, double capacity)
    {
        // Each growth is a tenth of the capacity, narrowed to single precision before it is added:
        // level 3 gives 100 + 10 + 11 = 121. At higher levels the tenth is no longer a whole
        // number and the narrowing shows in the last digits, as in the row for level 10.
        var fx = new ClassicFixture(ClassicFixture.SavedGame(lvl));
        Assert.Equal(lvl, fx.C.lvl);
        Assert.Equal(capacity, fx.C.maxHealth);
    }

    [Fact]
    public void Tapping_through_two_levels_grows_the_capacity_by_a_tenth_each_time_unnarrowed()
    {
        var fx = new ClassicFixture();
        var view = fx.Screen.Bulb.Get<SpriteView>()!;
        var burst = fx.Screen.Particles.Get<ParticleEffect>()!;

        for (int i = 0; i < 20; i++) fx.Host.Click(fx.Screen.TapArea); // 20 taps of 5 fill 100
        fx.Host.Frame(0); // no drain in this frame, so the whole peak pays
        Assert.Equal(2, fx.C.lvl);
        Assert.Equal(0d, fx.C.health);
        Assert.False(view.Visible); // the blink starts at once
        // The particle burst is counted by plays, so a completion handled twice would show here.
        Assert.Equal(1, burst.PlayCount);
        // The frame sees one rise from 0 to 100, whose fifth is 20.
        Assert.Equal(20d, fx.C.money); // the peak of 100 paid a fifth

        fx.Frames(31); // a little over half a second
        Assert.True(view.Visible);

        // The capacity is now 110.00000014901161, so after 22 taps the charge of 110 is still just
        // below it and the 23rd tap counts as well.
        for (int i = 0; i < 23; i++) fx.Host.Click(fx.Screen.TapArea); // 115, clamped to the capacity
        fx.Host.Frame(1f / 60f); // a drain of 1/30 leaves it above capacity minus a half
        Assert.Equal(3, fx.C.lvl);
        // In play the tenth is the single-precision 0.1 widened to double, about 0.10000000149,
        // and nothing narrows the result. The first growth gives 110.00000014901161 and the second
        // 121.00000032782555, unlike the exact 121 that a reload of level 3 gives.
        Assert.Equal(121.00000032782555, fx.C.maxHealth);
        Assert.Equal(2, burst.PlayCount);
        // The event name is the level just reached followed by a 0, so level 2 logs Level20.
        Assert.Equal(["Level20", "Level30"], fx.Analytics.Events);
    }

    [Theory]
    [InlineData(99.5, 2)]
    [InlineData(99.49, 1)]
    public void Level_completes_at_capacity_minus_a_half(double charge, int level)
    {
        var fx = new ClassicFixture();
        // The drain comes before the completion check, so with it running a charge of 99.5 would
        // fall below the threshold and miss the level.
        fx.C.amount = 0;
        fx.C.health = charge;
        fx.Frames(1);
        Assert.Equal(level, fx.C.lvl);
    }

    [Fact]
    public void Only_the_rise_above_the_peak_pays_a_fifth_of_itself()
    {
        var fx = new ClassicFixture();
        var c = fx.C;
        c.Heal(10); // tap power 1
        fx.Host.Frame(0);
        // The rise from 0 to 10 pays 10 / 5 = 2.
        Assert.Equal(2d, c.money, 12);

        fx.Frames(4, 0.25f); // drains 2 per second: 10 → 8
        Assert.Equal(8d, c.health, 9);
        Assert.Equal(2d, c.money, 12);

        // The charge goes from 8 to 12, but the peak stayed at 10 through the drain. The 2 above
        // it pay 0.4, which makes 2.4; paying for the whole rise of 4 would give 2.8.
        c.Heal(4);
        fx.Host.Frame(0);
        Assert.Equal(2.4, c.money, 9);
    }

    [Fact]
    public void Tap_at_a_full_bar_adds_nothing_and_an_overshoot_is_clamped_next_frame()
    {
        var fx = new ClassicFixture();
        fx.C.amount = 0;
        fx.C.health = 98;
        // At 98 the bar isn't full, so the tap adds its whole 5 and passes the capacity. The next
        // tap finds 103, at or above 100, and adds nothing; Heal itself doesn't cut the charge
        // back.
        fx.C.Heal(5);
        Assert.Equal(103d, fx.C.health);
        fx.C.Heal(5);
        Assert.Equal(103d, fx.C.health);
        fx.Frames(1);
        Assert.Equal(2, fx.C.lvl); // clamped to 100, which completes the level
    }

    [Fact]
    public void Tap_power_purchases_charge_the_truncated_price_and_grow_it_by_three_quarters()
    {
        var fx = new ClassicFixture();
        var c = fx.C;
        // The sum of the three prices with their fractions cut off, so the last purchase must
        // leave exactly 0.
        c.money = 100 + 175 + 306;
        fx.Host.Frame(0);

        // The price itself keeps its fraction and grows by a factor of 1.75: 100, 175, 306.25,
        // 535.9375. The truncation applies to what is charged and shown, not to the value the next
        // price grows from.
        var steps = new (double Power, float Price, double Money)[]
        {
            (1.0499999523162842, 175f, 481),
            (1.100000023841858, 306.25f, 306),
            (1.149999976158142, 535.9375f, 0), // 306 taken, not 306.25
        };
        foreach (var (power, price, money) in steps)
        {
            Assert.True(ButtonOf(fx.Screen.Upgrade1).Interactable);
            Assert.Equal(Purple, ButtonOf(fx.Screen.Upgrade1).Background.Color);
            fx.ClickAndFrame(fx.Screen.Upgrade1);
            // The power is a float. Widening it to double compares its exact value, so a sum
            // rounded differently in the last bit would fail.
            Assert.Equal(power, (double)c.damageinc);
            Assert.Equal(price, c.cost1);
            Assert.Equal(money, c.money);
            Assert.Equal(NumberText.Plain(c.damageinc), TextOf(fx, "upgrade1Strength"));
            Assert.Equal(NumberText.ScoreShow1((int)price), TextOf(fx, "upgrade1Price"));
        }
        Assert.False(ButtonOf(fx.Screen.Upgrade1).Interactable);
    }

    [Fact]
    public void Upgrade_is_on_when_the_money_covers_the_truncated_price()
    {
        // 306 is less than the full price of 306.25 but equals the truncated one, so a comparison
        // with the untruncated price would leave the button off.
        var fx = new ClassicFixture(ClassicFixture.SavedGame(1, money: "306", cost1: 306.25f));
        fx.Host.Frame(0);
        Assert.True(ButtonOf(fx.Screen.Upgrade1).Interactable);
        Assert.Equal(Purple, ButtonOf(fx.Screen.Upgrade1).Background.Color);
    }

    [Fact]
    public void Income_and_offline_purchases()
    {
        var fx = new ClassicFixture();
        var c = fx.C;
        c.money = 200;
        // Writing the money doesn't switch the buttons on; a frame does, so it has to run before
        // the click.
        fx.Host.Frame(0);
        fx.ClickAndFrame(fx.Screen.Upgrade2);
        Assert.Equal((1.05f, 175f, 100d), (c.moneyinc, c.cost2, c.money));

        fx.ClickAndFrame(fx.Screen.Upgrade3);
        // The offline upgrade follows another rule than the other two: its strength rises by 1 and
        // its price doubles, from 100 to 200.
        Assert.Equal((2f, 200f, 0d), (c.offlineinc, c.cost3, c.money));
        Assert.Equal("2", TextOf(fx, "upgrade3Strength"));
        Assert.Equal(NumberText.ScoreShow1(200), TextOf(fx, "upgrade3Price"));
    }

    [Fact]
    public void Two_presses_within_one_frame_buy_only_what_the_money_covers()
    {
        var fx = new ClassicFixture();
        fx.C.money = 150;
        fx.Host.Frame(0);
        // No frame runs between the two clicks, so the button can't be switched off after the
        // first. The purchase has to check the money itself: the first click leaves 150 - 100 =
        // 50, and the second meets a price of 175.
        fx.Host.Click(fx.Screen.Upgrade1);
        fx.Host.Click(fx.Screen.Upgrade1);
        fx.Host.Frame(0);
        Assert.Equal((50d, 175f), (fx.C.money, fx.C.cost1));
        fx.C.offlineincbutton(); // called with too little money: nothing happens
        Assert.Equal((50d, 1f), (fx.C.money, fx.C.offlineinc));
    }

    [Fact]
    public void Bar_follows_the_charge_and_turns_from_green_to_red()
    {
        var fx = new ClassicFixture();
        var bar = fx.Screen.BarObject.Get<ImageWidget>()!;
        fx.C.amount = 0;
        fx.C.health = 50;
        fx.Frames(1, 0.1f); // lerp factor 25 × 0.1 is limited to 1
        Assert.Equal(0.5f, bar.FillAmount);
        // Half full mixes red and green equally, since red rises with the fill while green falls.
        Assert.Equal(new Rgba(0.5f, 0.5f, 0f, 1f), bar.Color);
    }

    [Fact]
    public void Settings_panel_opens_and_closes_by_button_and_keys_drive_the_screen()
    {
        var fx = new ClassicFixture();
        var requests = new List<HostRequest>();
        // Full screen and screenshots are left to the host's owner, so the screen's part in them
        // can be seen as requests raised by this event.
        fx.Host.HostRequested += requests.Add;

        fx.ClickAndFrame(fx.Screen.SettingsButton);
        Assert.True(fx.Screen.SettingsPanel.Active);
        fx.Host.KeyDown(GameKey.Space); // no taps through an open panel
        fx.Host.Click(fx.Screen.TapArea);
        fx.Host.Frame(0);
        Assert.Equal(0d, fx.C.health);
        fx.ClickAndFrame(fx.Screen.CloseSettings);
        Assert.False(fx.Screen.SettingsPanel.Active);

        fx.Host.KeyDown(GameKey.Space);
        // With no drain in this frame the charge equals the points of one tap exactly.
        fx.Host.Frame(0);
        Assert.Equal((double)ClassicScreen.TapHealingPoints, fx.C.health);

        // The panel has to be open again, or Escape would have nothing to close and the check
        // below would prove nothing.
        fx.C.settingsbutton();
        fx.Host.KeyDown(GameKey.Escape);
        fx.Host.KeyDown(GameKey.F11);
        fx.Host.KeyDown(GameKey.F12);
        fx.Host.Frame(0);
        Assert.False(fx.Screen.SettingsPanel.Active);
        Assert.Equal([HostRequest.ToggleFullScreen, HostRequest.Screenshot], requests);
    }
}
