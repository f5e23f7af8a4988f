using System.Runtime.CompilerServices;
using System.Globalization;

namespace Lumen.Game.Text;

/// <summary>
/// The named text forms of numbers and the abbreviated number text. Shown text uses the current culture's
/// decimal separator and signs, digits 0-9 and no group separators; stored text uses the invariant culture.
/// </summary>
/// <remarks>
/// .NET's own "G7"/"G15" and "F1" are not used for the digits: "F1" rounds the exact binary value
/// (0.25 gives 0.2, 12.35 gives 12.3, 0.45f gives 0.4) and both send exact halves to the even digit. Here
/// every form first rounds to 7 (single) or 15 (double) significant digits, halves away from zero, and a
/// fixed form then rounds that decimal to its places, again halves away from zero.
/// Labels are refreshed every frame, so each operation remembers its last answer per thread and returns
/// the same string instance while the value and the culture's number format stay the same.
/// </remarks>
public static partial class NumberText
{
    /// <summary>Abbreviated number text of an int32, computed in single precision (the int is rounded to a single first).</summary>
    public static string ScoreShow1(int score)
    {
        var nfi = NumberFormatInfo.CurrentInfo;
        ulong key = (uint)score;
        ref var memo = ref t_score1;
        return memo.For(key, nfi) ?? memo.Keep(key, nfi, Abbreviate((float)score, nfi, memo.LastIn(nfi)));
    }

    /// <summary>Abbreviated number text computed in single precision.</summary>
    public static string ScoreShow2(float score)
    {
        var nfi = NumberFormatInfo.CurrentInfo;
        ulong key = BitConverter.SingleToUInt32Bits(score);
        ref var memo = ref t_score2;
        return memo.For(key, nfi) ?? memo.Keep(key, nfi, Abbreviate(score, nfi, memo.LastIn(nfi)));
    }

    /// <summary>Abbreviated number text computed in double precision.</summary>
    public static string ScoreShow3(double score)
    {
        var nfi = NumberFormatInfo.CurrentInfo;
        ulong key = BitConverter.DoubleToUInt64Bits(score);
        ref var memo = ref t_score3;
        return memo.For(key, nfi) ?? memo.Keep(key, nfi, Abbreviate(score, nfi, memo.LastIn(nfi)));
    }

    /// <summary>
    /// Plain number text of a single: 7 significant digits (halves away from zero), no trailing zeros, fixed
    /// notation for magnitudes from 0.0001 to below 10^7, else scientific as in 1.234568E+07. Current culture.
    /// </summary>
    public static string Plain(float value)
    {
        var nfi = NumberFormatInfo.CurrentInfo;
        ulong key = BitConverter.SingleToUInt32Bits(value);
        ref var memo = ref t_plain;
        return memo.For(key, nfi) ?? memo.Keep(key, nfi, GeneralText(value, NumberForms.SingleDigits, nfi));
    }

    /// <summary>General double text: 15 significant digits, fixed notation for magnitudes from 0.0001 to below 10^15. Current culture.</summary>
    public static string General(double value)
    {
        var nfi = NumberFormatInfo.CurrentInfo;
        ulong key = BitConverter.DoubleToUInt64Bits(value);
        ref var memo = ref t_general;
        return memo.For(key, nfi) ?? memo.Keep(key, nfi, GeneralText(value, NumberForms.DoubleDigits, nfi));
    }

    /// <summary>General double text in the invariant culture: the form of stored numbers (2E+15, 1234.56).</summary>
    public static string GeneralInvariant(double value) =>
        GeneralText(value, NumberForms.DoubleDigits, NumberFormatInfo.InvariantInfo);

    /// <summary>
    /// The text a number is stored as: <see cref="GeneralInvariant"/>, except where those 15 digits would read back
    /// beyond the double range (1.7976931348623157E+308 rounds up to 1.79769313486232E+308, which is infinite):
    /// there the shortest text that reads back as the same value.
    /// </summary>
    public static string StoredInvariant(double value)
    {
        string text = GeneralInvariant(value);
        if (!double.IsFinite(value) || TryParseInvariant(text, out _)) return text;
        return value.ToString("R", CultureInfo.InvariantCulture);
    }

    /// <summary>Fixed one-decimal text ("F1") of a single: 7 significant digits, then one decimal, halves away from zero.</summary>
    public static string Fixed1(float value)
    {
        var nfi = NumberFormatInfo.CurrentInfo;
        ulong key = BitConverter.SingleToUInt32Bits(value);
        ref var memo = ref t_fixed1s;
        return memo.For(key, nfi) ?? memo.Keep(key, nfi, FixedText(value, NumberForms.SingleDigits, 1, 1, nfi));
    }

    /// <summary>Fixed one-decimal text ("F1") of a double: 15 significant digits, then one decimal, halves away from zero.</summary>
    public static string Fixed1(double value)
    {
        var nfi = NumberFormatInfo.CurrentInfo;
        ulong key = BitConverter.DoubleToUInt64Bits(value);
        ref var memo = ref t_fixed1d;
        return memo.For(key, nfi) ?? memo.Keep(key, nfi, FixedText(value, NumberForms.DoubleDigits, 1, 1, nfi));
    }

    /// <summary>
    /// The two-digit field of "{0:00}" for a single: at least two digits, zero-padded on the left, more when
    /// needed (5 is 05, 100 is 100, -1 is -01). Like every single-precision form it carries 7 significant
    /// digits; a value with a fraction is rounded to a whole number, halves away from zero.
    /// </summary>
    public static string TwoDigits(float value) => FixedText(value, NumberForms.SingleDigits, 0, 2, NumberFormatInfo.CurrentInfo);

    /// <summary>Plain integer text: decimal digits, the culture's negative sign in front of a negative value.</summary>
    public static string Integer(int value)
    {
        var nfi = NumberFormatInfo.CurrentInfo;
        ulong key = (uint)value;
        ref var memo = ref t_integer;
        if (memo.For(key, nfi) is { } known) return known;
        Span<char> buf = stackalloc char[24 + nfi.NegativeSign.Length];
        return memo.Keep(key, nfi, new string(buf[..NumberForms.WriteInteger(buf, value, nfi)]));
    }

    /// <summary><paramref name="prefix"/> followed by <see cref="Integer"/>'s text, made as one string; <paramref name="last"/> when equal.</summary>
    internal static string Integer(string prefix, int value, NumberFormatInfo nfi, string? last)
    {
        Span<char> buf = stackalloc char[prefix.Length <= 128 ? 160 + nfi.NegativeSign.Length : prefix.Length + 32 + nfi.NegativeSign.Length];
        int n = NumberForms.Put(buf, prefix);
        n += NumberForms.WriteInteger(buf[n..], value, nfi);
        if (last != null && buf[..n].SequenceEqual(last)) return last;
        return new string(buf[..n]);
    }

    /// <summary>
    /// Reads stored number text in the invariant culture: optional white space around it, an optional sign,
    /// "." as the decimal point, an optional exponent. False for text that is not a finite number (also for
    /// "NaN", "Infinity" and values beyond the double range), so such text never becomes game state.
    /// </summary>
    public static bool TryParseInvariant(string? text, out double value)
    {
        if (double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && double.IsFinite(value))
            return true;
        value = 0;
        return false;
    }

    static string GeneralText(double value, int digits, NumberFormatInfo nfi)
    {
        int max = NumberForms.GeneralMaxLength(nfi);
        Span<char> buf = max <= 256 ? stackalloc char[256] : new char[max];
        return new string(buf[..NumberForms.WriteGeneral(buf, value, digits, nfi)]);
    }

    static string FixedText(double value, int digits, int decimals, int minIntegerDigits, NumberFormatInfo nfi)
    {
        int max = NumberForms.FixedMaxLength(value, decimals, minIntegerDigits, nfi);
        Span<char> buf = max <= 256 ? stackalloc char[256] : new char[max];
        return new string(buf[..NumberForms.WriteFixed(buf, value, digits, decimals, minIntegerDigits, nfi)]);
    }
}
