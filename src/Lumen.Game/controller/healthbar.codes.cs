using Lumen.Game.Platform;
using Lumen.Game.Ads;

namespace Lumen.Game.Controller;

// The codes box and the settings panel. The codes and the flag text are build settings; the command
// words are fixed. Every comparison is exact and case-sensitive.
public sealed partial class healthbar
{
    const double OneTimeBonus = 1000;
    const double LargeBonus = 1000000000000;

    public void codes()
    {
        Services.Sound.Play(SoundCue.Click);
        inputtext = inputfield?.Owner?.Get<TextLabel>()?.Text;
        var cfg = Services.Settings;
        string? text = inputtext;

        if (IsCode(text, cfg.OneTimeCode) && used1 == 0)
        {
            used1 = 1;
            money = money + OneTimeBonus;
        }
        else if (IsCode(text, cfg.BonusCodeLower) || IsCode(text, cfg.BonusCodeUpper))
        {
            money = money + LargeBonus;
        }
        else if (text is "reset" or "Reset")
        {
            restart();
        }
        else if (text is "level" or "Level")
        {
            Sibling<ads>()?.adskiplevel();
        }
        else if (text is "ads" or "Ads")
        {
            Sibling<ads>()?.ShowRewardedVideo(new Action(nothing));
        }
        else if (text is "flag" or "Flag")
        {
            if (flagdisplay != null) flagdisplay.Text = cfg.FlagText;
        }
        else if (inputfield != null)
        {
            inputfield.Text = "";
        }
    }

    public void settingsbutton()
    {
        settings?.Show();
        Services.Sound.Play(SoundCue.Click);
    }

    public void exitsettings()
    {
        Services.Sound.Play(SoundCue.Click);
        settings?.Hide();
        if (flagdisplay != null) flagdisplay.Text = "";
    }

    // The reward of the "ads" code.
    void nothing() => money = money + 1;

    // A code left empty in the settings is switched off: an empty box never matches it.
    static bool IsCode(string? text, string code) =>
        code.Length > 0 && string.Equals(text, code, StringComparison.Ordinal);
}
