using Lumen.Tests.Desktop;
using Lumen.Tests.Desktop.Support;

namespace Lumen.Tests.Reliability;

/// <summary>
/// Two games on one data folder, through the real <c>lumen</c>: the second in a window is refused with a message
/// that names the folder and exit code 3, a snapshot of the folder only reads it, neither touches anything, and
/// the first goes on saving. Once the first has quit, the folder is free again.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class TwoInstancesTests
{
    [Fact]
    public void A_second_game_is_refused_clearly_and_the_first_keeps_saving()
    {
        using var dir = new TempFolder("lumen-two-");
        using var first = LumenApp.Start(dir.Path);
        first.Tap(15);
        Assert.True(first.WaitForEvent("Level20"), first.Stderr);
        first.LoseFocus();
        // The focus loss saves twice (the progress, then the stamp); the paused game writes nothing more.
        Assert.True(LumenApp.WaitUntil(() => first.PrefInt("lvl") == 2 && first.PrefText("LAST_LOGIN") != null, LumenApp.DefaultWait), first.Stderr);
        byte[] before = File.ReadAllBytes(first.PrefsPath);

        // No runtime folder: the first game cannot be reached to bring it to the front, so the second refuses (in a
        // dialog too).
        var env = new Dictionary<string, string?> { ["DISPLAY"] = first.Display, ["SDL_VIDEO_DRIVER"] = "x11", ["XDG_RUNTIME_DIR"] = null };
        var (window, dialog) = SecondStart.Run(first, env, "--data-dir", dir.Path);
        Assert.True(dialog, window.ToString());
        Assert.Equal(3, window.ExitCode);
        Assert.Contains($"Another Lumen is already running with the data folder {dir.Path}", window.Stderr);
        // A snapshot only reads the folder, so it may look while the game runs.
        var snapshot = LumenBinary.Run(["snapshot", dir.File("second.png"), "--data-dir", dir.Path], env: env);
        Assert.True(snapshot.ExitCode == 0, snapshot.ToString());
        Assert.True(File.Exists(dir.File("second.png")));
        Assert.Equal(before, File.ReadAllBytes(first.PrefsPath)); // neither wrote anything

        // The first goes on: another level, saved at the next focus loss and at the quit.
        first.Refocus();
        first.Tap(16);
        Assert.True(first.WaitForEvent("Level31"), string.Join(", ", first.AnalyticsEvents()));
        first.LoseFocus();
        Assert.True(LumenApp.WaitUntil(() => first.PrefInt("lvl") == 3, LumenApp.DefaultWait), first.Stderr);
        Assert.Equal(0, first.Terminate());
        Assert.Equal(3, first.PrefInt("lvl"));

        // The lock went with the first game.
        var after = LumenBinary.Run(["snapshot", dir.File("after.png"), "--data-dir", dir.Path]);
        Assert.True(after.ExitCode == 0, after.ToString());
        Assert.True(File.Exists(dir.File("after.png")));
    }
}
