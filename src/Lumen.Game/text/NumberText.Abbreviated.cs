using System.Runtime.CompilerServices;
using System.Globalization;

namespace Lumen.Game.Text;

// The abbreviated number text (1500 shows as 1.5k) and the per-thread memory of last answers.
public static partial class NumberText
{
    [ThreadStatic] static TextMemo t_score1;
    [ThreadStatic] static TextMemo t_score2;
    [ThreadStatic] static TextMemo t_score3;
    [ThreadStatic] static TextMemo t_plain;
    [ThreadStatic] static TextMemo t_general;
    [ThreadStatic] static TextMemo t_fixed1s;
    [ThreadStatic] static TextMemo t_fixed1d;
    [ThreadStatic] static TextMemo t_integer;

    // Each pass divides by 1000 keeping one decimal by truncation, in the working precision, up to the
    // table's length. Not-a-number and +infinity never drop below 1000, so they leave the loop at the bound
    // (index 302, past the last entry): they read the empty suffix and show the culture's own symbol, "NaN"
    // or "∞" in most cultures, which is what the plain and fixed forms write for them. -infinity is below
    // 1000 and shows the culture's negative-infinity text, also with the empty suffix.

    /// <summary>The abbreviated number text in single precision; <paramref name="last"/> is returned when the text is the same.</summary>
    internal static string Abbreviate(float v, NumberFormatInfo nfi, string? last = null)
    {
        int i = 0;
        while (i < SuffixTable.Length && !(v < 1000f))
        {
            v = MathF.Floor(v / 100f) / 10f;
            i++;
        }
        return Compose("", v, NumberForms.SingleDigits, general: v == MathF.Floor(v), SuffixTable.At(i), nfi, last);
    }

    /// <summary>The abbreviated number text in double precision; <paramref name="last"/> is returned when the text is the same.</summary>
    internal static string Abbreviate(double v, NumberFormatInfo nfi, string? last = null) => Abbreviate("", v, nfi, last);

    /// <summary><paramref name="prefix"/> followed by the abbreviated text of a double, made as one string.</summary>
    internal static string Abbreviate(string prefix, double v, NumberFormatInfo nfi, string? last)
    {
        int i = Reduce(ref v);
        return Abbreviated(prefix, v, i, nfi, last);
    }

    /// <summary>
    /// The first half of the abbreviated text of a double: the value divided down below 1000 (in the double form's
    /// steps) and the index of its suffix. The text is a function of these two and the number format alone.
    /// </summary>
    internal static int Reduce(ref double v)
    {
        int i = 0;
        while (i < SuffixTable.Length && !(v < 1000.0))
        {
            v = Math.Floor(v / 100.0) / 10.0;
            i++;
        }
        return i;
    }

    /// <summary>The second half: the text of a value <see cref="Reduce"/> gave, with its suffix.</summary>
    internal static string Abbreviated(string prefix, double reduced, int suffix, NumberFormatInfo nfi, string? last) =>
        Tenths(prefix, reduced, SuffixTable.At(suffix), nfi, last) ?? AbbreviatedByForms(prefix, reduced, suffix, nfi, last);

    /// <summary><see cref="Abbreviated"/> through the general and fixed forms, for any value.</summary>
    internal static string AbbreviatedByForms(string prefix, double reduced, int suffix, NumberFormatInfo nfi, string? last) =>
        Compose(prefix, reduced, NumberForms.DoubleDigits, general: reduced == Math.Floor(reduced), SuffixTable.At(suffix), nfi, last);

    /// <summary>
    /// The text of a whole number of tenths below 1000 (what <see cref="Reduce"/> leaves of every amount of 1000 or
    /// more, so most money labels), written directly: its whole part, then the separator and the tenth unless that
    /// is 0. It is the text the general and the fixed form give such a value: 15 significant digits of the double
    /// nearest t / 10 are t / 10 itself. Null for any other value.
    /// </summary>
    static string? Tenths(string prefix, double v, string suffix, NumberFormatInfo nfi, string? last)
    {
        if (!(v >= 0 && v < 1000)) return null;
        long tenths = (long)(v * 10 + 0.5);
        // Exactly the double t / 10 (the bits, so -0 is left to the forms).
        if (BitConverter.DoubleToInt64Bits(tenths / 10.0) != BitConverter.DoubleToInt64Bits(v)) return null;
        string separator = nfi.NumberDecimalSeparator;
        int max = prefix.Length + 3 + separator.Length + 1 + suffix.Length;
        if (max > 64) return null;
        Span<char> buf = stackalloc char[64];
        int n = NumberForms.Put(buf, prefix);
        long whole = tenths / 10;
        int tenth = (int)(tenths - whole * 10);
        if (whole >= 100) buf[n++] = (char)('0' + (int)(whole / 100));
        if (whole >= 10) buf[n++] = (char)('0' + (int)(whole / 10 % 10));
        buf[n++] = (char)('0' + (int)(whole % 10));
        if (tenth != 0)
        {
            n += NumberForms.Put(buf[n..], separator);
            buf[n++] = (char)('0' + tenth);
        }
        n += NumberForms.Put(buf[n..], suffix);
        if (last != null && buf[..n].SequenceEqual(last)) return last;
        return new string(buf[..n]);
    }

    /// <summary>The number text (general when whole, else one decimal) immediately followed by the suffix.</summary>
    static string Compose(string prefix, double v, int digits, bool general, string suffix, NumberFormatInfo nfi, string? last)
    {
        int max = prefix.Length + (general ? NumberForms.GeneralMaxLength(nfi) : NumberForms.FixedMaxLength(v, 1, 1, nfi)) + suffix.Length;
        Span<char> buf = max <= 256 ? stackalloc char[256] : new char[max];
        int n = NumberForms.Put(buf, prefix);
        n += general
            ? NumberForms.WriteGeneral(buf[n..], v, digits, nfi)
            : NumberForms.WriteFixed(buf[n..], v, digits, 1, 1, nfi);
        n += NumberForms.Put(buf[n..], suffix);
        // Money moves by cents while its abbreviation (1.2k) stays: the same text is not made again.
        if (last != null && buf[..n].SequenceEqual(last)) return last;
        return new string(buf[..n]);
    }
}
