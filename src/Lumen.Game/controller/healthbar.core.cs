using System.Globalization;
using System.Runtime.CompilerServices;
using System.Collections;
using Lumen.Game.Ads;
using Lumen.Game.Platform;
using Lumen.Game.Text;

namespace Lumen.Game.Controller;

// The frame tick, the tap, the bar and the level flash.
public sealed partial class healthbar
{
    static readonly Rgba ButtonOff = Colours.ButtonOff;
    static readonly Rgba ButtonOn = Colours.ButtonOn;

    // The labels are written every frame; their text is rebuilt only when the number's text is a new one.
    PrefixedText _coinsText = new("$");
    PrefixedText _levelText = new("Level: ");
    // The tick rounds these to cents every frame; mostly they did not change since the last rounding.
    Round2Memo _moneyRound, _capacityRound, _chargeRound, _drainRound;

    /// <summary>The whole of a frame's work, in a fixed order: the labels and the bar show the state
    /// from before this frame's drain, payout and level completion.</summary>
    public override void Tick()
    {
        float dt = DeltaTime;

        money = _moneyRound.Of(money);
        maxHealth = _capacityRound.Of(maxHealth);
        health = _chargeRound.Of(health);

        // Drain rate from tap power, in single precision, then kept to cents.
        amount = (float)((float)(damageinc * 0.45f) * 0.15f);
        amount = (float)_drainRound.Of(amount);

        SwitchUpgrade(upgrade1, !(money < cost1));
        SwitchUpgrade(upgrade2, !(money < cost2));
        SwitchUpgrade(upgrade3, !(money < cost3));

        if (health > maxHealth) health = maxHealth;

        lerpSpeed = (float)(dt * 25f);

        money = _moneyRound.Of(money);
        // One look-up of the culture's number format serves both labels: nothing between them changes it.
        var nfi = NumberFormatInfo.CurrentInfo;
        if (coins != null) coins.Text = _coinsText.ScoreShow3(money, nfi);
        if (level != null) level.Text = _levelText.Integer(lvl, nfi);

        // The bar's fill and colour follow the same ratio of charge to capacity, computed once.
        float ratio = (float)(health / maxHealth);
        healthbarfiller(ratio);
        colorchanger(ratio);

        if (health > 0)
        {
            health = health - (double)(float)(amount * dt);
            health = AtLeastZero(_chargeRound.Of(health));
        }

        // Only a rise above the level's peak pays.
        if (health > moneymade)
        {
            double gain = ((health - moneytook) * moneyinc) * addX2;
            moneymade = health;
            money = money + gain;
            Paid?.Invoke(gain);
            money = _moneyRound.Of(money);
            moneytook = moneymade;
            if (gain > 0) Services.Sound.Play(SoundCue.Coin);
        }

        if (stopwatch >= Rules.Interstitial)
        {
            if (health == 0) Sibling<ads>()?.ShowInterstitialAd();
            else addstart = true;
            stopwatch = 0f;
        }
        else
        {
            stopwatch = (float)(stopwatch + dt);
        }

        if (timer >= Rules.BounceCheck) spanbounce();
        else timer = (float)(timer + dt);

        if (health >= maxHealth - 1)
        {
            NextLevel();
            maxHealth = maxHealth + 1;
            RecordLevelEvent();
            moneymade = 0;
            moneytook = 0;
            ShowBounceAmount();
            if (addstart)
            {
                Sibling<ads>()?.ShowInterstitialAd();
                addstart = false;
            }
        }

        // A skip is tested after the completion, so both can happen in one frame; it owes no interstitial.
        if (lvlskip)
        {
            NextLevel();
            money = money + maxHealth * moneyinc;
            maxHealth = maxHealth + 1;
            RecordLevelEvent();
            moneymade = 0;
            moneytook = 0;
            ShowBounceAmount();
            lvlskip = false;
        }

        // Most frames neither boost runs: the countdowns are not called at all then.
        if (timerIsRunning1 && CountDown(ref timeRemaining, ref timerIsRunning1, timeTextX2, dt)) ShowBadge(timerIsRunning2);
        if (timerIsRunning2 && CountDown(ref timeRemaining2, ref timerIsRunning2, timeTextX3, dt)) ShowBadge(timerIsRunning1);

        CountPlayTowardsAutosave(dt);
    }

    /// <summary>A tap: adds charge while below the capacity (never clamps), and always keeps the charge to cents.</summary>
    public void Heal(float healingpoints)
    {
        if (health < maxHealth)
            health = health + (double)(float)((float)(damageinc * healingpoints) * (float)addX2damage);
        health = Rounding.Round2(health);
        Services.Sound.Play(SoundCue.Tap, (float)(health / maxHealth));
    }

    /// <summary>Eases the bar's fill towards the charge; frames of 1/25 s or longer reach it at once.</summary>
    void healthbarfiller() => healthbarfiller((float)(health / maxHealth));

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    void healthbarfiller(float target)
    {
        if (Bar != null) Bar.FillAmount = EasedFill(Bar.FillAmount, target);
    }

    /// <summary>The bar's fill one frame on: a step from <paramref name="current"/> towards the charge's share.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    float EasedFill(float current, float target)
    {
        float t = lerpSpeed < 0f ? 0f : lerpSpeed > 1f ? 1f : lerpSpeed;
        return (float)(current + (float)((float)(target - current) * t));
    }

    /// <summary>
    /// One frame of a boost's countdown while it runs: the time left goes down and shows as mm:ss; once it is
    /// used up the countdown stops. True in the frame it stops.
    /// </summary>
    bool CountDown(ref float remaining, ref bool running, TextLabel? text, float dt)
    {
        if (!running) return false;
        if (remaining > 0f)
        {
            remaining = (float)(remaining - dt);
            DisplayTime(remaining, text);
            return false;
        }
        remaining = 0f;
        running = false;
        return true;
    }

    /// <summary>Seconds until a running countdown shows its next whole second.</summary>
    static double ToNextShownSecond(float remaining) => remaining - MathF.Floor(remaining);

    /// <summary>Green when empty, red when full.</summary>
    void colorchanger() => colorchanger((float)(health / maxHealth));

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    void colorchanger(float t)
    {
        if (Bar == null) return;
        t = t < 0f ? 0f : t > 1f ? 1f : t;
        Bar.Color = new Rgba(t, (float)(1f - t), 0f, 1f);
    }

    /// <summary>The bounce check: shows the offer once offline earnings are settled, else looks again after the retry period.</summary>
    public void spanbounce()
    {
        if (done)
        {
            bouncego?.Show();
            ShowBounceAmount();
            timer = 0f;
        }
        else
        {
            timer = Rules.BounceCheck - Rules.BounceRetry;
        }
    }

    /// <summary>The level flash: the bulb goes dark for half a second.</summary>
    public IEnumerator ExampleCoroutine()
    {
        var sprite = lightbulb?.Get<SpriteView>();
        if (sprite != null) sprite.Visible = false;
        yield return new Wait(Rules.LevelFlash);
        sprite = lightbulb?.Get<SpriteView>();
        if (sprite != null) sprite.Visible = true;
    }

    /// <summary>Switches an upgrade's button on and tints it when its price is affordable, off and grey when not.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static void SwitchUpgrade(ButtonWidget? button, bool affordable)
    {
        if (button == null) return;
        button.Interactable = affordable;
        button.Background.Color = affordable ? ButtonOn : ButtonOff;
    }

    /// <summary>Math.Max(v, 0) written out: not a number stays, -0 and anything below 0 give +0.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static double AtLeastZero(double v) => v > 0 || double.IsNaN(v) ? v : 0.0;

    // The first half of a completion and of a skip: empty charge, next level, flash, particles.
    void NextLevel()
    {
        health = 0;
        if (lvl < int.MaxValue) lvl = lvl + 1; // the last level repeats rather than wrap to a negative one
        StartSequence(ExampleCoroutine());
        ps?.Get<ParticleEffect>()?.Play();
        Services.Sound.Play(SoundCue.LevelUp);
    }

    void RecordLevelEvent() =>
        Services.Analytics.RecordEvent("Level" + NumberText.Integer(lvl) + NumberText.Integer(session));

    /// <summary>The bounce offer's label shows the sum of the prices now (the screen asks for it after a new game).</summary>
    internal void ShowBounceAmount()
    {
        if (bouncetext == null) return;
        _bounceAmountShown = (cost1 + cost2) + cost3;
        bouncetext.Text = ScoreShow3(_bounceAmountShown);
    }

    /// <summary>The amount the bounce offer's label was last given (not a number before the first time).</summary>
    double _bounceAmountShown = double.NaN;

    // At a countdown's end the shared badge and the ring stay only while the other boost's countdown runs.
    void ShowBadge(bool otherRunning)
    {
        if (boostRing != null) boostRing.Active = otherRunning;
        if (X2image == null) return;
        if (otherRunning) X2image.Show();
        else X2image.Hide();
    }
}
