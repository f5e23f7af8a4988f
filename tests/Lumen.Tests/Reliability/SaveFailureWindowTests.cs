using Lumen.Tests.Desktop;
using Lumen.Tests.Desktop.Support;
using SkiaSharp;

namespace Lumen.Tests.Reliability;

/// <summary>The real <c>lumen</c> on a data folder whose disk fills up while it plays.</summary>
[Collection(WindowCollection.Name)]
public sealed class SaveFailureWindowTests
{
    [Fact]
    public void A_full_disk_shows_on_screen_and_a_quit_whose_last_save_failed_says_so_and_exits_5()
    {
        WindowEnvironment.Require("import"); // the notice is read off what the X server shows (ImageMagick)
        using var disk = SmallDisk.Mount(1024 * 1024);
        using var app = LumenApp.Start(disk.Path);
        app.Tap(15);
        Assert.True(app.WaitForEvent("Level20"), app.Stderr);

        disk.Fill();
        app.LoseFocus(); // the focus loss saves, and the save fails
        Assert.True(LumenApp.WaitUntil(() => app.Stderr.Contains("could not be saved"), LumenApp.DefaultWait), app.Stderr);
        app.Refocus();

        // The notice is on screen: its orange badge across the middle of the window.
        string png = Path.Combine(Path.GetTempPath(), $"lumen-disk-full-{Guid.NewGuid():N}.png");
        try
        {
            bool shown = LumenApp.WaitUntil(() =>
            {
                app.CaptureWindow(png);
                using var shot = SKBitmap.Decode(png);
                var (x, y) = app.ToWindowPixels(60, 561);
                var c = shot.GetPixel(x, y);
                return c.Red > 200 && c.Green is > 80 and < 150 && c.Blue < 110;
            }, LumenApp.DefaultWait);
            Assert.True(shown, $"No save notice on screen (see {png}).");
        }
        finally
        {
            string kept = Path.Combine(AppContext.BaseDirectory, "snapshots");
            Directory.CreateDirectory(kept); // this test may run alone, before any test that writes a snapshot
            if (File.Exists(png)) File.Copy(png, Path.Combine(kept, "window-disk-full.png"), overwrite: true);
            File.Delete(png);
        }

        Assert.Equal(5, app.Terminate());
        Assert.Contains("Lumen quit without saving: the disk is full.", app.Stderr);
    }

    [Fact]
    public void Statistics_that_cannot_be_saved_at_the_quit_make_it_exit_5_naming_the_file()
    {
        using var dir = StorePermissionTests.OnADiskWithFlags();
        // Statistics from an earlier game, locked against changes before this one starts: every save of them fails.
        string stats = dir.File("stats.json");
        File.WriteAllText(stats, "{\"format\":\"lumen-prefs\",\"version\":1,\"entries\":[{\"key\":\"taps\",\"kind\":\"text\",\"value\":\"7\"}]}\n");
        Assert.True(StorePermissionTests.Chattr("+i", stats));
        try
        {
            using var app = LumenApp.Start(dir.Path);
            app.Tap(15);
            Assert.True(app.WaitForEvent("Level20"), app.Stderr);
            app.LoseFocus(); // saves the progress, and fails to save the statistics
            Assert.True(LumenApp.WaitUntil(() => app.PrefInt("lvl") == 2 && app.Stderr.Contains("could not be saved to " + stats, StringComparison.Ordinal),
                LumenApp.DefaultWait), app.Stderr);
            app.Refocus();
            Assert.Equal(5, app.Terminate());
            Assert.Contains("Lumen quit without saving: stats.json can't be changed (access denied).", app.Stderr);
            Assert.Equal(2, app.PrefInt("lvl"));
        }
        finally
        {
            StorePermissionTests.Chattr("-i", stats);
        }
    }
}
