using Lumen.Game.Platform;

namespace Lumen.Tests.Support;

/// <summary>
/// File dialogs the test answers: each request is kept until the test gives its answer, which comes on a thread of
/// its own as SDL's does.
/// </summary>
public sealed class ScriptedFileDialogs : FileDialogs
{
    readonly List<(FileDialogKind Kind, string Title, string Suggested, Action<FileChoice> Answer)> _open = [];

    public List<(FileDialogKind Kind, string Title, string Suggested)> Shown { get; } = [];

    public int OpenCount => _open.Count;

    public void Show(FileDialogKind kind, string title, string suggestedName, Action<FileChoice> answer)
    {
        Shown.Add((kind, title, suggestedName));
        _open.Add((kind, title, suggestedName, answer));
    }

    /// <summary>Answers the oldest open dialog from another thread, and waits until that thread is done.</summary>
    public void Answer(FileChoice choice)
    {
        var request = _open[0];
        _open.RemoveAt(0);
        var thread = new Thread(() => request.Answer(choice));
        thread.Start();
        thread.Join();
    }
}
