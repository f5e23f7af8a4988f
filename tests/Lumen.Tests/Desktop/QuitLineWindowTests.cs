using Lumen.Tests.Desktop.Support;

namespace Lumen.Tests.Desktop;

/// <summary>The window's closing counts are for the log; the terminal shows them only with --verbose.</summary>
[Collection(WindowCollection.Name)]
public sealed class QuitLineWindowTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_quit_line_goes_to_the_log_and_to_the_terminal_only_with_verbose(bool verbose)
    {
        using var dir = new TempFolder();
        using var app = verbose ? LumenApp.Start(dir.Path, "--verbose") : LumenApp.Start(dir.Path);
        app.Tap(2);

        Assert.Equal(0, app.Terminate());

        Assert.Contains("The window ran", app.ReadLog());
        Assert.Equal(verbose, app.Stderr.Contains("The window ran", StringComparison.Ordinal));
    }
}
