using Lumen.Game.Platform;

namespace Lumen.Game.Scene;

/// <summary>
/// Tells the player, on screen, while progress cannot be saved ("Progress can't be saved: the disk is full"), and
/// tries the save again every few seconds of play until it gets through; then the notice goes away.
/// </summary>
/// <remarks>It watches a store that reports its writes (<see cref="SaveStatus"/>); over any other store it stays hidden.</remarks>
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
                problem = Problem();
            }
        }
        else _sinceTry = 0f;
        Show(problem);
    }

    public override double QuietSeconds() => Problem() == null ? double.PositiveInfinity : Math.Max(0, RetrySeconds - _sinceTry);

    // The store never changes under a running scene: whether it reports its writes is asked once.
    SaveStatus? _status;
    bool _statusKnown;

    string? Problem()
    {
        if (!_statusKnown)
        {
            _status = Services.Prefs as SaveStatus;
            _statusKnown = true;
        }
        return _status?.SaveProblem;
    }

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
