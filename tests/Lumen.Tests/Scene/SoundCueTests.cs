/*
 * Plays whole games on a recording sound device and checks the cues they ask for, in order or by
 * count, and how volume, mute and music level are changed, shown and kept. Input goes through the
 * host as clicks, keys and pointer moves, and a frame is run before the results are read. Tests of
 * kept values store the player settings in a temporary folder, open that folder again and, for the
 * volumes, build a second game on it. The last class checks that percentage captions follow the
 * current culture.
 */
using Lumen.Game.Platform;
using Lumen.Game.Scene;
using Lumen.Game.Services;
using Lumen.Tests.Render;
using Lumen.Tests.Store;
using Lumen.Tests.Support;

namespace Lumen.Tests.Scene;

public class SoundCueTests
{
    [Fact]
    public void Taps_rise_in_pitch_with_the_charge_pay_coins_and_a_completed_level_chimes_once()
    {
        var fx = new GameFixture();
        fx.Frames(1);
        for (int i = 0; i < 3; i++)
        {
            fx.Host.Click(fx.Screen.TapArea);
            fx.Frames(1);
        }
        // The amount recorded with a tap cue stands for the charge: it has to grow strictly from
        // tap to tap and stay above 0 and at most 1.
        var taps = fx.Sound.Played.Where(p => p.Cue == SoundCue.Tap).Select(p => p.Amount).ToList();
        Assert.Equal(3, taps.Count);
        Assert.True(taps[0] > 0 && taps[0] < taps[1] && taps[1] < taps[2] && taps[2] <= 1, string.Join(", ", taps));
        Assert.True(fx.Sound.Count(SoundCue.Coin) >= 1, "a tap's charge pays out");

        Snapshots.CompleteLevel(fx);
        Assert.Equal(1, fx.Sound.Count(SoundCue.LevelUp));
        // Counted after the level is complete, so that the comparison below sees only coins paid
        // during the 60 frames that follow.
        int coins = fx.Sound.Count(SoundCue.Coin);
        fx.Frames(60); // draining pays nothing
        Assert.Equal(coins, fx.Sound.Count(SoundCue.Coin));
    }

    [Fact]
    public void A_purchase_sounds_and_a_press_that_cannot_buy_is_refused()
    {
        var fx = new GameFixture();
        fx.Hb.money = 10;
        fx.Frames(1);
        fx.Host.Click(fx.Screen.Upgrade1);
        fx.Frames(1);
        // The whole list is compared, so a purchase that also made a click sound would fail here.
        Assert.Equal([SoundCue.Purchase], fx.Sound.Cues);

        fx.Sound.Played.Clear();
        fx.Hb.money = 0;
        fx.Frames(1); // the cards turn grey
        fx.Host.Click(fx.Screen.Upgrade2);
        fx.Frames(1);
        // Calling the handler directly passes by the greyed card, so the purchase code has to
        // check the money itself. The two refusals below are one from the click on the grey card
        // and one from this call, and the money must not drop below 0.
        fx.Hb.offlineincbutton(); // a press that landed before the tick greyed it
        Assert.Equal([SoundCue.Refusal, SoundCue.Refusal], fx.Sound.Cues);
        Assert.Equal(0, fx.Hb.money);
    }

    [Fact]
    public void Panel_buttons_click_and_the_light_switch_has_its_own_sound()
    {
        var fx = new GameFixture();
        fx.Frames(1);
        fx.Host.Click(fx.Screen.SettingsButton);
        fx.Frames(1);
        fx.Host.Click(fx.Screen.SwitchButton);
        fx.Frames(1);
        fx.Host.Click(fx.Screen.CloseSettings);
        fx.Frames(1);
        // The middle press gives the switch cue in place of the ordinary click, not in addition to
        // it.
        Assert.Equal([SoundCue.Click, SoundCue.Switch, SoundCue.Click], fx.Sound.Cues);
    }

    [Fact]
    public void Volume_steps_in_tenths_between_the_ends_and_is_kept_in_the_player_settings()
    {
        using var folder = new StoreFolder();
        var fx = new GameFixture(player: PlayerSettings.Open(folder.Path, new RecordingLog()));
        fx.Frames(1);
        Assert.Equal(SoundControls.DefaultVolume, fx.Sound.Volume);
        Assert.Equal(SoundControls.DefaultVolume, fx.Screen.Sound.levelBar!.FillAmount);
        fx.Host.Click(fx.Screen.SettingsButton);
        // From the default of 0.8 the presses give 0.9, then 1.0, and the third has nowhere to go
        // and is refused.
        for (int i = 0; i < 3; i++) fx.Host.Click(fx.Screen.VolumeUp);
        fx.Frames(1);
        Assert.Equal(1f, fx.Sound.Volume);
        Assert.Equal("100%", fx.Screen.Sound.levelText!.Text);
        Assert.Equal(SoundCue.Refusal, fx.Sound.Played[^1].Cue); // the third press finds the end
        // Four steps down from 1.0 end at 0.6. Repeated float steps may miss the exact value,
        // hence the tolerance.
        for (int i = 0; i < 4; i++) fx.Host.Click(fx.Screen.VolumeDown);
        fx.Frames(1);
        Assert.Equal(0.6f, fx.Sound.Volume, 1e-6f);

        // The first game's settings have not been disposed, so the volume must already have
        // reached the folder when the buttons were pressed or the frame ran. The fallback of 0 on
        // the next line cannot be mistaken for the saved 0.6.
        using var reopened = PlayerSettings.Open(folder.Path, new RecordingLog());
        Assert.Equal(0.6, reopened.GetNumber(SoundControls.VolumeKey, 0), 1e-6);
        var again = new GameFixture(player: reopened);
        Assert.Equal(0.6f, again.Sound.Volume, 1e-6f);
        Assert.Equal(0.6f, again.Screen.Sound.levelBar!.FillAmount, 1e-6f);
    }

    [Fact]
    public void M_toggles_mute_and_the_choice_is_kept_but_an_m_typed_into_the_codes_box_is_text()
    {
        using var folder = new StoreFolder();
        var fx = new GameFixture(player: PlayerSettings.Open(folder.Path, new RecordingLog()));
        fx.Frames(1);
        fx.Host.KeyDown(GameKey.M);
        fx.Frames(1);
        Assert.True(fx.Sound.Muted);
        Assert.Equal("Unmute", fx.Screen.Sound.muteCaption!.Text);
        Assert.Equal(0f, fx.Screen.Sound.levelBar!.FillAmount);
        // The fallback is the opposite of the expected value, here and at the end of the test, so
        // a key missing from the folder fails the check.
        Assert.True(PlayerSettings.Open(folder.Path, new RecordingLog()).GetBool(SoundControls.MutedKey, false));

        fx.Host.Click(fx.Screen.SettingsButton);
        fx.Host.Click(fx.Screen.CodesBox);
        // A typed letter arrives both as a key press and as text. With the box in focus the key
        // must not toggle the mute, and the text must arrive once.
        fx.Host.KeyDown(GameKey.M);
        fx.Host.TextInput("m");
        fx.Frames(1);
        Assert.True(fx.Sound.Muted);
        Assert.Equal("m", fx.Screen.CodesField.Label.Text);

        fx.Host.Click(fx.Screen.MuteButton);
        fx.Frames(1);
        Assert.False(fx.Sound.Muted);
        Assert.False(PlayerSettings.Open(folder.Path, new RecordingLog()).GetBool(SoundControls.MutedKey, true));
    }

    [Fact]
    public void A_host_that_starts_muted_stays_muted_and_an_unusable_saved_volume_gives_the_default()
    {
        var player = PlayerSettings.InMemory(new RecordingLog());
        // Text that is no number stands under the volume key, and no mute choice is saved, so the
        // mute set on the device beforehand has to survive the start.
        player.SetText(SoundControls.VolumeKey, "loud");
        var sound = new RecordingSound { Muted = true };
        var host = TestGame.Host(sound: sound, player: player);
        Lumen.Game.Screens.MainScreen.Build(host);
        host.Start();
        Assert.True(sound.Muted);
        Assert.Equal(SoundControls.DefaultVolume, sound.Volume);
    }

    [Fact]
    public void The_classic_screen_taps_pays_and_chimes_too_and_M_mutes_it()
    {
        var fx = new ClassicFixture();
        fx.Frames(1);
        int level = fx.C.lvl;
        // Taps until the level changes; the limit of 1000 turns a screen that never levels up into
        // a failed assertion instead of an endless loop.
        for (int i = 0; i < 1000 && fx.C.lvl == level; i++) fx.ClickAndFrame(fx.Screen.TapArea, 1f / 60f);
        Assert.Equal(level + 1, fx.C.lvl);
        Assert.Contains(SoundCue.Tap, fx.Sound.Cues);
        Assert.Contains(SoundCue.Coin, fx.Sound.Cues);
        Assert.Equal(1, fx.Sound.Count(SoundCue.LevelUp));
        fx.Host.KeyDown(GameKey.M);
        fx.Frames(1);
        Assert.True(fx.Sound.Muted);
    }
}

public sealed class MusicControlsTests
{
    [Fact]
    public void Music_has_its_own_volume_off_at_first_set_by_its_buttons_and_bar_and_kept()
    {
        using var folder = new StoreFolder();
        var fx = new GameFixture(player: PlayerSettings.Open(folder.Path, new RecordingLog()));
        fx.Frames(1);
        Assert.Equal(0f, fx.Sound.MusicVolume);
        fx.Host.Click(fx.Screen.SettingsButton);
        fx.Frames(1);
        var text = fx.Host.Root.Find("musicText")!.Get<TextLabel>()!;
        Assert.Equal("Off", text.Text);
        // Music starts at 0 and each press adds a tenth, so two presses give 0.2.
        fx.Host.Click(fx.Host.Root.Find("musicUp")!);
        fx.Host.Click(fx.Host.Root.Find("musicUp")!);
        fx.Frames(1);
        Assert.Equal(0.2f, fx.Sound.MusicVolume, 1e-6f);
        Assert.Equal(Lumen.Game.Text.PercentText.Of(0.2f), text.Text);
        Assert.Equal(SoundControls.DefaultVolume, fx.Sound.Volume); // the effects keep theirs

        // The drag goes down at 60% of the bar's drawn width and is released at 40%, so the volume
        // must follow the pointer to its last place and not keep the first.
        var bar = fx.Host.Root.Find("musicTrack")!.DrawnRect;
        fx.Host.PointerDown(bar.X + bar.Width * 0.6f, bar.CenterY);
        fx.Host.PointerMove(bar.X + bar.Width * 0.4f, bar.CenterY);
        fx.Host.PointerUp(bar.X + bar.Width * 0.4f, bar.CenterY);
        fx.Frames(1);
        Assert.Equal(0.4f, fx.Sound.MusicVolume, 1e-6f);

        // Kept: a game started again on the same settings plays it at that volume.
        var again = new GameFixture(player: PlayerSettings.Open(folder.Path, new RecordingLog()));
        again.Frames(1);
        Assert.Equal(0.4f, again.Sound.MusicVolume, 1e-6f);
    }
}

public sealed class PercentTextTests
{
    [Theory]
    [InlineData("en-US", 0.8f, "80%")]
    [InlineData("fr-FR", 0.8f, "80 %")]
    [InlineData("de-DE", 1f, "100 %")]
    [InlineData("tr-TR", 0.3f, "%30")]
    [InlineData("", 0.3f, "30%")]
    public void Percentages_are_written_the_cultures_way_on_every_panel(string culture, float share, string expected)
    {
        // Set before the game is built, because captions may be written while the screen is being
        // made. The scope ends with the test.
        using var scope = new Lumen.Tests.Support.CultureScope(culture);
        Assert.Equal(expected, Lumen.Game.Text.PercentText.Of(share));
        // The volume and the text size buttons, built in that culture, agree.
        var fx = new Lumen.Tests.Support.GameFixture();
        fx.Frames(1);
        // One step up from the default of 0.8, called directly without opening the panel.
        fx.Screen.Sound.louder(); // 0.9
        fx.Frames(1);
        Assert.Equal(Lumen.Game.Text.PercentText.Of(0.9f), fx.Screen.Sound.levelText!.Text);
        // Shares above 1 are written the same way: 1.5 becomes 150 with the culture's sign.
        Assert.Equal(Lumen.Game.Text.PercentText.Of(1.5f), fx.Host.Root.Find("textSize150Caption")!.Get<Lumen.Game.Platform.TextLabel>()!.Text);
    }
}
