using System.Runtime.CompilerServices;
using System.Collections;

namespace Lumen.Game.Platform;

/// <summary>
/// Base of every game component: lifecycle hooks, its scene object, sibling lookup at the moment of use,
/// the frame's delta time and timed sequences.
/// </summary>
public abstract class Component
{
    SceneObject? _sceneObject;

    public SceneObject SceneObject
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get => _sceneObject ?? NotAttached();
    }

    public bool IsAttached => _sceneObject != null;

    /// <summary>The host running the scene that carries this component.</summary>
    protected SceneHost Host
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get => SceneObject.Host ?? NotRunning();
    }

    // The throws live apart so that the getters above stay small enough to inline into the frame step.
    SceneObject NotAttached() => throw new InvalidOperationException($"{GetType().Name} is not attached to a scene object.");
    SceneHost NotRunning() => throw new InvalidOperationException($"{GetType().Name} is not in a running scene.");

    /// <summary>The platform services (store, ads, analytics, log, clock, settings).</summary>
    protected GameServices Services => Host.Services;

    /// <summary>The frame's delta time in seconds; the same for every read within one frame.</summary>
    protected float DeltaTime
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get => Host.DeltaTime;
    }

    internal void Attach(SceneObject owner)
    {
        if (_sceneObject != null) throw new InvalidOperationException($"{GetType().Name} is already attached.");
        _sceneObject = owner;
    }

    /// <summary>The sibling component of the given kind on the same scene object, looked up now.</summary>
    public T? Sibling<T>() where T : Component => _sceneObject?.GetComponent<T>();

    /// <summary>
    /// Starts a timed sequence owned by this component. Its first step runs inside this call; each
    /// <see cref="Wait"/> it yields resumes it in the first ticked frame whose game time is at least that
    /// many seconds later. Each start is an independent instance; nothing cancels one.
    /// </summary>
    public void StartSequence(IEnumerator sequence) => Host.StartSequence(this, sequence);

    public virtual void Begin() { }

    /// <summary>
    /// Seconds of game time during which this component's <see cref="TickingComponent.Tick"/> will change nothing that shows,
    /// as far as it can tell (0: it may change something in the next frame). The window uses it to sleep while
    /// the picture stands still; the frames are still stepped, all of them, when it wakes.
    /// </summary>
    public virtual double QuietSeconds() => 0;
    public virtual void FocusChanged(bool focus) { }
    public virtual void Quitting() { }
    public virtual void Teardown() { }
}

/// <summary>What a step of a timed sequence yields: resume after this many seconds of game time.</summary>
public sealed class Wait(float seconds)
{
    public float Seconds { get; } = seconds;
}
