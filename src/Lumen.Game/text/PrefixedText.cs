using System.Globalization;

namespace Lumen.Game.Text;

/// <summary>
/// A fixed prefix before a number's text ("$" + money, "Level: " + level), kept for the last number text.
/// The number text forms return the same string instance while their value stays the same, so a label
/// written every frame costs one reference comparison until the number changes.
/// The value-keyed forms also skip the number text's own lookup while the value and the culture's number
/// format stay the same.
/// </summary>
public struct PrefixedText(string prefix)
{
    readonly string _prefix = prefix;
    string? _number;
    string _text = "";
    ulong _key;
    NumberFormatInfo? _format;

    /// <summary>The prefix followed by <see cref="NumberText.ScoreShow3"/> of <paramref name="value"/>.</summary>
    public string ScoreShow3(double value)
    {
        var nfi = NumberFormatInfo.CurrentInfo;
        ulong key = BitConverter.DoubleToUInt64Bits(value);
        if (key == _key && ReferenceEquals(nfi, _format)) return _text;
        _key = key;
        _format = nfi;
        return For(NumberText.ScoreShow3(value));
    }

    /// <summary>The prefix followed by <see cref="NumberText.Integer"/> of <paramref name="value"/>.</summary>
    public string Integer(int value)
    {
        var nfi = NumberFormatInfo.CurrentInfo;
        ulong key = (uint)value;
        if (key == _key && ReferenceEquals(nfi, _format)) return _text;
        _key = key;
        _format = nfi;
        return For(NumberText.Integer(value));
    }

    public readonly string Prefix => _prefix;

    /// <summary>The prefix followed by <paramref name="number"/>.</summary>
    public string For(string number)
    {
        if (ReferenceEquals(number, _number)) return _text;
        // An equal text from another instance still gives the same label text.
        if (_number == null || !string.Equals(number, _number, StringComparison.Ordinal)) _text = string.Concat(_prefix, number);
        _number = number;
        return _text;
    }
}
