/*
 * Steps a game composed by Composition.ForSnapshot in a plain loop, with no waiting between
 * frames, then has a SceneRenderer write the scene to disk. The output folder is checked before
 * anything is composed, and the session is disposed on success and on a failed write alike.
 */
using Lumen.Desktop.Cli;
using Lumen.Desktop.GameRunner;
using Lumen.Render;

namespace Lumen.Desktop.Headless;

/// <summary><c>lumen snapshot</c>: the screen after a number of frames, as a PNG, with no window and no SDL.</summary>
internal static class Snapshot
{
    /// <summary>
    /// Game time per step, whatever the real time taken: 90 frames advance the scene by 1.5 s.
    /// </summary>
    public const float FrameSeconds = 1f / 60f;

    public static int Run(string outPath, int frames, WindowSize size, string? dataDir, bool classic, TextWriter output, TextWriter err,
        string? language = null, string? panel = null)
    {
        // The picture goes into a folder that is there: a mistyped path makes no folders.
        string? folder = Path.GetDirectoryName(outPath);
        // A bare name such as shot.png gives an empty folder, which skips the check and writes to
        // the current directory.
        if (!string.IsNullOrEmpty(folder) && !Directory.Exists(folder))
        {
            err.WriteLine($"The folder {folder} for the picture does not exist.");
            return ExitCodes.Usage;
        }
        int code = Composition.ForSnapshot(dataDir, classic, err, out var session, language);
        // ForSnapshot has already written its message to err; past this line the session is not
        // null.
        if (code != ExitCodes.Ok) return code;
        using (session)
        {
            var host = session!.Host;
            host.Start(focused: true);
            for (int i = 0; i < frames; i++) host.Frame(FrameSeconds);
            if (panel != null) session.Main!.ShowPanel(panel, FrameSeconds);
            try
            {
                using var renderer = new SceneRenderer();
                renderer.SavePng(host, outPath, size.Width, size.Height);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                err.WriteLine($"The picture could not be written to {outPath}: {e.Message}");
                return ExitCodes.Failed;
            }
            output.WriteLine($"Wrote {outPath} ({size} pixels, after {frames} frames).");
        }
        return ExitCodes.Ok;
    }
}
