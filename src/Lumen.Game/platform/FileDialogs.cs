namespace Lumen.Game.Platform;

/// <summary>Whether the player is asked for a file to write (a new or an existing one) or for one to read.</summary>
public enum FileDialogKind
{
    Save,
    Open,
}

/// <summary>How a file dialog ended.</summary>
public enum FileChoiceResult
{
    /// <summary>The player picked a file: <see cref="FileChoice.Path"/>.</summary>
    Chosen,
    /// <summary>The player closed the dialog without picking one.</summary>
    Cancelled,
    /// <summary>No dialog could be shown (the desktop offers none); <see cref="FileChoice.Problem"/> says why.</summary>
    Unavailable,
}

/// <summary>The answer of a file dialog. The path is the player's: a file to read or write, nothing more.</summary>
public readonly record struct FileChoice(FileChoiceResult Result, string? Path = null, string? Problem = null)
{
    public static FileChoice Chose(string path) => new(FileChoiceResult.Chosen, path);
    public static readonly FileChoice Cancelled = new(FileChoiceResult.Cancelled);
    public static FileChoice Unavailable(string why) => new(FileChoiceResult.Unavailable, Problem: why);
}

/// <summary>The desktop's own file dialogs (an exported save goes to a file the player picks, an import reads one).</summary>
public interface FileDialogs
{
    /// <summary>
    /// Shows a dialog and returns at once; <paramref name="answer"/> is called exactly once with how it ended. It may
    /// be called on another thread, or before this returns: callers hand it to the frame loop (<see cref="SceneHost.Post"/>).
    /// </summary>
    /// <param name="suggestedName">The file name offered for a save (no folder).</param>
    void Show(FileDialogKind kind, string title, string suggestedName, Action<FileChoice> answer);
}

/// <summary>No dialogs (headless runs, tests that do not ask for one): every request is answered as unavailable.</summary>
public sealed class NoFileDialogs : FileDialogs
{
    public void Show(FileDialogKind kind, string title, string suggestedName, Action<FileChoice> answer) =>
        answer(FileChoice.Unavailable("there is no file dialog here"));
}
