using Lumen.Game.Platform;

namespace Lumen.Game.Controller;

/// <summary>
/// The game's controller: owns the state of the run and turns it into play once per frame.
/// This file declares the record (every field in declaration order); the operations live in the
/// partial files beside it (core, upgrades, boosts, progress, codes).
/// </summary>
/// <remarks>Sibling components (ads, offline, levelsystem) read and change these fields directly.</remarks>
public sealed partial class healthbar : TickingComponent
{
    /// <summary>The text last taken from the codes box.</summary>
    internal string? inputtext;
    /// <summary>Drain rate of the charge per second; recomputed from <see cref="damageinc"/> every frame.</summary>
    public float amount = 0.05f;
    public int lvl = 1;
    /// <summary>Income multiplier of the income boost: 2 while it runs, else 1.</summary>
    public int addX2 = 1;
    /// <summary>Tap multiplier of the tap boost: 2 while it runs, else 1.</summary>
    public int addX2damage = 1;
    /// <summary>Focus losses since the scene started; never stored.</summary>
    public int session;
    /// <summary>1 once the one-time bonus code has been accepted.</summary>
    internal int used1;
    public double money;
    /// <summary>No operation reads or writes it.</summary>
    public float increse;
    /// <summary>The charge.</summary>
    public double health;
    /// <summary>The capacity; a level completes at capacity minus 1.</summary>
    public double maxHealth = 13;
    internal float lerpSpeed;
    public float timeRemaining;
    public float timeRemaining2;
    /// <summary>Tap power; also sets the drain rate.</summary>
    public float damageinc = 1;
    /// <summary>Money paid per unit of new charge.</summary>
    public float moneyinc = 1;
    /// <summary>Offline earnings per minute away.</summary>
    public float offlineinc = 1;
    /// <summary>The bounce-offer clock, seconds.</summary>
    public float timer;
    /// <summary>The interstitial clock, seconds.</summary>
    public float stopwatch;
    /// <summary>The highest charge already paid for in the current level (the peak).</summary>
    internal double moneymade;
    /// <summary>The charge at the last payout.</summary>
    internal double moneytook;
    public double cost1 = 1;
    public double cost2 = 1;
    public double cost3 = 1;
    /// <summary>The offline earnings are settled, so the bounce offer may show.</summary>
    public bool done;
    /// <summary>A level skip is pending.</summary>
    public bool lvlskip;
    /// <summary>An interstitial is owed at the next level completion.</summary>
    public bool addstart;
    public bool timerIsRunning1;
    public bool timerIsRunning2;

    public ImageWidget? Bar;
    public ImageWidget? addimage1;
    public ImageWidget? addimage2;
    public TextLabel? coins;
    public TextLabel? level;
    public TextLabel? number1;
    public TextLabel? number2;
    public TextLabel? number3;
    public TextLabel? costx1;
    public TextLabel? costx2;
    public TextLabel? costx3;
    public TextLabel? bouncetext;
    public TextLabel? X2text;
    public TextLabel? timeTextX2;
    public TextLabel? timeTextX3;
    public TextLabel? flagdisplay;
    public ButtonWidget? upgrade1;
    public ButtonWidget? upgrade2;
    public ButtonWidget? upgrade3;
    public ButtonWidget? X2button;
    public ButtonWidget? X3button;
    public SceneObject? X2image;
    /// <summary>Shown while a boost runs, with the badge.</summary>
    public SceneObject? boostRing;
    public SceneObject? bouncego;
    public SceneObject? lightbulb;
    public SceneObject? ps;
    public SceneObject? settings;
    public TextLabel? inputfield;

    /// <summary>The periods of the timed rules the tick runs and the idle-time question announces.</summary>
    public TimedRules Rules = TimedRules.Game;
}
