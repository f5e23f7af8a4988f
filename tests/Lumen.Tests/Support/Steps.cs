using Lumen.Game.Platform;
using Xunit.Sdk;

namespace Lumen.Tests.Support;

/// <summary>
/// A test written as the player's steps: objects found by the names the screen gives them, clicks and keys as the
/// player makes them, a wait until something is so, and steps that name themselves in a failure.
/// </summary>
public static class Steps
{
    /// <summary>Runs a step; a failure inside it says which step it was.</summary>
    public static void Step(this PlayedFixture fx, string name, Action act)
    {
        try
        {
            act();
        }
        catch (XunitException e)
        {
            throw new XunitException($"At the step \"{name}\": {e.Message}");
        }
    }

    /// <summary>The screen's object of that name; a test naming one the screen lacks fails here.</summary>
    public static SceneObject Object(this PlayedFixture fx, string name) =>
        fx.Host.Root.Find(name) ?? throw new XunitException($"The screen has no object named \"{name}\".");

    /// <summary>Whether the object of that name is on screen (it and every parent shown).</summary>
    public static bool Shown(this PlayedFixture fx, string name) => fx.Object(name).ActiveInHierarchy;

    /// <summary>The text of the label on the object of that name.</summary>
    public static string Text(this PlayedFixture fx, string name) =>
        (fx.Object(name).Get<TextLabel>() ?? throw new XunitException($"\"{name}\" has no label.")).Text;

    /// <summary>A click on the object of that name, as the player makes it (it must be on screen), and the frame that takes it.</summary>
    public static void Click(this PlayedFixture fx, string name)
    {
        var target = fx.Object(name);
        Assert.True(target.ActiveInHierarchy, $"\"{name}\" is not on screen to be clicked.");
        fx.Host.Click(target);
        fx.Frames(1);
    }

    /// <summary>Steps frames until <paramref name="condition"/> holds; fails, naming <paramref name="what"/>, after <paramref name="seconds"/> of game time.</summary>
    public static void Until(this PlayedFixture fx, Func<bool> condition, string what, double seconds = 30, float dt = 1f / 60f)
    {
        double end = fx.Host.GameTime + seconds;
        while (!condition())
        {
            if (fx.Host.GameTime >= end) throw new XunitException($"Not within {seconds} s of play: {what}.");
            fx.Host.Frame(dt);
        }
    }

    /// <summary>The player leaves (the window loses the focus), the clock moves on, the player comes back.</summary>
    public static void AwayFor(this PlayedFixture fx, TimeSpan away)
    {
        fx.Host.SetFocus(false);
        fx.Frames(1);
        fx.Clock.Advance(away);
        fx.Host.SetFocus(true);
        fx.Frames(1);
    }
}

/// <summary>What the player sees of an object's size.</summary>
public static class Looks
{
    /// <summary>
    /// The scale an object's picture is drawn at: its own scale (the bulb's level) times the picture's passing squash
    /// (a tap's answer), which lives on the picture alone.
    /// </summary>
    public static (float X, float Y) DrawnScale(SceneObject o)
    {
        var (sx, sy, _) = o.LocalScale;
        var squash = o.Get<SpriteView>()?.Squash ?? (1f, 1f);
        return (sx * squash.X, sy * squash.Y);
    }
}
