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

    public readonly string Prefix => _prefix;

    /// <summary>The prefix followed by <see cref="NumberText.ScoreShow3"/> of <paramref name="value"/>.</summary>
    public string ScoreShow3(double value) => ScoreShow3(value, NumberFormatInfo.CurrentInfo);

    /// <summary><see cref="ScoreShow3(double)"/> in a number format the caller looked up.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public string ScoreShow3(double value, NumberFormatInfo nfi)
    {
        ulong key = BitConverter.DoubleToUInt64Bits(value);
        if (_text != null && key == _key && ReferenceEquals(nfi, _format)) return _text;
        _key = key;
        _format = nfi;
        return _text = NumberText.Abbreviate(_prefix, value, nfi, _text);
    }

    /// <summary>The prefix followed by <see cref="NumberText.Integer"/> of <paramref name="value"/>.</summary>
    public string Integer(int value) => Integer(value, NumberFormatInfo.CurrentInfo);

    /// <summary><see cref="Integer(int)"/> in a number format the caller looked up.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public string Integer(int value, NumberFormatInfo nfi)
    {
        ulong key = (uint)value;
        if (_text != null && key == _key && ReferenceEquals(nfi, _format)) return _text;
        _key = key;
        _format = nfi;
        return _text = NumberText.Integer(_prefix, value, nfi, _text);
    }
}
