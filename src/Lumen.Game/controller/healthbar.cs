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
    /// <summary>The level number, from 1.</summary>
    public int lvl = 1;
    /// <summary>Income multiplier of the income boost: 2 while it runs, else 1.</summary>
    public int addX2 = 1;
    /// <summary>Tap multiplier of the tap boost: 2 while it runs, else 1.</summary>
    public int addX2damage = 1;
    /// <summary>Focus losses since the scene started; never stored.</summary>
    public int session;
    /// <summary>1 once the one-time bonus code has been accepted.</summary>
    internal int used1;
    /// <summary>The money.</summary>
    public double money;
    /// <summary>No operation reads or writes it.</summary>
    public float increse;
    /// <summary>The charge.</summary>
    public double health;
    /// <summary>The capacity; a level completes at capacity minus 1.</summary>
    public double maxHealth = 13;
    /// <summary>How far the bar eases towards the charge in one frame.</summary>
    internal float lerpSpeed;
    /// <summary>Seconds left on the income boost's countdown.</summary>
    public float timeRemaining;
    /// <summary>Seconds left on the tap boost's countdown.</summary>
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
    /// <summary>The tap power upgrade's price.</summary>
    public double cost1 = 1;
    /// <summary>The income upgrade's price.</summary>
    public double cost2 = 1;
    /// <summary>The offline rate upgrade's price.</summary>
    public double cost3 = 1;
    /// <summary>The offline earnings are settled, so the bounce offer may show.</summary>
    public bool done;
    /// <summary>A level skip is pending.</summary>
    public bool lvlskip;
    /// <summary>An interstitial is owed at the next level completion.</summary>
    public bool addstart;
    /// <summary>The income boost's countdown runs.</summary>
    public bool timerIsRunning1;
    /// <summary>The tap boost's countdown runs.</summary>
    public bool timerIsRunning2;

    /// <summary>The charge bar's fill.</summary>
    public ImageWidget? Bar;
    /// <summary>The income boost button's ad badge.</summary>
    public ImageWidget? addimage1;
    /// <summary>The tap boost button's ad badge.</summary>
    public ImageWidget? addimage2;
    /// <summary>The money label.</summary>
    public TextLabel? coins;
    /// <summary>The level label.</summary>
    public TextLabel? level;
    /// <summary>The tap power upgrade's strength label.</summary>
    public TextLabel? number1;
    /// <summary>The income upgrade's strength label.</summary>
    public TextLabel? number2;
    /// <summary>The offline rate upgrade's strength label.</summary>
    public TextLabel? number3;
    /// <summary>The tap power upgrade's price label.</summary>
    public TextLabel? costx1;
    /// <summary>The income upgrade's price label.</summary>
    public TextLabel? costx2;
    /// <summary>The offline rate upgrade's price label.</summary>
    public TextLabel? costx3;
    /// <summary>The bonus offer's amount label.</summary>
    public TextLabel? bouncetext;
    /// <summary>The boost badge's text.</summary>
    public TextLabel? X2text;
    /// <summary>The income boost's countdown label.</summary>
    public TextLabel? timeTextX2;
    /// <summary>The tap boost's countdown label.</summary>
    public TextLabel? timeTextX3;
    /// <summary>The codes box's answer line.</summary>
    public TextLabel? flagdisplay;
    /// <summary>The tap power card.</summary>
    public ButtonWidget? upgrade1;
    /// <summary>The income card.</summary>
    public ButtonWidget? upgrade2;
    /// <summary>The offline rate card.</summary>
    public ButtonWidget? upgrade3;
    /// <summary>The income boost's ad button.</summary>
    public ButtonWidget? X2button;
    /// <summary>The tap boost's ad button.</summary>
    public ButtonWidget? X3button;
    /// <summary>The "X2" badge shown while a boost runs.</summary>
    public SceneObject? X2image;
    /// <summary>Shown while a boost runs, with the badge.</summary>
    public SceneObject? boostRing;
    /// <summary>The bonus offer ("Bonus").</summary>
    public SceneObject? bouncego;
    /// <summary>The bulb.</summary>
    public SceneObject? lightbulb;
    /// <summary>The bulb's burst of particles at a level-up.</summary>
    public SceneObject? ps;
    /// <summary>The settings panel.</summary>
    public SceneObject? settings;
    /// <summary>The codes box.</summary>
    public TextLabel? inputfield;

    /// <summary>The periods of the timed rules the tick runs and the idle-time question announces.</summary>
    public TimedRules Rules = TimedRules.Game;
}
