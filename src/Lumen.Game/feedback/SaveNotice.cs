using Lumen.Game.Platform;

namespace Lumen.Game.Feedback;

/// <summary>
/// Says on screen when progress could not be saved (and once more when a later save gets through), through the
/// screen's notes: the store keeps why its last write failed (<see cref="SaveStatus"/>).
/// </summary>
public sealed class SaveNotice : Animated
{
    public const string Saved = "Progress is saved again";

    readonly SaveStatus? _status;
    readonly Toasts _toasts;
    string? _shown;

    public SaveNotice(SceneHost host, Toasts toasts)
    {
        _status = host.Services.Prefs as SaveStatus;
        _toasts = toasts;
        host.AddAnimation(this);
    }

    public static string Failed(string problem) => "Progress could not be saved: " + problem;

    public bool IsAnimating => false;

    public void Advance(float realSeconds)
    {
        var problem = _status?.SaveProblem;
        if (ReferenceEquals(problem, _shown) || problem == _shown) return;
        if (problem != null) _toasts.Show(Failed(problem));
        else _toasts.Show(Saved);
        _shown = problem;
    }
}
