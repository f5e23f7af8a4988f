using Lumen.Game.Platform;

namespace Lumen.Game.Scene;

/// <summary>The light switch: its own button flips it between two pictures. It changes nothing else.</summary>
public sealed class TurnBulbOnAndOff : Component
{
    /// <summary>The object that carries the switch's picture.</summary>
    public SceneObject? onoff;
    /// <summary>Declared by the scene; nothing reads or writes it.</summary>
    public SpriteView? bulbColor;
    /// <summary>The switch position, 0 or 1: the index of the picture shown.</summary>
    internal int bulbState;
    /// <summary>Entry 0 is shown in position 0, entry 1 in position 1.</summary>
    public List<Sprite> switchSprites = [];
    internal SpriteView? switchImage;

    public override void Begin()
    {
        bulbState = 0;
        switchImage = onoff?.Get<SpriteView>();
        ShowPicture();
        // A scene that gives the switch no button simply leaves it inert.
        SceneObject.Get<ButtonWidget>()?.AddListener(TurnOnAndOff);
    }

    void TurnOnAndOff()
    {
        bulbState = 1 - bulbState;
        ShowPicture();
        Services.Sound.Play(SoundCue.Switch);
    }

    // A missing picture or view leaves the switch's look as it is.
    void ShowPicture()
    {
        if (switchImage != null && switchSprites != null && bulbState < switchSprites.Count)
            switchImage.Sprite = switchSprites[bulbState];
    }
}
