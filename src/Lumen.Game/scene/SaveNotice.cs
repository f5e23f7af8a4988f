using Lumen.Game.Platform;

namespace Lumen.Game.Scene;

/// <summary>
/// Tells the player, on screen, while progress cannot be saved ("Progress can't be saved: the disk is full"), and
/// tries the save again every few seconds of play until it gets through; then the notice goes away.
/// </summary>
/// <remarks>
/// It watches the progress's store and the statistics' store when they report their writes (<see cref="SaveStatus"/>):
/// a quit whose statistics could not be saved loses play as surely as one whose progress could not. Over stores that
/// do not report, it stays hidden.
/// </remarks>
public sealed class SaveNotice : TickingComponent
{
    public const string Prefix = "Progress can't be saved: ";

    /// <summary>Seconds of play between two tries while saving fails.</summary>
    public const float RetrySeconds = 5f;

    /// <summary>The notice's object, shown while saving fails.</summary>
    public SceneObject? banner;
    /// <summary>The notice's text.</summary>
    public TextLabel? text;

    float _sinceTry;

    public override void Begin() => Show(Problem());

    public override void Tick()
    {
        string? problem = Problem();
        if (problem != null)
        {
            _sinceTry += DeltaTime;
            if (_sinceTry >= RetrySeconds)
            {
                _sinceTry = 0f;
                Services.Prefs.Flush();
                Services.Statistics.Flush();
                problem = Problem();
            }
        }
        else _sinceTry = 0f;
        Show(problem);
    }

    public override double QuietSeconds() => Problem() == null ? double.PositiveInfinity : Math.Max(0, RetrySeconds - _sinceTry);

    // The stores never change under a running scene: whether they report their writes is asked once.
    SaveStatus? _status, _statisticsStatus;
    bool _statusKnown;

    string? Problem()
    {
        if (!_statusKnown)
        {
            _status = Services.Prefs as SaveStatus;
            _statisticsStatus = Services.Statistics as SaveStatus;
            _statusKnown = true;
        }
        return _status?.SaveProblem ?? _statisticsStatus?.SaveProblem;
    }

    /// <summary>Why the game's last save did not reach the disk (its progress or its statistics); null when it did.</summary>
    public static string? ProblemOf(GameServices services) =>
        (services.Prefs as SaveStatus)?.SaveProblem ?? (services.Statistics as SaveStatus)?.SaveProblem;

    void Show(string? problem)
    {
        if (banner == null) return;
        if (problem == null)
        {
            if (banner.Active) banner.Hide();
            return;
        }
        if (text != null)
        {
            string message = Host.Language.Format(Prefix + "{0}", Host.Language[problem]);
            if (text.Text != message) text.Text = message;
        }
        if (!banner.Active) banner.Show();
    }
}
