using System.Diagnostics;
using Lumen.Game.Platform;
using SDL;
using static SDL.SDL3;

namespace Lumen.Desktop.Audio;

/// <summary>
/// The window's sound: the game raises cues here, on its own thread; they are mixed and played on SDL's default
/// playback device. Silent while the game is paused (unfocused, minimised, an ad on screen) and while muted; the
/// device is open only while something sounds (and a moment after, so that a run of taps keeps it). Without a device
/// the game plays on silently: that is logged once, and the device is looked for again when SDL reports one or the
/// game raises a sound a while later.
/// </summary>
internal sealed class GameSound : SoundService, IDisposable
{
    /// <summary>The shortest time between two of the same cue; a faster one is dropped (fast tapping stays pleasant).</summary>
    static float MinInterval(SoundCue cue) => cue switch
    {
        SoundCue.Coin => 0.09f,
        SoundCue.Tap => 0.025f,
        SoundCue.LevelUp => 0.3f,
        _ => 0.04f,
    };

    /// <summary>How quiet each cue is against the others.</summary>
    static float Loudness(SoundCue cue) => cue switch
    {
        SoundCue.Coin => 0.45f,
        SoundCue.Click => 0.6f,
        _ => 1f,
    };

    const float QuitFadeSeconds = 0.06f;
    const double RetrySeconds = 5;

    readonly Log _log;
    readonly Mixer _mixer = new();
    /// <summary>The ambient loop, made on a worker the first time the loop is wanted.</summary>
    Task<float[]>? _ambient;
    float _music;
    readonly long[] _lastPlayed = new long[Enum.GetValues<SoundCue>().Length];
    /// <summary>Each cue's samples, made the first time it sounds: a game that never sounds makes none.</summary>
    readonly float[]?[] _bank = new float[Enum.GetValues<SoundCue>().Length][];
    float _volume = 1f;
    bool _muted, _silenced, _started, _closed, _subsystem, _reportedMissing;
    long _lastTry;
    uint _wakeEvent;
    AudioOutput? _output;

    public GameSound(Log log, bool startMuted)
    {
        _log = log;
        _muted = startMuted;
        for (int i = 0; i < _lastPlayed.Length; i++) _lastPlayed[i] = long.MinValue / 2;
        ApplyGain();
    }

    /// <summary>The SDL event the audio thread sends when the mix has gone quiet.</summary>
    public uint WakeEvent => _wakeEvent;

    /// <summary>Whether the device is open (it is only while something sounds, and a moment after).</summary>
    public bool Open => _output != null;

    /// <summary>
    /// Readies the sound for the window once SDL is up. SDL's audio (and the system's sound libraries it loads) starts
    /// with the first sound or the loop, when the device opens: a window that has not sounded yet has not loaded them.
    /// </summary>
    public void Start()
    {
        if (_started) return;
        _started = true;
        _wakeEvent = SDL_RegisterEvents(1);
        KeepMusic();
    }

    /// <summary>The ambient loop's volume, 0..1 (0, the default: no loop, and the device stays closed while quiet).</summary>
    public float MusicVolume
    {
        get => _music;
        set
        {
            if (!float.IsFinite(value)) return;
            _music = Math.Clamp(value, 0f, 1f);
            ApplyGain();
        }
    }

    /// <summary>While the loop should sound (a music volume, not muted, not paused), the device is open for it.</summary>
    void KeepMusic()
    {
        if (!_started || _closed || _music <= 0f || _muted || _silenced) return;
        // The frame that asks does not wait for the loop being made: a later one (Update) starts it.
        _ambient ??= Task.Run(Synth.RenderAmbient);
        if (!_ambient.IsCompleted) return;
        _mixer.Loop ??= _ambient.Result;
        if (_output == null) TryOpen(Stopwatch.GetTimestamp());
    }

    public float Volume
    {
        get => _volume;
        set
        {
            if (!float.IsFinite(value)) return;
            _volume = Math.Clamp(value, 0f, 1f);
            ApplyGain();
        }
    }

    public bool Muted
    {
        get => _muted;
        set
        {
            _muted = value;
            ApplyGain();
        }
    }

    /// <summary>The host's own silence: true while the game is paused.</summary>
    public bool Silenced
    {
        get => _silenced;
        set
        {
            if (_silenced == value) return;
            _silenced = value;
            ApplyGain();
            // Let the running sounds fade; the stream stops once the mixer is idle.
        }
    }

    public void Play(SoundCue cue, float amount = 0f)
    {
        if (_closed || _muted || _silenced || _volume <= 0f) return;
        long now = Stopwatch.GetTimestamp();
        int i = (int)cue;
        if ((uint)i >= (uint)_lastPlayed.Length) return;
        if (Stopwatch.GetElapsedTime(_lastPlayed[i], now).TotalSeconds < MinInterval(cue)) return;
        if (_output == null && !TryOpen(now)) return;
        _lastPlayed[i] = now;
        // The tap climbs up to an octave as the bulb fills.
        float rate = cue == SoundCue.Tap ? MathF.Pow(2f, Math.Clamp(float.IsFinite(amount) ? amount : 0f, 0f, 1f)) : 1f;
        _mixer.Play(_bank[i] ??= Synth.Render(cue), rate, Loudness(cue) * _volumeGain);
    }

    /// <summary>Called by the window after each frame and when the audio thread wakes it: closes the device once quiet.</summary>
    public void Update()
    {
        if (_mixer.Loop == null && _ambient is { IsCompleted: true }) KeepMusic();
        if (_output is { QuietLongEnough: true } && _mixer.Idle)
        {
            _output.Dispose();
            _output = null;
        }
    }

    /// <summary>An SDL audio device event.</summary>
    public void OnDeviceEvent(in SDL_AudioDeviceEvent e)
    {
        if (_closed || !_started) return;
        if (e.type == SDL_EventType.SDL_EVENT_AUDIO_DEVICE_REMOVED)
        {
            if (_output == null || e.which != _output.Device) return;
            _output.Dispose();
            _output = null;
            _reportedMissing = false;
            Missing("the sound device was removed");
        }
        else if (e.type == SDL_EventType.SDL_EVENT_AUDIO_DEVICE_ADDED && _output == null && _reportedMissing && SDL_IsAudioDevicePlayback(e.which))
        {
            // A device came (back) after none could be opened: the next sound tries it at once.
            _lastTry = long.MinValue / 2;
        }
    }

    /// <summary>Fades the sound out (no click at the end) and closes the device.</summary>
    public void Dispose()
    {
        if (_closed) return;
        _closed = true;
        if (_output != null)
        {
            _mixer.TargetGain = 0f;
            if (!_mixer.Idle)
            {
                long until = Stopwatch.GetTimestamp() + (long)((Mixer.RampSeconds + QuitFadeSeconds) * Stopwatch.Frequency);
                while (_mixer.CurrentGain > 0f && Stopwatch.GetTimestamp() < until) Thread.Sleep(5);
                // What was queued after the fade is silence: let it reach the device before the stream goes.
                Thread.Sleep(20);
            }
            _output.Dispose();
            _output = null;
        }
        if (_subsystem) SDL_QuitSubSystem(SDL_InitFlags.SDL_INIT_AUDIO);
        _subsystem = false;
    }

    void ApplyGain()
    {
        // Muted, paused or closed: the whole mix fades out.
        _mixer.TargetGain = _muted || _silenced || _closed ? 0f : 1f;
        // The effects and the loop each by their own volume, a square law (the steps of the control sound about
        // even); both under the silence above.
        _volumeGain = _volume * _volume;
        _mixer.LoopGain = _music * _music;
        KeepMusic();
    }

    float _volumeGain = 1f;

    /// <summary>Opens the device for a sound; after a failure, tries again only every few seconds.</summary>
    bool TryOpen(long now)
    {
        if (!_started || (_reportedMissing && Stopwatch.GetElapsedTime(_lastTry, now).TotalSeconds < RetrySeconds)) return false;
        return TryOpen();
    }

    bool TryOpen()
    {
        _lastTry = Stopwatch.GetTimestamp();
        if (!_subsystem)
        {
            if (!SDL_InitSubSystem(SDL_InitFlags.SDL_INIT_AUDIO))
            {
                Missing($"the sound system could not be started: {SDL_GetError()}");
                return false;
            }
            _subsystem = true;
        }
        _output = AudioOutput.Open(_mixer, _wakeEvent, out string error);
        if (_output == null)
        {
            Missing($"no sound device could be opened: {error}");
            return false;
        }
        if (_reportedMissing) _log.Info($"Sound plays again on {SDL_GetCurrentAudioDriver()}.");
        _reportedMissing = false;
        _output.Resume();
        return true;
    }

    void Missing(string why)
    {
        if (_reportedMissing) return;
        _reportedMissing = true;
        _log.Warning($"The game plays without sound: {why}.");
    }
}
