namespace Lumen.Tests.Desktop.Support;

/// <summary>
/// Copies of the screenshots a window test judged, in the test output's window-shots folder, so that what the
/// test saw can be looked at after the run (the game's data folder is deleted with the test).
/// </summary>
public static class KeptShots
{
    public static readonly string Folder = Path.Combine(AppContext.BaseDirectory, "window-shots");

    /// <summary>Copies the screenshot to window-shots/NAME.png (replacing an earlier copy) and returns the copy's path.</summary>
    public static string Keep(string screenshot, string name)
    {
        Directory.CreateDirectory(Folder);
        string copy = Path.Combine(Folder, name + ".png");
        File.Copy(screenshot, copy, overwrite: true);
        return copy;
    }
}
