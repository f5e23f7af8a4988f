using System.Collections;
using Lumen.Game.Platform;
using Lumen.Game.Text;

namespace Lumen.Game.Classic;

// The frame's work, the tap and the blink.
public sealed partial class adds
{
    static readonly Rgba Off = Colours.ButtonOff;
    static readonly Rgba On = Colours.ButtonOn;

    public override void Tick()
    {
        // The buttons, labels and bar show the state before this frame's drain, payout and completion.
        SwitchUpgrade(upgrade1, cost1);
        SwitchUpgrade(upgrade2, cost2);
        SwitchUpgrade(upgrade3, cost3);

        if (health > maxHealth) health = maxHealth;
        lerpSpeed = DeltaTime * 25f;
        SetText(coins, "$" + ScoreShow3(money));
        SetText(level, "Level: " + NumberText.Integer(lvl));
        healthbarfiller();
        colorchanger();

        if (health > 0)
            health = Math.Max(health - DeltaTime * (float)amount, 0);

        // Only the rise above the level's peak pays.
        if (health > moneymade)
        {
            double before = money;
            money = money + (health - moneytook) * moneyinc / 5;
            Paid?.Invoke(money - before);
            moneymade = health;
            moneytook = health;
            Services.Sound.Play(SoundCue.Coin);
        }

        if (health >= maxHealth - 0.5)
        {
            health = 0;
            if (lvl < int.MaxValue) lvl = lvl + 1;
            StartSequence(ExampleCoroutine());
            ps?.Get<ParticleEffect>()?.Play();
            Services.Sound.Play(SoundCue.LevelUp);
            maxHealth = maxHealth + maxHealth * Growth;
            Services.Analytics.RecordEvent("Level" + NumberText.Integer(lvl) + NumberText.Integer(session));
            moneymade = 0;
            moneytook = 0;
        }
    }

    /// <summary>A button is on only while the money covers the truncated price.</summary>
    void SwitchUpgrade(ButtonWidget? button, float price)
    {
        if (button == null) return;
        if (money < Truncate(price))
        {
            button.Interactable = false;
            button.Background.Color = Off;
        }
        else
        {
            button.Interactable = true;
            button.Background.Color = On;
        }
    }

    /// <summary>A tap: adds tap power times the tap's value while the bar is not full. The next frame clamps an overshoot.</summary>
    public void Heal(float healingpoints)
    {
        if (health < maxHealth)
            health = health + damageinc * healingpoints;
        Services.Sound.Play(SoundCue.Tap, (float)(health / maxHealth));
    }

    void healthbarfiller()
    {
        if (Bar == null) return;
        float target = (float)(health / maxHealth);
        float t = Math.Clamp(lerpSpeed, 0f, 1f);
        float current = Bar.FillAmount;
        Bar.FillAmount = current + (target - current) * t;
    }

    void colorchanger()
    {
        if (Bar == null) return;
        float t = Math.Clamp((float)(health / maxHealth), 0f, 1f);
        // From green (0, 1, 0, 1) toward red (1, 0, 0, 1).
        Bar.Color = new Rgba(t, 1f - t, 0f, 1f);
    }

    /// <summary>The blink of a new level: the bulb goes dark for half a second.</summary>
    public IEnumerator ExampleCoroutine()
    {
        var view = lightbulb?.Get<SpriteView>();
        if (view != null) view.Visible = false;
        yield return new Wait(0.5f);
        if (view != null) view.Visible = true;
    }
}
