using System.Runtime.CompilerServices;
using System.Globalization;

namespace Lumen.Game.Text;

/// <summary>
/// A label's text made of a fixed prefix and a number ("$" + money, "Level: " + level), written every frame.
/// It is made again only when the value or the culture's number format changed, as one string, and a text equal
/// to the last one is not made at all: a frame where the label does not change allocates nothing, and one where
/// it changes allocates only the label's new text.
/// </summary>
public struct PrefixedText(string prefix)
{
    readonly string _prefix = prefix;
    string? _text;
    ulong _key;
    NumberFormatInfo? _format;
    // For the abbreviated form, what the text was made from: the value divided down and its suffix's index.
    // Money moving by cents mostly keeps both ("$1.6M"), and then the text is the last one without being written.
    ulong _reduced;
    int _suffix;
    // Which form the remembered text is of: the two forms' keys are not comparable.
    bool _abbreviated;

    public readonly string Prefix => _prefix;

    /// <summary>The prefix followed by <see cref="NumberText.ScoreShow3"/> of <paramref name="value"/>.</summary>
    public string ScoreShow3(double value) => ScoreShow3(value, NumberFormatInfo.CurrentInfo);

    /// <summary><see cref="ScoreShow3(double)"/> in a number format the caller looked up.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public string ScoreShow3(double value, NumberFormatInfo nfi)
    {
        ulong key = BitConverter.DoubleToUInt64Bits(value);
        if (_text != null && _abbreviated && key == _key && ReferenceEquals(nfi, _format)) return _text;
        return NewScore(value, key, nfi);
    }

    string NewScore(double value, ulong key, NumberFormatInfo nfi)
    {
        int suffix = NumberText.Reduce(ref value);
        ulong reduced = BitConverter.DoubleToUInt64Bits(value);
        bool same = _text != null && _abbreviated && reduced == _reduced && suffix == _suffix && ReferenceEquals(nfi, _format);
        _key = key;
        if (same) return _text!;
        _abbreviated = true;
        _format = nfi;
        _reduced = reduced;
        _suffix = suffix;
        return _text = NumberText.Abbreviated(_prefix, value, suffix, nfi, _text);
    }

    /// <summary>The prefix followed by <see cref="NumberText.Integer"/> of <paramref name="value"/>.</summary>
    public string Integer(int value) => Integer(value, NumberFormatInfo.CurrentInfo);

    /// <summary><see cref="Integer(int)"/> in a number format the caller looked up.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public string Integer(int value, NumberFormatInfo nfi)
    {
        ulong key = (uint)value;
        if (_text != null && !_abbreviated && key == _key && ReferenceEquals(nfi, _format)) return _text;
        _key = key;
        _format = nfi;
        _abbreviated = false;
        return _text = NumberText.Integer(_prefix, value, nfi, _text);
    }
}
