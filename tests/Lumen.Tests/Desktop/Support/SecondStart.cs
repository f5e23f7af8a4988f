using System.Globalization;
using System.Text.RegularExpressions;

namespace Lumen.Tests.Desktop.Support;

/// <summary>
/// A second <c>lumen</c> started beside <paramref name="first"/>'s game. Where it cannot reach the first game it
/// shows its reason in a dialog; the dialog is looked for on the X server and answered with Return, as a player
/// would, and the outcome says whether one was shown.
/// </summary>
public static partial class SecondStart
{
    public sealed record Outcome(Tool.Result Result, bool DialogShown);

    public static Outcome Run(LumenApp first, IReadOnlyDictionary<string, string?> env, params string[] args)
    {
        WindowEnvironment.Require("xwininfo");
        var run = Task.Run(() => LumenBinary.Run(args, TimeSpan.FromSeconds(60), env));
        bool shown = false;
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(40);
        while (!run.IsCompleted && DateTime.UtcNow < deadline)
        {
            if (Dialog(first) is { } dialog)
            {
                shown = true;
                first.OnDisplay("xdotool", "windowfocus", "--sync", dialog);
                first.OnDisplay("xdotool", "key", "--clearmodifiers", "Return");
            }
            run.Wait(TimeSpan.FromMilliseconds(200));
        }
        return new Outcome(run.GetAwaiter().GetResult(), shown);
    }

    /// <summary>A window called Lumen that is not the game's own: SDL's dialog (a window manager may have framed it).</summary>
    static string? Dialog(LumenApp first)
    {
        var tree = first.OnDisplay("xwininfo", "-root", "-tree");
        ulong game = first.Window;
        foreach (Match m in DialogLine().Matches(tree.Stdout))
        {
            ulong id = Convert.ToUInt64(m.Groups[1].Value, 16);
            if (id != game) return id.ToString(CultureInfo.InvariantCulture);
        }
        return null;
    }

    [GeneratedRegex(@"^\s*0x([0-9a-f]+) ""Lumen"": \(\)", RegexOptions.Multiline)]
    private static partial Regex DialogLine();
}
