using Lumen.Game.Platform;

namespace Lumen.Game.Feedback;

/// <summary>A short side-to-side shake of an object (the codes box when a code is not one), then back in place.</summary>
public sealed class Shake : RestingAnimated
{
    public const float Seconds = 0.35f;
    const float Amplitude = 7f;

    readonly SceneObject _target;
    readonly SceneHost _host;
    RectF _home;
    float _age = -1f;

    public Shake(SceneHost host, SceneObject target)
    {
        _target = target;
        _host = host;
        host.AddAnimation(this);
    }

    public bool IsAnimating => _age >= 0f;

    /// <summary>Between shakes there is nothing to advance.</summary>
    public bool Resting => _age < 0f;

    /// <summary>Starts a shake from where the object is now (the layout moves it when the text size changes).</summary>
    public void Start()
    {
        bool wakes = _age < 0f;
        if (wakes) _home = _target.Rect;
        _age = 0f;
        if (wakes) _host.AnimationsChanged();
    }

    public void Advance(float realSeconds)
    {
        if (_age < 0f) return;
        _age += realSeconds > 0.1f ? 0.1f : realSeconds;
        if (_age >= Seconds)
        {
            _age = -1f;
            _host.AnimationsChanged();
            _target.Rect = _home;
            return;
        }
        float t = _age / Seconds;
        float dx = Amplitude * MathF.Sin(t * MathF.PI * 6f) * (1f - t);
        _target.Rect = _home with { X = _home.X + MathF.Round(dx) };
    }
}
