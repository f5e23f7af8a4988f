/*
 * Checks how the data folder is picked and made ready. Locate gets its environment through a
 * lookup delegate, so the order of sources is tested without touching the real variables of the
 * process. TryResolve is run in a temporary folder instead, because it creates directories on
 * disk.
 */
using Lumen.Game.Services;

namespace Lumen.Tests.Store;

public class DataFolderTests
{
    [Theory]
    [InlineData("/cli", "/env", "/xdg", "/home/p", "/cli")]
    [InlineData(null, "/env", "/xdg", "/home/p", "/env")]
    [InlineData("", "/env", "/xdg", "/home/p", "/env")]
    [InlineData(null, null, "/xdg", "/home/p", "/xdg/lumen")]
    [InlineData(null, "", "/xdg", "/home/p", "/xdg/lumen")]
    [InlineData(null, null, null, "/home/p", "/home/p/.local/share/lumen")]
    [InlineData(null, null, "", "/home/p", "/home/p/.local/share/lumen")]
    [InlineData(null, null, "relative/xdg", "/home/p", "/home/p/.local/share/lumen")] // relative XDG paths are ignored
    public void The_folder_is_chosen_in_order(string? cli, string? env, string? xdg, string? home, string expected)
    {
        if (OperatingSystem.IsWindows()) Assert.Skip("The per-user folder differs on Windows.");
        // A name missing from the dictionary and a name stored as null both come back as null, so
        // a variable not listed here reads as unset.
        var vars = new Dictionary<string, string?> { ["LUMEN_DATA_DIR"] = env, ["XDG_DATA_HOME"] = xdg, ["HOME"] = home };
        Assert.Equal(expected, DataFolder.Locate(cli, name => vars.GetValueOrDefault(name)));
    }

    [Fact]
    public void A_relative_folder_is_made_absolute_and_resolving_creates_it()
    {
        using var root = new StoreFolder();
        string wanted = Path.Combine(root.Path, "a", "b");
        Assert.True(DataFolder.TryResolve(wanted, out string path, out string message), message);
        Assert.Equal(wanted, path);
        Assert.True(Directory.Exists(wanted));
        Assert.Equal(Path.GetFullPath("x"), DataFolder.Locate("x", _ => null));

        // A plain file stands where a parent directory is needed, so creating "file/sub" has to
        // fail, and the failure must arrive as false with a message rather than as an exception.
        string blocked = Path.Combine(root.Path, "file");
        File.WriteAllText(blocked, "");
        Assert.False(DataFolder.TryResolve(Path.Combine(blocked, "sub"), out _, out message));
        Assert.Contains("could not be created", message);
    }
}
