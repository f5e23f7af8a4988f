using System.Globalization;
using System.Text;

namespace Lumen.Game.Records;

/// <summary>One look at the player's record: at this much time played, money earned in all, the highest level, taps.</summary>
public readonly record struct ProgressSample(double Seconds, double Earned, long Level, long Taps);

/// <summary>
/// The record over the time played, for the chart: a sample each minute of play, at most <see cref="MaxSamples"/>.
/// Once full, every other sample of the older half goes, so the last hour stays a sample a minute and older play is
/// kept ever more thinly, back to the first minute. Kept in the statistics store as one line of invariant text.
/// </summary>
public sealed class ProgressHistory
{
    public const int MaxSamples = 120;
    public const double SampleSeconds = 60;
    internal const string Key = "history";

    readonly List<ProgressSample> _samples = [];
    // The stored line, made again only once the samples changed (every save writes it).
    string? _text;

    public IReadOnlyList<ProgressSample> Samples => _samples;

    /// <summary>Takes a sample when the time played has reached the next whole minute since the last one.</summary>
    public void Observe(in ProgressSample now)
    {
        if (_samples.Count > 0 && now.Seconds < _samples[^1].Seconds + SampleSeconds) return;
        _samples.Add(now);
        _text = null;
        if (_samples.Count > MaxSamples) Thin();
    }

    /// <summary>Drops every other sample of the older half (the first one stays: the chart starts where play did).</summary>
    void Thin()
    {
        int older = _samples.Count / 2;
        var kept = new List<ProgressSample>(_samples.Count);
        for (int i = 0; i < _samples.Count; i++)
            if (i >= older || i % 2 == 0) kept.Add(_samples[i]);
        _samples.Clear();
        _samples.AddRange(kept);
    }

    public string ToText() => _text ??= MakeText();

    string MakeText()
    {
        var sb = new StringBuilder();
        foreach (var s in _samples)
        {
            if (sb.Length > 0) sb.Append(';');
            sb.Append(CultureInfo.InvariantCulture, $"{s.Seconds:R},{s.Earned:R},{s.Level},{s.Taps}");
        }
        return sb.ToString();
    }

    /// <summary>Reads the stored line; a sample that does not read, or goes back in time, ends what is read.</summary>
    public void Load(string text)
    {
        _samples.Clear();
        _text = null;
        if (string.IsNullOrEmpty(text)) return;
        foreach (var part in text.Split(';'))
        {
            var f = part.Split(',');
            if (f.Length != 4
                || !double.TryParse(f[0], NumberStyles.Float, CultureInfo.InvariantCulture, out double seconds) || !double.IsFinite(seconds) || seconds < 0
                || !double.TryParse(f[1], NumberStyles.Float, CultureInfo.InvariantCulture, out double earned) || !double.IsFinite(earned) || earned < 0
                || !long.TryParse(f[2], NumberStyles.None, CultureInfo.InvariantCulture, out long level)
                || !long.TryParse(f[3], NumberStyles.None, CultureInfo.InvariantCulture, out long taps)
                || (_samples.Count > 0 && seconds < _samples[^1].Seconds))
                break;
            _samples.Add(new ProgressSample(seconds, earned, level, taps));
            if (_samples.Count > MaxSamples) Thin();
        }
    }
}
