namespace Lumen.Desktop.Audio;

/// <summary>
/// Keeps the mix within <see cref="Ceiling"/> without clipping: it looks <see cref="Lookahead"/> samples ahead, so
/// the gain is already down, in a smooth ramp, when a peak arrives, and lets go slowly after it. The output is
/// the input delayed by <see cref="Lookahead"/> − 1 samples. Fixed buffers; nothing allocated while running.
/// </summary>
/// <remarks>
/// The gain wanted for a sample is ceiling / |sample| (or 1). Its minimum over the lookahead window, averaged over
/// the window once more, reaches every peak's own wanted gain exactly when the peak leaves the delay line and
/// changes by straight ramps; the slow release can only lower it.
/// </remarks>
internal sealed class Limiter
{
    public const float Ceiling = 0.9f;
    public const int Lookahead = 64;
    const float ReleaseSeconds = 0.08f;

    readonly float[] _delay = new float[Lookahead];
    // The window's minimum: a queue of (sample number, wanted gain) whose gains rise from front to back.
    readonly long[] _queueAt = new long[Lookahead];
    readonly float[] _queueGain = new float[Lookahead];
    readonly float[] _minima = new float[Lookahead];
    readonly float _release = 1f / (ReleaseSeconds * Synth.SampleRate);
    int _head, _count;
    long _n;
    double _minimaSum = Lookahead;
    float _gain = 1f;

    public Limiter() => Array.Fill(_minima, 1f);

    /// <summary>Takes one sample in and gives the sample from <see cref="Lookahead"/> − 1 samples ago, limited.</summary>
    public float Process(float x)
    {
        int slot = (int)(_n % Lookahead);
        float a = MathF.Abs(x);
        float wanted = a > Ceiling ? Ceiling / a : 1f;

        // Each sample enters the queue once and leaves it once.
        while (_count > 0 && _queueAt[_head] <= _n - Lookahead)
        {
            _head = (_head + 1) % Lookahead;
            _count--;
        }
        while (_count > 0 && _queueGain[(_head + _count - 1) % Lookahead] >= wanted) _count--;
        int back = (_head + _count) % Lookahead;
        _queueAt[back] = _n;
        _queueGain[back] = wanted;
        _count++;
        float minimum = _queueGain[_head];

        // The average of the last window's minima: a straight ramp down into each peak.
        _minimaSum += minimum - _minima[slot];
        _minima[slot] = minimum;
        float smooth = (float)(_minimaSum / Lookahead);

        _gain = MathF.Min(smooth, _gain + _release);
        float delayed = _delay[(int)((_n + 1) % Lookahead)];
        _delay[slot] = x;
        _n++;
        // (The clamp only takes off the last bit of rounding.)
        return Math.Clamp(delayed * _gain, -Ceiling, Ceiling);
    }
}
