using System.Globalization;
using System.Runtime.CompilerServices;

namespace Lumen.Game.Text;

/// <summary>
/// The last answer of one text form on one thread: while the value's bits and the culture's number format stay the
/// same, the same string comes back without being written again (the labels ask every frame).
/// </summary>
internal struct TextMemo
{
    ulong _key;
    NumberFormatInfo? _format;
    string? _text;

    /// <summary>The text kept for this value in this format, or null.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public readonly string? For(ulong key, NumberFormatInfo format) =>
        _text != null && _key == key && ReferenceEquals(_format, format) ? _text : null;

    /// <summary>The last text written in this format, whatever its value (a writer returns it when it writes the same).</summary>
    public readonly string? LastIn(NumberFormatInfo format) => ReferenceEquals(_format, format) ? _text : null;

    public string Keep(ulong key, NumberFormatInfo format, string text)
    {
        (_key, _format, _text) = (key, format, text);
        return text;
    }
}
