using System.Globalization;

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

    // The longest part one sample can take in the line: two doubles in the round-trip form, two longs, separators.
    const int MaxPartChars = 2 * 24 + 2 * 20 + 4;

    readonly List<ProgressSample> _samples = [];
    // The stored line kept as it grows: each sample is written into it once, when taken, and a thinning moves the
    // kept parts down instead of writing every sample again. _ends[i] is where sample i's part ends.
    char[] _line = new char[(MaxSamples + 1) * 40];
    int _lineLength;
    readonly List<int> _ends = new(MaxSamples + 1);
    // Whether a store may hold the line's characters as they are (Line): those are never changed in place, so a
    // thinning or a new load then writes into a fresh buffer, while a new sample only writes beyond them.
    bool _lineShared;

    public IReadOnlyList<ProgressSample> Samples => _samples;

    /// <summary>Whether a sample at this much time played would be taken (a minute since the last one).</summary>
    public bool Due(double seconds) => _samples.Count == 0 || seconds >= _samples[^1].Seconds + SampleSeconds;

    /// <summary>Takes a sample when the time played has reached the next whole minute since the last one.</summary>
    public void Observe(in ProgressSample now)
    {
        if (!Due(now.Seconds)) return;
        Add(now);
    }

    void Add(in ProgressSample s)
    {
        _samples.Add(s);
        AppendPart(s);
        if (_samples.Count > MaxSamples) Thin();
    }

    void AppendPart(in ProgressSample s)
    {
        if (_line.Length - _lineLength < MaxPartChars)
        {
            // The larger buffer is a new one: a store may still hold the old.
            Array.Resize(ref _line, _line.Length * 2);
            _lineShared = false;
        }
        var into = _line.AsSpan(_lineLength);
        int n = 0;
        if (_lineLength > 0) into[n++] = ';';
        n += Written(s.Seconds.TryFormat(into[n..], out int w, "R", CultureInfo.InvariantCulture), w);
        into[n++] = ',';
        n += Written(s.Earned.TryFormat(into[n..], out w, "R", CultureInfo.InvariantCulture), w);
        into[n++] = ',';
        n += Written(s.Level.TryFormat(into[n..], out w, default, CultureInfo.InvariantCulture), w);
        into[n++] = ',';
        n += Written(s.Taps.TryFormat(into[n..], out w, default, CultureInfo.InvariantCulture), w);
        _lineLength += n;
        _ends.Add(_lineLength);
    }

    static int Written(bool fitted, int chars) =>
        fitted ? chars : throw new InvalidOperationException("A sample's part is longer than its room in the line.");

    /// <summary>Drops every other sample of the older half (the first one stays: the chart starts where play did).</summary>
    void Thin()
    {
        int older = _samples.Count / 2;
        int kept = 0, length = 0;
        char[] from = _line;
        if (_lineShared) Unshare();
        for (int i = 0; i < _samples.Count; i++)
        {
            if (i < older && i % 2 != 0) continue;
            // The part without its leading separator, moved down to follow the parts kept before it.
            int start = i == 0 ? 0 : _ends[i - 1] + 1;
            if (kept > 0) _line[length++] = ';';
            from.AsSpan(start, _ends[i] - start).CopyTo(_line.AsSpan(length));
            length += _ends[i] - start;
            _samples[kept] = _samples[i];
            _ends[kept] = length;
            kept++;
        }
        _samples.RemoveRange(kept, _samples.Count - kept);
        _ends.RemoveRange(kept, _ends.Count - kept);
        _lineLength = length;
    }

    /// <summary>The stored line: a view of the characters written so far, which stay as they are (no string is made).</summary>
    public ReadOnlyMemory<char> Line
    {
        get
        {
            _lineShared = true;
            return new ReadOnlyMemory<char>(_line, 0, _lineLength);
        }
    }

    /// <summary>The stored line as a string.</summary>
    public string ToText() => new string(_line, 0, _lineLength);

    void Unshare()
    {
        _line = new char[_line.Length];
        _lineShared = false;
    }

    /// <summary>Reads the stored line; a sample that does not read, or goes back in time, ends what is read.</summary>
    public void Load(string text)
    {
        _samples.Clear();
        _ends.Clear();
        _lineLength = 0;
        if (_lineShared) Unshare();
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
            Add(new ProgressSample(seconds, earned, level, taps));
        }
    }
}
