using System.Diagnostics;

namespace Lumen.Tests.Reliability;

/// <summary>
/// Short and long forms of the reliability checks: <c>LUMEN_LONG=1</c> runs the long forms. Every check writes
/// its figures to the test output (<c>Lumen.Tests -class 'Lumen.Tests.Reliability.*' -showliveoutput</c>).
/// </summary>
static class LongForm
{
    public static bool Enabled => Environment.GetEnvironmentVariable("LUMEN_LONG") == "1";

    public static T Pick<T>(T shortForm, T longForm) => Enabled ? longForm : shortForm;

    /// <summary>A seed from <c>LUMEN_SEED</c> when given (to rerun a failure), else a fresh one.</summary>
    public static int Seed() =>
        int.TryParse(Environment.GetEnvironmentVariable("LUMEN_SEED"), out int s) ? s : Environment.TickCount & 0x7fffffff;

    public static void Report(string figure)
    {
        string line = (Enabled ? "[long] " : "[short] ") + figure;
        TestContext.Current.TestOutputHelper?.WriteLine(line);
        TestContext.Current.SendDiagnosticMessage(line);
    }
}

/// <summary>A fresh folder under the temp folder, removed afterwards.</summary>
sealed class ScratchFolder : IDisposable
{
    public ScratchFolder(string prefix = "lumen-rel-") => Path = Directory.CreateTempSubdirectory(prefix).FullName;

    ScratchFolder(string path, bool _) => Path = Directory.CreateDirectory(path).FullName;

    /// <summary>A fresh folder inside <paramref name="parent"/> instead of the temp folder.</summary>
    public static ScratchFolder Under(string parent) => new(System.IO.Path.Combine(parent, "lumen-rel-" + Guid.NewGuid().ToString("N")), true);

    public string Path { get; }

    public string File(string name) => System.IO.Path.Combine(Path, name);

    public void Dispose()
    {
        try { Directory.Delete(Path, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}

/// <summary>Process memory figures: managed heap after a full collection, and the working set.</summary>
readonly record struct MemorySample(long Managed, long WorkingSet, double AtHours)
{
    public static MemorySample Take(double atHours)
    {
        long managed = GC.GetTotalMemory(forceFullCollection: true);
        using var self = Process.GetCurrentProcess();
        self.Refresh();
        return new MemorySample(managed, self.WorkingSet64, atHours);
    }

    public static string Mb(long bytes) => (bytes / 1048576.0).ToString("F2", System.Globalization.CultureInfo.InvariantCulture) + " MB";
}
