using Lumen.Game.Platform;

namespace Lumen.Desktop.Audio;

/// <summary>
/// Mixes the playing sounds into one mono stream: a fixed pool of voices, a master gain that moves in short
/// ramps (mute, pause and quit fade rather than cut), and a limiter that turns the mix down where voices pile up
/// instead of letting it clip. Nothing is allocated once it is built.
/// </summary>
/// <remarks>
/// One thread triggers sounds and sets the gain (the game's), another mixes (the audio device's): triggers pass
/// through a fixed ring that only the first writes and only the second reads.
/// </remarks>
internal sealed class Mixer
{
    public const int VoiceCount = 24;
    /// <summary>The limiter keeps every output sample within this.</summary>
    public const float Ceiling = Limiter.Ceiling;
    /// <summary>A full swing of the master gain takes this long: short enough to feel immediate, long enough not to click.</summary>
    public const float RampSeconds = 0.025f;
    const int RingSize = 64;

    struct Voice
    {
        public float[]? Samples;
        public double Position;
        public float Rate;
        public float Gain;
    }

    readonly struct Trigger(float[] samples, float rate, float gain)
    {
        public readonly float[] Samples = samples;
        public readonly float Rate = rate;
        public readonly float Gain = gain;
    }

    readonly Voice[] _voices = new Voice[VoiceCount];
    readonly Trigger[] _ring = new Trigger[RingSize];
    int _written, _read; // counts, not indexes; only the trigger side writes _written, only the mixer _read
    readonly float _rampStep = 1f / (RampSeconds * Synth.SampleRate);
    readonly Limiter _limiter = new();
    /// <summary>
    /// Where the audio thread mixes one call's samples before handing them to the device. The mixer's rather than
    /// the output's: an output is opened again after every quiet spell (and tried again every few seconds where there
    /// is no device), and only one is open at a time.
    /// </summary>
    public readonly float[] Chunk = new float[2048];
    float _gain;
    volatile float _targetGain;
    // The ambient loop: played over and over under the sounds, with a gain of its own (also ramped).
    volatile float[]? _loop;
    int _loopAt;
    float _loopGain;
    volatile float _loopTarget;
    volatile bool _idle = true;

    /// <summary>The gain the mix moves towards (0 silences it, with a short fade).</summary>
    public float TargetGain
    {
        get => _targetGain;
        set => _targetGain = Math.Clamp(float.IsFinite(value) ? value : 0f, 0f, 1f);
    }

    /// <summary>Sets the loop that plays under the sounds (null: none).</summary>
    public float[]? Loop
    {
        get => _loop;
        set { _loop = value; if (value != null) _idle = false; }
    }

    /// <summary>The loop's own gain (under the master gain, so silenced when the sounds are); 0 stops it with a fade.</summary>
    public float LoopGain
    {
        get => _loopTarget;
        set
        {
            _loopTarget = Math.Clamp(float.IsFinite(value) ? value : 0f, 0f, 1f);
            if (_loopTarget > 0f) _idle = false;
        }
    }

    /// <summary>The gain the mix is at now (read on the mixing side, or after it has stopped).</summary>
    public float CurrentGain => _gain;

    /// <summary>Nothing plays and nothing waits to: the output may stop. Set by the mixing side.</summary>
    public bool Idle => _idle && Volatile.Read(ref _written) == Volatile.Read(ref _read);

    /// <summary>Voices sounding after the last mix.</summary>
    public int ActiveVoices { get; private set; }

    /// <summary>Starts a sound with the next mix; false (and nothing happens) when the ring is full.</summary>
    public bool Play(float[] samples, float rate = 1f, float gain = 1f)
    {
        int w = _written;
        if (w - Volatile.Read(ref _read) >= RingSize) return false;
        _ring[w % RingSize] = new Trigger(samples, rate, gain);
        Volatile.Write(ref _written, w + 1);
        _idle = false;
        return true;
    }

    /// <summary>Fills <paramref name="output"/> with the next samples of the mix.</summary>
    public void Mix(Span<float> output)
    {
        // Out of silence the gain starts where it is going: there is nothing sounding for a step to click in, and a
        // ramp would take the first sound's attack (a tap is over in a few ramps' time), so it sounded quieter.
        bool looping = _loop != null && (_loopGain > 0f || _loopTarget > 0f);
        if (ActiveVoices == 0 && !looping) _gain = _targetGain;
        TakeTriggers();
        output.Clear();
        MixLoop(output);
        int active = 0;
        for (int v = 0; v < _voices.Length; v++)
        {
            ref var voice = ref _voices[v];
            if (voice.Samples is not { } s) continue;
            double pos = voice.Position;
            double last = s.Length - 1;
            float rate = voice.Rate, gain = voice.Gain;
            for (int i = 0; i < output.Length; i++)
            {
                if (pos >= last)
                {
                    voice.Samples = null;
                    break;
                }
                int k = (int)pos;
                float frac = (float)(pos - k);
                output[i] += gain * (s[k] + (s[k + 1] - s[k]) * frac);
                pos += rate;
            }
            voice.Position = pos;
            if (voice.Samples != null) active++;
        }

        float target = _targetGain, g = _gain;
        for (int i = 0; i < output.Length; i++)
        {
            if (g < target) g = MathF.Min(target, g + _rampStep);
            else if (g > target) g = MathF.Max(target, g - _rampStep);
            output[i] = _limiter.Process(output[i] * g);
        }
        _gain = g;

        // Silenced and faded out: what still plays is inaudible, so it is dropped and the output may stop.
        if (g == 0f && target == 0f && active > 0)
        {
            for (int v = 0; v < _voices.Length; v++) _voices[v].Samples = null;
            active = 0;
        }
        ActiveVoices = active;
        bool loopSounds = _loop != null && (_loopGain > 0f || _loopTarget > 0f) && target > 0f;
        _idle = active == 0 && !loopSounds && (g == target || g == 0f) && Volatile.Read(ref _written) == _read;
    }

    void MixLoop(Span<float> output)
    {
        var loop = _loop;
        float target = _loopTarget, g = _loopGain;
        if (loop == null || loop.Length == 0 || (g == 0f && target == 0f)) return;
        int at = _loopAt;
        for (int i = 0; i < output.Length; i++)
        {
            if (g < target) g = MathF.Min(target, g + _rampStep);
            else if (g > target) g = MathF.Max(target, g - _rampStep);
            output[i] = g * loop[at];
            if (++at == loop.Length) at = 0;
        }
        _loopAt = at;
        _loopGain = g;
    }

    void TakeTriggers()
    {
        int w = Volatile.Read(ref _written);
        while (_read != w)
        {
            var t = _ring[_read % RingSize];
            _ring[_read % RingSize] = default;
            Volatile.Write(ref _read, _read + 1);
            int free = FreeVoice();
            if (free < 0) continue; // every voice busy: the newest sound gives way rather than cut one off
            _voices[free] = new Voice { Samples = t.Samples, Position = 0, Rate = t.Rate, Gain = t.Gain };
        }
    }

    int FreeVoice()
    {
        for (int v = 0; v < _voices.Length; v++)
            if (_voices[v].Samples == null) return v;
        return -1;
    }
}
